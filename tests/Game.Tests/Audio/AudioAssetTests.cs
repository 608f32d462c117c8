/*
 * Checks how audio assets choose their next clip and how a sub-asset draws its pitch, pan and
 * volume. One-shot, playlist and loop assets are asked directly for clips, mostly without a
 * player, and the answers are turned into list positions that are easy to compare. An asset keeps
 * its own place in the sequence, so tests build a new one whenever they need a fresh start. Random
 * choices come from the shared Rand, which is seeded where a run has to repeat.
 */
using System.Numerics;
using Kestrove.Audio;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Audio;

public class AudioAssetTests : AudioTestBase
{
    /// <summary>
    /// Gives the list position of each clip drawn, calling the asset once per pick and so moving
    /// its state on. A null or foreign clip would show as -1.
    /// </summary>
    private static int[] Picks(OneShotAudioAsset asset, int count) =>
        Enumerable.Range(0, count).Select(_ => asset.audioSubAssets!.IndexOf(asset.GetNextOneShotClip()!)).ToArray();

    [Fact]
    public void Sequential_starts_at_the_first_clip_and_wraps()
    {
        Assert.Equal([0, 1, 2, 0, 1], Picks(Clips(3, AudioAssetPlayType.Sequential), 5));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12345)]
    public void Sequential_random_start_steps_on_by_one_from_a_seeded_random_clip(int seed)
    {
        Rand.Seed(seed);
        var picks = Picks(Clips(4, AudioAssetPlayType.SequentialRandomStart), 6);
        // The remainder carries the wrap: after clip 3 comes (3 + 1) % 4 = 0.
        for (var i = 1; i < picks.Length; i++)
            Assert.Equal((picks[i - 1] + 1) % 4, picks[i]);

        // Seeding again and using a new asset must give the same start, which shows that the start
        // comes from Rand alone.
        Rand.Seed(seed);
        Assert.Equal(picks, Picks(Clips(4, AudioAssetPlayType.SequentialRandomStart), 6));
    }

    [Fact]
    public void Random_not_same_twice_alternates_two_clips_and_repeats_a_single_one()
    {
        var two = Picks(Clips(2, AudioAssetPlayType.RandomNotSameTwice), 6);
        // With two clips, 1 - previous is the other one, so avoiding a repeat forces strict
        // alternation.
        for (var i = 1; i < two.Length; i++)
            Assert.Equal(1 - two[i - 1], two[i]);
        Assert.All(Picks(Clips(1, AudioAssetPlayType.RandomNotSameTwice), 4), p => Assert.Equal(0, p));

        var five = Picks(Clips(5, AudioAssetPlayType.RandomNotSameTwice), 200);
        // Zipping the picks with themselves shifted by one compares each with its neighbour, 199
        // pairs in all.
        Assert.All(five.Zip(five.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(5, five.Distinct().Count());
    }

    [Fact]
    public void Random_picks_every_clip_in_range()
    {
        var picks = Picks(Clips(3, AudioAssetPlayType.Random), 100);
        Assert.Equal([0, 1, 2], picks.Distinct().Order());
    }

    [Fact]
    public void Users_of_one_asset_share_its_index()
    {
        var asset = Clips(3, AudioAssetPlayType.Sequential);
        var system = CreateAudioSystem();
        var first = (OneShotPlayer)system.audioCore!.CreateAudioPlayer(asset, null)!;
        var second = (OneShotPlayer)system.audioCore.CreateAudioPlayer(asset, null)!;
        // Creating a player already draws its clip, so the first takes clip 0 and the second gets
        // clip 1 from the same asset, before either is played.
        Assert.Same(asset.audioSubAssets![0], first.currentSubAsset);
        Assert.Same(asset.audioSubAssets[1], second.currentSubAsset);
    }

    [Fact]
    public void An_empty_clip_list_is_logged_and_gives_nothing()
    {
        var asset = OneShot("Silent", AudioAssetPlayType.Random);
        // An empty list and a null list take the same way out: null, and one error carrying the
        // asset's name.
        Assert.Null(asset.GetNextOneShotClip());
        Assert.Null(new PlaylistAudioAsset { Name = "NoTracks", audioSubAssets = null }.GetNextPlaylistItem(0));
        Assert.Equal(
            ["AudioAsset(Silent).GetNextClip(): Cannot get next clip because audioClips is null or empty.",
             "AudioAsset(NoTracks).GetNextClip(): Cannot get next clip because audioClips is null or empty."],
            Errors);
    }

    [Theory]
    [InlineData(AudioAssetPlayType.Random)]
    [InlineData(AudioAssetPlayType.RandomNotSameTwice)]
    [InlineData(AudioAssetPlayType.SequentialRandomStart)]
    public void A_playlist_never_opens_with_its_ambience_tracks(AudioAssetPlayType playType)
    {
        var firsts = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            Rand.Seed(seed);
            var list = FiveTracks(playType, ambience: 2);
            // Only the opening pick of a fresh list counts here. With two ambience tracks at the
            // end of five, the openers are 0 to 2, and sixty seeds are enough to meet all three.
            firsts.Add(list.audioSubAssets!.IndexOf(list.GetNextPlaylistItem(0)!));
        }
        Assert.Equal([0, 1, 2], firsts.Order());

        var later = FiveTracks(AudioAssetPlayType.Random, ambience: 2);
        // The limit holds for pick number 0 only; from 1 on the ambience tracks 3 and 4 are drawn
        // as well.
        var all = Enumerable.Range(1, 200).Select(n => later.audioSubAssets!.IndexOf(later.GetNextPlaylistItem(n)!)).Distinct();
        Assert.Equal([0, 1, 2, 3, 4], all.Order());
    }

    [Fact]
    public void A_sequential_playlist_opens_with_its_first_track()
    {
        var list = FiveTracks(AudioAssetPlayType.Sequential, ambience: 2);
        Assert.Same(list.audioSubAssets![0], list.GetNextPlaylistItem(0));
        Assert.Same(list.audioSubAssets[1], list.GetNextPlaylistItem(1));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(-3)]
    public void An_ambience_count_that_leaves_no_track_to_open_with_is_clamped_not_a_crash(int ambience)
    {
        foreach (var playType in Enum.GetValues<AudioAssetPlayType>())
        {
            var list = FiveTracks(playType, ambience);
            // Number 0 is asked for each time because only the opening pick uses the ambience
            // count. With 5 of 5 tracks as ambience nothing would be left to choose from, and -3
            // would reach past the list.
            for (var n = 0; n < 3; n++)
                Assert.Contains(list.GetNextPlaylistItem(0), list.audioSubAssets!);
        }
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.StartsWith($"AudioAsset(Tracks).GetNextPlaylistItem(): AmbienceTrackCount {ambience} does not fit 5 tracks", StringComparison.Ordinal));
    }

    [Fact]
    public void A_playlist_pick_names_the_track_as_the_current_music()
    {
        var system = CreateAudioSystem();
        var raised = 0;
        system.NewMusicTrack += () => raised++;
        var list = FiveTracks(AudioAssetPlayType.Sequential, 0);
        // The pick itself sets the title and raises the event once; no player is involved.
        list.GetNextPlaylistItem(0);
        Assert.Equal("track0", system.CurrentMusicTitle);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(-1f, 2f, 0f, 0.005f)]
    [InlineData(-2f, 1f, 0f, -0.005f)]
    [InlineData(-1f, 1f, 0f, 0.005f)]
    [InlineData(-1f, 2f, 1e-45f, 0.005f + 1e-45f)]
    [InlineData(-1f, 2f, 0.3f, 0.3f)]
    [InlineData(-1f, 2f, -0.001f, -0.001f)]
    public void A_pitch_of_zero_is_nudged_towards_the_wider_side(float min, float max, float drawn, float expected)
    {
        // For -1 to 2 the upper side is wider, so 0 becomes 0.005; for -2 to 1 it becomes -0.005,
        // and a tie goes up. The nudge is added to the drawn value, so 1e-45 is treated as zero
        // too, while -0.001 is far enough away to stay as it is.
        var sub = new AudioSubAsset { pitch = new Vector2(min, max) };
        Assert.Equal(expected, sub.ValidatePitch(drawn));
    }

    [Fact]
    public void Drawn_pitch_and_pan_stay_in_their_ranges_and_the_volume_is_remembered()
    {
        var sub = new AudioSubAsset { volume = 0.4f, pitch = new Vector2(0.9f, 1.1f), pan = new Vector2(-0.5f, 0.25f) };
        for (var i = 0; i < 50; i++)
        {
            Assert.InRange(sub.GetPitch(), 0.9f, 1.1f);
            Assert.InRange(sub.GetPan(), -0.5f, 0.25f);
        }
        // A range of 0 to 0 can only draw zero, and as neither side is wider it is nudged upwards.
        Assert.Equal(0.005f, new AudioSubAsset { pitch = Vector2.Zero }.GetPitch());
        // GetVolume has to run first, because the remembered volume read next is the one it
        // produced.
        Assert.Equal(0.4f, sub.GetVolume());
        Assert.Equal(0.4f, sub.LastGeneratedVolume);
    }

    [Fact]
    public void The_duration_of_a_missing_clip_is_minus_one_and_logged()
    {
        Assert.Equal(-1f, new AudioSubAsset().OriginalClipDuration());
        Assert.Equal(["AudioSubAsset.GetOriginalClipDuration: nullref to audioClip. Returning -1"], Errors);
        Assert.Equal(0.5f, Sub(Tone("half", 0.5)).OriginalClipDuration(), 4);
    }

    [Fact]
    public void A_loop_gives_its_intro_once_then_its_loop_until_reset()
    {
        var intro = Sub(Tone("intro", 0.1));
        var loop = Sub(Tone("loop", 0.1));
        var asset = Loop("Music", loop, intro);
        Assert.True(asset.HasIntro);
        Assert.Same(intro, asset.GetNextSubAsset());
        Assert.True(asset.IsCurrentClipIntro);
        Assert.Same(loop, asset.GetNextSubAsset());
        Assert.Same(loop, asset.GetNextSubAsset());
        // Reset is what brings the intro back; without it the asset would go on giving the loop.
        asset.Reset();
        Assert.Same(intro, asset.GetNextSubAsset());
        Assert.Same(loop, Loop("Plain", loop).GetNextSubAsset());
    }

    /// <summary>
    /// The ambience count takes tracks from the end of the list, so with 2 of them track3 and
    /// track4 are ambience.
    /// </summary>
    private static PlaylistAudioAsset FiveTracks(AudioAssetPlayType playType, int ambience) => new()
    {
        Name = "Tracks",
        playType = playType,
        AmbienceTrackCount = ambience,
        audioSubAssets = [.. Enumerable.Range(0, 5).Select(i => Sub(Tone($"track{i}", 0.1)))],
    };
}
