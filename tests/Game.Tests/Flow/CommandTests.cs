/*
 * Runs the real game flow without a window and checks which command a key press triggers, when
 * play counts as paused, and when the camera is fitted again. Playing starts the first level and
 * closes any intro, so each test begins with the character at rest on the start. The tests then
 * bring about a situation by moving, dying or showing panels directly, tap a key or step frames,
 * and read the result from the board, the menu state and the flow controller.
 */
using Controllers;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.Flow;

/// <summary>The in-game buttons, the pause rule and the camera fit, on a level whose last floor carries the character into a hole.</summary>
public class CommandTests
{
    /// <summary>
    /// The first level has the start at column 0, plain floor at 1 and 2, a tile at 3 that carries
    /// the character right, and a hole at 4. The second level is there for the tests that change
    /// level.
    /// </summary>
    private static readonly string[][][] HoleWorld = [[["@..>_"], ["@O"]]];

    /// <summary>
    /// The caller owns the returned run and must dispose it, since the fixture subscribes to static
    /// events.
    /// </summary>
    private static FlowFixture Playing()
    {
        var run = new FlowFixture(HoleWorld);
        run.StartGame();
        run.SettleAndClose();
        return run;
    }

    /// <summary>
    /// This needs the character on the start: two moves reach column 2, and the third enters column
    /// 3 and is carried on into the hole.
    /// </summary>
    private static void Die(FlowFixture run)
    {
        run.Move(Right);
        run.Move(Right);
        run.Move(Right);
        Assert.True(run.Board.Dead);
    }

    /// <summary>
    /// Each row sets a state and a shown panel, taps one key and names the result. "at 2" means
    /// that the character has not moved from where the setup left it, so the key did nothing to the
    /// board.
    /// </summary>
    [Theory]
    [InlineData("dead", "", Key.Escape, "restarted")]          // cancel restarts after a death...
    [InlineData("dead", "menu", Key.Escape, "restarted")]      // ...even while a panel is shown
    [InlineData("dead", "", Key.X, "restarted")]               // any button restarts after a death
    [InlineData("dead", "menu", Key.X, "dead")]                // but not while a panel is shown (an unbound key, so the menu itself does nothing)
    [InlineData("moved", "menu", Key.Escape, "resumed")]       // cancel closes the pause menu and play resumes
    [InlineData("moved", "", Key.Escape, "paused")]            // no panel: the same key opens the pause menu
    [InlineData("moved", "menu", Key.F1, "settings")]          // settings replace the pause menu
    [InlineData("moved", "", Key.R, "restarted")]
    [InlineData("moved", "menu", Key.R, "at 2")]
    [InlineData("moved", "levelSelect", Key.R, "at 2")]
    [InlineData("moved", "", Key.Z, "at 1")]
    [InlineData("moved", "settings", Key.Z, "at 2")]
    [InlineData("moved", "intro", Key.R, "at 2")]              // nothing while an intro or outro shows
    [InlineData("moved", "intro", Key.Escape, "at 2")]
    public void The_first_command_that_applies_wins(string state, string shown, Key key, string expected)
    {
        using var run = Playing();
        var flow = run.Flow;
        if (state == "dead")
        {
            Die(run);
        }
        else
        {
            // Two steps put the character at column 2, which keeps the outcomes apart: 0 after a
            // restart, 1 after one step undone and 2 when nothing happened.
            run.Move(Right);
            run.Move(Right);
        }
        switch (shown)
        {
            case "menu":
                // The menu is opened through its state, with a way back, because closing it is
                // expected to return to Gameplay. The world selection is shown as well, so that
                // the checks can see both panels disappear.
                run.Menu.ChangeState(MenuController.UiState.Menu, addBack: true);
                flow.worldSelect!.SetActive(true);
                break;
            case "levelSelect":
                flow.levelSelect!.SetActive(true);
                break;
            case "settings":
                flow.settings!.SetActive(true);
                break;
            case "intro":
                // Only the content object is switched on, which is enough to count as an intro
                // without playing one.
                run.IntroOutro._content!.SetActive(true);
                break;
        }

        run.Tap(key, 2);

        switch (expected)
        {
            case "restarted":
                // Both checks are needed: column 0 alone would not show that a dead character is
                // alive again.
                Assert.False(run.Board.Dead);
                Assert.Equal(0, run.Board.GetPlayerPosition().X);
                break;
            case "dead":
                Assert.True(run.Board.Dead);
                break;
            case "resumed":
                Assert.False(flow.menu!.ActiveSelf || flow.worldSelect!.ActiveSelf || flow.settings!.ActiveSelf);
                Assert.Equal(MenuController.UiState.Gameplay, run.Menu.GetState());
                Assert.False(flow.CannotReload);
                break;
            case "paused":
                Assert.True(flow.menu!.ActiveSelf);
                Assert.Equal(MenuController.UiState.Menu, run.Menu.GetState());
                Assert.True(flow.CannotReload);
                break;
            case "settings":
                Assert.True(flow.settings!.ActiveSelf);
                Assert.False(flow.menu!.ActiveSelf || flow.worldSelect!.ActiveSelf);
                break;
            default:
                // The number follows the three characters "at ", so "at 1" expects column 1.
                Assert.Equal(int.Parse(expected[3..], System.Globalization.CultureInfo.InvariantCulture), run.Board.GetPlayerPosition().X);
                break;
        }
    }

