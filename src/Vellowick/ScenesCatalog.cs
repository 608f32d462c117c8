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
        world.RegisterScene(ControlsGalleryScene.Name, ControlsGalleryScene.Build);
        world.RegisterScene(DevAidsScene.Name, DevAidsScene.Build);
        world.RegisterScene(LevelEditorScene.Name, LevelEditorScene.Build);
        GameScenes.RegisterAll(world);
    }
}
