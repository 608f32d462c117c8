/*
 * Runs audio players against a real mixer in a headless host and checks how they are created,
 * timed, paused, faded and destroyed. Most tests build an audio system, let its AudioCore make a
 * player for an asset, call Play and then step the host, since playback moves on only with those
 * steps. Expected times are worked out from clip length, pitch and delay, with a margin of a frame
 * or two where a change falls on a frame step. Errors that the players log are compared word for
 * word.
 */
using Kestrove.Audio;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Vellowick.Game.Tests.Audio;

public class AudioPlayerTests : AudioTestBase
{
    /// <summary>
    /// Adds nothing to the abstract base, so the factory sees the asset type NONE and has no player
    /// for it.
    /// </summary>
    private sealed class UntypedAsset : AbstractAudioAsset;

    /// <summary>
    /// Any kind not listed falls through to the layer asset, which is how "Layer" is served. "Loop"
    /// and "IntroLoop" differ only by the intro clip, and that alone changes the player's name.
    /// </summary>
    private static AbstractAudioAsset AssetOf(string kind) => kind switch
    {
        "OneShot" => OneShot("Ding"),
        "Loop" => Loop("Hum", Sub(Tone("hum", 0.5))),
        "IntroLoop" => Loop("Hum", Sub(Tone("hum", 0.5)), Sub(Tone("start", 0.5))),
        "Playlist" => Playlist("Songs", 0, Sub(Tone("song", 0.5))),
        _ => new LayerAudioAsset { Name = "Beds", audioSubAssets = [Sub(Tone("a", 0.5)), Sub(Tone("b", 0.5))] },
    };

