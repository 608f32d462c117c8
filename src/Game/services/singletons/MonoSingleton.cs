using Vellowick.Engine;

namespace Kestrove.Utilities;

/// <summary>
/// Base of the scene components of which exactly one live object is expected. <see cref="Instance"/> finds
/// that object on demand and caches it; it never creates one (that is <see cref="CreateMonoSingletonIfNotExist"/>'s job).
/// </summary>
/// <remarks>
/// Once a singleton of T has been destroyed while the application quits, <see cref="Instance"/> answers null,
/// so callers in disabled, destroyed or quit hooks write <c>AudioSystem.Instance?.…</c>. A returned object is
/// always alive, so <c>?.</c> on the result is safe here.
/// </remarks>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static T? instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    // The statics belong to one run of the engine; a fresh world (a new run, or the next test) starts clean.
    private static World? _world;

    /// <summary>
    /// The one live object. Throws <see cref="InvalidOperationException"/> when there is none; once the
    /// application has quit and the singleton was destroyed, logs a warning and returns null.
    /// </summary>
    public static T? Instance
    {
        get
        {
            SyncWorld();
            if (applicationIsQuitting)
            {
                Log.Warning($"[Singleton] Instance '{typeof(T)}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (!instance.IsAlive())
                {
                    instance = FindInstance();
                    if (!instance.IsAlive())
                        throw new InvalidOperationException($"No instance of {typeof(T)} available");
                }
                return instance;
            }
        }
    }

    /// <summary>Whether a live object exists. Never throws and takes no lock.</summary>
    public static bool HasInstance()
    {
        SyncWorld();
        if (!instance.IsAlive())
            instance = FindInstance();
        return instance.IsAlive();
    }

    /// <summary>The first live, active object of T in the loaded scenes, or null.</summary>
    public static T? FindInstance()
    {
        // The world keeps its enabled components of T up to date, so asking costs no search.
        var all = World.Current.Registry<T>().InFindOrder();
        if (all.Count > 1)
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
        return all.Count > 0 ? all[0] : null;
    }

    protected sealed override void OnDestroyed()
    {
        SyncWorld();
        if (!World.Current.IsPlaying)
            applicationIsQuitting = true;
        InnerOnDestroy();
    }

    /// <summary>The destroyed hook for subclasses; runs after the quit check.</summary>
    protected virtual void InnerOnDestroy()
    {
    }

    private static void SyncWorld()
    {
        var world = World.Current;
        if (ReferenceEquals(_world, world))
            return;
        _world = world;
        instance = null;
        applicationIsQuitting = false;
    }
}
