namespace Vellowick.Engine;

/// <summary>Base of everything the engine owns and can destroy: scene objects, components, assets.</summary>
public abstract class EngineObject
{
    private static long _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    [System.Text.Json.Serialization.JsonIgnore]
    public long InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>Set once the engine has destroyed the object. Use <see cref="Absence.IsAlive"/> to test for absence.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>
/// The one test for absence: a reference that was never set or whose object was destroyed.
/// Equality operators are deliberately not overloaded, so <c>?.</c> and <c>is null</c> do not see destruction.
/// </summary>
public static class Absence
{
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    public static bool IsAbsent([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] this EngineObject? obj) =>
        obj is null || obj.IsDestroyed;

    /// <summary>The object when alive, otherwise null; for use with <c>?.</c> and <c>??</c>.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.IsDestroyed ? obj : null;
}
