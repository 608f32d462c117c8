using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vellowick.Engine.Hosting;

/// <summary>
/// Compiles the methods of a few assemblies on a low-priority worker thread, so that the first time a scene or a
/// level is built its code is ready and the main thread does not stop to compile it (a world's first build would
/// otherwise spend most of its frame there). Methods that cannot be compiled ahead (open generics) are left to run
/// time; a method that fails to compile is skipped.
/// </summary>
public static class CodeWarmer
{
    private static int _started;

    /// <summary>Starts the work once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        if (Interlocked.Exchange(ref _started, 1) != 0)
            return;
        var thread = new Thread(() => Warm(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warmer",
        };
        thread.Start();
    }

    private static void Warm(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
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
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                        continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or MissingMethodException or NotSupportedException)
                    {
                        // Left to be compiled when it is first called.
                    }
                }
            }
        }
    }
}
