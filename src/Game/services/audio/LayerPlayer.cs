/*
 * Gives every layer a source in Initialize and keeps sources and sub-assets in two lists, where
 * the same index means the same layer. Play, Pause, UnPause and Stop run over all the sources and
 * keep two flags, from which IsPlaying is read instead of from the sources. On each frame while
 * playing, UpdateVolumes pairs the lists again to set each source's volume. Initialize must come
 * before Play, which otherwise marks the player as playing with no source to sound.
 */
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>Plays every layer of a layer asset together, each on its own looping source.</summary>
public class LayerPlayer : AbstractAudioPlayer
{
    private bool playIsActive;

    internal List<AudioSource> audioSources = [];
    internal List<AudioSubAsset>? subAssets;

    public LayerAudioAsset? AudioAsset { get; private set; }

    public override bool IsPlaying => !IsPaused && playIsActive;

    public override bool IsPaused { get; protected set; }

    public override AbstractAudioAsset? GetAudioAsset() => AudioAsset;

    public override bool IsInitialized() => AudioAsset.IsAlive() && audioSources.Count > 0 && subAssets is { Count: > 0 };

    public override void Initialize(AbstractAudioAsset? asset) => Initialize(asset, null);

    public override void Initialize(AbstractAudioAsset? asset, AudioOverrideSettings? settings)
    {
        AudioAsset = asset as LayerAudioAsset;
        audioOverrideSettings = settings;
        OnOverrideSettingsChanged();
        playIsActive = false;

        // The list is replaced just below, so sources of an earlier Initialize must be released
        // while they can still be reached.
        foreach (var old in audioSources)
            Release(old);
        audioSources = [];
        var layers = AudioAsset.IsAlive() ? AudioAsset.GetLayerSubAssets() : null;
        // An asset of another type, or one no longer alive, gives no layers, so no source is made
        // and IsInitialized is false.
        foreach (var layer in layers ?? [])
        {
            var source = NewSource();
            source.Loop = true;
            source.Clip = layer.GetClip();
            UpdateSettingsOnAudioSource(source, AudioAsset, layer, settings);
            audioSources.Add(source);
        }
        subAssets = layers;
    }

    protected override void OnOverrideSettingsChanged() =>
        UpdateSettingsOnAudioSource(audioSources, AudioAsset, subAssets, audioOverrideSettings);

    /// <summary>Starts every layer at once; a delay is not applied.</summary>
    public override void Play(float delay)
    {
        playIsActive = true;
        IsPaused = false;
        foreach (var source in audioSources)
            source.Play();
    }

    public override void Pause()
    {
        IsPaused = true;
        foreach (var source in audioSources)
            source.Pause();
    }

    public override void UnPause()
    {
        IsPaused = false;
        foreach (var source in audioSources)
            source.UnPause();
    }

    public override void Stop()
    {
        playIsActive = false;
        foreach (var source in audioSources)
            source.Stop();
    }

    protected override void OnUpdate()
    {
        if (IsInitialized() && IsPlaying)
            UpdateVolumes();
    }

    private protected override void UpdateVolumes()
    {
        // Initialize leaves subAssets null only when there are no sources, so the first test ends
        // the loop before the null is read.
        for (var i = 0; i < audioSources.Count && i < subAssets!.Count; i++)
            ApplyFrameVolume(audioSources[i], subAssets[i]);
    }

    protected override void OnDestroyed()
    {
        foreach (var source in audioSources)
            Release(source);
        audioSources = [];
    }
}
