namespace Controllers;

// Only the events the audio listens to; the level flow work completes the controller.
public sealed class GameLevelController : Vellowick.Engine.Component
{
    /// <summary>Raised when a level's board has been built (world, level).</summary>
    public static event Action<int, int>? OnStartLevel;

    /// <summary>Raised when a level change enters another world (previous world, or −1 at a run's first level; new world).</summary>
    public static event Action<int, int>? OnExitWorld;

    internal static void RaiseStartLevel(int world, int level) => OnStartLevel?.Invoke(world, level);

    internal static void RaiseExitWorld(int previousWorld, int newWorld) => OnExitWorld?.Invoke(previousWorld, newWorld);
}
