/*
 * Exercises the sound-effect side of the audio system: group volumes, decibel conversion, one-shot
 * and loop players, their clean-up, and calls from an outside component. A test builds the system
 * with CreateAudioSystem, plays assets synthesised in code or taken from SoundCatalogue, and moves
 * simulated time on with Host.Step or StepSeconds. Results are read from the live players, the
 * mixer parameters, the captured log or the output meter. Finished or stopped players go in a pass
 * that runs once a second, so a test that expects removal must step beyond the next pass.
 */
using Kestrove.Audio;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Vellowick.Game.Tests.Audio;

public class AudioSystemTests : AudioTestBase
{
    /// <summary>
    /// Stored values stay within -80 to 20 dB: -100 and negative infinity become -80, 25 becomes
    /// 20, and -6 passes unchanged. The BGA group writes BgsVolume, so a parameter name can't be
    /// derived from its enum member.
    /// </summary>
    [Theory]
    [InlineData(AudioMixerGroupType.SFX, -100f, "SfxVolume", -80f)]
    [InlineData(AudioMixerGroupType.Master, 25f, "MasterVolume", 20f)]
    [InlineData(AudioMixerGroupType.BGM, -6f, "BgmVolume", -6f)]
    [InlineData(AudioMixerGroupType.BGA, -12.5f, "BgsVolume", -12.5f)]
    [InlineData(AudioMixerGroupType.UiSfx, float.NegativeInfinity, "UiVolume", -80f)]
    public void SetVolume_writes_the_group_parameter_clamped_to_the_decibel_range(AudioMixerGroupType group, float decibels, string parameter, float expected)
    {
        var system = CreateAudioSystem();
        system.SetVolume(group, decibels);
        Assert.True(Mixer.GetFloat(parameter, out var value));
        Assert.Equal(expected, value);
        Assert.Equal(expected, system.GetVolume(group));
    }

