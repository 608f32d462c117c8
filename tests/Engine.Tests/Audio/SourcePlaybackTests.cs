/*
 * Checks when a source starts, stops, pauses, loops and rewinds, to the exact output frame. A test
 * starts a source through a MixRig, renders some frames, and reads the result from two sides: the
 * samples, where the first or last non-zero one marks an edge, and the source's own state.
 * Rendering is what moves time on, so the order of renders and calls on the source decides the
 * expected numbers.
 */
using Vellowick.Engine.Audio;
using static Vellowick.Engine.Tests.Audio.TestAudio;

namespace Vellowick.Engine.Tests.Audio;

public class SourcePlaybackTests
{
    /// <summary>
    /// The delay is counted in output frames from the call, and a negative one acts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(255, 255)] // just before a chunk boundary
    [InlineData(256, 256)]
    [InlineData(1000, 1000)]
    [InlineData(-5, 0)]
    public void Delayed_play_starts_on_the_exact_sample(long delay, int firstFrame)
    {
        var rig = new MixRig();
        rig.Start(Constant(0.5f)).Play(delay);

        Assert.Equal(firstFrame, FirstNonZero(rig.RenderLeft(3000)));
    }

    /// <summary>
    /// The time is a point on the engine's clock, not a delay. With 100 frames already rendered,
    /// 0.5 s is clock frame 22050 and shows up at index 21950; 0.001 s is frame 44, already gone,
    /// so the sound starts at frame 100, index 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 22050)]
    [InlineData(0.0100227, 442)] // rounds to the nearest frame
    [InlineData(0.001, 100)] // already past when asked: starts at once
    public void Scheduled_play_starts_on_the_exact_sample_of_the_audio_clock(double dspTime, int firstFrame)
    {
        var rig = new MixRig();
        rig.Render(100);
        rig.Start(Constant(0.5f)).PlayScheduled(dspTime);

        var left = rig.RenderLeft(30000);

        Assert.Equal(firstFrame - 100, FirstNonZero(left));
    }

