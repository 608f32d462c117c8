/*
 * Checks TimelinePlayer, which runs the clips of a TimelineAsset as the host steps frames. Play
 * evaluates the clips at once, and each Host.Step then moves the time on by 1/64 s until the
 * duration is reached. That step is exact in binary, so times and fractions are compared without a
 * tolerance.
 */
using Vellowick.Engine.Tests.Core;

namespace Vellowick.Engine.Tests.Rendering;

public class TimelineTests : EngineTest
{
    private readonly TimelinePlayer _player;

    public TimelineTests() => _player = new SceneObject("director").AddComponent<TimelinePlayer>();

    [Fact]
    public void A_timeline_plays_its_clips_and_ends_held_at_its_duration()
    {
        var seen = new List<float>();
        var shown = new SceneObject("relic");
        // The animation runs from 0.25 to 0.75 and the activation from 0.5 to 0.75, so the
        // duration is the latest end of a clip, not the sum of their lengths.
        var asset = new TimelineAsset()
            .Animate(0.25, 0.5, seen.Add)
            .Activation(shown, 0.5, 0.25);
        Assert.Equal(0.75, asset.Duration);

        _player.Play(asset);
        Assert.True(_player.IsPlaying);
        Assert.Equal([0f], seen);   // evaluated at once at time 0, before the clip: held at 0
        Assert.False(shown.ActiveSelf);

        Host.Step(32);              // 0.5 s
        // A clip is handed its own progress from 0 to 1: at 0.5 s that is (0.5 - 0.25) / 0.5 =
        // 0.5.
        Assert.Equal(0.5f, seen[^1]);
        Assert.True(shown.ActiveSelf);

        var frames = Host.StepUntil(() => !_player.IsPlaying);
        Assert.Equal(16, frames);   // 0.25 s more, not a frame longer
        Assert.Equal(0.75, _player.Time);
        Assert.Equal(1f, seen[^1]);
        Assert.False(shown.ActiveSelf); // the activation ends with its clip
        Assert.Equal(PlayState.Stopped, _player.State);
    }

    [Fact]
    public void Stop_keeps_the_time_pause_resumes_and_play_starts_over()
    {
        var asset = new TimelineAsset().Animate(0, 1, _ => { });
        _player.Play(asset);
        Host.Step(16);
        _player.Pause();
        Host.Step(16);
        // Only the 16 frames before the pause count: 16 / 64 = 0.25.
        Assert.Equal(0.25, _player.Time);
        _player.Play();
        Host.Step(16);
        Assert.Equal(0.5, _player.Time);

        _player.Time = _player.Duration;
        _player.Stop();
        Host.Step();
        Assert.Equal(1.0, _player.Time);
        _player.Play();
        Assert.Equal(0.0, _player.Time);
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void An_empty_timeline_ends_at_once_and_a_broken_clip_leaves_the_others_running()
    {
        _player.Play(new TimelineAsset());
        // With no clips the duration is already reached when Play evaluates, so the player has
        // stopped before any frame runs.
        Assert.False(_player.IsPlaying);

        var last = -1f;
        // The clip that throws comes first, so the second gets its values only if the failure is
        // caught and logged for that clip alone. It throws on each evaluation, including the one
        // inside Play.
        var asset = new TimelineAsset().Animate(0, 1, _ => throw new InvalidOperationException("broken")).Animate(0, 1, f => last = f);
        _player.Play(asset);
        Host.Step(32);
        Assert.Equal(0.5f, last);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("a clip failed", StringComparison.Ordinal));
    }
}
