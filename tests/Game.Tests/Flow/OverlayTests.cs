/*
 * Tests what lies over the board during play: the labels for level, steps and best count, and the
 * on-screen controls. OverlayTests changes the level, the moves or a switch and reads the label
 * texts straight from the overlay. InPlayControlsTests brings the game into a named situation,
 * lets one more step pass and checks whether the controls are active. Several switches are static
 * and outlast a run, so the tests that turn them on reset them in a finally block.
 */
using Controllers;
using SaveManager;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.Flow;

public class OverlayTests
{
    /// <summary>
    /// Searches again on each use, because a new StartGame makes a new overlay and a kept reference
    /// would point to the old one.
    /// </summary>
    private static GameOverlayController Overlay => Objects.FindFirst<GameOverlayController>()!;

    [Fact]
    public void The_labels_show_world_and_level_the_steps_and_the_best_count_also_after_restarts_and_reloads()
    {
        using var run = new FlowFixture([[["@...O"], ["@O"]]]);
        // The best count is saved for level 1 alone and before the game starts, so level 0 shows
        // no record and the change to level 1 makes one appear.
        SaveHolder.SaveBestScore(0, 1, 12);
        run.StartGame();
        run.SettleAndClose();
        var overlay = Overlay;
        // Worlds and levels count from 0 but are shown from 1, and the level number is padded to
        // two places, hence the two spaces.
        Assert.Equal("1 -  1", overlay._levelLabel!.Text);
        Assert.Equal("Steps: 0", overlay._stepCounterLabel!.Text);
        Assert.False(overlay._recordLabel!.SceneObject.ActiveSelf);    // never completed: no record

        run.Move(Right);
        run.Move(Right);
        Assert.Equal("Steps: 2", overlay._stepCounterLabel.Text);
        run.Flow.ReloadBoard();
        Assert.Equal("Steps: 0", overlay._stepCounterLabel.Text);

        // A board load clears its per-move hooks; the overlay subscribes again.
        run.Board.Unload();
        // The board is loaded again directly from the level, without a level change, so no start
        // event can help the overlay to subscribe.
        run.Camera.LevelBuilders[0].InitializeBoard();
        run.Move(Right);
        Assert.Equal("Steps: 1", overlay._stepCounterLabel.Text);

        run.Flow.StartRoutine(run.Flow.GoToBoard(0, 1, instant: true));
        run.Settle();
        Assert.Equal("1 -  2", overlay._levelLabel.Text);
        Assert.True(overlay._recordLabel.SceneObject.ActiveSelf);
        Assert.Equal("Best: 12", overlay._recordLabel.Text);
    }

    [Fact]
    public void The_labels_and_the_strip_stay_hidden_while_the_first_world_loads()
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.Host.Step();
        var content = Overlay._content!;
        Assert.False(content.ActiveInHierarchy);    // the world is still on its way: only its sky shows

        run.SettleAndClose();
        Assert.True(content.ActiveInHierarchy);
        Assert.Equal("1 -  1", Overlay._levelLabel!.Text);
    }

    [Theory]
    [InlineData(0, 4, "1 -  5")]
    [InlineData(2, 11, "3 - 12")]
    public void The_level_number_is_right_aligned_two_wide(int world, int level, string expected)
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.SettleAndClose();
        // Raising the event directly reaches numbers no loaded level has: (2, 11) is shown as 3
        // and 12, and the two-digit number needs no padding.
        GameLevelController.RaiseStartLevel(world, level);
        Assert.Equal(expected, Overlay._levelLabel!.Text);
    }

    [Fact]
    public void The_step_counter_switch_outlives_the_overlay()
    {
        using var run = new FlowFixture();
        try
        {
            run.StartGame();
            run.Host.Step();
            Assert.False(Overlay._stepCounter!.ActiveSelf);
            GameOverlayController.SetStepCounterEnabled(true);
            Assert.True(Overlay._stepCounter.ActiveSelf);

            run.StartGame();                   // a new overlay applies it when it is made
            // The step lets the second game's overlay come up. The property then finds that one,
            // not the overlay whose switch was set above.
            run.Host.Step();
            Assert.True(Overlay._stepCounter!.ActiveSelf);
        }
        finally
        {
            // The setting is static, so without this later tests would start with the step counter
            // on.
            GameOverlayController.SetStepCounterEnabled(false);
        }
    }
}

