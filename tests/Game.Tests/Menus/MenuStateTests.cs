/*
 * Checks how MenuController moves between states: which panel is shown, what the back stack holds
 * and which control has the focus. Most tests load the main menu through MenuTest, change state by
 * the controller's methods or by simulated input, then read state, stack and panels. Back returns
 * to the newest state on the stack but keeps the bottom entry, and entering Gameplay empties the
 * stack. The remaining tests cover the first start, the menu announcement, tabs, on-screen
 * controls and the opening of links, which are captured in a list instead of being launched.
 */
using SaveManager;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using State = Ui.MenuController.UiState;

namespace Vellowick.Game.Tests.Menus;

public class MenuStateTests : MenuTest
{
    /// <summary>
    /// Gameplay has no panel in the main menu and ends in the exception, so a state may be listed
    /// in Shown only if it has an arm here.
    /// </summary>
    private static SceneObject Panel(MainMenuScene.Parts p, State s) => s switch
    {
        State.Menu => p.MainPanel,
        State.WorldSelect => p.Selection.WorldPanel,
        State.LevelSelect => p.Selection.LevelPanel,
        State.Settings => p.Settings.Panel,
        State.Credits => p.CreditsPanel,
        State.LanguageSelect => p.LanguagePanel,
        State.Controls => p.ControlsPanel,
        _ => throw new ArgumentOutOfRangeException(nameof(s)),
    };

    private static readonly State[] Shown = [State.Menu, State.WorldSelect, State.LevelSelect, State.Settings, State.Credits, State.LanguageSelect, State.Controls];