    [Fact]
    public void Scheduled_end_stops_on_the_exact_sample_even_when_looping()
    {
        var rig = new MixRig();
        var source = rig.Start(Constant(0.5f, frames: 1000), loop: true);
        source.PlayScheduled(0.25);
        source.SetScheduledEndTime(0.75);

        var left = rig.RenderLeft(44100);

        // 0.25 s is frame 11025. The end at 0.75 s, frame 33075, is exclusive, so the last
        // sounding frame is 33074.
        Assert.Equal(11025, FirstNonZero(left));
        Assert.Equal(33074, LastNonZero(left));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Scheduled_end_is_taken_only_by_a_source_that_plays_and_is_cleared_by_the_next_play()
    {
        var rig = new MixRig();
        var source = rig.Start(Constant(0.5f));
        source.SetScheduledEndTime(0.01); // stopped: ignored
        source.Play();
        Assert.Equal(2999, LastNonZero(rig.RenderLeft(3000)));

        // 0.01 s is 441 frames, so an end that outlived the next Play would silence the sound long
        // before frame 2999.
        source.SetScheduledEndTime(rig.Engine.DspTime + 0.01);
        source.Play();
        Assert.Equal(2999, LastNonZero(rig.RenderLeft(3000)));
    }

    /// <summary>
    /// After 4000 of the 4410 frames of delay the position is still 0. The next 1000 use up the
    /// remaining 410 and play 590, which leaves 410 of the clip for the third render to finish.
    /// </summary>
    [Fact]
    public void A_source_counts_as_playing_while_its_delayed_start_is_pending()
    {
        var rig = new MixRig();
        var source = rig.Start(Constant(0.5f, frames: 1000));

        source.Play(4410);
        Assert.True(source.IsPlaying);
        rig.Render(4000);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        rig.Render(1000);
        Assert.True(source.IsPlaying);
        Assert.Equal(590, source.TimeSamples);
        rig.Render(1000);
        Assert.False(source.IsPlaying);

        source.PlayScheduled(rig.Engine.DspTime + 1);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_stopped_source_is_silent_and_rewound()
    {
        var rig = new MixRig();
        var source = rig.Play(Sine(441, frames: 4410), loop: true, pan: 0);
        rig.Render(3000);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        Assert.All(rig.Render(5000), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_clip_that_ends_stops_its_source_and_falls_silent()
    {
        var rig = new MixRig();
        var source = rig.Play(Constant(0.5f, frames: 1000), pan: 0);

        var left = rig.RenderLeft(3000);

        Assert.Equal(999, LastNonZero(left));
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// The clip starts at the sine's peak, so a wrap that read silence or the wrong frame would
    /// show up as a large jump. At pitch 1 the steepest step is 2 × sin(0.01π), about 0.063.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(1.37)]
    [InlineData(0.61)]
    public void A_loop_wraps_without_a_click(double pitch)
    {
        var rig = new MixRig();
        var clip = Sine(441, frames: 1000, phase: Math.PI / 2); // ten whole periods, starting at the peak
        var source = rig.Play(clip, loop: true, pitch: (float)pitch);

        var left = rig.RenderLeft(10000);

        // No step between neighbours may exceed the sine's own steepest step.
        var steepest = 2 * Math.Sin(Math.PI * 441 * pitch / 44100) * 1.001;
        for (var i = 1; i < left.Length; i++)
            Assert.True(Math.Abs(left[i] - left[i - 1]) <= steepest, $"jump of {left[i] - left[i - 1]} at frame {i}");
        Assert.True(source.IsPlaying);
        Assert.InRange(source.TimeSamples, 0, clip.Samples - 1);
        // At pitch 1.37 the source has covered 13700 clip frames, 13 loops and 700 more. The
        // tolerance of one frame absorbs the rounding of the position.
        Assert.Equal(10000 * pitch % 1000, source.TimeSamples, 1.0);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        var rig = new MixRig();
        var source = rig.Play(Ramp(8000));
        rig.Render(1000);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(1000, source.TimeSamples);
        // The engine goes on rendering during the pause; only the source's position stands still.
        Assert.All(rig.Render(500), s => Assert.Equal(0f, s));
        Assert.Equal(1000, source.TimeSamples);

        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(1000 * 1e-4, rig.RenderLeft(10)[0], 1e-6);
        Assert.Equal(1010, source.TimeSamples);
    }

    /// <summary>
    /// 400 of the 1000 frames of delay are used before the pause. The 5000 rendered while paused
    /// must not count, so 600 remain.
    /// </summary>
    [Fact]
    public void Pause_during_a_pending_start_keeps_what_is_left_of_the_delay()
    {
        var rig = new MixRig();
        var source = rig.Start(Constant(0.5f));
        source.Play(1000);
        rig.Render(400);

        source.Pause();
        Assert.All(rig.Render(5000), s => Assert.Equal(0f, s));
        source.UnPause();

        Assert.Equal(600, FirstNonZero(rig.RenderLeft(2000)));
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_a_new_clip_stops_the_source()
    {
        var rig = new MixRig();
        var source = rig.Play(Ramp(8000));
        rig.Render(1000);

        source.Play();
        Assert.Equal(0f, rig.RenderLeft(1)[0]);

        source.Clip = Ramp(100);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void A_source_without_a_clip_or_released_does_not_play()
    {
        var rig = new MixRig();
        var empty = rig.Engine.CreateSource();
        empty.Play();
        Assert.False(empty.IsPlaying);

        var released = rig.Play(Constant(0.5f), loop: true);
        // The source without a clip counts too, since the count follows creation and release, not
        // playing.
        Assert.Equal(2, rig.Engine.SourceCount);
        rig.Engine.Release(released);
        released.Play();

        Assert.True(released.IsReleased);
        Assert.False(released.IsPlaying);
        Assert.Equal(1, rig.Engine.SourceCount);
        Assert.All(rig.Render(1000), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_volume_change_ramps_over_one_chunk_instead_of_jumping()
    {
        var rig = new MixRig();
        var source = rig.Play(Constant(0.5f), loop: true);
        // Lets the source reach its full level first, so that the next render shows only the
        // volume change.
        rig.Render(1000, block: 1000);

        source.Volume = 0f;
        var left = rig.RenderLeft(512, block: 512);

        // A chunk is 256 frames, so falling from 0.5 to 0 takes about 0.002 a frame, well under
        // the limit. The ramp reaches its target on the chunk's last frame, index 255, where the
        // zeros begin.
        for (var i = 1; i < 256; i++)
            Assert.True(left[i] < left[i - 1] && left[i - 1] - left[i] < 0.01f);
        Assert.All(left[255..], s => Assert.Equal(0f, s));
    }
}
