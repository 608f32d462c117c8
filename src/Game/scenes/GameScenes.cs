using System.Reflection;
using Vellowick.Engine;

/// <summary>Every scene of the game, registered in one place.</summary>
public static class GameScenes
{
    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterScene(BootstrapperScene.Name, BootstrapperScene.Build);
        MainMenuScene.Register(world);
        world.RegisterScene(GameScene.Name, GameScene.Build);
        WorldLevelsScene.Register(world);
    }

    /// <summary>The game's own code: what <see cref="CodeWarmUp"/> compiles ahead in a window run.</summary>
    public static IReadOnlyList<Assembly> Code { get; } =
        [typeof(GameScenes).Assembly, typeof(World).Assembly, typeof(Quorrin.Havrel.FloatExt).Assembly];
}
