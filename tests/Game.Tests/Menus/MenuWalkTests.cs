/*
 * Walks the main menu and the game scene with injected input and checks the menu state, the
 * focused entry, the active scene, the stored preferences and the mixer after the steps. A walk is
 * one chain: a press starts from the focus and panel the previous one left behind, so adding or
 * moving a menu entry shifts the presses after it. MenuTest supplies the host, the current
 * selection and the input helpers, while LoadMainMenu, LoadGame and GameParts give access to the
 * scene objects. The later tests use the same loaded scenes to check interface sounds, quitting,
 * translations and the panels of the game scene.
 */
using Controllers;
using SaveManager;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;
using State = Ui.MenuController.UiState;

namespace Vellowick.Game.Tests.Menus;

/// <summary>The menus used the way a player does: by the keyboard alone, a gamepad alone and the mouse alone.</summary>
public class MenuWalkTests : MenuTest
{
    /// <summary>
    /// A parameter the mixer does not know yields NaN, which equals no expected level, so a
    /// misspelt name fails the assertion instead of passing as 0 dB.
    /// </summary>
    private static float MixerDb(string parameter) => AudioHost.Engine.GetFloat(parameter, out var db) ? db : float.NaN;

    /// <summary>
    /// One continuous session, so state carries over: the language picked at the start must still
    /// show in the captions after the level and the return to the main menu.
    /// </summary>
    [Fact]
    public void Keyboard_alone_from_the_first_start_into_a_level_pause_settings_and_back_to_quitting()
    {
        // World and level numbers count from zero: this unlocks levels 0 to 3 of world 0, among
        // them index 2, which the walk starts further down.
        for (var n = 0; n < 4; n++)
            SaveHolder.UnlockLevel(0, n);
        // The scene is loaded directly because this walk needs the language selection to come up;
        // the gamepad walk goes through LoadMainMenu and finds Play focused at once.
        Host.LoadScene(MainMenuScene.Name);
        Host.Step();

        // First start: the language selection, its first language focused.
        Assert.Equal(State.LanguageSelect, Menu.GetState());
        Assert.Equal("English", NameOf(Selected));
        // One press down from English reaches Deutsch, and Enter both applies the language and
        // moves on to the main menu.
        Taps(Key.DownArrow, Key.Enter); // Deutsch
        Assert.Equal("Deutsch", LocalizationManager.CurrentLanguage);
        Assert.Equal(State.Menu, Menu.GetState());
        // NameOf gives the object's name and not its caption, so it stays "Play" even though the
        // menu is German by now and the caption reads "Spielen".
        Assert.Equal("Play", NameOf(Selected));

        // Worlds, the first world, its level list; down twice to level 3 and start it.
        Taps(Key.DownArrow, Key.Enter);
        Assert.Equal(State.WorldSelect, Menu.GetState());
        Assert.Equal("World 1", NameOf(Selected));
        Tap(Key.Enter);
        Assert.Equal(State.LevelSelect, Menu.GetState());
        Assert.Equal("Level 1", NameOf(Selected));
        Taps(Key.DownArrow, Key.DownArrow, Key.Enter);
        Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
        // The pair is world and level, both from zero: two presses down from "Level 1" give index
        // 2, shown to the player as level 3.
        Assert.Equal((0, 2), GameLevelController.StartLevel);
        UntilPlaying();

        // Pause, then Settings (the fourth entry); the sound page's first slider down by a tenth.
        Tap(Key.Escape);
        Assert.Equal(State.Menu, Menu.GetState());
        Assert.Equal("Resume", NameOf(Selected));
        Taps(Key.DownArrow, Key.DownArrow, Key.DownArrow);
        Assert.Equal("Settings", NameOf(Selected));
        Tap(Key.Enter);
        Assert.Equal(State.Settings, Menu.GetState());
        Taps(Key.DownArrow, Key.LeftArrow);
        Assert.Equal("Track", NameOf(Selected));
        // The slider starts at the default 0.8, so one press to the left leaves 0.7, which the
        // mixer receives as 20 · log10(0.7), about -3.1 dB.
        Assert.Equal(0.7f, Prefs.GetFloat("Settings.Master"), 4);
        Assert.Equal(20f * MathF.Log10(0.7f), MixerDb("MasterVolume"), 3);
        // The changed value must also have been flushed, not merely set in memory; SaveCount
        // counts the flushes.
        Assert.True(Host.Preferences.SaveCount > 0);

        // Back to the pause menu, and from there to the main menu.
        Tap(Key.Escape);
        Assert.Equal(State.Menu, Menu.GetState());
        // State.Menu stands for the main menu and the pause menu alike, so the state alone does
        // not show which one came back; the panels' active flags do.
        Assert.True(GameParts!.PauseMenu.ActiveSelf);
        Assert.False(GameParts.SettingsPanel.ActiveSelf);
        // Counted from Resume at the top, three presses lead to Settings, as before, and one more
        // to Main menu.
        Taps(Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.DownArrow);
        Assert.Equal("Main menu", NameOf(Selected));
        Tap(Key.Enter);
        Host.Step();
        Assert.Equal(MainMenuScene.Name, Scenes.ActiveName);
        // Unlike the first start, the same scene now opens on the main menu without asking for a
        // language.
        Assert.Equal(State.Menu, Menu.GetState());
        // The German caption shows that the language outlived two scene changes; the object is
        // still found by its untranslated name.
        Assert.Equal("Spielen", Objects.Find("Main menu")!.Transform.Find("Play/Caption")!.SceneObject.GetComponent<Label>()!.Text);

        // The last entry of the main menu quits.
        Assert.Equal("Play", NameOf(Selected));
        Taps(Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.DownArrow);
        Assert.Equal("Quit", NameOf(Selected));
        Tap(Key.Enter);
        Assert.True(Host.World.IsQuitting);
    }

