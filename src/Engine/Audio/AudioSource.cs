namespace Vellowick.Engine.Audio;

/// <summary>
/// One voice of the mixer: a clip with its volume, pitch, pan, loop flag and output group, and its play state.
/// Made by <see cref="AudioEngine.CreateSource"/>; every member may be used from the game thread while the audio thread mixes.
/// </summary>
/// <remarks>
/// Pan follows an equal-power law. A mono clip is spread as cos/sin of the pan angle, so it sits at −3 dB in each
/// channel when centred and at full level in one channel when panned hard. A stereo clip is balanced: at 0 it plays
/// unchanged, and panning folds the far channel into the near one with the same law.
/// A pitch at or below <see cref="MinimumPitch"/> (zero and negative pitches included) plays forward at
/// <see cref="MinimumPitch"/>: the mix never runs backwards, never stalls and never produces garbage. Pitches above
/// <see cref="MaximumPitch"/> play at <see cref="MaximumPitch"/>.
/// </remarks>
public sealed class AudioSource
{
    public const float MinimumPitch = 0.01f;
    public const float MaximumPitch = 8f;

    private enum State
    {
        Stopped,
        Pending,
        Playing,
        Paused,
    }

    private readonly Lock _gate;

    // Everything below is guarded by the engine's lock.
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _loop;
    private MixerGroup _group = MixerGroup.Master;
    private bool _released;

    private State _state;
    private long _startFrame;
    private long _endFrame = long.MaxValue;
    private long _pausedDelay;
    // Play position in clip frames, fixed point 32.32 (see VoiceMixer).
    private ulong _position;

    // Channel gains: L→L, R→L, L→R, R→R (a mono clip uses L→L and L→R). The current set ramps to the target over a chunk.
    private float _targetLL, _targetRL, _targetLR, _targetRR;
    private float _gainLL, _gainRL, _gainLR, _gainRR;

    internal AudioSource(AudioEngine engine)
    {
        Engine = engine;
        _gate = engine.Gate;
        UpdateGains();
        SnapGains();
    }

    public AudioEngine Engine { get; }