    /// <summary>
    /// Expected values follow 20 * log10(linear), so 0.5 gives -6.0206 and 10 gives 20. Zero and
    /// NaN give the floor of -144 instead of negative infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, -144f)]
    [InlineData(float.NaN, -144f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(10f, 20f)]
    public void Linear_to_decibel(float linear, float decibels)
    {
        Assert.Equal(decibels, AudioSystem.LinearToDecibel(linear), 3);
        // NaN fails this comparison as zero does, so the two floor cases are not converted back.
        if (linear > 0f)
            Assert.Equal(linear, AudioSystem.DecibelToLinear(decibels), 3);
    }

    [Fact]
    public void Effect_plays_start_a_player_on_their_group_and_a_pitch_overrides_the_clip()
    {
        var system = CreateAudioSystem();
        var asset = OneShot("Ding", AudioAssetPlayType.Random, Sub(Tone("ding", 0.5), pitchMin: 0.8f, pitchMax: 0.9f));

        system.SFX.Play(asset);
        system.SFX.Play(asset, 1.5f);
        system.UiSFX.Play(asset);

        // The indexes below rely on players being listed in creation order: two effects, then the
        // interface sound.
        var players = LivePlayers(system).Cast<OneShotPlayer>().ToList();
        Assert.Equal(3, players.Count);
        Assert.All(players, p => Assert.True(p.IsPlaying));
        Assert.Equal([AudioMixerManager.GroupOf(AudioMixerGroupType.SFX), AudioMixerManager.GroupOf(AudioMixerGroupType.SFX), AudioMixerManager.GroupOf(AudioMixerGroupType.UiSfx)], players.Select(p => p.audioSource!.OutputGroup));
        // The explicit 1.5 lies outside the clip's 0.8 to 0.9 range, so the second player's pitch
        // can't be a lucky random pick.
        Assert.InRange(players[0].audioSource!.Pitch, 0.8f, 0.9f);
        Assert.Equal(1.5f, players[1].audioSource!.Pitch);
        Assert.Equal(3, system.SFX.activeAudioPlayers.Count + system.UiSFX.activeAudioPlayers.Count);
    }

    [Fact]
    public void Sound_calls_with_nothing_to_play_or_no_factory_log_and_play_nothing()
    {
        var system = CreateAudioSystem();
        // This subsystem sits on a bare object outside the audio system, so it has no way to
        // create players even when given a valid asset.
        var unready = new SceneObject("Loose").AddComponent<SfxSubSystem>();

        system.SFX.Play(null);
        Assert.Null(system.SFX.PlayLoop(null));
        system.UiSFX.Play(null, 2f);
        unready.Play(OneShot("Ding"));
        Assert.Null(unready.PlayLoop(OneShot("Ding")));

        // PlayLoop and the interface subsystem report under the same SfxSubSystem.Play() prefix,
        // so the call order is what ties a message to its call.
        Assert.Equal(
            ["SfxSubSystem.Play(): audioAsset is null.", "SfxSubSystem.Play(): audioAsset is null.", "SfxSubSystem.Play(): audioAsset is null.",
             "SfxSubSystem.Play(): AudioCore is not ready to play audio.", "SfxSubSystem.Play(): AudioCore is not ready to play audio."],
            Errors);
        Assert.Empty(LivePlayers(system));
    }

    [Fact]
    public void Two_plays_in_one_frame_make_two_players_and_both_go_once_finished()
    {
        var system = CreateAudioSystem();
        var asset = OneShot("Ding", 0.3);
        system.SFX.Play(asset);
        system.SFX.Play(asset);
        Assert.Equal(2, LivePlayers(system).Count());

        // Players outlive their 0.3-second clips until the next clean-up, so the wait has to cover
        // a pass as well as the sound.
        StepSeconds(1.2);
        Assert.Empty(LivePlayers(system));
        Assert.Empty(system.SFX.activeAudioPlayers);
    }

    [Fact]
    public void A_loop_turned_down_to_nothing_keeps_playing_but_a_paused_or_stopped_one_is_cleaned_up_within_a_second()
    {
        var system = CreateAudioSystem();
        var silent = system.SFX.PlayLoop(Loop("Hum", Sub(Tone("hum", 0.5))))!;
        var paused = system.SFX.PlayLoop(Loop("Buzz", Sub(Tone("buzz", 0.5))))!;
        var stopped = system.SFX.PlayLoop(Loop("Whirr", Sub(Tone("whirr", 0.5))))!;
        // Zero volume must not be taken for finished: this loop still plays, while the other two
        // don't.
        silent.SetVolumeMultiplier(0f);
        paused.Pause();
        stopped.Stop();

        // The 70-frame limit turns a missed clean-up into a failure. The stopped loop must be gone
        // by the same moment.
        Host.StepUntil(() => !paused.IsAlive(), maxFrames: 70);
        Assert.False(stopped.IsAlive());
        // Three more seconds give the once-a-second pass several chances to remove the silent loop
        // wrongly.
        StepSeconds(3);
        Assert.True(silent.IsAlive());
        Assert.True(silent.IsPlaying);
        Assert.Equal([silent], system.SFX.activeAudioPlayers);
    }

    [Fact]
    public void The_clean_up_runs_once_a_second()
    {
        var system = CreateAudioSystem();
        // Starting 1.5 seconds in puts the stop between two passes, so removal right after Stop
        // would be told apart from removal by the timer.
        StepSeconds(1.5);
        var handle = system.SFX.PlayLoop(Loop("Hum", Sub(Tone("hum", 0.5))))!;
        handle.Stop();
        // Read before waiting, because the pass that destroys the player also moves this time on.
        var last = system.SFX.lastCleanupTime;

        Host.StepUntil(() => !handle.IsAlive());

        // Destroyed at the first clean-up a second after the previous one, not before.
        Assert.InRange(Time.Now, last + 1f, last + 1f + 2 * Frame);
    }

    [Fact]
    public void An_external_caller_plays_on_the_interface_group_but_not_in_the_first_second_of_a_scene()
    {
        var system = CreateAudioSystem();
        var caller = new SceneObject("Button").AddComponent<ExternalAudioCaller>(c =>
        {
            c.audioAsset = OneShot("Click");
            c.subSystemType = ExternalAudioCaller.AudioSubSystemType.UiSubSystem;
            c.eventTiming = ExternalAudioCaller.AudioEventTiming.Manual;
        });
        Host.Step();

        // Comes within the first second, so it is dropped without a player and, as the empty log
        // below shows, without a message.
        caller.ManualPlay();
        Assert.Empty(LivePlayers(system));

        StepSeconds(1);
        caller.ManualPlay();
        var player = Assert.IsType<OneShotPlayer>(Assert.Single(LivePlayers(system)));
        Assert.Equal(AudioMixerManager.GroupOf(AudioMixerGroupType.UiSfx), player.audioSource!.OutputGroup);
        Assert.Empty(Logs.Entries);

        caller.eventTiming = ExternalAudioCaller.AudioEventTiming.AtStart;
        caller.audioAsset = null;
        // Both warnings come from this one call: the timing mismatch is reported but doesn't end
        // the call, which goes on to find the missing asset.
        caller.ManualPlay();
        Assert.Equal(
            ["ExternalAudioCaller: ManualPlay was called while eventTiming was set to 'AtStart'. This means that the event is called two times.",
             "ExternalAudioCaller: Nullref to AudioAsset."],
            Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Step")]
    [InlineData("Coin")]
    [InlineData("BoulderPush")]
    public void A_game_sound_played_through_the_effects_is_heard_in_the_mix(string name)
    {
        var system = CreateAudioSystem();
        Host.Audio.ResetMeter();
        StepSeconds(0.25);
        // Exact silence beforehand means that the peak measured later belongs to the sound under
        // test.
        Assert.Equal(0f, Host.Audio.Peak);

        system.SFX.Play(SoundCatalogue.Get(name));
        StepSeconds(0.25);

        Assert.InRange(Host.Audio.Peak, 0.05f, 1f);
        Assert.True(Host.Audio.Rms > 0.005);
    }

    [Fact]
    public void Turning_the_effects_group_down_silences_its_sounds()
    {
        var system = CreateAudioSystem();
        system.SetVolume(AudioMixerGroupType.SFX, AudioSystem.AudioMinValue);
        Host.Step(); // the mixer glides a volume change over its first few milliseconds
        Host.Audio.ResetMeter();
        system.SFX.Play(SoundCatalogue.Get("Coin"));
        StepSeconds(0.5);
        // The peak must be exactly zero. As a plain gain, -80 dB would still let through 0.0001 of
        // the signal, so the bottom of the range has to act as a mute.
        Assert.Equal(0f, Host.Audio.Peak);
    }
}