    [Theory]
    [InlineData("OneShot", typeof(OneShotPlayer), "AudioPlayer Ding (OneShot)")]
    [InlineData("Loop", typeof(LoopPlayer), "AudioPlayer Hum (Loop)")]
    [InlineData("IntroLoop", typeof(LoopPlayer), "AudioPlayer Hum (Intro-Loop)")]
    [InlineData("Playlist", typeof(PlaylistPlayer), "AudioPlayer Songs (Playlist)")]
    [InlineData("Layer", typeof(LayerPlayer), "AudioPlayer Beds (Layers)")]
    public void The_factory_makes_the_kind_of_player_under_the_parent_named_after_the_asset(string kind, Type playerType, string name)
    {
        var system = CreateAudioSystem();
        var asset = AssetOf(kind);

        var player = system.audioCore!.CreateAudioPlayer(asset, null);

        Assert.IsType(playerType, player);
        Assert.Equal(name, player!.SceneObject.Name);
        Assert.Same(system.audioPlayerParent, player.Transform.Parent);
        Assert.Same(asset, player.GetAudioAsset());
        Assert.True(player.IsInitialized());
        // Creating a player makes it ready but starts no sound; that takes a call to Play.
        Assert.False(player.IsPlaying);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_factory_logs_what_it_cannot_make_and_gives_nothing()
    {
        // Only the loop prefab is taken away, so the first two failures below come from the asset
        // itself and the third from the missing prefab.
        var system = CreateAudioSystem(t => t.loopPlayerPrefab = null);
        var core = system.audioCore!;

        Assert.Null(core.CreateAudioPlayer((AbstractAudioAsset?)null, null));
        Assert.Null(core.CreateAudioPlayer(new UntypedAsset { Name = "Odd" }, null));
        Assert.Null(core.CreateAudioPlayer(AssetOf("Loop"), null));
        Assert.Null(new AudioCore(null).CreateAudioPlayer(AssetOf("OneShot"), null));
        // Here the one-shot prefab is present and the other references are null, which shows that
        // having the right prefab is not enough.
        var parentless = new AudioCore(new AudioCore.AudioCoreReferences(system.oneShotPlayerPrefab, null, null, null, null));
        Assert.Null(parentless.CreateAudioPlayer(AssetOf("OneShot"), null));

        // Five failed calls leave exactly five errors in call order, so a second message from any
        // of them would fail here.
        Assert.Equal(
            ["AudioCore: audioAsset was null",
             "AudioCore: audioAsset has AudioAssetType NONE. This is not a supported value.",
             "AudioCore.CreateAudioPlayer: Cannot create AudioPlayer of type Loop because AudioCore is not initialized or is missing references.",
             "AudioCore.CreateAudioPlayer: Cannot create AudioPlayer of type OneShot because AudioCore is not initialized or is missing references.",
             "AudioCore.CreateAudioPlayer: Cannot create AudioPlayer of type OneShot because AudioCore is not initialized or is missing references."],
            Errors);
        Assert.False(new AudioCore(null).IsInitialized);
    }

    [Fact]
    public void Override_settings_choose_group_volume_pitch_and_pan_and_without_them_the_clip_draws_its_own()
    {
        var system = CreateAudioSystem();
        var sub = Sub(Tone("t", 0.5), volume: 0.8f, pitchMin: 0.9f, pitchMax: 1.1f);
        sub.pan = new(-0.4f, 0.4f);
        var asset = OneShot("T", AudioAssetPlayType.Random, sub);
        var settings = new AudioOverrideSettings
        {
            MixerGroup = AudioMixerManager.GroupOf(AudioMixerGroupType.BGA), OverrideVolume = true, Volume = 0.3f, OverridePitch = true, Pitch = 1.5f, OverridePan = true, Pan = -0.5f,
        };

        var overridden = (OneShotPlayer)system.audioCore!.CreateAudioPlayer(asset, settings)!;
        // Made from the same asset with no settings, this player falls back to the Master group
        // and the sub-asset's own volume and ranges.
        var own = (OneShotPlayer)system.audioCore.CreateAudioPlayer(asset, null)!;

        var s = overridden.audioSource!;
        Assert.Equal((AudioMixerManager.GroupOf(AudioMixerGroupType.BGA), 0.3f, 1.5f, -0.5f), (s.OutputGroup, s.Volume, s.Pitch, s.Pan));
        Assert.Same(sub.audioClip, s.Clip);
        Assert.False(s.Loop);
        var o = own.audioSource!;
        Assert.Equal((AudioMixerManager.GroupOf(AudioMixerGroupType.Master), 0.8f), (o.OutputGroup, o.Volume));
        Assert.InRange(o.Pitch, 0.9f, 1.1f);
        Assert.InRange(o.Pan, -0.4f, 0.4f);
    }

    [Fact]
    public void Each_frame_a_sounding_player_plays_at_its_multiplier_times_the_drawn_volume()
    {
        var system = CreateAudioSystem();
        var asset = Loop("Hum", Sub(Tone("hum", 0.5), volume: 0.8f));
        var player = (LoopPlayer)system.audioCore!.CreateAudioPlayer(asset, new AudioOverrideSettings { OverrideVolume = true, Volume = 0.2f })!;
        // The override volume is set at creation, but it holds only until frames run: once
        // playing, the source gets the multiplier times the clip's drawn volume, 1 x 0.8.
        Assert.Equal(0.2f, player.audioSourceLoop!.Volume);

        player.Play(0);
        Host.Step(2);
        Assert.Equal(0.8f, player.audioSourceLoop.Volume);

        // The change reaches the source at once, without a frame step: 0.5 x 0.8 = 0.4.
        player.SetVolumeMultiplier(0.5f);
        Assert.Equal(0.4f, player.audioSourceLoop.Volume);
        // The multiplier is clamped to the range 0 to 1, so 1.5 is kept as 1 and -0.2 as 0.
        player.SetVolumeMultiplier(1.5f);
        Assert.Equal(1f, player.VolumeMultiplier);
        player.SetVolumeMultiplier(-0.2f);
        Assert.Equal(0f, player.VolumeMultiplier);
        Assert.Equal(0f, player.audioSourceLoop.Volume);
    }

    [Fact]
    public void A_one_shot_destroys_itself_when_its_clip_has_played()
    {
        var system = CreateAudioSystem();
        var player = system.audioCore!.CreateAudioPlayer(OneShot("Ding", 0.2), null)!;
        // The delay and the clip together last 0.1 + 0.2 = 0.3 seconds, so the player still lives
        // at 0.25 and is gone by 0.35.
        player.Play(0.1f);

        StepSeconds(0.25);
        Assert.True(player.IsAlive());
        Assert.True(player.IsPlaying);
        StepSeconds(0.1);
        Assert.False(player.IsAlive());
    }

    [Fact]
    public void A_kept_one_shot_stays_when_played_and_plays_its_next_clip_as_a_new_player_would()
    {
        var system = CreateAudioSystem();
        var core = system.audioCore!;
        var asset = OneShot("Drops", AudioAssetPlayType.Random, Sub(Tone("a", 0.2), 0.5f, 0.9f, 1.1f), Sub(Tone("b", 0.2), 0.8f, 0.8f, 1.2f));
        var settings = new AudioOverrideSettings { Volume = 1f, Pitch = 1f };
        var kept = (OneShotPlayer)core.CreateAudioPlayer(asset, settings)!;
        // This must be set before the clip ends, since a finished one-shot otherwise destroys its
        // object and nothing is left to reuse.
        kept.KeptWhenFinished = true;
        kept.Play(0f);
        // Even at the lowest pitch of 0.8 the 0.2 second clip ends after 0.25 seconds, well within
        // this step.
        StepSeconds(0.5);
        Assert.True(kept.IsAlive());
        Assert.False(kept.IsPlaying);

        static (AudioClip?, float, float, float) Drawn(OneShotPlayer p) =>
            (p.audioSource!.Clip, p.audioSource.Volume, p.audioSource.Pitch, p.audioSource.Pan);
        // The same seed goes before the reuse and before the new player, so both must draw clip,
        // volume, pitch and pan in the same order to match. An extra draw on either path would
        // break the comparison.
        Rand.Seed(11);
        // A new asset over the same sub-assets gives the reused player another name to take on,
        // which the last check compares.
        var other = OneShot("Other", AudioAssetPlayType.Random, [.. asset.audioSubAssets!]);
        core.ReuseAudioPlayer(kept, other, settings);
        kept.Play(0f);
        var again = Drawn(kept);
        Rand.Seed(11);
        var fresh = (OneShotPlayer)core.CreateAudioPlayer(other, settings)!;

        Assert.Equal(Drawn(fresh), again);
        Assert.True(kept.IsPlaying);
        Assert.Equal(fresh.SceneObject.Name, kept.SceneObject.Name);
    }

    [Fact]
    public void A_one_shot_without_a_clip_says_so_when_played()
    {
        var system = CreateAudioSystem();
        var player = system.audioCore!.CreateAudioPlayer(OneShot("Empty", AudioAssetPlayType.Random), null)!;
        // Creating the player already logs the empty clip list, so the log is cleared to leave
        // only what Play says.
        Logs.Clear();
        player.Play(0);
        Assert.Equal(["OneShotPlayer: CurrentSubAsset is null"], Errors);
        Assert.False(player.IsInitialized());
    }

    [Fact]
    public void A_loop_without_an_intro_starts_at_once_whatever_the_delay()
    {
        var system = CreateAudioSystem();
        var player = (LoopPlayer)system.audioCore!.CreateAudioPlayer(Loop("Hum", Sub(Tone("hum", 0.5))), null)!;
        player.Play(3f);
        Host.Step();
        Assert.True(player.audioSourceLoop!.Loop);
        // After a single frame the position has moved, so the three second delay was not waited
        // for.
        Assert.True(player.audioSourceLoop.TimeSamples > 0);
        // Two seconds are four times the clip's length, so still playing means that it loops.
        StepSeconds(2);
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(1.25f, 0.5f)]
    public void The_loop_takes_over_on_the_sample_the_intro_ends_at_any_pitch(float pitch, float delay)
    {
        var system = CreateAudioSystem();
        var asset = Loop("Song", Sub(Tone("loop", 1.0)), Sub(Tone("intro", 0.5)));
        var settings = new AudioOverrideSettings { OverridePitch = true, Pitch = pitch };
        var player = (LoopPlayer)system.audioCore!.CreateAudioPlayer(asset, settings)!;
        // Read before Play, because the handover is counted in mixed frames from this point.
        var start = Mixer.FramesMixed;

        player.Play(delay);

        // The intro lasts its length over its pitch; the loop begins exactly then.
        var handover = start + (long)Math.Round((delay + 0.5 / pitch) * AudioEngine.SampleRate);
        // For pitch 1.25 and delay 0.5 the handover comes 0.5 + 0.5 / 1.25 = 0.9 seconds after the
        // start. Running at least 2,000 frames further gives the loop a position that can be
        // measured.
        Host.StepUntil(() => Mixer.FramesMixed > handover + 2000);
        var playedFrames = Mixer.FramesMixed - handover;
        Assert.False(player.audioSourceIntro!.IsPlaying);
        // Each mixed frame moves the loop on by its pitch, so 2,000 frames at pitch 2 are 4,000
        // samples. The margin of two samples allows for rounding, not for a handover that waits
        // for the next frame step.
        Assert.InRange(player.audioSourceLoop!.TimeSamples, playedFrames * pitch - 2, playedFrames * pitch + 2);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_playlist_leaves_its_delay_as_silence_between_tracks()
    {
        var system = CreateAudioSystem();
        var player = (PlaylistPlayer)system.audioCore!.CreateAudioPlayer(Playlist("Songs", 1.5f, Sub(Tone("a", 1.0)), Sub(Tone("b", 1.0))), null)!;
        player.Play(0);
        Host.Step();
        var firstStart = Time.Now;
        Assert.True(player.audioSourceA!.IsPlaying);

        // The player alternates between its two sources, so the second track is seen on source B.
        Host.StepUntil(() => player.audioSourceB!.IsPlaying);
        // One second of track and 1.5 of silence put the second start at 2.5 seconds.
        Assert.InRange(Time.Now - firstStart, 2.5f - 2 * Frame, 2.5f + 2 * Frame);
        Assert.Equal(2, player.songsStarted);
        Assert.Equal("b", player.audioSourceB!.Clip!.Name);
    }

    [Fact]
    public void A_negative_delay_starts_the_next_track_early_and_crossfades_linearly()
    {
        var system = CreateAudioSystem();
        var player = (PlaylistPlayer)system.audioCore!.CreateAudioPlayer(Playlist("Songs", -3f, Sub(Tone("a", 8.0)), Sub(Tone("b", 8.0))), null)!;
        player.Play(0);
        Host.Step();
        var firstStart = Time.Now;

        Host.StepUntil(() => player.audioSourceB!.IsPlaying);
        // The track lasts 8 seconds and the delay is -3, so the next one starts at 5 while the
        // first still has 3 to go; that overlap is the length of the fade.
        Assert.InRange(Time.Now - firstStart, 5f - 2 * Frame, 5f + 2 * Frame);

        StepSeconds(1.5);
        var b = player.audioSourceB!;
        var a = player.audioSourceA!;
        Assert.True(a.IsPlaying);
        // The volumes were set at the frame step, one mixed frame before the position read here.
        var progress = b.Time / 3f;
        // Halfway through the fade both volumes are near 0.5. The position may be one frame ahead
        // of the volume, which shifts it by up to Frame / 3 of the fade.
        Assert.Equal(progress, b.Volume, tolerance: Frame / 3f + 1e-4);
        Assert.Equal(1f, a.Volume + b.Volume, 4);
        Assert.InRange(progress, 0.45f, 0.55f);

        // That makes 3.5 seconds since the second track began, past the 3 second fade but short of
        // its own handover at 5.
        StepSeconds(2);
        Assert.False(a.IsPlaying);
        Assert.Equal(1f, b.Volume);
        Assert.Equal(2, player.songsStarted);
    }

    [Fact]
    public void A_paused_playlist_does_not_move_on_to_its_next_track()
    {
        var system = CreateAudioSystem();
        var player = (PlaylistPlayer)system.audioCore!.CreateAudioPlayer(Playlist("Songs", 0f, Sub(Tone("a", 0.5)), Sub(Tone("b", 0.5))), null)!;
        player.Play(0);
        Host.Step();
        player.Pause();
        // Four times the track's length goes by while paused, so a timer that ignored the pause
        // would have started the second track.
        StepSeconds(2);
        Assert.Equal(1, player.songsStarted);
        // A paused playlist still reports that it is playing, unlike the layer player, which
        // reports false when paused.
        Assert.True(player.IsPlaying);
        player.UnPause();
        // Less than 0.5 seconds of the first track were left, so 0.6 brings in the second but is
        // too short to reach a third.
        StepSeconds(0.6);
        Assert.Equal(2, player.songsStarted);
    }

    [Fact]
    public void Playlist_delay_is_not_supported_and_says_so()
    {
        var system = CreateAudioSystem();
        var player = system.audioCore!.CreateAudioPlayer(Playlist("Songs", 0f, Sub(Tone("a", 0.5))), null)!;
        player.Play(1f);
        Assert.Equal(["Playlist does not support delay"], Errors);
        // The delay is refused with an error, but the playlist starts all the same.
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Layers_play_together_each_looping_on_the_override_group()
    {
        var system = CreateAudioSystem();
        var asset = new LayerAudioAsset { Name = "Beds", audioSubAssets = [Sub(Tone("a", 0.3)), Sub(Tone("b", 0.4)), Sub(Tone("c", 0.5))] };
        var player = (LayerPlayer)system.audioCore!.CreateAudioPlayer(asset, new AudioOverrideSettings { MixerGroup = AudioMixerManager.GroupOf(AudioMixerGroupType.BGA) })!;

        player.Play(0);
        // One second is longer than each of the three clips, so a layer that still plays
        // afterwards has looped.
        StepSeconds(1);

        Assert.Equal(3, player.audioSources.Count);
        Assert.All(player.audioSources, s => Assert.Equal((true, true, AudioMixerManager.GroupOf(AudioMixerGroupType.BGA)), (s.IsPlaying, s.Loop, s.OutputGroup)));
        player.Pause();
        Assert.False(player.IsPlaying);
        // Resuming first means that Stop is tested on layers that are sounding.
        player.UnPause();
        player.Stop();
        Assert.All(player.audioSources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_paused_loop_played_again_restarts_and_follows_its_multiplier_again()
    {
        var system = CreateAudioSystem();
        var player = (LoopPlayer)system.audioCore!.CreateAudioPlayer(Loop("Fire", Sub(Tone("fire", 0.5), volume: 0.6f)), null)!;
        player.Play(0);
        Host.Step();
        player.Pause();
        // Play is called without UnPause and must clear the pause itself, or the multiplier set
        // next would not reach the source.
        player.Play(0);
        player.SetVolumeMultiplier(0.5f);
        Host.Step();
        Assert.False(player.IsPaused);
        Assert.True(player.IsPlaying);
        // The drawn volume of 0.6 times the multiplier of 0.5 gives 0.3.
        Assert.Equal(0.3f, player.audioSourceLoop!.Volume, 5);
    }

    [Fact]
    public void A_destroyed_player_gives_its_sources_back_to_the_mixer()
    {
        var system = CreateAudioSystem();
        var before = Mixer.SourceCount;
        var player = system.audioCore!.CreateAudioPlayer(Loop("Hum", Sub(Tone("hum", 0.5)), Sub(Tone("in", 0.5))), null)!;
        // A loop with an intro holds two sources, one for each clip. Counting from the earlier
        // total leaves out sources that the system itself may own.
        Assert.Equal(before + 2, Mixer.SourceCount);
        Objects.Destroy(player.SceneObject);
        // The sources are counted after a frame step, which gives the destruction time to take
        // effect.
        Host.Step();
        Assert.Equal(before, Mixer.SourceCount);
    }
}
