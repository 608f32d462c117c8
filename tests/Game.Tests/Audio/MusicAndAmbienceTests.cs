/*
 * Checks how game events drive background music and world ambience. Tests raise MenuController and
 * GameLevelController events, then look at the BGM and BGA subsystems, which hold one current
 * player and a list of players fading out. Event handlers swap players at once, while fades,
 * removal, random ambience sounds and filter ramps need stepped frames. Most tests use
 * CreateWithMusic, whose known two-second loops can be compared by reference; the last two play
 * the template's own music and measure the output.
 */
using Controllers;
using Kestrove.Audio;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Vellowick.Game.Tests.Audio;

public class MusicAndAmbienceTests : AudioTestBase
{
    private readonly LoopAudioAsset _title = LoopOf("Title");
    private readonly LoopAudioAsset _jungleMusic = LoopOf("JungleSong");
    private readonly LoopAudioAsset _iceMusic = LoopOf("IceSong");

    /// <summary>
    /// The clip volume of 0.5 differs from the fade multiplier of 1, so tests can tell the two
    /// factors apart.
    /// </summary>
    private static LoopAudioAsset LoopOf(string name) => new() { Name = name, loopSubAsset = new AudioSubAsset(Tone(name, 2.0)) { volume = 0.5f } };

    private AudioSystem CreateWithMusic(Action<AudioSystem>? edit = null) => CreateAudioSystem(t =>
    {
        // Worlds 2 and 3 share one song. The caller's edit runs after this assignment and can
        // therefore replace a song.
        var m = t.musicSubSystem!;
        (m.titleBgm, m.world1Bgm, m.world2Bgm, m.world3Bgm) = (_title, _jungleMusic, _iceMusic, _iceMusic);
        edit?.Invoke(t);
    });

    [Fact]
    public void The_menu_plays_the_title_music_at_once_on_the_music_group()
    {
        var system = CreateWithMusic();
        MenuController.RaiseMenuOpened();

        var player = Assert.IsType<LoopPlayer>(system.BGM.currentAudioPlayer);
        Assert.Same(_title, player.GetAudioAsset());
        Assert.Equal(1f, player.VolumeMultiplier);
        Assert.Equal(AudioMixerManager.GroupOf(AudioMixerGroupType.BGM), player.audioSourceLoop!.OutputGroup);
        StepSeconds(0.5);
        // The source volume is the clip volume times the multiplier: 0.5 * 1 = 0.5.
        Assert.Equal(0.5f, player.audioSourceLoop.Volume);
    }

    [Fact]
    public void Entering_a_world_fades_the_old_music_out_and_starts_the_worlds_at_full_volume()
    {
        var system = CreateWithMusic();
        var titles = new List<string>();
        system.NewMusicTrack += () => titles.Add(system.CurrentMusicTitle);
        MenuController.RaiseMenuOpened();
        StepSeconds(2);
        var title = system.BGM.currentAudioPlayer!;

        // Leaving the world first is what lets the new music start at full volume; without this
        // event the change is a crossfade.
        GameLevelController.RaiseExitWorld(-1, 0);
        GameLevelController.RaiseStartLevel(0, 0);

        // NewMusicTrack has fired once over the menu and the level start, and the title read
        // inside the handler was empty.
        Assert.Equal([""], titles);
        var world = system.BGM.currentAudioPlayer!;
        Assert.Same(_jungleMusic, world.GetAudioAsset());
        Assert.Equal(1f, world.VolumeMultiplier);
        // The old player joins the removal list during the event itself, before a frame has run.
        Assert.Equal([title], system.BGM.audioPlayersToRemove);

        StepSeconds(0.5);
        Assert.Equal(0.5f, title.VolumeMultiplier, 2);
        StepSeconds(0.5);
        Assert.Equal(0f, title.VolumeMultiplier);
        // The fade ends after one second, but the player is destroyed later; about 2.05 seconds
        // after the change it must be gone.
        StepSeconds(1.05);
        Assert.False(title.IsAlive());
        Assert.Empty(system.BGM.audioPlayersToRemove);
        Assert.True(world.IsPlaying);
    }

