/*
 * Builds the main menu scene in code: services and localization first, then the camera and canvas,
 * then the panels, and last the MenuController that switches between them. Register hands the
 * world a callback, so nothing is built until the scene loads. Each panel builder returns its
 * panel together with the control that should take focus, and Build passes both to the controller.
 * Buttons reach the controller through MenuController.Instance at click time, or through a
 * component that holds the state to switch to. Build also returns the pieces as Parts for callers
 * that use it directly.
 */
using Kestrove.Localization;
using Kestrove.Utilities;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;
using SaveManagerComponent = SaveManager.SaveManager;

/// <summary>
/// The front end: the main panel (play, worlds, settings, credits, quit), the world and level selection, the
/// settings, the credits, the language selection of the first start and the controls page.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneLoadHelper.MainMenuSceneName;

    /// <summary>What the scene is made of, for callers that need its parts.</summary>
    public sealed class Parts
    {
        public required MenuController MenuController { get; init; }
        public required SceneObject MainPanel { get; init; }
        public required SceneObject CreditsPanel { get; init; }
        public required SceneObject LanguagePanel { get; init; }
        public required SceneObject ControlsPanel { get; init; }
        public required MenuPanels.Selection Selection { get; init; }
        public required MenuPanels.SettingsPanel Settings { get; init; }
        public required Button PlayButton { get; init; }
    }

    /// <summary>Registers the scene; the world catalogue is read when the scene is built (content/worlds.toml unless given).</summary>
    public static void Register(World world, Func<RuntimeWorldLevels>? worlds = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The catalogue function runs anew each time the scene is built. No function, or one that
        // returns null, ends in the default catalogue that Build loads. The returned Parts are not
        // used on this path.
        world.RegisterScene(Name, _ => Build(worlds?.Invoke()));
    }

    /// <summary>Builds the scene's objects into the scene being loaded.</summary>
    public static Parts Build(RuntimeWorldLevels? worlds = null)
    {
        worlds ??= MenuPanels.LoadCatalogue();
        SingletonTemplates.AddStartUp();
        new SceneObject("SaveManager").AddComponent<SaveManagerComponent>();
        new SceneObject("Stored settings").AddComponent<ApplyStoredSettings>();
        // Has to come before BuildLanguageSelection, which reads the offered languages once and
        // makes its buttons from that list.
        LocalizationStartUp.EnsureInitialized();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c =>
        {
            c.Clear = CameraClear.Gradient;
            c.BackgroundColor = MenuKit.BackdropTop;
            c.BackgroundBottom = MenuKit.BackdropBottom;
        });
        camera.AddComponent<CameraSettingsController>();
        new SceneObject("EventSystem").AddComponent<Vellowick.Engine.UI.EventSystem>();

        var canvas = MenuKit.CreateCanvas("Menu canvas");
        var worldSelectHost = new SceneObject("World select");

        // Main panel.
        const float mainWidth = 820f;
        const float mainHeight = 860f;
        var main = MenuKit.Panel(canvas, "Main menu", mainWidth, mainHeight);
        var title = MenuKit.Label(main, "Game title", "Vellowick", 40, 50, mainWidth - 80, 120, 104f, TextAlign.Center);
        title.Color = MenuKit.Gold;
        const float buttonWidth = 520f;
        // Centres the button column: (820 - 520) / 2 = 150 from the panel's left edge.
        const float x = (mainWidth - buttonWidth) / 2f;
        // The controller does not exist yet at this point. The lambda looks up Instance only when
        // clicked, so the buttons can be built before it.
        var play = MenuKit.Button(main, "Play", "Menu/Start", x, 230, buttonWidth, 88, static () => MenuController.Instance.StartGame());
        // These three buttons are made without a click handler; StateButton adds the one that
        // opens the panel.
        StateButton(MenuKit.Button(main, "Worlds", "Menu/Worlds", x, 340, buttonWidth, 88), MenuController.UiState.WorldSelect);
        StateButton(MenuKit.Button(main, "Settings", "Menu/Settings", x, 450, buttonWidth, 88), MenuController.UiState.Settings);
        StateButton(MenuKit.Button(main, "Credits", "Menu/Credits", x, 560, buttonWidth, 88), MenuController.UiState.Credits);
        MenuKit.Button(main, "Quit", "Menu/Quit", x, 700, buttonWidth, 88, static () => MenuController.Instance.ExitGame());

        var selection = MenuPanels.BuildSelection(canvas, worlds, worldSelectHost);
        var settings = MenuPanels.BuildSettings(canvas);
        var (credits, firstLink) = BuildCredits(canvas);
        var (language, firstLanguage) = BuildLanguageSelection(canvas);
        var (controls, controlsBack) = MenuPanels.BuildControls(canvas);
        MenuPanels.BuildFpsReadout(canvas);

        // Comes after the panels because the callback stores references to them. A new panel needs
        // its own field here, and a focus candidate if it is to be used by keys.
        var menu = new SceneObject(nameof(MenuController)).AddComponent<MenuController>(m =>
        {
            m._main = main.SceneObject;
            m._worldSelect = selection.WorldPanel;
            m._levelSelect = selection.LevelPanel;
            m._settings = settings.Panel;
            m._credits = credits;
            m._languageSelect = language;
            m._controls = controls;
            // One control for each of the seven panels, listed in the same order as the fields
            // above: main, worlds, levels, settings, credits, languages, controls.
            m._focusCandidates.AddRange(
            [
                play.SceneObject,
                selection.FirstWorldButton.SceneObject,
                selection.LevelBackButton.SceneObject,
                settings.FirstTab.SceneObject,
                firstLink.SceneObject,
                firstLanguage.SceneObject,
                controlsBack.SceneObject,
            ]);
        });

        return new Parts
        {
            MenuController = menu,
            MainPanel = main.SceneObject,
            CreditsPanel = credits,
            LanguagePanel = language,
            ControlsPanel = controls,
            Selection = selection,
            Settings = settings,
            PlayButton = play,
        };
    }

    private static void StateButton(Button button, MenuController.UiState state)
    {
        // The target state is stored on a component of the button's own object, and that
        // component's OnClick becomes the listener. The method therefore serves any state without
        // a separate lambda for each.
        var change = button.SceneObject.AddComponent<ChangeUiStateButton>(c => c._uiState = state);
        button.OnClick.AddListener(change.OnClick);
    }

    private static (SceneObject Panel, Button FirstLink) BuildCredits(LayoutRect canvas)
    {
        const float width = 1200f;
        const float height = 900f;
        var panel = MenuKit.Panel(canvas, "Credits", width, height);
        MenuKit.Title(panel, "Menu/Credits", width);
        var text = MenuKit.TermLabel(panel, "Text", "Credits/Text", 100, 150, width - 200, 260, MenuKit.BodyFont, TextAlign.Center);
        text.VerticalAlign = VerticalAlign.Top;

        // One link a row, wide enough for the longest translation.
        const float linkWidth = 640f;
        // Centres the links at (1200 - 640) / 2 = 280. The rows start at 430, 530 and 630 and are
        // 84 high, which leaves 16 between them; the text above ends at 410.
        const float linksX = (width - linkWidth) / 2f;
        var site = MenuKit.Button(panel, "Website", "Credits/Website", linksX, 430, linkWidth, 84);
        var siteLink = site.SceneObject.AddComponent<QuorrinButton>();
        site.OnClick.AddListener(siteLink.OpenDivazozovava);
        MenuKit.Button(panel, "Community", "Credits/Community", linksX, 530, linkWidth, 84, static () => MenuController.Instance.OpenDiscord());
        MenuKit.Button(panel, "Store", "Credits/Store", linksX, 630, linkWidth, 84, static () => MenuController.Instance.OpenSteamPage());

        var back = MenuPanels.BackButton(panel, width, height);
        back.OnClick.AddListener(static () => MenuController.Instance.Back());
        panel.SceneObject.SetActive(false);
        // The website button is returned as the panel's focus candidate because it is the topmost
        // link.
        return (panel.SceneObject, site);
    }

    /// <summary>
    /// One button per offered language; choosing one makes it current, stores it and goes back. Past a short
    /// list the buttons stand in two columns, so that every language fits on the screen.
    /// </summary>
    private static (SceneObject Panel, Button First) BuildLanguageSelection(LayoutRect canvas)
    {
        var languages = LocalizationManager.OfferedLanguages;
        const float buttonWidth = 420f;
        const float buttonHeight = 76f;
        const float step = 92f;
        const float gap = 40f;
        // Up to six languages stay in one column; a seventh starts the second.
        var columns = languages.Count > 6 ? 2 : 1;
        // Rounds up so that an odd count still fits: 7 languages in 2 columns give (7 + 1) / 2 = 4
        // rows. An empty list gives 0 rows.
        var rows = (languages.Count + columns - 1) / columns;
        // Two columns need 2 * 420 + 40 + 160 = 1040. One column would need only 580, so the
        // minimum of 900 applies.
        var width = MathF.Max(900f, columns * buttonWidth + (columns - 1) * gap + 160f);
        // The height grows with the rows: 4 rows give 180 + 368 + 40 = 588, while short lists keep
        // the minimum of 500.
        var height = MathF.Max(500f, 180f + step * rows + 40f);
        var panel = MenuKit.Panel(canvas, "Language selection", width, height);
        MenuKit.Title(panel, "Menu/ChooseLanguage", width);
        // Centres the whole block of columns: 80 from the left with two columns, 240 with one.
        var left = (width - (columns * buttonWidth + (columns - 1) * gap)) / 2f;
        Button? first = null;
        for (var i = 0; i < languages.Count; i++)
        {
            // The click handler captures this local, which is new in each pass. Capturing i
            // instead would make every button read the index as it stands after the loop.
            var name = languages[i];
            // Fills the first column from top to bottom before the second: with 4 rows, index 5
            // lands in column 1, row 1. The division by rows is not reached for an empty list,
            // where rows is 0, because the loop does not run.
            var (column, row) = (i / rows, i % rows);
            var button = MenuKit.TextButton(panel, name, name, left + column * (buttonWidth + gap), 170f + row * step, buttonWidth, buttonHeight, () =>
            {
                Settings.SelectLanguage(name);
                MenuController.Instance.Back();
            });
            // Keeps the first button only; later passes leave it unchanged.
            first ??= button;
        }
        // Only an empty language list gets here. The caller uses the returned button as a focus
        // candidate, so there has to be one in this case too.
        if (first is null)
        {
            // Without terms there is nothing to choose; the panel still lets the player go on.
            first = MenuKit.Button(panel, "Back", "Menu/Back", (width - 360f) / 2f, 180f, 360f, buttonHeight, static () => MenuController.Instance.Back());
        }
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, first);
    }
}
