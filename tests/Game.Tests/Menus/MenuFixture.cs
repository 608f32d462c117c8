using System.Diagnostics;
using System.Numerics;
using Controllers;
using Kestrove.Input;
using Kestrove.Localization;
using Kestrove.Utilities;
using SaveManager;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;
using UiEventSystem = Vellowick.Engine.UI.EventSystem;

namespace Vellowick.Game.Tests.Menus;

/// <summary>A headless run with the game's terms, a small world catalogue and both menu scenes registered.</summary>
public abstract class MenuTest : IDisposable
{
    protected MenuTest()
    {
        LocalizationStartUp.LoadTerms();
        LocalizationManager.CurrentLanguage = "English";
        LinkOpener.Launch = Opened.Add;
        MainMenuScene.Register(Host.World, () => Worlds);
        Host.World.RegisterScene(SceneLoadHelper.GameSceneName, _ => GameParts = GameStub.Build(Worlds));
        MenuWorlds.Register(Host.World, Worlds);
    }

    protected HeadlessGameHost Host { get; } = new();

    protected CapturingLogSink Logs { get; } = new();

    protected List<ProcessStartInfo> Opened { get; } = [];

    /// <summary>World 0 has twelve levels (more than the list shows at once), world 1 three, world 2 two.</summary>
    protected RuntimeWorldLevels Worlds { get; } = TestWorlds.Create();

    protected GameMenus.Parts? GameParts { get; private set; }

    protected MenuController Menu => MenuController.Instance;

    protected static UiEventSystem Events => UiEventSystem.Current!;

    protected static SceneObject? Selected => Events.CurrentSelected;

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads the main menu as a returning player (no language selection) and runs its first frame.</summary>
    protected MainMenuScene.Parts LoadMainMenu(bool firstStart = false)
    {
        if (!firstStart)
            SaveHolder.CheckAndSetGameStarted();
        MainMenuScene.Parts? parts = null;
        Host.World.RegisterScene(MainMenuScene.Name, _ => parts = MainMenuScene.Build(Worlds));
        Host.LoadScene(MainMenuScene.Name);
        Host.Step();
        return parts!;
    }

    protected GameMenus.Parts LoadGame()
    {
        Host.LoadScene(SceneLoadHelper.GameSceneName);
        UntilPlaying();
        return GameParts!;
    }

    /// <summary>Runs frames until the level change is over and the level plays.</summary>
    protected void UntilPlaying() =>
        Host.StepUntil(() => MenuController.Instance.GetState() == MenuController.UiState.Gameplay && !GameLevelController.Instance.CannotReload, 1_200);

    /// <summary>One key press: down for a frame, then up.</summary>
    protected void Tap(Key key)
    {
        Host.Input.Tap(key);
        Host.Step(2);
    }

    protected void Taps(params Key[] keys)
    {
        foreach (var key in keys)
            Tap(key);
    }

    protected void PadButton(GamepadButton button)
    {
        Host.Input.TapButton(0, button);
        Host.Step(2);
    }

    /// <summary>Moves the mouse to the centre of an element (the devices count from the bottom left).</summary>
    protected void PointAt(SceneObject target)
    {
        var centre = LayoutRect.Of(target).Rect.Center;
        Host.Input.MouseMove(centre.X, Screen.Height - centre.Y);
        Host.Step();
    }

    protected void Click(SceneObject target)
    {
        PointAt(target);
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    /// <summary>A click at a share of an element's width, halfway down.</summary>
    protected void ClickAt(SceneObject target, float across)
    {
        var r = LayoutRect.Of(target).Rect;
        Host.Input.MouseMove(r.X + r.Width * across, Screen.Height - (r.Y + r.Height / 2f));
        Host.Step();
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    protected void MoveMouseAside()
    {
        var p = Host.Mapper.Mouse.ScreenPosition;
        Host.Input.MouseMove(p + new Vector2(40, 3));
        Host.Step();
    }

    protected static string NameOf(SceneObject? o) => o?.Name ?? "(nothing)";

    protected static IEnumerable<MenuController.UiState> Stack(MenuController m) => m.BackStack;
}

internal static class TestWorlds
{
    public static RuntimeWorldLevels Create() => new()
    {
        Worlds =
        [
            World(0, "Jungle", 200, [5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]),
            World(1, "Ice", 20, [4, 6, 8]),
            World(2, "Desert", 6, [3, 3]),
        ],
    };

    private static RuntimeWorldInfo World(int index, string title, int trophy, int[] minSteps) => new()
    {
        WorldIndex = index,
        WorldLocalizationKey = title,
        MaxStepsForTrophy = trophy,
        LevelCount = minSteps.Length,
        MinStepsPerLevel = minSteps,
    };
}

/// <summary>A small "Game" scene: the start-up objects, the in-game menus and the level flow.</summary>
internal static class GameStub
{
    public static GameMenus.Parts Build(RuntimeWorldLevels worlds)
    {
        SingletonTemplates.AddStartUp();
        new SceneObject("Stored settings").AddComponent<ApplyStoredSettings>();
        var overlay = new SceneObject("Game overlay");
        var parts = GameMenus.Build(gameOverlay: overlay, worlds: worlds);
        new SceneObject(nameof(GameLevelController)).AddComponent<GameLevelController>(c =>
        {
            c.worldLevels = worlds;
            c.menu = parts.PauseMenu;
            c.worldSelect = parts.WorldSelectPanel;
            c.levelSelect = parts.LevelSelectPanel;
            c.settings = parts.SettingsPanel;
            c._menuController = parts.MenuController;
        });
        return parts;
    }
}