    [Fact]
    public void The_pause_menu_key_opens_and_closes_the_menu_through_the_menu_states()
    {
        using var run = Playing();
        // The panel is shown directly, without a change of menu state, so the first press has only
        // the settings to close. It must not also open the menu in the same press, which the two
        // checks after it confirm.
        run.Flow.settings!.SetActive(true);
        run.Tap(Key.Escape, 2);
        Assert.False(run.Flow.settings.ActiveSelf); // the settings' own cancel: one step back, to play
        Assert.False(run.Flow.menu!.ActiveSelf);

        run.Tap(Key.Escape, 2);
        Assert.True(run.Flow.menu.ActiveSelf);
        Assert.Equal(MenuController.UiState.Menu, run.Menu.GetState());

        // With the menu shown, the shared key is a cancel first: play resumes, with the overlay.
        run.Tap(Key.Escape, 2);
        Assert.False(run.Flow.menu.ActiveSelf);
        Assert.Equal(MenuController.UiState.Gameplay, run.Menu.GetState());
        Assert.True(run.Menu._gameOverlay!.ActiveSelf);
    }

    /// <summary>
    /// CannotReload is the narrower flag: panels and a level change set it along with Paused, while
    /// a death, an intro or the controls only pause.
    /// </summary>
    [Theory]
    [InlineData("menu", true, true)]
    [InlineData("worldSelect", true, true)]
    [InlineData("levelSelect", true, true)]
    [InlineData("settings", true, true)]
    [InlineData("levelChange", true, true)]
    [InlineData("death", false, true)]
    [InlineData("intro", false, true)]
    [InlineData("controls", false, true)]
    [InlineData("play", false, false)]
    public void The_pause_rule(string situation, bool cannotReload, bool paused)
    {
        using var run = Playing();
        var flow = run.Flow;
        switch (situation)
        {
            // The situation is also the name of a public field on GameLevelController, looked up
            // by reflection. Renaming one of those fields compiles but makes its row fail here.
            case "menu" or "worldSelect" or "levelSelect" or "settings":
                ((SceneObject?)typeof(GameLevelController).GetField(situation)!.GetValue(flow))!.SetActive(true);
                break;
            case "levelChange":
                // The level change is started but no frame is stepped by the test, so the flags
                // are read while it is still under way.
                flow.StartRoutine(flow.GoToBoard(0, 1, instant: false));
                break;
            case "death":
                Die(run);
                break;
            case "intro":
                run.IntroOutro._content!.SetActive(true);
                break;
            case "controls":
                run.Menu._controls!.SetActive(true);
                break;
        }
        // Comparing both flags as one pair shows the whole combination when a row fails.
        Assert.Equal((cannotReload, paused), (flow.CannotReload, flow.Paused));
    }

    [Fact]
    public void The_camera_is_refitted_once_after_a_change_of_aspect_or_zoom_and_after_every_level_change()
    {
        using var run = Playing();
        var fits = new List<(float Aspect, float Size)>();
        // A named local function, so that the same handler can be taken off again in the finally
        // block. The event is static and would otherwise keep calling into this finished test.
        void Fitted(float a, float s) => fits.Add((a, s));
        GameLevelController.OnAspectChanged += Fitted;
        try
        {
            var camera = Camera.Main!;
            Assert.True(camera.Orthographic);
            var wide = camera.OrthographicSize;
            run.Host.Step(3);
            // Frames without a change must not fit the camera again.
            Assert.Empty(fits);

            GameLevelController.ExtraZoom = true;
            run.Host.Step(3);
            // Three frames passed but only one fit is recorded, with the aspect unchanged and the
            // size at three quarters of the earlier one.
            Assert.Equal([(16f / 9f, wide * 0.75f)], fits);

            camera.Aspect = 0.5f;              // a tall window
            run.Host.Step(3);
            Assert.Equal(2, fits.Count);
            // Orthographic size is half the visible height, so a narrow window needs a larger one
            // to show the same width. Here it exceeds the first size even with the extra zoom
            // still on.
            Assert.True(fits[1].Size > wide);

            run.Flow.StartRoutine(run.Flow.GoToBoard(0, 1, instant: true));
            run.Settle();
            Assert.Equal(3, fits.Count);
            // A level change fits the camera even though aspect and zoom stayed the same, and it
            // arrives at the same values although the second level is narrower.
            Assert.Equal(fits[1], fits[2]);
        }
        finally
        {
            GameLevelController.OnAspectChanged -= Fitted;
        }
    }
}
