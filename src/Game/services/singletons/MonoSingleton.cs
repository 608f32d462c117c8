using Vellowick.Engine;

namespace Kestrove.Utilities;

// Only what the board needs for now; the start-up creation comes with the services work.

/// <summary>
/// Base of the scene singletons: finds and caches the one live object, never creates one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static readonly object _lock = new();
    private static T? instance;

    // The quit flag belongs to the run in which the engine stopped playing; a fresh world is a fresh run.
    private static World? quittingWorld;

    private static bool applicationIsQuitting => quittingWorld is not null && ReferenceEquals(quittingWorld, World.Current);

    /// <summary>The one live object; nothing once the application quits; throws when there is none.</summary>
    public static T? Instance
    {
        get
        {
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

    public static bool HasInstance()
    {
        if (!instance.IsAlive())
            instance = FindInstance();
        return instance.IsAlive();
    }

    public static T? FindInstance()
    {
        var all = Objects.FindAll<T>();
        if (all.Count > 1)
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
        return all.Count > 0 ? all[0] : null;
    }

    protected override void OnDestroyed()
    {
        if (!World.Current.IsPlaying)
            quittingWorld = World.Current;
        InnerOnDestroy();
    }

    protected virtual void InnerOnDestroy()
    {
    }
}
