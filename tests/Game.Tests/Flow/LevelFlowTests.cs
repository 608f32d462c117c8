using Controllers;
using SaveManager;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.Flow;

public class LevelFlowTests
{
    [Fact]
    public void The_first_start_loads_the_world_flies_the_intro_jumps_the_camera_and_starts_the_level()
    {
        using var run = new FlowFixture();
        var mapSeen = false;
        var movedDuringChange = 0;
        void Moved() => movedDuringChange++;
        GameLevelController.OnStartLevel += (_, _) => run.Events.Add(run.Map.SceneObject.ActiveSelf ? "map still up" : "map gone");
        run.StartGame();
        run.Host.Step();
        Assert.True(run.Flow.CannotReload);
        MoveToLevel.OnCameraMoved += Moved;
        try
        {
            run.Host.StepUntil(() =>
            {
                mapSeen |= run.Map.SceneObject.ActiveSelf;
                return run.Events.Any(e => e.StartsWith("start", StringComparison.Ordinal));
            });
        }
        finally
        {
            MoveToLevel.OnCameraMoved -= Moved;
        }

        Assert.True(mapSeen);
        Assert.Equal(["exit -1>0", "start 0-0", "map gone"], run.Events);
        Assert.True(Scenes.IsLoaded("WorldLevels-0"));
        Assert.Equal((0, 0), run.Flow.CurrentWorldAndLevel);
        Assert.Equal((0, 0), SaveHolder.LastPlayed);
        Assert.Equal(1, movedDuringChange);                 // one jump, no glide
        Assert.Equal(0, FlowFixture.Plays(run.Flow._transitionSfx));
        Assert.Equal(0, run.Flow.animatingLevel);
        Assert.Equal(0, run.Board.GetPlayerPosition().X);
        Assert.True(run.IntroOutro.Running);               // the intro overlay holds play until it is closed
        Assert.True(run.Flow.Paused);
        Assert.False(run.Flow.CannotReload);
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
        Assert.Empty(run.Logs.Messages(LogLevel.Warning));
    }
}