    [Theory]
    [InlineData(State.WorldSelect)]
    [InlineData(State.Settings)]
    [InlineData(State.Credits)]
    [InlineData(State.Controls)]
    [InlineData(State.LanguageSelect)]
    public void A_state_shows_exactly_its_panel_and_pushes_the_state_left(State state)
    {
        var parts = LoadMainMenu();

        Menu.ChangeState(state, addBack: true);

        Assert.Equal(state, Menu.GetState());
        // Goes through all seven panels, so a panel left open from the state before fails the test
        // as well as a missing one.
        foreach (var s in Shown)
            Assert.Equal(s == state, Panel(parts, s).ActiveSelf);
        Assert.Equal([State.Menu], Stack(Menu));
        Assert.Contains("Changing state to " + state + " (addBack=True)", Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void World_then_level_list_then_back_twice_returns_and_keeps_the_bottom_entry()
    {
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        parts.Selection.WorldSelect.OpenWorld(1);
        Assert.Equal(State.LevelSelect, Menu.GetState());
        // The stack lists the oldest state first. The first Back takes WorldSelect off; the second
        // goes to Menu but leaves that entry, so a third finds Menu again instead of an empty
        // stack.
        Assert.Equal([State.Menu, State.WorldSelect], Stack(Menu));

        Menu.Back();
        Assert.Equal(State.WorldSelect, Menu.GetState());
        Assert.True(parts.Selection.WorldPanel.ActiveSelf);
        Assert.False(parts.Selection.LevelPanel.ActiveSelf);

        Menu.Back();
        Assert.Equal(State.Menu, Menu.GetState());
        Assert.Equal([State.Menu], Stack(Menu));

        Menu.Back();
        Assert.Equal(State.Menu, Menu.GetState());
        Assert.Equal([State.Menu], Stack(Menu));
        Assert.True(parts.MainPanel.ActiveSelf);
    }

    [Fact]
    public void Gameplay_empties_the_stack_and_a_back_then_closes_settings_and_controls()
    {
        var game = LoadGame();
        Assert.Equal(State.Gameplay, Menu.GetState());
        Menu.ChangeState(State.Menu, addBack: true);
        Menu.OpenSettings();
        Assert.Equal([State.Gameplay, State.Menu], Stack(Menu));

        // Gameplay clears the stack even with addBack set, so play starts with no way back into
        // the menus.
        Menu.ChangeState(State.Gameplay, addBack: true);
        Assert.Empty(Stack(Menu));

        // Settings opened by its key in play: no state change, so Back has nothing to go back to.
        game.SettingsPanel.SetActive(true);
        game.ControlsPanel.SetActive(true);
        Menu.Back();

        // With an empty stack Back cannot know where it came from: it logs a warning, hides the
        // settings and controls panels and leaves the state at Gameplay.
        Assert.Contains("No prev state: guessing we are in settings", Logs.Messages(LogLevel.Warning));
        Assert.False(game.SettingsPanel.ActiveSelf);
        Assert.False(game.ControlsPanel.ActiveSelf);
        Assert.Equal(State.Gameplay, Menu.GetState());
    }

    [Fact]
    public void The_controls_page_counts_as_open_only_while_shown_and_a_scene_without_it_never_has_it_open()
    {
        var parts = LoadMainMenu();
        Assert.False(Menu.IsControlsScreenOpen);
        Menu.OpenControls();
        Assert.True(Menu.IsControlsScreenOpen);
        // Hides the panel without a state change. The property must turn false all the same, so it
        // follows the panel's visibility and not the current state.
        parts.ControlsPanel.SetActive(false);
        Assert.False(Menu.IsControlsScreenOpen);

        var bare = new SceneObject("Bare").AddComponent<MenuController>();
        Assert.False(bare.IsControlsScreenOpen);
        bare.ChangeState(State.Controls, addBack: true); // absent panels are skipped
        Assert.Equal(State.Controls, bare.GetState());
    }

    [Fact]
    public void Instance_finds_the_live_controller_and_makes_one_when_there_is_none()
    {
        // No scene is loaded yet, so this first access has to create the controller, and the
        // second must return that same object.
        var made = MenuController.Instance;
        Assert.Equal("MenuController", made.Name);
        Assert.Same(made, MenuController.Instance);

        // The made controller has to be gone before the menu scene loads, so that Instance must
        // find the scene's own.
        Objects.DestroyImmediate(made.SceneObject);
        var parts = LoadMainMenu();
        Assert.Same(parts.MenuController, MenuController.Instance);
    }

    [Fact]
    public void A_state_button_changes_state_as_set()
    {
        LoadMainMenu();
        var host = new SceneObject("Button");
        var button = host.AddComponent<ChangeUiStateButton>(b =>
        {
            b._uiState = State.Credits;
            b._addBack = false;
        });

        button.OnClick();

        Assert.Equal(State.Credits, Menu.GetState());
        // The stack is still empty after loading, and with _addBack false the change adds nothing
        // to it.
        Assert.Empty(Stack(Menu));
        Assert.Contains("ChangeUiStateButton: ChangeState() - _uiState=Credits, addBack=False", Logs.Messages(LogLevel.Info));
    }

    // ------------------------------------------------------------------ first start and announcement

    [Fact]
    public void The_very_first_start_opens_the_language_selection_once()
    {
        var first = LoadMainMenu(firstStart: true);
        Assert.Equal(State.LanguageSelect, Menu.GetState());
        Assert.True(first.LanguagePanel.ActiveSelf);
        Assert.False(first.MainPanel.ActiveSelf);
        Assert.True(SaveHolder.CurrentData.GameStartedOnce);

        // Loads the scene directly, because LoadMainMenu would set the started flag itself and
        // hide whether the first visit had stored it.
        Host.LoadScene(MainMenuScene.Name);
        Host.Step();
        Assert.Equal(State.Menu, MenuController.Instance.GetState());
        Assert.True(Objects.Find("Main menu")!.ActiveSelf);
        Assert.Null(Objects.Find("Language selection"));
    }

    [Fact]
    public void Without_a_language_panel_the_started_once_flag_is_left_alone()
    {
        // Replaces the main menu with a scene that holds just a controller. As no language
        // selection can be shown, the flag must stay false so that the first start is not used up.
        Host.World.RegisterScene(MainMenuScene.Name, _ => new SceneObject("Menu").AddComponent<MenuController>());
        Host.LoadScene(MainMenuScene.Name);
        Host.Step();

        Assert.False(SaveHolder.CurrentData.GameStartedOnce);
        Assert.Equal(State.Menu, MenuController.Instance.GetState());
    }

    [Fact]
    public void The_menu_is_announced_a_second_after_it_first_runs_in_the_main_menu_only()
    {
        var raised = 0;
        void Count() => raised++;
        // A static event: the finally block removes the handler, or later tests would go on
        // counting into this one.
        MenuController.OnMenuOpened += Count;
        try
        {
            // Loading runs one frame. After 0.9 seconds nothing has been raised, after about 1.1
            // seconds the event has come once, and three more seconds add none. Two seconds in the
            // game scene leave the count at 1.
            LoadMainMenu();
            Host.StepSeconds(0.9f);
            Assert.Equal(0, raised);
            Host.StepSeconds(0.2f);
            Assert.Equal(1, raised);
            Host.StepSeconds(3f);
            Assert.Equal(1, raised);

            LoadGame();
            Host.StepSeconds(2f);
            Assert.Equal(1, raised);
        }
        finally
        {
            MenuController.OnMenuOpened -= Count;
        }
    }

    [Fact]
    public void Creating_the_controller_shows_the_cursor()
    {
        // Hidden first, so that the check cannot pass on a cursor that was visible already.
        Cursor.Visible = false;
        new SceneObject("Menu").AddComponent<MenuController>();
        Assert.True(Cursor.Visible);
    }

    // ------------------------------------------------------------------ focus

    [Fact]
    public void A_state_change_focuses_the_first_shown_candidate()
    {
        var parts = LoadMainMenu();
        Menu.OpenSettings();
        Assert.Equal(parts.Settings.FirstTab.SceneObject, Selected);
        // FirstSelected is set along with the current selection, so the event system's own
        // starting point moves with the state.
        Assert.Equal(parts.Settings.FirstTab.SceneObject, Events.FirstSelected);
        Menu.Back();
        Assert.Equal(parts.PlayButton.SceneObject, Selected);
    }

    [Fact]
    public void With_the_mouse_nothing_stays_selected_and_keys_bring_the_focus_back()
    {
        var parts = LoadMainMenu();
        Menu.OpenCredits();
        Assert.NotNull(Selected);

        // Moving the mouse makes it the device in use, and the selection is cleared while that
        // lasts.
        MoveMouseAside();
        Host.Step();
        Assert.Null(Selected);
        Menu.Back();
        Host.Step();
        Assert.Null(Selected); // the state change selects, the mouse clears it again

        // The key brings the focus back to the first candidate and does not also move on from it.
        Tap(Vellowick.Engine.Input.Key.RightArrow);
        Assert.Equal(parts.PlayButton.SceneObject, Selected);
    }

    [Fact]
    public void With_a_gamepad_the_first_shown_candidate_is_selected_whenever_nothing_shown_is()
    {
        var parts = LoadMainMenu();
        Host.Input.Connect(0, "Xbox 360 Controller");
        // Pressing a pad button makes the gamepad the device in use; the focus stays on the play
        // button.
        PadButton(GamepadButton.DPadRight);
        Assert.Equal(parts.PlayButton.SceneObject, Selected);

        // The selected control vanishes with its panel: the next candidate shown takes over.
        parts.MainPanel.SetActive(false);
        // The panels are switched by hand, so no state change sets the focus. It has to come from
        // a check that runs with the frames.
        parts.Selection.WorldPanel.SetActive(true);
        Host.Step();
        Assert.Equal(parts.Selection.FirstWorldButton.SceneObject, Selected);
    }

    [Fact]
    public void Before_any_input_device_is_used_the_first_shown_candidate_is_focused_as_for_keys()
    {
        var parts = LoadMainMenu();
        Assert.Equal(parts.PlayButton.SceneObject, Selected);
        // Clears the selection with no device used so far. The focus must return within three
        // frames, as it would for keys.
        Events.SetSelected(null);
        Host.Step(3);
        Assert.Equal(parts.PlayButton.SceneObject, Selected);
    }

    // ------------------------------------------------------------------ helpers

    [Fact]
    public void The_cancel_button_presses_its_button_once_even_when_going_back_shows_another_cancel_button()
    {
        var parts = LoadMainMenu();
        // The level list's back button runs before the world selection's in each frame once both exist in this order.
        Menu.ChangeState(State.LevelSelect, addBack: true);
        Host.Step();
        Menu.OpenWorldSelect();
        Host.Step();
        // The stack is now Menu, LevelSelect, WorldSelect, with the level list shown. One Escape
        // must stop at WorldSelect; if the back button that appears reacted to the same press, the
        // state would already be LevelSelect. The second press then goes there.
        parts.Selection.WorldSelect.OpenWorld(0);
        Host.Step();

        Tap(Vellowick.Engine.Input.Key.Escape);

        Assert.Equal(State.WorldSelect, Menu.GetState());
        Tap(Vellowick.Engine.Input.Key.Escape);
        Assert.Equal(State.LevelSelect, Menu.GetState());
    }

    [Fact]
    public void Cancel_in_an_open_dropdown_list_closes_only_the_list()
    {
        var parts = LoadMainMenu();
        Menu.OpenSettings();
        Host.Step();
        var dropdown = parts.Settings.Settings.languageDropdown!;
        // The language dropdown is used on the third tab, so that page is opened before the list
        // is shown.
        parts.Settings.Panel.GetComponent<TabUi>()!.OpenTab(2);
        dropdown.Show();
        Host.Step();

        Tap(Vellowick.Engine.Input.Key.Escape);

        // The first Escape is used up by the list: it closes, the settings stay open and the
        // dropdown gets the focus. The second one leaves the settings.
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(State.Settings, Menu.GetState());
        Assert.Equal(dropdown.SceneObject, Selected);
        Tap(Vellowick.Engine.Input.Key.Escape);
        Assert.Equal(State.Menu, Menu.GetState());
    }

    [Fact]
    public void Tabs_show_their_page_and_hide_the_others()
    {
        var parts = LoadMainMenu();
        Menu.OpenSettings();
        Host.Step();
        var tabs = parts.Settings.Panel.GetComponent<TabUi>()!.tabs;
        Assert.True(tabs[0].Page!.ActiveSelf);

        // The first tab's page is shown on opening. Pressing the third tab's button must show its
        // page and hide the other two.
        tabs[2].Button!.Press();

        Assert.Equal([false, false, true], tabs.Select(t => t.Page!.ActiveSelf));
    }

    [Fact]
    public void On_screen_controls_follow_their_static_switches_also_when_made_later()
    {
        // The switches are static and set before any component exists, so a component made later
        // has to pick them up when it is created. Their values also outlast the objects; the test
        // ends with both false.
        ToggleOnscreenControls.SetMouseOnly(true);
        ToggleOnscreenControls.SetShowDpad(true);
        var swipe = new SceneObject("Swipe");
        var menuButton = new SceneObject("Menu button");
        var dpad = new SceneObject("Pad");
        // Starts hidden, so that its being shown after creation can come from the switch alone.
        dpad.SetActive(false);
        var controls = new SceneObject("Controls").AddComponent<ToggleOnscreenControls>(t =>
        {
            t.InvisibleOnScreenSwipeGo = swipe;
            t.OnScreenMenuGo = menuButton;
            t.DpadGo = dpad;
        });
        Assert.Same(controls, ToggleOnscreenControls.Instance);
        Assert.True(dpad.ActiveSelf);

        ToggleOnscreenControls.SetMouseOnly(false);
        ToggleOnscreenControls.SetShowDpad(false);
        Assert.False(swipe.ActiveSelf);
        Assert.False(menuButton.ActiveSelf);
        Assert.False(dpad.ActiveSelf);

        // Setting the same value again changes nothing, even on objects changed by hand.
        swipe.SetActive(true);
        // Setting a value that is already in force returns without touching the objects, so the
        // swipe area shown by hand stays shown.
        ToggleOnscreenControls.SetMouseOnly(false);
        Assert.True(swipe.ActiveSelf);
    }

    [Fact]
    public void The_link_buttons_open_fixed_https_addresses_as_one_argument()
    {
        LoadMainMenu();
        Menu.OpenSteamPage();
        Menu.OpenDiscord();
        new SceneObject("Site").AddComponent<QuorrinButton>().OpenDivazozovava();

        // The links are compared in the order opened. LinkOf throws if a call had passed more or
        // fewer than one argument, so this line checks that too.
        Assert.Equal([GameLinks.StorePage, GameLinks.ChatInvite, GameLinks.MakerSite], Opened.Select(LinkOf));
        Assert.All(Opened, o => Assert.StartsWith("https://vellowick.example/", LinkOf(o), StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a plain http address, two other schemes, https without a host, text without a
    /// scheme and an empty text. Each must leave the list of launched processes empty and log a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("http://vellowick.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://")]
    [InlineData("vellowick.example; rm -rf ~")]
    [InlineData("")]
    public void Anything_but_an_absolute_https_address_is_refused(string url)
    {
        var button = new SceneObject("Link").AddComponent<OpenUrlButton>(b => b._linkToOpen = url);
        button.OpenUrl();
        Assert.Empty(Opened);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_with_shell_characters_still_reaches_the_opener_as_a_single_argument()
    {
        Assert.True(LinkOpener.Open("https://vellowick.example/a b;c&d"));
        var info = Assert.Single(Opened);
        // The link travels as the file name when the shell opens it and as the sole argument
        // otherwise. In both forms the space becomes %20, while the semicolon and the ampersand
        // stay as they are.
        if (info.UseShellExecute)
            Assert.Equal("https://vellowick.example/a%20b;c&d", info.FileName);
        else
            Assert.Equal(["https://vellowick.example/a%20b;c&d"], info.ArgumentList);
    }

    /// <summary>
    /// Single throws unless the argument list has exactly one item.
    /// </summary>
    private static string LinkOf(System.Diagnostics.ProcessStartInfo info) => info.UseShellExecute ? info.FileName : info.ArgumentList.Single();
}
