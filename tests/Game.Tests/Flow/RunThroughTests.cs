using Controllers;
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.Input;

namespace Vellowick.Game.Tests.Flow;

/// <summary>The whole road, headless and by key presses only: splashes, menu, a world's intro, its levels, its outro, the next world.</summary>
public class RunThroughTests
{
    private static void WalkRight(FlowFixture run)
    {
        run.Host.Input.Press(Key.RightArrow);
        run.Host.StepUntil(() => run.Board.IsHandlingInput(), 60);
        run.Host.Input.Release(Key.RightArrow);
        run.Host.StepUntil(() => !run.Board.IsHandlingInput(), 600);
    }

    private static void CloseIntro(FlowFixture run)
    {
        run.Host.StepUntil(() => FlowFixture.OverlayReady(run.IntroOutro._introOverlay), 1_000);
        run.Tap(Key.Enter, 2);
        Assert.False(run.Flow.Paused);
    }

    [Fact]
    public void From_the_splashes_through_a_world_into_the_next_worlds_intro_with_the_progress_saved()
    {
        using var run = new FlowFixture();
        run.Host.LoadScene(BootstrapperScene.Name);

        // Both splashes cut short in their holds, then any key on the menu starts the last level played.
        run.Host.StepUntil(() => Objects.FindFirst<Bootstrapper>()?._quorrinLogoSplash?.Alpha >= 1f);
        run.Host.Step(70);
        run.Tap(Key.Space);
        run.Host.StepUntil(() => Objects.FindFirst<Bootstrapper>()?._vellowickTotemSplash?.Alpha >= 1f);
        run.Host.Step(70);
        run.Tap(Key.Space);
        run.Host.StepUntil(() => Scenes.ActiveName == SceneLoadHelper.MainMenuSceneName, 200);
        run.Tap(Key.Space, 2);
        Assert.Equal(GameScene.Name, Scenes.ActiveName);

        CloseIntro(run);
        Assert.Equal(["exit -1>0", "start 0-0"], run.Events);
        WalkRight(run);                        // the coin
        WalkRight(run);                        // the exit
        run.Host.StepUntil(() => run.Events.Count == 3 && !run.Flow.Paused, 1_000);
        Assert.Equal("start 0-1", run.Events[^1]);
        WalkRight(run);
        WalkRight(run);

        // The world's outro: the chest, then its overlay with the next world's button in focus.
        run.Host.StepUntil(() => FlowFixture.OverlayReady(run.IntroOutro._outroOverlay), 1_000);
        run.Tap(Key.Enter, 2);
        CloseIntro(run);
        Assert.Equal(["exit -1>0", "start 0-0", "start 0-1", "exit -1>1", "start 1-0"], run.Events);

        run.Host.StepSeconds(1.1f);            // the write comes a second after the change
        var saved = Prefs.GetString(SaveManager.SaveManager.SaveKey);
        var record = SaveToml.Read(saved);
        Assert.Equal((1, 0), (record.LastPlayedWorld, record.LastPlayedLevel));
        Assert.Equal(0b110UL, record.WorldDatas[0].UnlockedLevels);
        Assert.Equal([1, 1], record.WorldDatas[0].BestScores);
        Assert.Equal(0b1UL, record.WorldDatas[1].UnlockedLevels);
        var jungle = record.SerializedAchievementDatas.Single();
        Assert.Equal((AchievementId.WorldCompleteJungle, 1, true), (jungle.AchievementId, jungle.Progress, jungle.Completed));
        Assert.Contains("LastPlayedWorld = 1", saved, StringComparison.Ordinal);
        Assert.Empty(run.Logs.Messages(LogLevel.Error));
    }
}
