using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>Plays a loop asset: its intro once, then its loop seamlessly for as long as it is not stopped.</summary>
public class LoopPlayer : AbstractAudioPlayer
{
    private bool playIsActive;

    internal AudioSource? audioSourceIntro;
    internal AudioSource? audioSourceLoop;
    internal AudioSubAsset? introSubAsset;
    internal AudioSubAsset? loopSubAsset;

    public LoopAudioAsset? AudioAsset { get; private set; }

    public override bool IsPlaying => audioSourceIntro is { IsPlaying: true } || audioSourceLoop is { IsPlaying: true };

    public override bool IsPaused { get; protected set; }

    public override AbstractAudioAsset? GetAudioAsset() => AudioAsset;

    public override bool IsInitialized() => AudioAsset.IsAlive() && loopSubAsset is not null;

    public override void Initialize(AbstractAudioAsset? asset) => Initialize(asset, null);

    public override void Initialize(AbstractAudioAsset? asset, AudioOverrideSettings? settings)
    {
        audioSourceIntro ??= NewSource();
        audioSourceLoop ??= NewSource();
        AudioAsset = asset as LoopAudioAsset;
        audioOverrideSettings = settings;
        playIsActive = false;
        introSubAsset = AudioAsset.IsAlive() ? AudioAsset.GetIntro() : null;
        loopSubAsset = AudioAsset.IsAlive() ? AudioAsset.GetLoop() : null;
        audioSourceIntro.Loop = false;
        audioSourceLoop.Loop = true;
        OnOverrideSettingsChanged();
    }

    protected override void OnOverrideSettingsChanged()
    {
        UpdateSettingsOnAudioSource(audioSourceIntro, AudioAsset, introSubAsset, audioOverrideSettings);
        UpdateSettingsOnAudioSource(audioSourceLoop, AudioAsset, loopSubAsset, audioOverrideSettings);
    }

    /// <summary>
    /// Starts the intro after <paramref name="delay"/> seconds and schedules the loop on the audio clock for the
    /// moment the intro ends. The engine plays a clip of length L at pitch p in L / p seconds, so that is the
    /// hand-over time at any pitch; the loop starts on the very sample the intro stops.
    /// </summary>
    public override void Play(float delay)
    {
        // A paused player that is played again (how shared loops resume) restarts and is no longer paused.
        playIsActive = true;
        IsPaused = false;
        if (audioSourceIntro?.Clip is not { } intro)
        {
            audioSourceLoop?.Play();
            return;
        }

        // One reading of the clock for both, so the hand-over is exact.
        var start = (audioSourceIntro.Engine.FramesMixed + DelaySamples(delay)) / (double)AudioEngine.SampleRate;
        audioSourceIntro.PlayScheduled(start);
        var end = start + intro.LengthSeconds / EffectivePitch(audioSourceIntro.Pitch);
        audioSourceIntro.SetScheduledEndTime(end);
        audioSourceLoop?.PlayScheduled(end);
    }

    public override void Pause()
    {
        IsPaused = true;
        audioSourceIntro?.Pause();
        audioSourceLoop?.Pause();
    }

    public override void UnPause()
    {
        IsPaused = false;
        audioSourceIntro?.UnPause();
        audioSourceLoop?.UnPause();
    }

    public override void Stop()
    {
        playIsActive = false;
        audioSourceIntro?.Stop();
        audioSourceLoop?.Stop();
    }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    internal bool PlayIsActive => playIsActive;

    protected override void OnUpdate()
    {
        if (IsInitialized() && !IsPaused && IsPlaying)
            UpdateVolumes();
    }

    private protected override void UpdateVolumes()
    {
        ApplyFrameVolume(audioSourceIntro, introSubAsset);
        ApplyFrameVolume(audioSourceLoop, loopSubAsset);
    }

    protected override void OnDestroyed()
    {
        Release(audioSourceIntro);
        Release(audioSourceLoop);
        audioSourceIntro = audioSourceLoop = null;
    }
}