    [Fact]
    public void Gamepad_alone_reaches_a_level_changes_a_setting_and_comes_back()
    {
        // The pad is connected before the menu loads, so the first focus is already given with a
        // pad present.
        Host.Input.Connect(0, "Xbox 360 Controller");
        LoadMainMenu();
        Assert.Equal("Play", NameOf(Selected)); // focused from the start, so the first press moves
        PadButton(GamepadButton.DPadDown);
        PadButton(GamepadButton.DPadDown);
        Assert.Equal("Settings", NameOf(Selected));
        // The first button of the bottom row confirms, as Enter does in the keyboard walk; the
        // second one goes back, as Escape does.
        PadButton(GamepadButton.ActionBottomRow1);
        Assert.Equal(State.Settings, Menu.GetState());

        // Right to the graphics tab, open it, down to post-processing and switch it off.
        PadButton(GamepadButton.DPadRight);
        PadButton(GamepadButton.ActionBottomRow1);
        PadButton(GamepadButton.DPadDown);
        PadButton(GamepadButton.DPadDown);
        Assert.Equal("Post-processing", NameOf(Selected));
        PadButton(GamepadButton.ActionBottomRow1);
        // The fallback of 1 makes a missing key fail: only a 0 that was really stored passes.
        Assert.Equal(0, Prefs.GetInt(Settings.PostProcessingKey, 1));
        Assert.False(CameraSettingsController.RenderPostProcessing);
        PadButton(GamepadButton.DPadDown); // the greyed-out effects are stepped over
        Assert.Equal("Controls", NameOf(Selected));

        // B goes back; then into the first level.
        PadButton(GamepadButton.ActionBottomRow2);
        Assert.Equal(State.Menu, Menu.GetState());
        // Two presses up are enough to reach Play from Settings, the reverse of the two presses
        // down that led there.
        PadButton(GamepadButton.DPadUp);
        PadButton(GamepadButton.DPadUp);
        Assert.Equal("Play", NameOf(Selected));
        PadButton(GamepadButton.ActionBottomRow1);
        Host.Step();
        Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
    }

