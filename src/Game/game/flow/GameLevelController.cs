using System.Collections;
using Ui;
using Vellowick.Engine;

namespace Controllers;

// Only what the menus call; the flow work completes the level controller.
public class GameLevelController : Component
{
    private static GameLevelController? _instance;

    /// <summary>The level that the next start of "Game" opens.</summary>
    public static (int World, int Level) StartLevel = (0, 0);

    /// <summary>Raised when a level has been started.</summary>
    public static event Action<int, int>? OnStartLevel;

    /// <summary>Closer camera; set by the settings.</summary>
    public static bool ExtraZoom { get; set; }

    public static GameLevelController Instance
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;
            _instance = Objects.FindOrCreate<GameLevelController>();
            return _instance;
        }
    }

    /// <summary>The level change: names the new level, switches the menus to play and starts the level a frame later.</summary>
    public IEnumerator GoToBoard(int world, int level, bool instant)
    {
        StartLevel = (world, level);
        MenuController.Instance.OpenGameOverlay();
        yield return null;
        OnStartLevel?.Invoke(world, level);
    }

    /// <summary>Restarts the level.</summary>
    public void ReloadBoard()
    {
    }

    /// <summary>Back to the front end.</summary>
    public void ExitToMain() => Scenes.Load(SceneLoadHelper.MainMenuSceneName);
}
