using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>An authored sound: a one-shot, a loop with an optional intro, a playlist or a set of layers.</summary>
/// <remarks>The choice state (play index, intro flag) lives on the shared asset, so every user of it advances the same state.</remarks>
public abstract class AbstractAudioAsset : EngineObject
{
    public virtual AudioAssetType AssetType => AudioAssetType.None;

    public string Id => Name;

    /// <summary>Forgets the choices made so far, as when the asset is freshly loaded.</summary>
    internal virtual void ResetRunState()
    {
    }

    /// <summary>The next index of a list of <paramref name="count"/> items after <paramref name="index"/> (below 0: none chosen yet).</summary>
    internal static int NextIndex(AudioAssetPlayType playType, int index, int count)
    {
        if (index < 0)
            return playType == AudioAssetPlayType.Sequential ? 0 : Rand.Range(0, count);
        return playType switch
        {
            AudioAssetPlayType.Sequential or AudioAssetPlayType.SequentialRandomStart => (index + 1) % count,
            AudioAssetPlayType.RandomNotSameTwice => (index + (count > 1 ? Rand.Range(1, count) : 1)) % count,
            AudioAssetPlayType.Random => Rand.Range(0, count),
            _ => throw new ArgumentOutOfRangeException(nameof(playType), playType, null),
        };
    }

    private protected void LogEmptyList() =>
        Log.Error("AudioAsset(" + Name + ").GetNextClip(): Cannot get next clip because audioClips is null or empty.");
}

/// <summary>One clip chosen from several each time it plays.</summary>
public class OneShotAudioAsset : AbstractAudioAsset
{
    public AudioAssetPlayType playType;
    public List<AudioSubAsset>? audioSubAssets = [];

    public override AudioAssetType AssetType => AudioAssetType.OneShot;

    public int PlayIndex { get; private set; } = -1;

    internal override void ResetRunState() => PlayIndex = -1;

    public AudioSubAsset? GetNextOneShotClip()
    {
        if (audioSubAssets is not { Count: > 0 } list)
        {
            LogEmptyList();
            return null;
        }
        PlayIndex = NextIndex(playType, PlayIndex, list.Count);
        return list[PlayIndex];
    }
}

/// <summary>A looping clip, with an optional intro played once before it.</summary>
public class LoopAudioAsset : AbstractAudioAsset
{
    public AudioSubAsset? introSubAsset;
    public AudioSubAsset? loopSubAsset;

    public override AudioAssetType AssetType => AudioAssetType.Loop;

    public bool IsCurrentClipIntro { get; private set; }

    public bool HasIntro => introSubAsset is not null;

    public void Reset() => IsCurrentClipIntro = false;

    internal override void ResetRunState() => Reset();

    public AudioSubAsset? GetNextSubAsset()
    {
        if (!IsCurrentClipIntro && HasIntro)
        {
            IsCurrentClipIntro = true;
            return introSubAsset;
        }
        return loopSubAsset;
    }

    public AudioSubAsset? GetIntro() => introSubAsset;

    public AudioSubAsset? GetLoop() => loopSubAsset;
}

/// <summary>Tracks played one after another, with a gap (positive delay) or a crossfade (negative delay) between them.</summary>
public class PlaylistAudioAsset : AbstractAudioAsset
{
    public AudioAssetPlayType playType;
    public List<AudioSubAsset>? audioSubAssets = [];
    public float inBetweeenDelay;

    /// <summary>The last tracks of the list that never open a player's run.</summary>
    public int AmbienceTrackCount;

    public override AudioAssetType AssetType => AudioAssetType.Playlist;

    public int PlayIndex { get; private set; } = -1;

    internal override void ResetRunState() => PlayIndex = -1;

    public float InBetweenDelay => inBetweeenDelay;

    /// <param name="songCount">How many tracks the calling player has started so far.</param>
    public AudioSubAsset? GetNextPlaylistItem(int songCount)
    {
        if (audioSubAssets is not { Count: > 0 } list)
        {
            LogEmptyList();
            return null;
        }

        var n = list.Count;
        var held = songCount <= 0 ? AmbienceTrackCount : 0;
        // At least one track must stay choosable, else the pick below divides by zero or runs past the list.
        if (held >= n || held < 0)
        {
            var kept = Math.Clamp(held, 0, n - 1);
            Log.Warning($"AudioAsset({Name}).GetNextPlaylistItem(): AmbienceTrackCount {held} does not fit {n} tracks; {kept} used.");
            held = kept;
        }

        PlayIndex = NextIndex(playType, PlayIndex, n - held);
        var chosen = list[PlayIndex];
        if (AudioSystem.HasInstance())
            AudioSystem.Instance?.CurrentMusicTitle = chosen.audioClip?.Name ?? "";
        return chosen;
    }
}

/// <summary>Clips played together, each looping.</summary>
public class LayerAudioAsset : AbstractAudioAsset
{
    public List<AudioSubAsset>? audioSubAssets = [];

    public override AudioAssetType AssetType => AudioAssetType.Layer;

    public List<AudioSubAsset>? GetLayerSubAssets() => audioSubAssets;
}