    [Fact]
    public void A_later_level_of_the_same_world_keeps_music_and_ambience()
    {
        var system = CreateWithMusic();
        GameLevelController.RaiseExitWorld(-1, 0);
        GameLevelController.RaiseStartLevel(0, 0);
        // Longer than the one-second ambience fade-in, so the multiplier has reached 1 before the
        // next level starts.
        StepSeconds(1.5);
        var music = system.BGM.currentAudioPlayer;
        var ambience = system.BGA.currentAudioPlayer;

        GameLevelController.RaiseStartLevel(0, 3);
        // Kept short on purpose: an ambience that had restarted its fade would still be near 0.1,
        // not 1.
        StepSeconds(0.1);

        Assert.Same(music, system.BGM.currentAudioPlayer);
        Assert.Same(ambience, system.BGA.currentAudioPlayer);
        Assert.Empty(system.BGM.audioPlayersToRemove);
        Assert.Empty(system.BGA.audioPlayersToRemove);
        Assert.Equal(1f, ambience!.VolumeMultiplier);
    }

    [Fact]
    public void A_change_of_music_without_leaving_the_world_crossfades_over_a_second()
    {
        var system = CreateWithMusic();
        GameLevelController.RaiseStartLevel(0, 0);
        StepSeconds(1);
        var old = system.BGM.currentAudioPlayer!;

        MenuController.RaiseMenuOpened();
        var title = system.BGM.currentAudioPlayer!;
        Assert.Equal(0f, title.VolumeMultiplier);
        // The source itself must be silent before the first frame, or the new music would sound
        // briefly at full volume.
        Assert.Equal(0f, ((LoopPlayer)title).audioSourceLoop!.Volume);

        StepSeconds(0.5);
        Assert.Equal(0.5f, title.VolumeMultiplier, 2);
        Assert.Equal(0.5f, old.VolumeMultiplier, 2);
        StepSeconds(0.5);
        Assert.Equal((1f, 0f), (title.VolumeMultiplier, old.VolumeMultiplier));
    }

    [Fact]
    public void Music_that_cannot_start_leaves_the_playing_music_in_charge()
    {
        var songs = new PlaylistAudioAsset { Name = "Songs", audioSubAssets = [new AudioSubAsset(Tone("s", 1))] };
        var system = CreateWithMusic(t =>
        {
            // With no playlist prefab, the playlist set for the second world can't get a player,
            // though the asset itself is present.
            t.playlistPlayerPrefab = null;
            t.musicSubSystem!.world2Bgm = songs;
        });
        GameLevelController.RaiseStartLevel(0, 0);
        var jungle = system.BGM.currentAudioPlayer!;

        GameLevelController.RaiseStartLevel(1, 0);
        // World 7 has neither music nor ambience, which accounts for the two null-asset errors;
        // the playlist error comes from the call before.
        GameLevelController.RaiseStartLevel(7, 0);
        StepSeconds(3);

        Assert.Equal(
            ["AudioCore.CreateAudioPlayer: Cannot create AudioPlayer of type Playlist because AudioCore is not initialized or is missing references.",
             "BgmSubSystem.Play(): audioAsset is null.",
             "BgsSubSystem.Play(): audioAsset is null."],
            Errors);
        // The old music may be retired only once its replacement exists. Three seconds is longer
        // than a fade and its removal, so a fade begun by mistake would show here.
        Assert.Same(jungle, system.BGM.currentAudioPlayer);
        Assert.True(jungle.IsPlaying);
        Assert.Equal(1f, jungle.VolumeMultiplier);
        Assert.Single(LivePlayers(system), p => p.GetAudioAsset() is LoopAudioAsset { Name: "JungleSong" });
    }

    [Fact]
    public void Each_world_ambience_fades_in_and_the_previous_one_fades_out()
    {
        var system = CreateWithMusic();
        GameLevelController.RaiseStartLevel(0, 0);
        var jungle = system.BGA.currentAudioPlayer!;
        Assert.Equal("JungleAmbience", jungle.GetAudioAsset()!.Name);
        // Ambience fades in from zero even when nothing played before, unlike the first music.
        Assert.Equal(0f, jungle.VolumeMultiplier);
        Assert.Equal(AudioMixerManager.GroupOf(AudioMixerGroupType.BGA), ((LoopPlayer)jungle).audioSourceLoop!.OutputGroup);
        StepSeconds(0.5);
        Assert.Equal(0.5f, jungle.VolumeMultiplier, 2);
        StepSeconds(0.5);
        Assert.Equal(1f, jungle.VolumeMultiplier);

        GameLevelController.RaiseStartLevel(1, 0);
        var ice = system.BGA.currentAudioPlayer!;
        Assert.Equal("IceAmbience", ice.GetAudioAsset()!.Name);
        StepSeconds(1);
        Assert.Equal((1f, 0f), (ice.VolumeMultiplier, jungle.VolumeMultiplier));
        // Holds the index of the world whose ambience was started last.
        Assert.Equal(1, system.BGA.prevWord);
    }

