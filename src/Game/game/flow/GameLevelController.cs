using System.Collections;
using Ui;
using Vellowick.Engine;

namespace Controllers;

// Only the members the board and the menus use; the level changes, world scenes, commands and camera fit come with the level flow.

/// <summary>Runs the "Game" scene's levels and holds the game's pause rule.</summary>
public sealed class GameLevelController : Component
{
    private static GameLevelController? _instance;

    /// <summary>The level that the next start of "Game" opens.</summary>
    public static (int World, int Level) StartLevel = (0, 0);

    /// <summary>The pause menu, world selection, level selection and settings panels.</summary>
    public SceneObject? menu;
    public SceneObject? worldSelect;
    public SceneObject? levelSelect;
    public SceneObject? settings;

    private int curWorld = -1;
    private int curLevel = -1;
    // Level changes under way; the level flow counts them.
    internal int animatingLevel;

    /// <summary>Raised when a level's board has been built (world, level).</summary>
    public static event Action<int, int>? OnStartLevel;

    /// <summary>Closer camera; set by the settings.</summary>
    public static bool ExtraZoom { get; set; }

    public static GameLevelController Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Objects.FindOrCreate<GameLevelController>();
            return _instance;
        }
    }

    /// <summary>A panel is shown or a level change runs.</summary>
    public bool CannotReload =>
        IsShown(menu) || IsShown(worldSelect) || IsShown(levelSelect) || IsShown(settings) || animatingLevel > 0;

    /// <summary>The character's input is read only while this does not hold.</summary>
    public bool Paused => CannotReload || Board.Instance.IsAnimatingDeath;

    public (int World, int Level) CurrentWorldAndLevel => (curWorld, curLevel);

    /// <summary>Called once by the board when the character stands on an open finish tile.</summary>
    public void LevelCompleted(int moves)
    {
        _ = moves;
        curLevel += 1;
    }

    /// <summary>The level change: names the new level, switches the menus to play and starts the level a frame later.</summary>
    public IEnumerator GoToBoard(int world, int level, bool instant)
    {
        _ = instant;
        animatingLevel++;
        try
        {
            StartLevel = (world, level);
            MenuController.Instance.OpenGameOverlay();
            yield return null;
            curWorld = world;
            curLevel = level;
            RaiseStartLevel(world, level);
        }
        finally
        {
            animatingLevel--;
        }
    }

    /// <summary>Restarts the level.</summary>
    public void ReloadBoard()
    {
    }

    /// <summary>Back to the front end.</summary>
    public void ExitToMain() => Scenes.Load(SceneLoadHelper.MainMenuSceneName);

    private static bool IsShown(SceneObject? panel) => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>Announces a level start; the level change raises it once the board is built.</summary>
    internal static void RaiseStartLevel(int world, int level) => OnStartLevel?.Invoke(world, level);

    /// <summary>Raised when a level change enters another world (previous world, or −1 at a run's first level; new world).</summary>
    public static event Action<int, int>? OnExitWorld;

    internal static void RaiseExitWorld(int previousWorld, int newWorld) => OnExitWorld?.Invoke(previousWorld, newWorld);
}
