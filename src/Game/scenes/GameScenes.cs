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
}