    [Fact]
    public void Opening_the_menu_stops_every_ambience_at_once()
    {
        var system = CreateWithMusic();
        GameLevelController.RaiseStartLevel(0, 0);
        StepSeconds(0.5);
        GameLevelController.RaiseStartLevel(1, 0);
        // A quarter of a second into a one-second fade, the first world's ambience is still alive,
        // so the menu has both a fading and a current player to stop.
        StepSeconds(0.25);
        var fading = system.BGA.audioPlayersToRemove.Single();
        var current = system.BGA.currentAudioPlayer!;

        MenuController.RaiseMenuOpened();
        // One frame is enough for both players to be destroyed, which rules out a fade.
        Host.Step();

        Assert.False(fading.IsAlive());
        Assert.False(current.IsAlive());
        Assert.Null(system.BGA.currentAudioPlayer);
        Assert.Empty(system.BGA.audioPlayersToRemove);
        // The world index returns to -1 and the routine is cleared, so no pending random sound
        // outlives the menu.
        Assert.Equal(-1, system.BGA.prevWord);
        Assert.True(system.BGA.ambienceRoutine is null);
    }

    /// <summary>
    /// Sounds start 15 to 45 seconds apart. A 0.5-second clip has ended by the next start, so one
    /// player serves all three. A 100-second clip still sounds when the third start comes, at most
    /// about 90 seconds after the first, so three players are needed.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(100.0, 3)]
    public void World_sounds_play_again_on_finished_players_and_never_cut_one_still_sounding(double clipSeconds, int players)
    {
        var system = CreateWithMusic(t => t.ambienceSubSystem!.world1OneShots = OneShot("Birds", clipSeconds));
        // A fixed seed makes the random gaps repeatable from run to run.
        Rand.Seed(7);
        GameLevelController.RaiseStartLevel(0, 0);
        var start = Time.Now;
        var starts = 0;
        var sounding = new HashSet<OneShotPlayer>();
        while (starts < 3)
        {
            Host.Step();
            var now = system.BGA.oneShotPlayers.Where(p => p.IsPlaying).ToHashSet();
            // A player counts as started when it plays now but didn't in the previous frame, which
            // also catches a reused player.
            foreach (var p in now.Where(p => !sounding.Contains(p)))
            {
                starts++;
                // A reused player must take the volume generated for this start, not keep the one
                // from its last sound.
                Assert.Equal(p.currentSubAsset!.LastGeneratedVolume, p.audioSource!.Volume);
            }
            sounding = now;
            // Three gaps of 45 seconds make 135, so reaching 200 means that sounds have stopped
            // coming, and the loop must not run on for ever.
            Assert.True(Time.Now - start < 200, "no ambience sound came");
        }

        Assert.Equal(players, system.BGA.oneShotPlayers.Count);
        Assert.Equal(players, LivePlayers(system).Count(p => p.GetAudioAsset()?.Name == "Birds"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(1, 0, "JungleAmbienceSounds")]
    [InlineData(99, 1, "IceAmbienceSounds")]
    [InlineData(4242, 2, "DesertAmbienceSounds")]
    public void A_random_world_sound_comes_every_15_to_45_seconds(int seed, int world, string sounds)
    {
        var system = CreateWithMusic();
        Rand.Seed(seed);
        GameLevelController.RaiseStartLevel(world, 0);
        var start = Time.Now;
        var times = new List<float>();
        var sounding = new HashSet<AbstractAudioPlayer>();
        while (times.Count < 3)
        {
            Host.Step();
            // A sound starts when a player begins to play: a new one, or a kept one played again.
            var now = LivePlayers(system).Where(p => p.GetAudioAsset()?.Name == sounds && p.IsPlaying).ToHashSet();
            foreach (var p in now.Where(p => !sounding.Contains(p)))
            {
                Assert.Equal(AudioMixerManager.GroupOf(AudioMixerGroupType.BGA), ((OneShotPlayer)p).audioSource!.OutputGroup);
                times.Add(Time.Now);
            }
            sounding = now;
            Assert.True(Time.Now - start < 200, "no ambience sound came");
        }

        // The extra half second allows for whole frames and start-up delay; the first gap is
        // counted from the level start.
        Assert.InRange(times[0] - start, 15f, 45.5f);
        Assert.InRange(times[1] - times[0], 15f, 45.5f);
        Assert.InRange(times[2] - times[1], 15f, 45.5f);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The value is clamped to 0 to 1 and mapped linearly as 10 + value * 21990, so 0.5 gives
    /// 11005, while -1 and 2 give the two ends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 11005f)]
    [InlineData(-1f, 10f)]
    [InlineData(2f, 22000f)]
    [InlineData(0f, 10f)]
    public void A_normalised_filter_value_maps_to_10_hz_to_22_khz(float value, float hz)
    {
        Assert.Equal(hz, BgmSubSystem.NormalisedToFrequency(value));
    }

    [Fact]
    public void A_filter_ramp_moves_the_music_filter_linearly_and_a_new_ramp_replaces_the_old()
    {
        var system = CreateWithMusic();
        // The ramp runs from 22000 Hz down to 11005 Hz in one second, so halfway is about 16502.
        // The 250 Hz margin equals roughly 0.023 seconds of movement.
        system.BGM.ChangeLowPassMixerParam(0.5f, 1f, 1f);
        StepSeconds(0.5);
        Assert.True(Mixer.GetFloat("BgmLowPassFreq", out var halfway));
        Assert.InRange(halfway, 16502f - 250f, 16502f + 250f);

        // This call takes hertz, not a normalised value. The start of -1 means the current value,
        // so the ramp goes on from halfway without a jump.
        system.BGM.ChangeMixerParam("BgmLowPassFreq", 2000f, 1f, -1f);
        Host.Step();
        Assert.True(Mixer.GetFloat("BgmLowPassFreq", out var restarted));
        Assert.InRange(restarted, halfway - 250f, halfway);
        StepSeconds(1.1);
        Assert.True(Mixer.GetFloat("BgmLowPassFreq", out var end));
        // Landing exactly on 2000 also shows that the first ramp no longer writes to the
        // parameter.
        Assert.Equal(2000f, end);

        // A duration of zero applies the target within one frame: 10 + 0.1 * 21990 = 2209.
        system.BGM.ChangeHighPassMixerParam(0.1f, 0f, 0f);
        Host.Step();
        Assert.True(Mixer.GetFloat("BgmHighPassFreq", out var high));
        Assert.Equal(2209f, high);
    }

    [Fact]
    public void The_title_music_is_heard_through_the_music_group()
    {
        var system = CreateAudioSystem();
        MenuController.RaiseMenuOpened();
        Host.Audio.ResetMeter();
        StepSeconds(2);
        Assert.InRange(Host.Audio.Peak, 0.05f, 1f);

        system.SetVolume(AudioMixerGroupType.BGM, AudioSystem.AudioMinValue);
        Host.Step();
        // Resetting after the volume change drops the loud part from the peak, which would
        // otherwise never return to zero.
        Host.Audio.ResetMeter();
        StepSeconds(1);
        Assert.Equal(0f, Host.Audio.Peak);
        Assert.Empty(Errors);
    }

    [Fact]
    public void World_ambience_is_heard_through_the_ambience_group()
    {
        var system = CreateAudioSystem();
        GameLevelController.RaiseStartLevel(2, 0);
        // Lets the one-second ambience fade-in finish before the level is measured.
        StepSeconds(1);
        Host.Audio.ResetMeter();
        StepSeconds(1);
        Assert.True(Host.Audio.Rms > 0.005);

        system.SetVolume(AudioMixerGroupType.BGA, AudioSystem.AudioMinValue);
        // Starting a level drives the music too, so both groups must be down before the output can
        // be exactly silent.
        system.SetVolume(AudioMixerGroupType.BGM, AudioSystem.AudioMinValue);
        Host.Step();
        Host.Audio.ResetMeter();
        StepSeconds(1);
        Assert.Equal(0f, Host.Audio.Peak);
    }
}
