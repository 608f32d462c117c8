/*
 * OnUpdate drives the playlist; Play does little more than set a flag. Each frame it works out how
 * long the current track still has, or how long it has been silent, and starts the next on the
 * other source when that time plus InBetweenDelay reaches zero. The parity of songsStarted decides
 * which source is current, so the count goes up with each start before UpdateVolumes reads it.
 * UpdateVolumes then crossfades if both sources sound and otherwise sets each source's volume on
 * its own.
 */
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>
/// Plays a playlist on two sources that take turns: the next track starts once the current one has a delay's
/// worth of silence behind it (positive delay) or that many seconds before its end, crossfading (negative delay).
/// </summary>
public class PlaylistPlayer : AbstractAudioPlayer
{
    private bool playIsActive;

    internal AudioSource? audioSourceA;
    internal AudioSource? audioSourceB;
    internal AudioSubAsset? subAssetA;
    internal AudioSubAsset? subAssetB;
    /// <summary>
    /// Tracks started so far, also the number given to the asset to pick the next one. Stop and
    /// Initialize leave it as it is.
    /// </summary>
    internal int songsStarted;
    internal float timeSinceStopped;

    public PlaylistAudioAsset? AudioAsset { get; private set; }

    /// <summary>
    /// Read from the flag, so it stays true in the silence between tracks; BackgroundSubSystem.Play
    /// then does not start the same playlist again during a gap.
    /// </summary>
    public override bool IsPlaying => playIsActive;

    public override bool IsPaused { get; protected set; }

    public override AbstractAudioAsset? GetAudioAsset() => AudioAsset;

    public override bool IsInitialized() => AudioAsset.IsAlive();

    public override void Initialize(AbstractAudioAsset? asset) => Initialize(asset, null);

    public override void Initialize(AbstractAudioAsset? asset, AudioOverrideSettings? settings)
    {
        audioSourceA ??= NewSource();
        audioSourceB ??= NewSource();
        AudioAsset = asset as PlaylistAudioAsset;
        audioOverrideSettings = settings;
        playIsActive = false;
        audioSourceA.Loop = false;
        audioSourceB.Loop = false;
    }

    protected override void OnOverrideSettingsChanged()
    {
        UpdateSettingsOnAudioSource(audioSourceA, AudioAsset, subAssetA, audioOverrideSettings);
        UpdateSettingsOnAudioSource(audioSourceB, AudioAsset, subAssetB, audioOverrideSettings);
    }

    /// <summary>Starts the playlist with its first track on the next frame; a delay is not supported.</summary>
    public override void Play(float delay)
    {
        if (delay > 0)
            Log.Error("Playlist does not support delay");
        playIsActive = true;
    }

    public override void Pause()
    {
        IsPaused = true;
        audioSourceA?.Pause();
        audioSourceB?.Pause();
    }

    public override void UnPause()
    {
        IsPaused = false;
        audioSourceA?.UnPause();
        audioSourceB?.UnPause();
    }

    public override void Stop()
    {
        playIsActive = false;
        audioSourceA?.Stop();
        audioSourceB?.Stop();
    }

    // Source A is current while the count of started tracks is odd, B while it is even.
    private bool CurrentIsA => songsStarted % 2 == 1;

    protected override void OnUpdate()
    {
        if (!IsInitialized() || IsPaused || !playIsActive || audioSourceA is null || audioSourceB is null)
            return;
        var delay = AudioAsset!.InBetweenDelay;

        if (songsStarted == 0)
        {
            subAssetA = LoadTrack(audioSourceA, 0);
            audioSourceA.Play();
            songsStarted = 1;
            timeSinceStopped = 0f;
        }

        var current = CurrentIsA ? audioSourceA : audioSourceB;
        float remaining;
        if (current.IsPlaying)
        {
            // Clip time is turned into real seconds: 4 seconds of clip left at an effective pitch
            // of 2 are 2 seconds.
            var left = (current.Clip?.Length ?? 0f) - current.Time;
            remaining = left <= 0f ? 0f : left / (float)EffectivePitch(current.Pitch);
        }
        else
        {
            // Silence counts as negative time left. It is read before this frame is added, so the
            // first silent frame gives 0.
            remaining = -timeSinceStopped;
            timeSinceStopped += Time.DeltaTime;
        }

        // With a delay of 2 the next track starts once remaining is down to -2, after 2 silent
        // seconds; with -3 it starts when 3 seconds or less are left. A delay of 0 starts it on
        // the first silent frame at the latest.
        if (remaining + delay <= 0f)
        {
            // The other source is used so that the older track can play its tail under the new
            // one.
            var nextIsA = !CurrentIsA;
            var loaded = LoadTrack(nextIsA ? audioSourceA : audioSourceB, songsStarted);
            if (nextIsA)
                subAssetA = loaded;
            else
                subAssetB = loaded;
            (nextIsA ? audioSourceA : audioSourceB).Play();
            songsStarted++;
            timeSinceStopped = 0f;
        }

        UpdateVolumes();
    }

    /// <summary>While both sources sound, the newer fades in over |delay| seconds as the older fades out.</summary>
    private protected override void UpdateVolumes()
    {
        if (audioSourceA is null || audioSourceB is null || !AudioAsset.IsAlive())
            return;
        // During a crossfade cur is the newer track and next the older one still sounding, since
        // songsStarted has already gone up.
        var (cur, curSub, next, nextSub) = CurrentIsA
            ? (audioSourceA, subAssetA, audioSourceB, subAssetB)
            : (audioSourceB, subAssetB, audioSourceA, subAssetA);
        if (cur.IsPlaying && next.IsPlaying)
        {
            var fade = MathF.Abs(MathF.Min(AudioAsset.InBetweenDelay, 0f));
            var c = 0f;
            var position = cur.Time / (float)EffectivePitch(cur.Pitch);
            // With a delay of -4 and the newer track 1 second in, c is 0.25 and the older keeps
            // 0.75. At position 0 c stays 0, so the new track starts silent; a fade of 0 skips the
            // division.
            if (position > 0f)
                c = fade > 0f ? Math.Clamp(position / fade, 0f, 1f) : 1f;
            if (curSub is not null)
                cur.Volume = c * curSub.LastGeneratedVolume * VolumeMultiplier;
            if (nextSub is not null)
                next.Volume = (1f - c) * VolumeMultiplier * nextSub.LastGeneratedVolume;
        }
        else
        {
            ApplyFrameVolume(audioSourceA, subAssetA);
            ApplyFrameVolume(audioSourceB, subAssetB);
        }
    }

    private AudioSubAsset? LoadTrack(AudioSource source, int songCount)
    {
        var track = AudioAsset!.GetNextPlaylistItem(songCount);
        source.Loop = false;
        UpdateSettingsOnAudioSource(source, AudioAsset, track, audioOverrideSettings);
        return track;
    }

    protected override void OnDestroyed()
    {
        Release(audioSourceA);
        Release(audioSourceB);
        audioSourceA = audioSourceB = null;
    }
}
