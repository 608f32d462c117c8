namespace Vellowick.Engine.Audio;

/// <summary>
/// Our software mixer: owns the sources, the groups (Master ← UiSfx, SFX, BGM, BGA), their exposed parameters and the
/// audio clock. A backend calls <see cref="Render"/> to pull 44.1 kHz stereo float frames; the game thread changes
/// sources meanwhile. One lock guards all mixer state and is held for one short chunk at a time.
/// </summary>
public sealed class AudioEngine
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>Exposed volumes are clamped to MinDecibels..MaxDecibels; MinDecibels and below is silence.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    /// <summary>The music filters' frequencies are clamped to this range; the defaults leave the music untouched.</summary>
    public const float MinFilterFrequency = 10f;
    public const float MaxFilterFrequency = 22000f;

    /// <summary>Frames mixed under one hold of the lock; gain changes ramp over one chunk (about 6 ms) so they never click.</summary>
    internal const int ChunkFrames = 256;

    private const int GroupCount = 5;

    private readonly List<AudioSource> _sources = [];
    private readonly float[][] _buses = new float[GroupCount][];
    private readonly float[] _volumeDb = new float[GroupCount];
    private readonly float[] _gainTarget = new float[GroupCount];
    private readonly float[] _gain = new float[GroupCount];
    private readonly MusicFilters _musicFilters;
    private float _lowPassFrequency = MaxFilterFrequency;
    private float _highPassFrequency = MinFilterFrequency;
    private long _framesMixed;

    public AudioEngine()
    {
        for (var g = 0; g < GroupCount; g++)
        {
            _buses[g] = new float[ChunkFrames * Channels];
            _gainTarget[g] = _gain[g] = 1f;
        }

        _musicFilters = new MusicFilters(_lowPassFrequency, _highPassFrequency, SampleRate);
    }

    internal Lock Gate { get; } = new();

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

    /// <summary>Sets an exposed parameter: "MasterVolume", "UiVolume", "SfxVolume", "BgmVolume", "BgsVolume" (dB, clamped to
    /// −80..20) or "BgmLowPassFreq", "BgmHighPassFreq" (Hz, clamped to 10..22000). False, and nothing changed, for an
    /// unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsNaN(value))
            return false;
        lock (Gate)
        {
            if (VolumeGroup(name) is { } group)
            {
                var db = Math.Clamp(value, MinDecibels, MaxDecibels);
                _volumeDb[(int)group] = db;
                _gainTarget[(int)group] = DecibelsToGain(db);
                return true;
            }

            switch (name)
            {
                case "BgmLowPassFreq":
                    _lowPassFrequency = Math.Clamp(value, MinFilterFrequency, MaxFilterFrequency);
                    _musicFilters.SetLowPass(_lowPassFrequency, SampleRate);
                    return true;
                case "BgmHighPassFreq":
                    _highPassFrequency = Math.Clamp(value, MinFilterFrequency, MaxFilterFrequency);
                    _musicFilters.SetHighPass(_highPassFrequency, SampleRate);
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>Reads an exposed parameter (see <see cref="SetFloat"/>); false and 0 for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (VolumeGroup(name) is { } group)
            {
                value = _volumeDb[(int)group];
                return true;
            }

            switch (name)
            {
                case "BgmLowPassFreq":
                    value = _lowPassFrequency;
                    return true;
                case "BgmHighPassFreq":
                    value = _highPassFrequency;
                    return true;
                default:
                    value = 0f;
                    return false;
            }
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

    private static MixerGroup? VolumeGroup(string name) => name switch
    {
        "MasterVolume" => MixerGroup.Master,
        "UiVolume" => MixerGroup.UiSfx,
        "SfxVolume" => MixerGroup.SFX,
        "BgmVolume" => MixerGroup.BGM,
        "BgsVolume" => MixerGroup.BGA,
        _ => null,
    };

    private void MixChunk(Span<float> output, int frames)
    {
        var samples = frames * Channels;
        for (var g = 0; g < GroupCount; g++)
            _buses[g].AsSpan(0, samples).Clear();

        var chunkStart = _framesMixed;
        foreach (var source in _sources)
        {
            if (source.IsActiveLocked)
                source.MixLocked(_buses[(int)source.GroupLocked].AsSpan(0, samples), chunkStart, frames);
        }

        _musicFilters.Process(_buses[(int)MixerGroup.BGM].AsSpan(0, samples));

        var master = _buses[(int)MixerGroup.Master];
        var ui = _buses[(int)MixerGroup.UiSfx];
        var sfx = _buses[(int)MixerGroup.SFX];
        var bgm = _buses[(int)MixerGroup.BGM];
        var bga = _buses[(int)MixerGroup.BGA];

        var ramp = 1f / frames;
        var gM = _gain[0];
        var gU = _gain[1];
        var gS = _gain[2];
        var gB = _gain[3];
        var gA = _gain[4];
        var dM = (_gainTarget[0] - gM) * ramp;
        var dU = (_gainTarget[1] - gU) * ramp;
        var dS = (_gainTarget[2] - gS) * ramp;
        var dB = (_gainTarget[3] - gB) * ramp;
        var dA = (_gainTarget[4] - gA) * ramp;

        for (var i = 0; i < samples; i += 2)
        {
            gM += dM;
            gU += dU;
            gS += dS;
            gB += dB;
            gA += dA;
            var l = master[i] + ui[i] * gU + sfx[i] * gS + bgm[i] * gB + bga[i] * gA;
            var r = master[i + 1] + ui[i + 1] * gU + sfx[i + 1] * gS + bgm[i + 1] * gB + bga[i + 1] * gA;
            output[i] = Math.Clamp(l * gM, -1f, 1f);
            output[i + 1] = Math.Clamp(r * gM, -1f, 1f);
        }

        Array.Copy(_gainTarget, _gain, GroupCount);
    }
}
