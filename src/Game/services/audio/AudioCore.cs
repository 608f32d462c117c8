using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>The player factory: picks the template by the asset's kind, names the copy and initialises it.</summary>
public class AudioCore
{
    /// <summary>The templates the factory copies and the parent it places the copies under.</summary>
    public record AudioCoreReferences(
        OneShotPlayer? OneShotPlayerPrefab,
        LoopPlayer? LoopPlayerPrefab,
        PlaylistPlayer? PlaylistPlayerPrefab,
        LayerPlayer? LayerPlayerPrefab,
        Transform? AudioPlayerParent);

    private readonly AudioCoreReferences? audioCoreReferences;

    public AudioCore(AudioCoreReferences? references) => audioCoreReferences = references;

    public bool IsInitialized => audioCoreReferences is not null;

    /// <summary>A new, not yet playing player for the asset, or null (logged) when it cannot be made.</summary>
    public AbstractAudioPlayer? CreateAudioPlayer(AbstractAudioAsset? audioAsset, AudioOverrideSettings? settings)
    {
        if (!audioAsset.IsAlive())
        {
            Log.Error("AudioCore: audioAsset was null");
            return null;
        }

        switch (audioAsset.AssetType)
        {
            case AudioAssetType.None:
                Log.Error("AudioCore: audioAsset has AudioAssetType NONE. This is not a supported value.");
                return null;
            case AudioAssetType.OneShot:
                return CreateAudioPlayer((OneShotAudioAsset)audioAsset, settings);
            case AudioAssetType.Loop:
                return CreateAudioPlayer((LoopAudioAsset)audioAsset, settings);
            case AudioAssetType.Playlist:
                return CreateAudioPlayer((PlaylistAudioAsset)audioAsset, settings);
            case AudioAssetType.Layer:
                return CreateAudioPlayer((LayerAudioAsset)audioAsset, settings);
            default:
                throw new ArgumentOutOfRangeException(nameof(audioAsset), audioAsset.AssetType, "Unknown audio asset type.");
        }
    }

    public OneShotPlayer? CreateAudioPlayer(OneShotAudioAsset audioAsset, AudioOverrideSettings? settings) =>
        Create(audioAsset, audioCoreReferences?.OneShotPlayerPrefab, OneShotSuffix, settings);

    public LoopPlayer? CreateAudioPlayer(LoopAudioAsset audioAsset, AudioOverrideSettings? settings) =>
        Create(audioAsset, audioCoreReferences?.LoopPlayerPrefab, " (" + (audioAsset.introSubAsset is not null ? "Intro-" : "") + "Loop)", settings);

    public PlaylistPlayer? CreateAudioPlayer(PlaylistAudioAsset audioAsset, AudioOverrideSettings? settings) =>
        Create(audioAsset, audioCoreReferences?.PlaylistPlayerPrefab, " (Playlist)", settings);

    public LayerPlayer? CreateAudioPlayer(LayerAudioAsset audioAsset, AudioOverrideSettings? settings) =>
        Create(audioAsset, audioCoreReferences?.LayerPlayerPrefab, " (Layers)", settings);

    private T? Create<T>(AbstractAudioAsset audioAsset, T? template, string suffix, AudioOverrideSettings? settings) where T : AbstractAudioPlayer
    {
        var parent = audioCoreReferences?.AudioPlayerParent;
        if (!parent.IsAlive() || !template.IsAlive())
        {
            Log.Error($"AudioCore.CreateAudioPlayer: Cannot create AudioPlayer of type {audioAsset.AssetType} because AudioCore is not initialized or is missing references.");
            return null;
        }

        var player = Objects.Instantiate(template, parent);
        player.SceneObject.Name = PlayerName(audioAsset, suffix);
        player.Initialize(audioAsset, settings);
        return player;
    }

    /// <summary>
    /// Makes a finished one-shot player ready to play <paramref name="audioAsset"/> as a new one would be, named
    /// again only when its asset changes, so that playing it again allocates nothing.
    /// </summary>
    public void ReuseAudioPlayer(OneShotPlayer player, OneShotAudioAsset audioAsset, AudioOverrideSettings? settings)
    {
        if (!ReferenceEquals(player.AudioAsset, audioAsset))
            player.SceneObject.Name = PlayerName(audioAsset, OneShotSuffix);
        player.Initialize(audioAsset, settings);
    }

    private const string OneShotSuffix = " (OneShot)";

    private static string PlayerName(AbstractAudioAsset audioAsset, string suffix) => "AudioPlayer " + audioAsset.Name + suffix;
}
