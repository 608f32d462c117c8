using Quorrin.DrusselEdit;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>
/// A sound that is playing: a scene object made from a template for one play, carrying engine audio sources.
/// Holders of a looping sound fade it through <see cref="SetVolumeMultiplier"/> and stop it with <see cref="Stop"/>.
/// </summary>
public abstract class AbstractAudioPlayer : Component
{
    private protected AudioOverrideSettings? audioOverrideSettings;

    public float VolumeMultiplier { get; private set; } = 1f;

    public abstract bool IsPlaying { get; }

    public abstract bool IsPaused { get; protected set; }

    public abstract AbstractAudioAsset? GetAudioAsset();

    public abstract bool IsInitialized();

    public abstract void Initialize(AbstractAudioAsset? asset);

    public abstract void Initialize(AbstractAudioAsset? asset, AudioOverrideSettings? settings);

    protected abstract void OnOverrideSettingsChanged();

    /// <param name="delay">Seconds before the sound starts, where the kind supports a delay.</param>
    [Button]
    public abstract void Play(float delay);

    [Button]
    public abstract void UnPause();

    [Button]
    public abstract void Pause();

    [Button]
    public abstract void Stop();

    public void SetOverrideSettings(AudioOverrideSettings? settings)
    {
        audioOverrideSettings = settings;
        OnOverrideSettingsChanged();
    }

    /// <summary>Stores the multiplier clamped to 0..1; the player applies it every frame, and at once while it sounds.</summary>
    public void SetVolumeMultiplier(float value)
    {
        VolumeMultiplier = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        // At once too: a player made this frame is mixed before its first frame step, and must not blare
        // for that frame when its holder turns it down to fade it in.
        if (IsInitialized() && !IsPaused)
            UpdateVolumes();
    }

    /// <summary>Sets every source's volume from the multiplier and its clip's drawn volume.</summary>
    private protected abstract void UpdateVolumes();

    /// <summary>Puts a sub-asset's clip and a fresh draw of its volume, pitch and pan on a source, as the settings say.</summary>
    protected virtual void UpdateSettingsOnAudioSource(AudioSource? source, AbstractAudioAsset? asset, AudioSubAsset? subAsset, AudioOverrideSettings? settings)
    {
        if (source is null || subAsset is null)
            return;
        source.Clip = subAsset.GetClip();
        var volume = subAsset.GetVolume();
        if (settings is not null)
        {
            source.OutputGroup = settings.MixerGroup ?? MixerGroup.Master;
            source.Volume = (settings.OverrideVolume ? settings.Volume : volume) * VolumeMultiplier;
            source.Pitch = settings.OverridePitch ? settings.Pitch : subAsset.GetPitch();
            source.Pan = settings.OverridePan ? settings.Pan : subAsset.GetPan();
        }
        else
        {
            source.OutputGroup = MixerGroup.Master;
            source.Volume = volume * VolumeMultiplier;
            source.Pitch = subAsset.GetPitch();
            source.Pan = subAsset.GetPan();
        }
    }

    protected virtual void UpdateSettingsOnAudioSource(IReadOnlyList<AudioSource>? sources, AbstractAudioAsset? asset, IReadOnlyList<AudioSubAsset>? subAssets, AudioOverrideSettings? settings)
    {
        if (sources is not { Count: > 0 } || subAssets is not { Count: > 0 })
            return;
        if (sources.Count != subAssets.Count)
        {
            Log.Error("Not the same amount of items in audioSources and audioSubAssets");
            return;
        }
        for (var i = 0; i < sources.Count; i++)
            UpdateSettingsOnAudioSource(sources[i], asset, subAssets[i], settings);
    }

    /// <summary>The volume a source plays at this frame: the multiplier times its clip's drawn volume.</summary>
    private protected void ApplyFrameVolume(AudioSource? source, AudioSubAsset? subAsset)
    {
        if (source is not null && subAsset is not null)
            source.Volume = VolumeMultiplier * subAsset.LastGeneratedVolume;
    }

    private protected static AudioSource NewSource() => AudioHost.Engine.CreateSource();

    private protected static void Release(AudioSource? source)
    {
        if (source is not null)
            source.Engine.Release(source);
    }

    /// <summary>The playback rate the engine really uses for a pitch (it clamps, and never runs backwards).</summary>
    private protected static double EffectivePitch(float pitch) => Math.Clamp(pitch, AudioSource.MinimumPitch, AudioSource.MaximumPitch);

    private protected static long DelaySamples(float delay) =>
        float.IsFinite(delay) && delay > 0 ? (long)Math.Round(delay * (double)AudioEngine.SampleRate) : 0;
}
