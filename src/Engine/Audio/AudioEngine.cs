namespace Vellowick.Engine.Audio;

/// <summary>
/// Our software mixer: owns the sources, the groups of its <see cref="MixerLayout"/> (every group feeding the master),
/// their exposed parameters, the filters of one group and the audio clock. A backend calls <see cref="Render"/> to pull 44.1 kHz stereo float frames; the game thread changes
/// sources meanwhile. One lock guards all mixer state and is held for one short chunk at a time.
/// </summary>
public sealed class AudioEngine
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Exposed volumes are clamped to MinDecibels..MaxDecibels; MinDecibels and below is silence.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    /// <summary>The filters' frequencies are clamped to this range; the defaults leave the filtered group untouched.</summary>
    public const float MinFilterFrequency = 10f;
    public const float MaxFilterFrequency = 22000f;

    /// <summary>Frames mixed under one hold of the lock; gain changes ramp over one chunk (about 6 ms) so they never click.</summary>
    internal const int ChunkFrames = 256;

    private readonly List<AudioSource> _sources = [];
    private readonly int _groupCount;
    private readonly Dictionary<string, int> _volumeParameters = new(StringComparer.Ordinal);
    private readonly float[][] _buses;
    private readonly float[] _volumeDb;
    private readonly float[] _gainTarget;
    private readonly float[] _gain;
    private readonly MixerFilters? _filters;
    private readonly MusicFilters _musicFilters;
    private float _lowPassFrequency = MaxFilterFrequency;
    private float _highPassFrequency = MinFilterFrequency;
    private long _framesMixed;

    public AudioEngine(MixerLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        Layout = layout;
        _groupCount = layout.Count;
        _buses = new float[_groupCount][];
        _volumeDb = new float[_groupCount];
        _gainTarget = new float[_groupCount];
        _gain = new float[_groupCount];
        for (var g = 0; g < _groupCount; g++)
        {
            _buses[g] = new float[ChunkFrames * Channels];
            _gainTarget[g] = _gain[g] = 1f;
            _volumeParameters.Add(layout.Groups[g].VolumeParameter, g);
        }
        _filters = layout.Filters;

        _musicFilters = new MusicFilters(_lowPassFrequency, _highPassFrequency, SampleRate);
    }

    internal Lock Gate { get; } = new();

    public MixerLayout Layout { get; }

    /// <summary>The audio clock in seconds: frames mixed so far over 44100.</summary>
    public double DspTime => FramesMixed / (double)SampleRate;

    /// <summary>The audio clock in sample frames mixed so far.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    internal long FramesMixedLocked => _framesMixed;

    /// <summary>Sources created and not yet released.</summary>
    public int SourceCount
    {
        get
        {
            lock (Gate)
                return _sources.Count;
        }
    }

    public AudioSource CreateSource()
    {
        var source = new AudioSource(this);
        lock (Gate)
            _sources.Add(source);
        return source;
    }

    /// <summary>Stops the source and drops it from the mix for good. Releasing twice, or another engine's source, does nothing.</summary>
    public void Release(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Engine != this)
            return;
        lock (Gate)
        {
            if (_sources.Remove(source))
                source.ReleaseLocked();
        }
    }

    /// <summary>Sets an exposed parameter of the layout: a group's volume (dB, clamped to −80..20) or a filter's
    /// frequency (Hz, clamped to 10..22000). False, and nothing changed, for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsNaN(value))
            return false;
        lock (Gate)
        {
            if (_volumeParameters.TryGetValue(name, out var group))
            {
                var db = Math.Clamp(value, MinDecibels, MaxDecibels);
                _volumeDb[group] = db;
                _gainTarget[group] = DecibelsToGain(db);
                return true;
            }

            if (IsLowPass(name))
            {
                _lowPassFrequency = Math.Clamp(value, MinFilterFrequency, MaxFilterFrequency);
                _musicFilters.SetLowPass(_lowPassFrequency, SampleRate);
                return true;
            }
            if (IsHighPass(name))
            {
                _highPassFrequency = Math.Clamp(value, MinFilterFrequency, MaxFilterFrequency);
                _musicFilters.SetHighPass(_highPassFrequency, SampleRate);
                return true;
            }
            return false;
        }
    }

    /// <summary>Reads an exposed parameter (see <see cref="SetFloat"/>); false and 0 for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (_volumeParameters.TryGetValue(name, out var group))
            {
                value = _volumeDb[group];
                return true;
            }

            value = IsLowPass(name) ? _lowPassFrequency : IsHighPass(name) ? _highPassFrequency : 0f;
            return IsLowPass(name) || IsHighPass(name);
        }
    }

    /// <summary>Linear gain of a level in decibels: 10^(dB/20), and exactly 0 at <see cref="MinDecibels"/> and below.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MinDecibels)
            return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="destination"/> (interleaved stereo; its length over 2 frames, an odd
    /// last float is zeroed) and advances the audio clock by as many frames. Allocates nothing; safe to call from the audio thread.
    /// </summary>
    public void Render(Span<float> destination)
    {
        var frames = destination.Length / Channels;
        if ((destination.Length & 1) != 0)
            destination[^1] = 0f;

        for (var done = 0; done < frames;)
        {
            var n = Math.Min(ChunkFrames, frames - done);
            lock (Gate)
            {
                MixChunk(destination.Slice(done * Channels, n * Channels), n);
                Interlocked.Add(ref _framesMixed, n);
            }

            done += n;
        }
    }

    internal static long ToFrame(double dspTime)
    {
        // Far-future times saturate instead of overflowing; a start there simply never comes.
        var frame = Math.Round(dspTime * SampleRate);
        if (frame <= 0)
            return 0;
        return frame >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)frame;
    }

    private bool IsLowPass(string name) => _filters is not null && string.Equals(name, _filters.LowPassParameter, StringComparison.Ordinal);

    private bool IsHighPass(string name) => _filters is not null && string.Equals(name, _filters.HighPassParameter, StringComparison.Ordinal);

    private void MixChunk(Span<float> output, int frames)
    {
        var samples = frames * Channels;
        for (var g = 0; g < _groupCount; g++)
            _buses[g].AsSpan(0, samples).Clear();

        var chunkStart = _framesMixed;
        foreach (var source in _sources)
        {
            if (source.IsActiveLocked)
                source.MixLocked(_buses[source.GroupLocked.Index].AsSpan(0, samples), chunkStart, frames);
        }

        if (_filters is not null)
            _musicFilters.Process(_buses[_filters.Group.Index].AsSpan(0, samples));

        // Each group joins the master in layout order, its gain ramped across the chunk.
        var ramp = 1f / frames;
        var master = _buses[0];
        for (var g = 1; g < _groupCount; g++)
        {
            var bus = _buses[g];
            var gain = _gain[g];
            var step = (_gainTarget[g] - gain) * ramp;
            for (var i = 0; i < samples; i += 2)
            {
                gain += step;
                master[i] += bus[i] * gain;
                master[i + 1] += bus[i + 1] * gain;
            }
        }

        var gM = _gain[0];
        var dM = (_gainTarget[0] - gM) * ramp;
        for (var i = 0; i < samples; i += 2)
        {
            gM += dM;
            output[i] = Math.Clamp(master[i] * gM, -1f, 1f);
            output[i + 1] = Math.Clamp(master[i + 1] * gM, -1f, 1f);
        }

        Array.Copy(_gainTarget, _gain, _groupCount);
    }
}
