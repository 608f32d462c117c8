using Vellowick.Demo;
using Vellowick.Engine;

namespace Vellowick;

/// <summary>Every scene the executable can load, registered in one place.</summary>
public static class ScenesCatalog
{
    /// <summary>The scene a plain start loads.</summary>
    public const string FirstScene = BootstrapperScene.Name;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterScene(DemoScene.Name, DemoScene.Build);
        world.RegisterScene(BootstrapperScene.Name, BootstrapperScene.Build);
        world.RegisterScene(GameScene.Name, GameScene.Build);
        // The game's other scene builders (src/Game/scenes) are registered here as they arrive.
        Placeholders.Register(world);
    }
}