    /// <summary>The clip to play. Assigning a different clip stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get
        {
            lock (_gate)
                return _clip;
        }
        set
        {
            lock (_gate)
            {
                if (ReferenceEquals(_clip, value))
                    return;
                StopLocked();
                _clip = value;
                UpdateGains();
                SnapGains();
            }
        }
    }

    /// <summary>Linear volume, 0..1 (clamped). Not a number is ignored.</summary>
    public float Volume
    {
        get
        {
            lock (_gate)
                return _volume;
        }
        set
        {
            if (float.IsNaN(value))
                return;
            lock (_gate)
            {
                _volume = Math.Clamp(value, 0f, 1f);
                UpdateGains();
            }
        }
    }

    /// <summary>Playback speed factor (1 = the clip's own speed). Stored as given; see the remarks for values at or below zero. Not a number is ignored.</summary>
    public float Pitch
    {
        get
        {
            lock (_gate)
                return _pitch;
        }
        set
        {
            if (float.IsNaN(value))
                return;
            lock (_gate)
                _pitch = value;
        }
    }

    /// <summary>Stereo pan, −1 (left) … 1 (right), clamped. Not a number is ignored.</summary>
    public float Pan
    {
        get
        {
            lock (_gate)
                return _pan;
        }
        set
        {
            if (float.IsNaN(value))
                return;
            lock (_gate)
            {
                _pan = Math.Clamp(value, -1f, 1f);
                UpdateGains();
            }
        }
    }

    public bool Loop
    {
        get
        {
            lock (_gate)
                return _loop;
        }
        set
        {
            lock (_gate)
                _loop = value;
        }
    }

    /// <summary>The mixer group this source plays into; <see cref="MixerGroup.Master"/> by default.</summary>
    public MixerGroup OutputGroup
    {
        get
        {
            lock (_gate)
                return _group;
        }
        set
        {
            if (!Engine.Layout.Contains(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The mixer has no such group.");
            lock (_gate)
                _group = value;
        }
    }

    /// <summary>True from Play until the clip ends or the source is stopped, including while a delayed or scheduled start is pending; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (_gate)
                return _state is State.Pending or State.Playing;
        }
    }

    public bool IsPaused
    {
        get
        {
            lock (_gate)
                return _state == State.Paused;
        }
    }

    /// <summary>True once the engine has released the source; it never plays again.</summary>
    public bool IsReleased
    {
        get
        {
            lock (_gate)
                return _released;
        }
    }

    /// <summary>Play position in seconds of the clip. Setting it clamps to the clip; not a number is ignored.</summary>
    public float Time
    {
        get
        {
            lock (_gate)
                return _clip is null ? 0f : (float)(_position / VoiceMixer.FixedOne / _clip.SampleRate);
        }
        set
        {
            if (float.IsNaN(value))
                return;
            lock (_gate)
            {
                if (_clip is not null)
                    SeekLocked((double)value * _clip.SampleRate);
            }
        }
    }

    /// <summary>Play position in sample frames of the clip. Setting it clamps to the clip.</summary>
    public int TimeSamples
    {
        get
        {
            lock (_gate)
                return (int)(_position >> 32);
        }
        set
        {
            lock (_gate)
                SeekLocked(value);
        }
    }

    /// <summary>Starts the clip from its beginning now (restarting it if it plays). Without a clip nothing happens.</summary>
    public void Play() => Play(0);

    /// <summary>Starts the clip from its beginning after <paramref name="delaySamples"/> sample frames at 44.1 kHz
    /// (negative counts as 0). <see cref="IsPlaying"/> holds while the start is pending.</summary>
    public void Play(long delaySamples)
    {
        lock (_gate)
            StartLocked(Engine.FramesMixedLocked + Math.Max(0, delaySamples));
    }

    /// <summary>Starts the clip from its beginning when the audio clock reaches <paramref name="dspTime"/> seconds
    /// (at once if that time has passed). <see cref="IsPlaying"/> holds while the start is pending.</summary>
    public void PlayScheduled(double dspTime)
    {
        lock (_gate)
        {
            var now = Engine.FramesMixedLocked;
            StartLocked(double.IsNaN(dspTime) ? now : Math.Max(now, AudioEngine.ToFrame(dspTime)));
        }
    }

    /// <summary>Stops the current play when the audio clock reaches <paramref name="dspTime"/> seconds.
    /// Only a playing, pending or paused source takes it; the next Play clears it. Not a number is ignored.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        if (double.IsNaN(dspTime))
            return;
        lock (_gate)
        {
            if (_state != State.Stopped)
                _endFrame = AudioEngine.ToFrame(dspTime);
        }
    }

    /// <summary>Holds the play position (or what is left of a pending delay) until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        lock (_gate)
        {
            switch (_state)
            {
                case State.Pending:
                    _pausedDelay = Math.Max(0, _startFrame - Engine.FramesMixedLocked);
                    _state = State.Paused;
                    break;
                case State.Playing:
                    _pausedDelay = -1;
                    _state = State.Paused;
                    break;
            }
        }
    }

    /// <summary>Resumes a paused source where it was held; does nothing otherwise.</summary>
    public void UnPause()
    {
        lock (_gate)
        {
            if (_state != State.Paused)
                return;
            if (_pausedDelay >= 0)
            {
                _startFrame = Engine.FramesMixedLocked + _pausedDelay;
                _state = State.Pending;
            }
            else
            {
                _state = State.Playing;
            }
        }
    }

    /// <summary>Stops and rewinds; a stopped source is silent.</summary>
    public void Stop()
    {
        lock (_gate)
            StopLocked();
    }

    public override string ToString() => $"AudioSource({_clip?.Name ?? "no clip"})";

    internal void ReleaseLocked()
    {
        StopLocked();
        _released = true;
    }

    internal MixerGroup GroupLocked => _group;

    internal bool IsActiveLocked => _state is State.Pending or State.Playing;

    /// <summary>Adds this source's share of one chunk, which begins at dsp frame <paramref name="chunkStart"/>, into its group's bus.</summary>
    internal void MixLocked(Span<float> bus, long chunkStart, int frames)
    {
        var clip = _clip;
        if (clip is null)
        {
            StopLocked();
            return;
        }

        var from = 0;
        if (_state == State.Pending)
        {
            if (_startFrame >= chunkStart + frames)
                return;
            from = (int)Math.Max(0, _startFrame - chunkStart);
            _state = State.Playing;
            SnapGains(); // a start is sample exact, never faded in
        }
        else if (_state != State.Playing)
        {
            return;
        }

        var to = frames;
        var endReached = false;
        if (_endFrame < chunkStart + frames)
        {
            to = (int)Math.Clamp(_endFrame - chunkStart, from, frames);
            endReached = true;
        }

        var pitch = Math.Clamp(_pitch, MinimumPitch, MaximumPitch);
        var step = (ulong)Math.Round((double)pitch * clip.SampleRate / AudioEngine.SampleRate * VoiceMixer.FixedOne);
        var ramp = 1f / frames;
        var gains = new VoiceGains(
            _gainLL, _gainRL, _gainLR, _gainRR,
            (_targetLL - _gainLL) * ramp, (_targetRL - _gainRL) * ramp, (_targetLR - _gainLR) * ramp, (_targetRR - _gainRR) * ramp);
        var ranOut = VoiceMixer.Mix(clip, bus, from, to, ref _position, step, _loop, gains);
        SnapGains();

        if (ranOut || endReached)
            StopLocked();
    }

    private void StartLocked(long startFrame)
    {
        if (_clip is null || _released)
            return;
        _position = 0;
        _startFrame = startFrame;
        _endFrame = long.MaxValue;
        _state = State.Pending;
    }

    private void StopLocked()
    {
        _state = State.Stopped;
        _position = 0;
        _endFrame = long.MaxValue;
    }

    private void SeekLocked(double frame)
    {
        if (_clip is null)
            return;
        _position = (ulong)(Math.Clamp(frame, 0, _clip.Samples - 1) * VoiceMixer.FixedOne);
    }

    private void UpdateGains()
    {
        var v = _volume;
        if (_clip is { Channels: 2 })
        {
            if (_pan <= 0f)
            {
                var (cos, sin) = EqualPower(_pan + 1f);
                (_targetLL, _targetRL, _targetLR, _targetRR) = (v, cos * v, 0f, sin * v);
            }
            else
            {
                var (cos, sin) = EqualPower(_pan);
                (_targetLL, _targetRL, _targetLR, _targetRR) = (cos * v, 0f, sin * v, v);
            }
        }
        else
        {
            var (left, right) = EqualPower((_pan + 1f) / 2f);
            (_targetLL, _targetRL, _targetLR, _targetRR) = (left * v, 0f, right * v, 0f);
        }
    }

    /// <summary>cos and sin of a quarter turn times <paramref name="t"/> (0..1), exact at both ends.</summary>
    private static (float Cos, float Sin) EqualPower(float t)
    {
        if (t <= 0f)
            return (1f, 0f);
        if (t >= 1f)
            return (0f, 1f);
        var angle = t * MathF.PI / 2f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    private void SnapGains() => (_gainLL, _gainRL, _gainLR, _gainRR) = (_targetLL, _targetRL, _targetLR, _targetRR);
}