    [Fact]
    public void Mouse_alone_reaches_a_level_pauses_with_the_menu_button_and_changes_the_language()
    {
        // Opens the first level of the second world, which the click on WorldButtons[1] leads to
        // and StartLevel later reports as (1, 0).
        SaveHolder.UnlockLevel(1, 0);
        var parts = LoadMainMenu();
        MoveMouseAside();

        Click(parts.MainPanel.Transform.Find("Worlds")!.SceneObject);
        Assert.Equal(State.WorldSelect, Menu.GetState());
        // Opening the worlds with the mouse leaves nothing focused, whereas the same step by
        // keyboard focuses "World 1".
        Assert.Null(Selected);
        Click(parts.Selection.WorldButtons[1].SceneObject);
        Assert.Equal(State.LevelSelect, Menu.GetState());
        Host.Step();
        // The order of Entries is not relied on: the sibling index gives the order under the
        // parent, so the first one is level 0.
        var first = parts.Selection.WorldSelect.Entries.OrderBy(e => e.Transform.GetSiblingIndex()).First();
        Click(first);
        Host.Step();
        Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
        Assert.Equal((1, 0), GameLevelController.StartLevel);
        Host.Step(2);

        var game = GameParts!;
        Assert.True(game.MenuButton.SceneObject.ActiveInHierarchy);
        Click(game.MenuButton.SceneObject);
        Assert.Equal(State.Menu, Menu.GetState());
        Click(game.PauseMenu.Transform.Find("Settings")!.SceneObject);
        Assert.Equal(State.Settings, Menu.GetState());
        Host.Step();
        Click(game.SettingsPanel.Transform.Find("Game tab")!.SceneObject);
        var dropdown = game.Settings.languageDropdown!;
        Click(dropdown.SceneObject);
        Assert.True(dropdown.IsExpanded);
        Host.Step();
        // Items and Options share their indexes, so the position of the text gives the row to
        // click. The list has to be expanded first, and a frame passes before the click.
        Click(dropdown.Items[dropdown.Options.IndexOf("Español")].SceneObject);
        Assert.Equal("Español", LocalizationManager.CurrentLanguage);

        Click(game.Settings._backButtons[0]!.SceneObject);
        Assert.Equal(State.Menu, Menu.GetState());
        Assert.False(game.MenuButton.SceneObject.ActiveInHierarchy); // only play shows it
        Click(game.PauseMenu.Transform.Find("Resume")!.SceneObject);
        Assert.Equal(State.Gameplay, Menu.GetState());
        Assert.False(game.PauseMenu.ActiveSelf);
        Assert.True(game.MenuButton.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The main menu and the game scene both hold a settings panel, so the walk over its controls
    /// runs once for each.
    /// </summary>
    public static TheoryData<string> BothScenes => new() { MainMenuScene.Name, SceneLoadHelper.GameSceneName };

    [Theory]
    [MemberData(nameof(BothScenes))]
    public void Mouse_alone_works_every_control_of_every_settings_tab(string scene)
    {
        var requested = new List<bool>();
        // The finally block clears this handler even when an assertion throws, so that it does not
        // outlive the test and its list.
        Screen.FullScreenRequested = requested.Add;
        try
        {
            var settings = scene == MainMenuScene.Name ? LoadMainMenu().Settings : null;
            if (settings is null)
            {
                LoadGame();
                // Only Panel and Settings are read below. FirstTab and BackButton are null here,
                // so steps added to this test must not use them.
                settings = new MenuPanels.SettingsPanel { Panel = GameParts!.SettingsPanel, Settings = GameParts.Settings, FirstTab = null!, BackButton = null! };
            }
            MoveMouseAside();
            // Opened by a call and not by a click, which lets the same code serve both scenes
            // whatever leads to the settings there.
            Menu.OpenSettings();
            Host.Step();
            var panel = settings.Panel.Transform;
            var s = settings.Settings;

            // Sound: a click on a track sets the volume where it lands.
            Click(panel.Find("Sound tab")!.SceneObject);
            foreach (var (slider, key) in new[] { (s.masterSlider!, "Settings.Master"), (s.bgmSlider!, "Settings.BGM"), (s.sfxSlider!, "Settings.SFX"), (s.uiSlider!, "Settings.UiSfx") })
            {
                // A click a quarter of the way along must store about 0.25. The tolerance of 0.05
                // allows for where it lands exactly, while the untouched default of 0.8 would miss
                // by 0.55.
                ClickAt(slider.SceneObject, 0.25f);
                Assert.True(Math.Abs(Prefs.GetFloat(key) - 0.25f) < 0.05f, $"{key}: {Prefs.GetFloat(key)}");
            }

            // Graphics: every switch flips, full screen asks the window.
            Click(panel.Find("Graphics tab")!.SceneObject);
            Click(s.fullscreenToggle!.SceneObject);
            Assert.Equal([true], requested);
            // A tuple holds the toggle, its key and its starting value. With was = 1 a click must
            // store 0; was is also the fallback, so a key never written reads 1 and fails.
            // Post-processing comes first because switching it off greys out the three effects
            // after it, hence its second click.
            foreach (var (toggle, key, was) in new[] { (s.postProcessingToggle!, Settings.PostProcessingKey, 1), (s.bloomToggle!, Settings.BloomKey, 0), (s.ssaoToggle!, Settings.SsaoKey, 0), (s.antiAliasingToggle!, Settings.AntiAliasingKey, 0) })
            {
                Click(toggle.SceneObject);
                Assert.True(1 - was == Prefs.GetInt(key, was), key);
                if (toggle == s.postProcessingToggle)
                    Click(toggle.SceneObject); // back on, so the effects below can be used
            }

            // Game: the switches and the language.
            Click(panel.Find("Game tab")!.SceneObject);
            foreach (var (toggle, key, was) in new[] { (s.stepCounterToggle!, Settings.StepCounterKey, 0), (s.fpsDisplayToggle!, Settings.FpsDisplayKey, 0), (s.zoomToggle!, Settings.ZoomKey, 0), (s.showDpadToggle!, Settings.ShowDpadKey, 1) })
            {
                Click(toggle.SceneObject);
                Assert.True(1 - was == Prefs.GetInt(key, was), key);
            }
            var dropdown = s.languageDropdown!;
            Click(dropdown.SceneObject);
            Assert.True(dropdown.IsExpanded);
            Host.Step();
            Click(dropdown.Items[dropdown.Options.IndexOf("Français")].SceneObject);
            Assert.Equal("Français", LocalizationManager.CurrentLanguage);

            // The row of buttons: the controls page and back, the reset, and back out of the settings.
            Click(panel.Find("Controls")!.SceneObject);
            Assert.Equal(State.Controls, Menu.GetState());
            Click(Menu._controls!.Transform.Find("Back")!.SceneObject);
            Assert.Equal(State.Settings, Menu.GetState());
            Click(panel.Find("Reset")!.SceneObject);
            Assert.Equal(0.8f, Prefs.GetFloat("Settings.Master"), 3);
            // The step counter was switched on above, so only a reset that stores 0 passes; the
            // fallback of 1 rules out a missing key.
            Assert.Equal(0, Prefs.GetInt(Settings.StepCounterKey, 1));
            Click(panel.Find("Back")!.SceneObject);
            Assert.NotEqual(State.Settings, Menu.GetState());
        }
        finally
        {
            Screen.FullScreenRequested = null;
        }
    }

    [Fact]
    public void Moving_the_focus_and_pressing_sound_on_the_interface_group_but_not_while_the_scene_settles()
    {
        LoadMainMenu();
        var ui = Kestrove.Audio.AudioSystem.Instance!.UiSFX;
        // Reads the players active at the moment of the call, so sounds still playing from earlier
        // presses stay in the list ahead of the newer ones.
        List<string?> Played() => ui.activeAudioPlayers.Select(p => p.GetAudioAsset()?.Name).ToList();
        Tap(Key.DownArrow); // from Play to Worlds within the first second: silent
        Assert.Empty(Played());

        // Steps past the silent first second, after which a change of focus is heard.
        Host.StepSeconds(1f);
        Tap(Key.UpArrow);
        Assert.Equal(["UiSelect"], Played());
        Taps(Key.DownArrow, Key.Enter);
        Assert.Equal(State.WorldSelect, Menu.GetState());
        // The first sound is left from the press up. The press down adds a select, Enter adds the
        // click, and "World 1" taking the focus in the new panel adds the last select.
        Assert.Equal(["UiSelect", "UiSelect", "UiClick", "UiSelect"], Played());
        Tap(Key.Escape);
        Assert.Contains("UiBack", Played());
    }

    [Fact]
    public void Quit_sounds_its_click_and_shuts_down_at_the_frames_end_without_a_warning()
    {
        var parts = LoadMainMenu();
        // Past the silent first second, so the click sound really starts and has to be shut down
        // along with the game.
        Host.StepSeconds(1.5f);
        var quit = parts.MainPanel.Transform.Find("Quit")!.SceneObject;
        Events.SetSelected(quit);

        // One raw tap and exactly one frame: quitting must be in effect once the frame that
        // handles the press is over.
        Host.Input.Tap(Key.Enter);
        Host.Step();

        Assert.True(Host.World.IsQuitting);
        Assert.Contains(Logs.Messages(LogLevel.Info), m => m == "Quitting");
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Every_text_the_menus_show_has_a_complete_translation_in_every_offered_language()
    {
        LoadMainMenu();
        // Hidden panels are included because their labels are inactive until opened. Null and
        // empty terms are dropped, and the set merges terms used by several labels.
        var terms = Objects.FindAll<LocalizedLabel>(includeInactive: true).Select(l => l.Term).OfType<string>().Where(t => t.Length > 0).ToHashSet();
        foreach (var world in Worlds.Worlds)
            terms.Add(world.WorldLocalizationKey);
        // Added by name, so that these terms are checked even when no label in the loaded menu
        // carries them.
        terms.UnionWith([WorldSelect.LevelTerm, WorldSelect.StepsTerm, "Best"]);

        var table = LocalizationManager.Table;
        Assert.All(terms, t => Assert.True(table.HasTerm(t), t));
        // Every language of the table must be offered, so an incomplete one cannot pass by being
        // left out of the menu.
        Assert.Equal(table.Languages, LocalizationManager.OfferedLanguages);
        Assert.All(table.Languages, l => Assert.Empty(table.MissingTerms(l)));
        Assert.DoesNotContain(Logs.Messages(LogLevel.Warning), m => m.StartsWith("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_in_game_menus_hold_everything_the_level_flow_refers_to()
    {
        var game = LoadGame();
        Assert.Same(game.MenuController, MenuController.Instance);
        Assert.NotNull(Objects.FindFirst<Vellowick.Engine.UI.EventSystem>());
        // Reading ActiveSelf also proves that the panels exist: a missing one would throw here.
        Assert.All(new[] { game.PauseMenu, game.WorldSelectPanel, game.LevelSelectPanel, game.SettingsPanel, game.ControlsPanel }, p => Assert.False(p.ActiveSelf));
        Assert.True(Objects.Find("Game overlay")!.ActiveSelf);
        // The default volume of 0.8 is 20 · log10(0.8) = -1.938 dB, so it reaches the mixer in the
        // game scene without the settings being opened.
        Assert.Equal(-1.938f, MixerDb("MasterVolume"), 3);
    }
}
