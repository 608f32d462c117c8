/*
 * Drives the screen and tab navigation of the UI, then a few debug aids, through simulated keys, a
 * gamepad and direct calls. Screens builds eight screens and a UiManager wired to them; tests move
 * between screens and compare the manager's CurrentScreenType with the object Shown finds active.
 * SettingsWithTabs adds the tab widgets that the plain settings screen lacks. For the debug aids,
 * Character sets up an InputManager and a pad before it creates the movement tester, and the tests
 * then sample its position frame by frame.
 */
using System.Numerics;
using Kestrove.Input;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using Vellowick.Game.Tests.Services;

namespace Vellowick.Game.Tests.Flow;

public class ScreenSystemAndDebugAidTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// One frame is enough for a tap to act, as the test with both arrows shows; the second passes
    /// without a new tap, which keeps repeated presses of a key apart.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.Tap(key);
        _host.Step(2);
    }

    /// <summary>
    /// No screen is made for GameHud, so while that type is current no object in the dictionary is
    /// active. The closing step lets the manager start, after which the main menu is showing.
    /// </summary>
    private (UiManager Manager, Dictionary<ScreenType, SceneObject> Screens, UiSettingsScreen Settings) Screens()
    {
        var screens = new Dictionary<ScreenType, SceneObject>();
        T Screen<T>() where T : UiScreen, new()
        {
            var screen = new SceneObject(typeof(T).Name).AddComponent<T>();
            // The key comes from the screen itself, so the dictionary follows the ScreenType each
            // class reports and not the order of creation.
            screens[screen.ScreenType] = screen.SceneObject;
            return screen;
        }
        var main = Screen<UiMainMenuScreen>();
        var worlds = Screen<UiWorldSelectScreen>();
        var levels = Screen<UiLevelSelectScreen>();
        var intro = Screen<UiWorldIntroScreen>();
        var relic = Screen<UiRelicRewardScreen>();
        var credits = Screen<UiCreditsScreen>();
        var pause = Screen<UiPauseScreen>();
        var settings = Screen<UiSettingsScreen>();
        // The references are set in the callback, so they are in place before the manager first
        // runs.
        var manager = new SceneObject(nameof(UiManager)).AddComponent<UiManager>(m =>
        {
            m._mainMenu = main;
            m._worldSelect = worlds;
            m._levelSelect = levels;
            m._worldIntro = intro;
            m._relicReward = relic;
            m._credits = credits;
            m._pause = pause;
            m._settings = settings;
        });
        _host.Step();
        return (manager, screens, settings);
    }

    /// <summary>
    /// SingleOrDefault throws when two screens are active at once, so each use also checks that
    /// they exclude each other. The cast to a nullable type makes "none active" come out as null
    /// instead of the enum's default value.
    /// </summary>
    private static ScreenType? Shown(Dictionary<ScreenType, SceneObject> screens) =>
        screens.Where(s => s.Value.ActiveSelf).Select(s => (ScreenType?)s.Key).SingleOrDefault();

    /// <summary>
    /// The cycle has nine types, so the screen depends on the presses modulo 9: 8 is the last, 9
    /// and 18 are back at the main menu, and 10 is the same as 1.
    /// </summary>
    [Theory]
    [InlineData(0, ScreenType.MainMenu)]
    [InlineData(1, ScreenType.WorldSelect)]
    [InlineData(3, ScreenType.WorldIntro)]
    [InlineData(4, ScreenType.GameHud)]
    [InlineData(8, ScreenType.Settings)]
    // past the last type the cycle steps over None and starts again
    [InlineData(9, ScreenType.MainMenu)]
    [InlineData(10, ScreenType.WorldSelect)]
    [InlineData(18, ScreenType.MainMenu)]
    public void The_right_arrow_steps_through_the_screens(int presses, ScreenType expected)
    {
        var (manager, screens, _) = Screens();
        for (var i = 0; i < presses; i++)
            Tap(Key.RightArrow);

        Assert.Equal(expected, manager.CurrentScreenType);
        Assert.Equal(expected == ScreenType.GameHud ? null : expected, Shown(screens));
        // OpenScreen logs a warning when asked for None, so an empty list shows that the cycle
        // skips None without asking for it.
        Assert.DoesNotContain(_logs.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Two kinds of bad input are treated differently: None leaves the current screen as it is and
    /// logs a warning, while a number outside the enum throws. Credits is opened first so that an
    /// unwanted fall back to the main menu would be noticed.
    /// </summary>
    [Fact]
    public void None_is_refused_and_a_type_outside_the_list_throws()
    {
        var (manager, screens, _) = Screens();
        manager.OpenScreen(ScreenType.Credits);

        manager.OpenScreen(ScreenType.None);

        Assert.Equal(ScreenType.Credits, manager.CurrentScreenType);
        Assert.Equal(ScreenType.Credits, Shown(screens));
        Assert.Equal(["Cannot go to ScreenType.None"], _logs.Messages(LogLevel.Warning));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.OpenScreen((ScreenType)40));
    }

    [Fact]
    public void A_screen_and_the_game_manager_forward_to_the_screen_manager()
    {
        var (manager, screens, settings) = Screens();
        // Called on the settings screen while the main menu is showing: a screen need not be the
        // current one to forward a request.
        settings.OpenScreen(ScreenType.Pause);
        Assert.Equal(ScreenType.Pause, manager.CurrentScreenType);

        var game = new SceneObject(nameof(GameManager)).AddComponent<GameManager>(g => g._uiManager = manager);
        game.OpenScreen(ScreenType.LevelSelect);
        // StartGame must not change the screen; LevelSelect from the call before is still
        // expected.
        game.StartGame();
        Assert.Equal(ScreenType.LevelSelect, Shown(screens));
    }

    /// <summary>
    /// The screen reaches its manager through the singleton and not through a field, so without a
    /// UiManager the call must throw instead of doing nothing.
    /// </summary>
    [Fact]
    public void A_screen_without_a_screen_manager_fails_with_the_singletons_error()
    {
        var screen = new SceneObject("Lonely").AddComponent<UiPauseScreen>();
        Assert.Throws<InvalidOperationException>(() => screen.OpenScreen(ScreenType.Pause));
    }

    /// <summary>
    /// The tests call this after the settings screen is open, so the widgets are first filled in by
    /// the key handling that follows. The dots are added in tab order, as a dot's index is compared
    /// with the number of the tab.
    /// </summary>
    private UiSettingsScreen SettingsWithTabs(UiSettingsScreen settings)
    {
        var canvas = MenuKit.CreateCanvas("Canvas");
        settings._tabTitle = LayoutRect.Create("Title", canvas).SceneObject.AddComponent<Label>();
        settings._generalTab = new SceneObject("General");
        settings._videoTab = new SceneObject("Video");
        settings._audioTab = new SceneObject("Audio");
        for (var i = 0; i < 3; i++)
            settings._tabDots.Add(LayoutRect.Create("Dot", canvas).SceneObject.AddComponent<Image>());
        return settings;
    }

    /// <summary>
    /// The tabs run General, Video, Audio and wrap round: from General one press left gives Audio,
    /// two give Video and three return to General.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.RightArrow }, SettingsTab.Video)]
    [InlineData(new[] { Key.LeftArrow, Key.LeftArrow, Key.LeftArrow }, SettingsTab.General)]
    [InlineData(new[] { Key.LeftArrow, Key.LeftArrow }, SettingsTab.Video)]
    [InlineData(new[] { Key.LeftArrow }, SettingsTab.Audio)]
    public void The_settings_screen_steps_through_its_tabs(Key[] keys, SettingsTab tab)
    {
        var (manager, _, settings) = Screens();
        manager.OpenScreen(ScreenType.Settings);
        SettingsWithTabs(settings);
        foreach (var key in keys)
            Tap(key);

        Assert.Equal(tab, settings.CurrentTab);
        Assert.Equal(tab.ToString(), settings._tabTitle!.Text);
        Assert.Equal([tab == SettingsTab.General, tab == SettingsTab.Video, tab == SettingsTab.Audio],
            new[] { settings._generalTab!, settings._videoTab!, settings._audioTab! }.Select(t => t.ActiveSelf));
        // The dot of the current tab is opaque and the others have an alpha of 0.25; the next
        // assert checks that their colour is otherwise that of the text.
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => i == (int)tab ? 1f : 0.25f), settings._tabDots.Select(d => d.Color.A));
        Assert.All(settings._tabDots, d => Assert.Equal(settings._textColor with { A = d.Color.A }, d.Color));
    }

    [Fact]
    public void Both_arrows_at_once_leave_the_tab_and_right_moves_the_screen_on_as_well()
    {
        var (manager, _, settings) = Screens();
        manager.OpenScreen(ScreenType.Settings);
        SettingsWithTabs(settings);

        // Both taps fall into the same frame. For the tabs they cancel out, and the title is still
        // written; the manager acts on the right arrow and goes from Settings, the last type,
        // round to the main menu.
        _host.Input.Tap(Key.RightArrow).Tap(Key.LeftArrow);
        _host.Step();

        Assert.Equal(SettingsTab.General, settings.CurrentTab);
        Assert.Equal("General", settings._tabTitle!.Text);
        Assert.Equal(ScreenType.MainMenu, manager.CurrentScreenType);
    }

    // ------------------------------------------------------------------ debug aids

    private TestMovementScript Character(float jump = 0.2f)
    {
        // A static setting, so a value left by another test would carry over if it were not set
        // here.
        MenuController.AlwaysShowMouse = false;
        new SceneObject("InputManager").AddComponent<InputManager>(m => m._eventSystem = new FakeUiSelection());
        _host.Input.Connect(0, "Pad");
        // The manager and the pad get a frame before the tester exists, so its first read of the
        // stick finds them ready.
        _host.Step();
        return new SceneObject("Tester").AddComponent<TestMovementScript>(t => t.jump = jump);
    }

    /// <summary>
    /// A hop of 0.2 s lasts 12.8 frames of 1/64 s, so two frames and 14 samples cover it whole. The
    /// positions may never go back, must end at 1, and must grow faster between samples 5 and 6
    /// than between the first two.
    /// </summary>
    [Fact]
    public void The_test_character_hops_the_way_the_stick_points_easing_in_and_out()
    {
        var tester = Character();
        _host.Input.SetStick(0, 1f, 0f);
        _host.Step(2);
        Assert.Equal("se", tester.dirStr);

        var xs = new List<float>();
        for (var i = 0; i < 14; i++)
        {
            _host.Step();
            xs.Add(tester.Transform.Position.X);
        }

        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", xs));
        Assert.Equal(1f, xs[^1], 4);
        // slow at the ends, fast in the middle
        Assert.True(xs[6] - xs[5] > xs[1] - xs[0]);
        Assert.True(tester.moving);
    }

    /// <summary>
    /// A push of 0.45 on both axes is too small to set dirStr, which stays null, but it still moves
    /// the character by equal amounts along X and Z.
    /// </summary>
    [Fact]
    public void A_small_diagonal_moves_without_turning()
    {
        var tester = Character();
        _host.Input.SetStick(0, 0.45f, 0.45f);
        _host.Step(20);

        Assert.Null(tester.dirStr);
        var p = tester.Transform.Position;
        Assert.True(p.X > 0.1f && MathF.Abs(p.X - p.Z) < 1e-4f, p.ToString());
    }

    [Fact]
    public void After_a_reset_the_test_character_stays_at_the_origin_while_a_direction_is_held()
    {
        var tester = Character();
        _host.Input.SetStick(0, 0f, 1f);
        _host.Step(30);
        Assert.True(tester.Transform.Position.Z > 0.5f);

        // The stick is still held up while the button is tapped, so the reset has to win over a
        // live direction.
        _host.Input.TapButton(0, GamepadButton.ActionTopRow2);
        _host.Step(3);
        Assert.True(tester.reset);

        // Forty frames are 0.625 s, longer than three hops of 0.2 s, so a hop that started again
        // would show up. The position is compared exactly, with no tolerance.
        for (var i = 0; i < 40; i++)
        {
            _host.Step();
            Assert.Equal(Vector3.Zero, tester.Transform.Position);
        }
    }

    /// <summary>
    /// A jump time of zero must not yield NaN or skip the start: the first frame still reports 0,
    /// and the second is already at the full step of -1.
    /// </summary>
    [Fact]
    public void With_no_hop_time_the_character_stands_at_the_start_for_one_frame_and_at_the_end_on_the_next()
    {
        var tester = Character(jump: 0f);
        tester.delay = 10f;
        _host.Input.SetStick(0, -1f, 0f);
        _host.Step(); // the stick is read; the hop begins at the start
        var start = tester.Transform.Position.X;
        _host.Step();
        var end = tester.Transform.Position.X;

        Assert.Equal(0f, start);
        Assert.Equal(-1f, end, 4);
    }

    /// <summary>
    /// No frame is stepped, so the messages must be written as the calls happen; for the same
    /// reason the object goes through DestroyImmediate. Destroying an active object logs the
    /// disabling first, then the destruction.
    /// </summary>
    [Fact]
    public void The_life_log_names_each_event_with_the_objects_path()
    {
        var root = new SceneObject("Root");
        var child = root.CreateChild("Child");
        child.AddComponent<LogOnEnableOnDisable>();

        child.SetActive(false);
        child.SetActive(true);
        Objects.DestroyImmediate(child);

        // The order counts here. The filter on the leading dashes keeps other info messages out of
        // the comparison.
        Assert.Equal(
            ["--- OnCreated ---\nRoot/Child", "--- OnEnabled ---\nRoot/Child", "--- OnDisabled ---\nRoot/Child",
                "--- OnEnabled ---\nRoot/Child", "--- OnDisabled ---\nRoot/Child", "--- OnDestroyed ---\nRoot/Child"],
            _logs.Messages(LogLevel.Info).Where(m => m.StartsWith("---", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_device_label_needs_an_input_manager_and_keeps_its_text()
    {
        var label = LayoutRect.Create("Device", MenuKit.CreateCanvas("Canvas")).SceneObject.AddComponent<Label>();
        label.Text = "Device";
        // Without an InputManager the failure has to arrive as a logged error; an exception
        // leaving AddComponent would end the test here.
        new SceneObject("No manager").AddComponent<LogController>(l => l._text = label);
        Assert.Contains(_logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("No instance of", StringComparison.Ordinal) && e.Message.Contains("InputManager", StringComparison.Ordinal));

        // Called for the InputManager and the pad it sets up; the character itself plays no part.
        // The button press afterwards must leave the label's text alone.
        Character();
        new SceneObject("With manager").AddComponent<LogController>(l => l._text = label);
        _host.Input.TapButton(0, GamepadButton.ActionBottomRow1);
        _host.Step(2);
        Assert.Equal("Device", label.Text);
    }
}
