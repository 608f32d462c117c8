using System.Numerics;
using Controllers;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>
/// The panels of the "Game" scene: the pause menu (resume, restart, worlds, settings, main menu), the world and
/// level selection, the settings, the controls page, the on-screen menu button for pointer-only play and the
/// frame-rate readout, with their menu controller and the scene's event system.
/// </summary>
public static class GameMenus
{
    public const int CanvasSortOrder = 10;

    /// <summary>What the level flow needs of the menus.</summary>
    public sealed class Parts
    {
        public required MenuController MenuController { get; init; }
        public required SceneObject PauseMenu { get; init; }
        public required SceneObject WorldSelectPanel { get; init; }
        public required SceneObject LevelSelectPanel { get; init; }
        public required SceneObject SettingsPanel { get; init; }
        public required SceneObject ControlsPanel { get; init; }
        public required WorldSelect WorldSelect { get; init; }
        public required Settings Settings { get; init; }
        public required Button MenuButton { get; init; }
        public required LayoutRect Canvas { get; init; }
    }

    /// <summary>
    /// Builds the in-game menus under <paramref name="parent"/> (the scene's root when null). The
    /// <paramref name="gameOverlay"/> is the panel of the playing state; the world catalogue is content/worlds.toml unless given.
    /// </summary>
    public static Parts Build(Transform? parent = null, SceneObject? gameOverlay = null, RuntimeWorldLevels? worlds = null)
    {
        worlds ??= MenuPanels.LoadCatalogue();
        var eventSystem = parent is null ? new SceneObject("EventSystem") : parent.SceneObject.CreateChild("EventSystem");
        eventSystem.AddComponent<Vellowick.Engine.UI.EventSystem>();
        var canvas = MenuKit.CreateCanvas("Menu canvas", parent, CanvasSortOrder);
        var worldSelectHost = parent is null ? new SceneObject("World select") : parent.SceneObject.CreateChild("World select");

        const float width = 760f;
        const float height = 820f;
        var pause = MenuKit.Panel(canvas, "Pause menu", width, height);
        MenuKit.Title(pause, "Menu/Paused", width);
        const float buttonWidth = 520f;
        const float x = (width - buttonWidth) / 2f;
        var resume = MenuKit.Button(pause, "Resume", "Menu/Resume", x, 170, buttonWidth, 88, static () => MenuController.Instance.ChangeState(MenuController.UiState.Gameplay, addBack: false));
        MenuKit.Button(pause, "Restart", "Menu/Restart", x, 280, buttonWidth, 88, static () =>
        {
            MenuController.Instance.ReloadLevel();
            MenuController.Instance.ChangeState(MenuController.UiState.Gameplay, addBack: false);
        });
        MenuKit.Button(pause, "Worlds", "Menu/Worlds", x, 390, buttonWidth, 88, static () => MenuController.Instance.OpenWorldSelect());
        MenuKit.Button(pause, "Settings", "Menu/Settings", x, 500, buttonWidth, 88, static () => MenuController.Instance.OpenSettings());
        MenuKit.Button(pause, "Main menu", "Menu/ExitToMenu", x, 640, buttonWidth, 88, static () => GameLevelController.Instance.ExitToMain());
        pause.SceneObject.SetActive(false);

        var selection = MenuPanels.BuildSelection(canvas, worlds, worldSelectHost);
        var settings = MenuPanels.BuildSettings(canvas);
        var (controls, controlsBack) = MenuPanels.BuildControls(canvas);

        // What only play needs sits in one group, shown only while play is on screen.
        var inPlay = LayoutRect.Create("In-play controls", canvas).FillParent();
        canvas.SceneObject.AddComponent<InPlayControls>(c => c._controls = inPlay.SceneObject);

        // Pointer-only players open the pause menu here, as the pause key does.
        var menuButton = MenuKit.Button(inPlay, "Menu button", "Menu/OpenMenu", 24, 20, 220, 76, () =>
            TogglePauseMenu(pause.SceneObject, settings.Panel, selection.WorldPanel));
        menuButton.Navigation = NavigationMode.None;
        // Top right, clear of the level label in the top left.
        var menuRect = LayoutRect.Of(menuButton.SceneObject);
        menuRect.AnchorMin = new Vector2(1f, 0f);
        menuRect.AnchorMax = new Vector2(1f, 0f);
        menuRect.Pivot = new Vector2(1f, 0f);
        menuRect.AnchoredPosition = new Vector2(-24f, 20f);
        var dpad = BuildDirectionPad(inPlay);
        // The swipe area draws nothing and catches no pointer: swipes arrive as the swipe actions.
        var swipe = LayoutRect.Create("Swipe area", canvas).FillParent();
        swipe.SceneObject.AddComponent<InvisibleScreenSwipe>();
        swipe.SceneObject.SetActive(false);
        canvas.SceneObject.AddComponent<ToggleOnscreenControls>(t =>
        {
            t.InvisibleOnScreenSwipeGo = swipe.SceneObject;
            t.OnScreenMenuGo = menuButton.SceneObject;
            t.DpadGo = dpad;
        });
        // Below the menu button, clear of it and of the window's edge.
        LayoutRect.Of(MenuPanels.BuildFpsReadout(inPlay).SceneObject).AnchoredPosition = new Vector2(-24f, 104f);

        var menuHost = parent is null ? new SceneObject(nameof(MenuController)) : parent.SceneObject.CreateChild(nameof(MenuController));
        var menu = menuHost.AddComponent<MenuController>(m =>
        {
            m._main = pause.SceneObject;
            m._worldSelect = selection.WorldPanel;
            m._levelSelect = selection.LevelPanel;
            m._settings = settings.Panel;
            m._gameOverlay = gameOverlay;
            m._controls = controls;
            m._focusCandidates.AddRange(
            [
                resume.SceneObject,
                selection.FirstWorldButton.SceneObject,
                selection.LevelBackButton.SceneObject,
                settings.FirstTab.SceneObject,
                controlsBack.SceneObject,
            ]);
        });

        return new Parts
        {
            MenuController = menu,
            PauseMenu = pause.SceneObject,
            WorldSelectPanel = selection.WorldPanel,
            LevelSelectPanel = selection.LevelPanel,
            SettingsPanel = settings.Panel,
            ControlsPanel = controls,
            WorldSelect = selection.WorldSelect,
            Settings = settings.Settings,
            MenuButton = menuButton,
            Canvas = canvas,
        };
    }

