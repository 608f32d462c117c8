using Vellowick.Engine;

/// <summary>Every scene of the game, registered in one place.</summary>
public static class GameScenes
{
    public static void RegisterAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MainMenuScene.Register(world);
        WorldLevelsScene.Register(world);
    }
}
