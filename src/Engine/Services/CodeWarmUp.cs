using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Vellowick.Engine;

/// <summary>
/// Compiles the methods of some assemblies on a low-priority worker thread, so that code run for the first time
/// later (a scene built while the player watches) does not hold a frame up while it is compiled. Open generic and
/// abstract methods are passed over, as is any method the runtime will not prepare; nothing is run. What the
/// assemblies do not hold (the framework's generic code over their value types) is left to the runtime's start-up
/// profile (<see cref="UseStartUpProfile"/>), which compiles what the last run needed.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>
    /// Starts the compiling on <paramref name="workers"/> threads, which share the assemblies' types between them
    /// (earlier assemblies first); the task gives the number of methods prepared.
    /// </summary>
    public static Task<int> Start(IEnumerable<Assembly> assemblies, int workers = 1)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        var list = assemblies.Distinct().ToList();
        var types = new List<Type>();
        var typesRead = new ManualResetEventSlim();
        var remaining = workers;
        var prepared = 0;
        var done = new TaskCompletionSource<int>();
        for (var w = 0; w < workers; w++)
        {
            var worker = w;
            var thread = new Thread(() =>
            {
                // The first worker reads the types, so the caller's thread does none of it.
                if (worker == 0)
                {
                    foreach (var assembly in list)
                        types.AddRange(TypesOf(assembly));
                    typesRead.Set();
                }
                typesRead.Wait();
                var mine = 0;
                for (var i = worker; i < types.Count; i += workers)
                    mine += Prepare(types[i]);
                Interlocked.Add(ref prepared, mine);
                if (Interlocked.Decrement(ref remaining) == 0)
                    done.SetResult(prepared);
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Code warm-up",
            };
            thread.Start();
        }
        return done.Task;
    }

    /// <summary>The start-up profile's file name in its folder.</summary>
    public const string StartUpProfileName = "start-up.jitprofile";

    /// <summary>
    /// Has the runtime note which methods this run compiles in its first seconds, in a profile in
    /// <paramref name="folder"/>, and compile the ones the last run noted on a background core before they are first
    /// called. Most of the code is compiled ahead into the assemblies, but the framework's collections over the game's
    /// own value types cannot be, and without the profile a few hundred of them compile on the main thread in the
    /// first frames. The runtime passes over a profile it cannot read or one from another build. Returns why there is
    /// no profile when the folder cannot be made, else null.
    /// </summary>
    public static string? UseStartUpProfile(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{folder}' could not be made ({e.Message})";
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(StartUpProfileName);
        return null;
    }

    /// <summary>Workers for a warm-up that should end soon without taking the whole machine: up to four, one core left.</summary>
    public static int SuggestedWorkers => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static IEnumerable<Type> TypesOf(Assembly assembly)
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
        return types.Where(t => !t.ContainsGenericParameters);
    }

    private static int Prepare(Type type)
    {
        var prepared = 0;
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
        return prepared;
    }
}
