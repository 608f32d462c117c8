using Controllers;
using SaveManager;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.Flow;

public class OverlayTests
{
    private static GameOverlayController Overlay => Objects.FindFirst<GameOverlayController>()!;

    [Fact]
    public void The_labels_show_world_and_level_the_steps_and_the_best_count_also_after_restarts_and_reloads()
    {
        using var run = new FlowFixture([[["@...O"], ["@O"]]]);
        SaveHolder.SaveBestScore(0, 1, 12);
        run.StartGame();
        run.SettleAndClose();
        var overlay = Overlay;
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
        run.Camera.LevelBuilders[0].InitializeBoard();
        run.Move(Right);
        Assert.Equal("Steps: 1", overlay._stepCounterLabel.Text);

        run.Flow.StartRoutine(run.Flow.GoToBoard(0, 1, instant: true));
        run.Settle();
        Assert.Equal("1 -  2", overlay._levelLabel.Text);
        Assert.True(overlay._recordLabel.SceneObject.ActiveSelf);
        Assert.Equal("Best: 12", overlay._recordLabel.Text);
    }

    [Theory]
    [InlineData(0, 4, "1 -  5")]
    [InlineData(2, 11, "3 - 12")]
    public void The_level_number_is_right_aligned_two_wide(int world, int level, string expected)
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.SettleAndClose();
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
            run.Host.Step();
            Assert.True(Overlay._stepCounter!.ActiveSelf);
        }
        finally
        {
            GameOverlayController.SetStepCounterEnabled(false);
        }
    }
}