public class InPlayControlsTests
{
    [Theory]
    [InlineData("play", true)]
    [InlineData("the pause menu", false)]
    [InlineData("the world list", false)]
    [InlineData("a level list", false)]
    [InlineData("the settings by their key", false)]
    [InlineData("the controls page", false)]
    [InlineData("the map flight", false)]
    [InlineData("the intro's overlay", false)]
    [InlineData("the outro", false)]
    public void The_menu_button_direction_pad_and_frame_rate_show_only_in_play(string situation, bool shown)
    {
        using var run = new FlowFixture();
        // All three are switched on by the player's settings here, so that only the situation can
        // decide whether they show.
        Ui.ToggleOnscreenControls.SetMouseOnly(true);
        Ui.ToggleOnscreenControls.SetShowDpad(true);
        Fps.Enabled = true;
        try
        {
            // The map flight and the intro's overlay come before level 0. The rest start at level
            // 1, which has no intro and, as the world's last, leads to the outro.
            run.StartGame(0, situation.StartsWith("the map", StringComparison.Ordinal) || situation.StartsWith("the intro", StringComparison.Ordinal) ? 0 : 1);
            switch (situation)
            {
                case "the map flight":
                    run.Host.StepUntil(() => run.Map.SceneObject.ActiveSelf);
                    // Ten steps into a flight of five seconds, so the check falls well inside it.
                    run.Host.Step(10);
                    break;
                case "the intro's overlay":
                    // Settle without closing, because the overlay itself is the situation to be
                    // tested.
                    run.Settle();
                    break;
                case "the outro":
                    run.SettleAndClose();
                    run.WalkRightToTheExit();
                    run.Host.StepUntil(() => FlowFixture.OverlayReady(run.IntroOutro._outroOverlay), 2_000);
                    break;
                default:
                    run.SettleAndClose();
                    // For "play" no case in Open matches, so nothing is opened and the level is
                    // simply left running.
                    Open(run, situation);
                    break;
            }
            run.Host.Step();

            var controls = Objects.FindFirst<Ui.InPlayControls>()!._controls!;
            Assert.True(shown == controls.ActiveSelf, situation);
            // Active controls alone would not show that their parts are on, so each of the three
            // is checked by name. When the parent is inactive its children cannot show, whatever
            // their own state.
            if (shown)
                Assert.All(new[] { "Menu button", "Direction pad", "Frame rate" }, n => Assert.True(controls.Transform.Find(n)!.SceneObject.ActiveSelf, n));
        }
        finally
        {
            Ui.ToggleOnscreenControls.ResetForTests();
            Fps.ResetForTests();
        }
    }

    /// <summary>
    /// Opens one page over the running level, by key where the situation is about the key and by a
    /// direct call to the menu otherwise. A name without a case leaves play as it is.
    /// </summary>
    private static void Open(FlowFixture run, string situation)
    {
        var menu = run.Menu;
        switch (situation)
        {
            case "the pause menu":
                run.Tap(Vellowick.Engine.Input.Key.Escape, 2);
                break;
            case "the world list":
                menu.OpenWorldSelect();
                break;
            case "a level list":
                Objects.FindFirst<Ui.WorldSelect>()!.OpenWorld(0);
                break;
            case "the settings by their key":
                run.Tap(Vellowick.Engine.Input.Key.F1, 2);
                break;
            case "the controls page":
                menu.OpenControls();
                break;
        }
    }
}
