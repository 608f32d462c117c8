using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vellowick.Engine;

/// <summary>
/// Compiles the methods of some assemblies on a low-priority worker thread, so that code run for the first time
/// later (a scene built while the player watches) does not hold a frame up while it is compiled. Open generic and
/// abstract methods are passed over, as is any method the runtime will not prepare; nothing is run.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Starts the compiling; the task gives the number of methods prepared.</summary>
    public static Task<int> Start(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var list = assemblies.Distinct().ToList();
        var done = new TaskCompletionSource<int>();
        var thread = new Thread(() =>
        {
            var prepared = 0;
            foreach (var assembly in list)
                prepared += Prepare(assembly);
            done.SetResult(prepared);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static int Prepare(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        var prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                // Delegates' methods come from the runtime and have nothing to compile.
                if (method.IsAbstract || method.ContainsGenericParameters || method.MethodImplementationFlags.HasFlag(MethodImplAttributes.Runtime))
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                {
                    // A method the runtime will not prepare ahead compiles when it is first called, as it would anyway.
                }
            }
        }
        return prepared;
    }
}
