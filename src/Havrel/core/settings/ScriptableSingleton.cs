using System.Reflection;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Where a singleton asset is loaded from: "{ResourcePath}/{ResourceName}", by default Settings/ScriptableSingleton.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScriptableSingletonAttribute : Attribute
{
    public const string DefaultName = "ScriptableSingleton";
    public const string DefaultPath = "Settings";

    public ScriptableSingletonAttribute()
    {
    }

    public ScriptableSingletonAttribute(string name) => ResourceName = name;

    public ScriptableSingletonAttribute(string name, string path)
    {
        ResourceName = name;
        ResourcePath = path;
    }

    public string ResourceName { get; set; } = DefaultName;

    public string ResourcePath { get; set; } = DefaultPath;
}

/// <summary>
/// A one-of-a-kind data asset loaded by resource path from the <see cref="ScriptableSingletonAttribute"/> on its own
/// type (not inherited): <c>class Catalogue : ScriptableSingleton&lt;Catalogue&gt;</c>. Cached until the engine
/// destroys it; <see cref="Initialize"/> runs after every load.
/// </summary>
public abstract class ScriptableSingleton<T> : EngineObject where T : ScriptableSingleton<T>
{
    private static T? s_instance;

    /// <exception cref="MissingReferenceException">No attribute on the type, or no asset at its path (both logged).</exception>
    public static T Instance
    {
        get
        {
            if (s_instance.IsAlive())
                return s_instance;
            var attribute = typeof(T).GetCustomAttribute<ScriptableSingletonAttribute>(inherit: false);
            if (attribute is null)
            {
                var message = $"{typeof(T).Name} does not have a ScriptableSingletonAttribute";
                Log.Error(message);
                throw new MissingReferenceException(message);
            }
            var path = attribute.ResourcePath + "/" + attribute.ResourceName;
            s_instance = Resources.Load<T>(path);
            if (!s_instance.IsAlive())
            {
                s_instance = null;
                var message = "Failed to find a T asset at resource path " + path;
                Log.Error(message);
                throw new MissingReferenceException(message);
            }
            s_instance.Initialize();
            return s_instance;
        }
    }

    /// <summary>Runs whenever the instance has been loaded; the base does nothing.</summary>
    protected virtual void Initialize()
    {
    }
}

/// <summary>A type lacks an attribute it needs.</summary>
public sealed class MissingAttributeException : Exception
{
    public MissingAttributeException()
    {
    }

    public MissingAttributeException(string message) : base(message)
    {
    }

    public MissingAttributeException(string message, Exception inner) : base(message, inner)
    {
    }

    public MissingAttributeException(Type attributeType) : base(FormatMessage(attributeType))
    {
    }

    public MissingAttributeException(Type attributeType, Exception inner) : base(FormatMessage(attributeType), inner)
    {
    }

    public static string FormatMessage(Type attributeType)
    {
        ArgumentNullException.ThrowIfNull(attributeType);
        return "Missing attribute " + attributeType.FullName;
    }
}
