/*
 * Checks the sound that comes out of AudioEngine: group volumes, panning, speed, music filters and
 * limiting, along with the rules for mixer layouts and exposed parameters. The audible tests build
 * a fresh MixRig, set parameters, play a clip of known shape, render, and compare samples or RMS
 * with a value worked out by hand. Where a gain ramp or a filter needs time to settle, a first
 * render is thrown away before the measured one. The last two tests look at rendering itself: that
 * it allocates nothing, and that it survives changes made from another thread.
 */
using Vellowick.Engine.Audio;
using static Vellowick.Engine.Tests.Audio.TestAudio;

namespace Vellowick.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Half amplitude in decibels, 20 × log10(0.5); twice this value multiplies the gains, giving a
    /// quarter.
    /// </summary>
    private const double HalfGain = -6.0205999;

    /// <summary>
    /// Group 0 is the master. The clip is quiet so that the +20 dB row, a gain of 10, peaks at 0.5
    /// and stays below the limiter, which would otherwise flatten the sine and lower its RMS.
    /// </summary>
    [Theory]
    [InlineData(0, "MasterVolume", HalfGain, 0.5)]
    [InlineData(1, "UiVolume", HalfGain, 0.5)]
    [InlineData(2, "SfxVolume", 2 * HalfGain, 0.25)]
    [InlineData(3, "BgmVolume", HalfGain, 0.5)]
    [InlineData(4, "BgsVolume", 20, 10)]
    [InlineData(2, "SfxVolume", 0, 1)]
    [InlineData(2, "SfxVolume", -80, 0)]
    [InlineData(4, "MasterVolume", HalfGain, 0.5)] // master scales every group
    [InlineData(2, "BgmVolume", -80, 1)] // another group's volume leaves this one alone
    public void Group_volume_sets_the_level_of_what_plays_in_it(int group, string parameter, double decibels, double gain)
    {
        var rig = new MixRig();
        Assert.True(rig.Engine.SetFloat(parameter, (float)decibels));
        rig.Play(Sine(441, frames: 4410, amplitude: 0.05f), new MixerGroup(group), loop: true);

        rig.Render(4096); // past the gain ramp and the music filters' settling
        var left = rig.RenderLeft(4410);

        // A sine's RMS is its amplitude over √2. The small constant in the tolerance keeps the
        // silent row from demanding an exact zero.
        var expected = 0.05 / Math.Sqrt(2) * gain;
        Assert.Equal(expected, Rms(left), expected * 0.01 + 1e-6);
    }

    /// <summary>
    /// The plain formula 10^(dB / 20) gives 0.0001 at -80, ten times the tolerance here, so that
    /// row passes only if -80 is cut to true silence. At -40 the formula holds: 10^-2 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(-80, 0)]
    [InlineData(-120, 0)]
    [InlineData(-40, 0.01)]
    [InlineData(HalfGain, 0.5)]
    [InlineData(0, 1)]
    [InlineData(20, 10)]
    public void Decibels_convert_to_gain_with_minus_80_as_silence(double decibels, double gain) =>
        Assert.Equal(gain, AudioEngine.DecibelsToGain((float)decibels), 1e-5);

    /// <summary>
    /// Not-a-number is refused with false and leaves the old value, while a number out of range is
    /// accepted with true and stored at the nearest limit: -80 to 20 dB for volumes, 10 to 22000 Hz
    /// for filters.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume")]
    [InlineData("UiVolume")]
    [InlineData("SfxVolume")]
    [InlineData("BgmVolume")]
    [InlineData("BgsVolume")]
    [InlineData("BgmLowPassFreq")]
    [InlineData("BgmHighPassFreq")]
    public void Exposed_parameters_refuse_not_a_number_and_clamp_their_range(string name)
    {
        var engine = new AudioEngine(TestMixer.Layout);
        Assert.True(engine.GetFloat(name, out var initial));

        Assert.False(engine.SetFloat(name, float.NaN));
        Assert.True(engine.GetFloat(name, out var after));
        Assert.Equal(initial, after);

        // The two kinds of parameter are told apart by name alone, so a filter parameter added to
        // the rows must end in "Freq" to be held to the right limits.
        var isFilter = name.EndsWith("Freq", StringComparison.Ordinal);
        Assert.True(engine.SetFloat(name, 1e9f));
        engine.GetFloat(name, out var high);
        Assert.Equal(isFilter ? 22000f : 20f, high);
        Assert.True(engine.SetFloat(name, -1e9f));
        engine.GetFloat(name, out var low);
        Assert.Equal(isFilter ? 10f : -80f, low);
    }

    [Fact]
    public void Parameters_start_transparent_and_unknown_names_are_not_exposed()
    {
        var engine = new AudioEngine(TestMixer.Layout);
        foreach (var name in new[] { "MasterVolume", "UiVolume", "SfxVolume", "BgmVolume", "BgsVolume" })
        {
            Assert.True(engine.GetFloat(name, out var db));
            Assert.Equal(0f, db);
        }

        engine.GetFloat("BgmLowPassFreq", out var lowPass);
        engine.GetFloat("BgmHighPassFreq", out var highPass);
        Assert.Equal((22000f, 10f), (lowPass, highPass));

        // Lookup is by exact name, case included: "masterVolume" is not "MasterVolume". A failed
        // read hands back 0, which is also a valid volume, so the returned bool is what tells the
        // two apart.
        Assert.False(engine.SetFloat("MusicVolume", 0f));
        Assert.False(engine.GetFloat("masterVolume", out var unknown));
        Assert.Equal(0f, unknown);
    }

    /// <summary>
    /// Groups are numbered by their place in the layout, so "All" is 0, "Voice" is 1, and 2 and -1
    /// fall outside. The layout is given no filters, which leaves the music filter names unknown to
    /// this engine.
    /// </summary>
    [Fact]
    public void A_mixer_exposes_only_what_its_layout_names()
    {
        var layout = new MixerLayout([new("All", "AllLevel"), new("Voice", "VoiceLevel")]);
        var engine = new AudioEngine(layout);

        Assert.True(engine.SetFloat("VoiceLevel", -6f));
        Assert.True(engine.GetFloat("VoiceLevel", out var voice));
        Assert.Equal(-6f, voice);
        Assert.True(engine.GetFloat("AllLevel", out _));
        Assert.False(engine.SetFloat("SfxVolume", 0f));
        Assert.False(engine.SetFloat("BgmLowPassFreq", 500f));
        var source = engine.CreateSource();
        source.OutputGroup = new MixerGroup(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.OutputGroup = new MixerGroup(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => source.OutputGroup = new MixerGroup(-1));
        // The refused assignments must throw before changing anything, so the source keeps the
        // last group it accepted.
        Assert.Equal(new MixerGroup(1), source.OutputGroup);
    }

    /// <summary>
    /// The layouts are wrapped in functions because the constructor is what throws: it has to run
    /// inside the test's Record.Exception, not while the rows are being built. The text names the
    /// fault in the failure message.
    /// </summary>
    public static TheoryData<string, Func<MixerLayout>> BadLayouts() => new()
    {
        { "no groups", () => new MixerLayout([]) },
        { "two groups of one name", () => new MixerLayout([new("A", "a"), new("A", "b")]) },
        { "two groups on one parameter", () => new MixerLayout([new("A", "a"), new("B", "a")]) },
        { "an empty parameter", () => new MixerLayout([new("A", " ")]) },
        { "filters on a group it lacks", () => new MixerLayout([new("A", "a")], new MixerFilters(new MixerGroup(1), "lp", "hp")) },
        { "a filter named like a volume", () => new MixerLayout([new("A", "a")], new MixerFilters(MixerGroup.Master, "a", "hp")) },
    };

    /// <summary>
    /// The type test also accepts subclasses such as ArgumentOutOfRangeException, which
    /// Assert.Throws&lt;ArgumentException&gt; would reject.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_layout_with_a_fault_is_refused(string fault, Func<MixerLayout> make) =>
        Assert.True(Record.Exception(make) is ArgumentException, fault);

    /// <summary>
    /// Pan maps to the angle (pan + 1) × π/4, with cos for the left and sin for the right, so the
    /// squares of the two gains add up to 1. In the centre both are cos(π/4): 0.5 × 0.7071 =
    /// 0.35355.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.5, 0)]
    [InlineData(0, 0.35355339, 0.35355339)]
    [InlineData(1, 0, 0.5)]
    [InlineData(0.5, 0.19134172, 0.46193977)] // 0.5 × cos and sin of 3π/8
    public void Mono_pan_spreads_with_equal_power(float pan, double left, double right)
    {
        var rig = new MixRig();
        rig.Play(Constant(0.5f), pan: pan);

        var mix = rig.Render(1024);

        // Samples are interleaved left then right, so 1000 and 1001 are the two channels of frame
        // 500.
        Assert.Equal(left, mix[1000], 1e-6);
        Assert.Equal(right, mix[1001], 1e-6);
    }

    /// <summary>
    /// Unlike mono, a centred stereo clip passes unchanged. Panning moves the far channel into the
    /// near one: fully left gives 0.5 + 0.25 = 0.75, and at -0.5 the left is 0.5 + 0.25 × cos(π/4)
    /// = 0.67678, with 0.25 × sin(π/4) = 0.17678 staying on the right.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5, 0.25)]
    [InlineData(-1, 0.75, 0)]
    [InlineData(1, 0, 0.75)]
    [InlineData(-0.5, 0.67677670, 0.17677670)] // the right channel folds in by cos, stays by sin of π/4
    public void Stereo_pan_balances_with_equal_power(float pan, double left, double right)
    {
        var rig = new MixRig();
        rig.Play(Constant(0.5f, channels: 2, right: 0.25f), pan: pan);

        var mix = rig.Render(1024);

        Assert.Equal(left, mix[1000], 1e-6);
        Assert.Equal(right, mix[1001], 1e-6);
    }

    [Theory]
    [InlineData(1.0, 44100)]
    [InlineData(0.5, 44100)]
    [InlineData(1.5, 44100)]
    [InlineData(2.0, 44100)]
    [InlineData(1.0, 22050)] // a clip at half the rate plays at its own speed
    public void Pitch_and_clip_rate_set_the_speed_through_the_clip(double pitch, int clipRate)
    {
        var rig = new MixRig();
        var source = rig.Play(Ramp(8000, sampleRate: clipRate), pitch: (float)pitch);

        var left = rig.RenderLeft(2000);

        // Clip frames passed per output frame. The ramp rises 0.0001 per frame, so a sample's
        // value tells which clip position it was read from: at speed 0.5, output frame 7 reads
        // position 3.5 and must be 0.00035, which takes interpolation between neighbours.
        var speed = pitch * clipRate / 44100;
        for (var k = 0; k < 2000; k += 7)
            Assert.Equal(k * speed * 1e-4, left[k], 1e-6);
        // Time is counted in the clip's own seconds, hence the division by the clip's rate: 1000
        // frames of a 22050 Hz clip last as long as the 2000 output frames rendered.
        Assert.Equal(2000 * speed / clipRate, source.Time, 1e-6);
        Assert.Equal((int)(2000 * speed), source.TimeSamples);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-0.005f)]
    [InlineData(float.NegativeInfinity)]
    public void Pitch_at_or_below_zero_plays_slowly_forward_and_never_breaks_the_mix(float pitch)
    {
        var rig = new MixRig();
        var source = rig.Play(Sine(441, frames: 4410), loop: true, pitch: pitch, pan: 0);
        rig.Play(Constant(0.25f), pan: 0); // a healthy neighbour must come through intact

        var mix = rig.Render(44100);

        Assert.All(mix, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        Assert.True(source.IsPlaying);
        // One second of output moves the clip on by MinimumPitch seconds. The floor is applied
        // only in mixing, since Pitch still reads back as the value that was set.
        Assert.Equal(AudioSource.MinimumPitch * 44100 / 44100.0, source.Time, 1e-4);
        Assert.Equal(pitch, source.Pitch);
    }

    /// <summary>
    /// Not-a-number leaves the defaults of 1, 1 and 0 in place. Volume is held to 0..1 and pan to
    /// -1..1.
    /// </summary>
    [Fact]
    public void Source_setters_ignore_not_a_number_and_clamp_volume_and_pan()
    {
        var source = new AudioEngine(TestMixer.Layout).CreateSource();
        source.Pitch = float.NaN;
        source.Volume = float.NaN;
        source.Pan = float.NaN;
        Assert.Equal((1f, 1f, 0f), (source.Pitch, source.Volume, source.Pan));

        source.Volume = 3f;
        source.Pan = -7f;
        Assert.Equal((1f, -1f), (source.Volume, source.Pan));
        source.Volume = -0.2f;
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>
    /// The ratio compares the rendered RMS with that of the untouched sine, so 1 means passed
    /// through and 0 means removed. The first 8192 frames are discarded to let the filters settle.
    /// </summary>
    [Theory]
    [InlineData(22000, 10, 5000, 0.99, 1.01)] // defaults are transparent
    [InlineData(22000, 10, 1000, 0.99, 1.01)]
    [InlineData(22000, 10, 100, 0.99, 1.01)]
    [InlineData(500, 10, 5000, 0, 0.02)] // low-pass at 500 Hz kills 5 kHz
    [InlineData(5000, 10, 500, 0.98, 1.02)] // ... and at 5 kHz lets 500 Hz through
    [InlineData(22000, 5000, 200, 0, 0.02)] // high-pass at 5 kHz kills 200 Hz
    [InlineData(22000, 200, 5000, 0.98, 1.02)]
    public void Music_filters_attenuate_what_they_cut(float lowPass, float highPass, double frequency, double minRatio, double maxRatio)
    {
        var rig = new MixRig();
        rig.Engine.SetFloat("BgmLowPassFreq", lowPass);
        rig.Engine.SetFloat("BgmHighPassFreq", highPass);
        rig.Play(Sine(frequency, frames: 44100, amplitude: 0.5f), TestMixer.Music, loop: true);

        rig.Render(8192);
        var ratio = Rms(rig.RenderLeft(22050)) / (0.5 / Math.Sqrt(2));

        Assert.InRange(ratio, minRatio, maxRatio);
    }

    /// <summary>
    /// The same low-pass and tone leave at most 2% in the music group, as in the rows above; here
    /// the sound plays in the effects group and must come through whole.
    /// </summary>
    [Fact]
    public void Music_filters_leave_other_groups_alone()
    {
        var rig = new MixRig();
        rig.Engine.SetFloat("BgmLowPassFreq", 500);
        rig.Play(Sine(5000, frames: 44100, amplitude: 0.5f), TestMixer.Sfx, loop: true);

        var ratio = Rms(rig.RenderLeft(22050)) / (0.5 / Math.Sqrt(2));

        Assert.InRange(ratio, 0.99, 1.01);
    }

    /// <summary>
    /// 0.9 at +20 dB would be 9, so the mix has to be held at 1.
    /// </summary>
    [Fact]
    public void Output_is_limited_to_full_scale()
    {
        var rig = new MixRig();
        rig.Engine.SetFloat("SfxVolume", 20);
        rig.Play(Constant(0.9f));

        Assert.Equal(1f, rig.RenderLeft(1000)[500]);
    }

    [Fact]
    public void Rendering_allocates_nothing_with_32_sources_playing()
    {
        var rig = new MixRig();
        var groups = TestMixer.Groups;
        for (var i = 0; i < 32; i++)
        {
            // Mixing mono and stereo clips with varied groups, pans and pitches takes the render
            // through its different paths, and looping keeps the 32 sources sounding through both
            // renders.
            var clip = i % 2 == 0 ? Sine(220 + i * 10, frames: 10000) : Constant(0.01f, frames: 5000, channels: 2);
            rig.Play(clip, groups[i % groups.Length], pan: i / 16f - 1f, loop: true, pitch: 0.75f + i * 0.02f, volume: 0.1f);
        }

        var buffer = new float[44100 * 2];
        // A first render gets one-time allocations out of the way before the count is taken. The
        // counter covers the current thread only, so the measured render must run on this one.
        rig.Engine.Render(buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Engine.Render(buffer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_game_thread_may_change_sources_while_the_audio_thread_renders()
    {
        var engine = new AudioEngine(TestMixer.Layout);
        var clip = Sine(441, frames: 4410, amplitude: 0.1f);
        Exception? renderFault = null;
        var outputOk = true;
        // An exception that escaped a raw thread would end the test process, so it is caught and
        // kept for the assertion after the join.
        var renderer = new Thread(() =>
        {
            try
            {
                var block = new float[512 * 2];
                for (var i = 0; i < 2000; i++)
                {
                    engine.Render(block);
                    foreach (var s in block)
                        outputOk &= float.IsFinite(s);
                }
            }
            catch (Exception e)
            {
                renderFault = e;
            }
        });

        renderer.Start();
        var sources = new List<AudioSource>();
        for (var i = 0; i < 5000; i++)
        {
            var source = engine.CreateSource();
            source.Clip = clip;
            source.Pitch = 0.5f + i % 7 * 0.25f;
            source.Pan = i % 3 - 1;
            source.OutputGroup = new MixerGroup(i % 5);
            source.Play(i % 300);
            sources.Add(source);
            // Releasing the oldest beyond 40 makes sources come and go during rendering, and
            // leaves 40 for the final count.
            if (sources.Count > 40)
            {
                sources[0].Pause();
                sources[0].UnPause();
                engine.Release(sources[0]);
                sources.RemoveAt(0);
            }

            engine.SetFloat("BgmLowPassFreq", 500 + i % 20000);
        }

        // Joining first makes the renderer's writes to the captured variables visible to the
        // assertions below.
        renderer.Join();

        Assert.Null(renderFault);
        Assert.True(outputOk);
        Assert.Equal(sources.Count, engine.SourceCount);
    }
}
