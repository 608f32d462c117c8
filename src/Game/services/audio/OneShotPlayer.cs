using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>
/// Plays one clip of a one-shot asset once, then destroys its own object; a player its holder keeps for the next
/// play (<see cref="KeptWhenFinished"/>) stays, silent, until initialised and played again.
/// </summary>
public class OneShotPlayer : AbstractAudioPlayer
{
    private bool playIsActive;

    /// <summary>Whether the player stays when its clip has ended, for its holder to play it again.</summary>
    public bool KeptWhenFinished { get; set; }

    internal AudioSource? audioSource;
    internal AudioSubAsset? currentSubAsset;

    public OneShotAudioAsset? AudioAsset { get; private set; }

    public override bool IsPlaying => audioSource is { IsPlaying: true };

    public override bool IsPaused { get; protected set; }

    public override AbstractAudioAsset? GetAudioAsset() => AudioAsset;

    public override bool IsInitialized() => AudioAsset.IsAlive() && currentSubAsset is not null;

    public override void Initialize(AbstractAudioAsset? asset) => Initialize(asset, null);

    public override void Initialize(AbstractAudioAsset? asset, AudioOverrideSettings? settings)
    {
        audioSource ??= NewSource();
        // A kept player's last clip must not take a fresh draw of its volume, pitch and pan before the new one.
        currentSubAsset = null;
        AudioAsset = asset as OneShotAudioAsset;
        audioOverrideSettings = settings;
        OnOverrideSettingsChanged();
        playIsActive = false;
        currentSubAsset = AudioAsset.IsAlive() ? AudioAsset.GetNextOneShotClip() : null;
        audioSource.Loop = false;
        OnOverrideSettingsChanged();
    }

    protected override void OnOverrideSettingsChanged() =>
        UpdateSettingsOnAudioSource(audioSource, AudioAsset, currentSubAsset, audioOverrideSettings);

    public override void Play(float delay)
    {
        if (currentSubAsset is null || audioSource is null)
        {
            Log.Error("OneShotPlayer: CurrentSubAsset is null");
            return;
        }
        playIsActive = true;
        IsPaused = false;
        audioSource.Play(DelaySamples(delay));
    }

    public override void Pause()
    {
        IsPaused = true;
        audioSource?.Pause();
    }

    public override void UnPause()
    {
        IsPaused = false;
        audioSource?.UnPause();
    }

    public override void Stop()
    {
        playIsActive = false;
        audioSource?.Stop();
    }

    protected override void OnUpdate()
    {
        if (!IsPaused && playIsActive && !IsPlaying)
        {
            if (!KeptWhenFinished)
                Objects.Destroy(SceneObject);
            playIsActive = false;
        }
        if (IsInitialized())
            UpdateVolumes();
    }

    private protected override void UpdateVolumes() => ApplyFrameVolume(audioSource, currentSubAsset);

    protected override void OnDestroyed()
    {
        Release(audioSource);
        audioSource = null;
    }
}