    private static void TogglePauseMenu(SceneObject pause, SceneObject settings, SceneObject worldSelect)
    {
        settings.SetActive(false);
        worldSelect.SetActive(false);
        if (pause.ActiveSelf)
            MenuController.Instance.ChangeState(MenuController.UiState.Gameplay, addBack: false);
        else
            MenuController.Instance.ChangeState(MenuController.UiState.Menu, addBack: true);
    }

    /// <summary>The on-screen direction pad in the bottom right: four pointer-only arrows that move like direction keys.</summary>
    private static SceneObject BuildDirectionPad(LayoutRect canvas)
    {
        const float size = 300f;
        const float key = 96f;
        var pad = LayoutRect.Create("Direction pad", canvas);
        pad.AnchorMin = new Vector2(1f, 1f);
        pad.AnchorMax = new Vector2(1f, 1f);
        pad.Pivot = new Vector2(1f, 1f);
        pad.AnchoredPosition = new Vector2(-36f, -36f);
        pad.SizeDelta = new Vector2(size, size);
        (string Name, string Arrow, float X, float Y, Direction Direction)[] keys =
        [
            ("Up", "\u25B2", (size - key) / 2f, 0f, Direction.Up),
            ("Left", "\u25C0", 0f, (size - key) / 2f, Direction.Left),
            ("Right", "\u25B6", size - key, (size - key) / 2f, Direction.Right),
            ("Down", "\u25BC", (size - key) / 2f, size - key, Direction.Down),
        ];
        foreach (var (name, arrow, x, y, direction) in keys)
        {
            var button = MenuKit.TextButton(pad, name, arrow, x, y, key, key, () => PlayerController.Instance.GiveDirection(direction));
            button.Navigation = NavigationMode.None;
        }
        pad.SceneObject.SetActive(false);
        return pad.SceneObject;
    }
}
