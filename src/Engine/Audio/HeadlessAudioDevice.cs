namespace Vellowick.Engine.Audio;

/// <summary>
/// Renders the mix into a buffer instead of a sound card: tests read what was mixed, and a game without a sound device
/// keeps its audio clock, play positions and clip ends running in step with game time.
/// </summary>
public sealed class HeadlessAudioDevice(AudioEngine engine) : IAudioDevice
{
    private const int TickChunkFrames = 4096;

    private float[] _buffer = new float[TickChunkFrames * AudioEngine.Channels];
    private double _pendingFrames;

    public HeadlessAudioDevice()
        : this(new AudioEngine(MixerLayout.MasterOnly))
    {
    }

    public AudioEngine Engine { get; } = engine ?? throw new ArgumentNullException(nameof(engine));

    public bool IsAudible => false;

    /// <summary>
    /// Mixes <paramref name="frames"/> frames and returns them interleaved (left, right, …). The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<float> Render(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var samples = frames * AudioEngine.Channels;
        if (_buffer.Length < samples)
            _buffer = new float[samples];
        var span = _buffer.AsSpan(0, samples);
        Engine.Render(span);
        return span;
    }

    /// <summary>Mixes the frames that fall in <paramref name="seconds"/> of time, carrying the fraction of a frame over,
    /// so ticks of 1/64 s advance the clock by exactly 44100 frames a second. Negative or non-finite times are ignored.</summary>
    public void Tick(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0)
            return;
        _pendingFrames += seconds * AudioEngine.SampleRate;
        var frames = (long)Math.Floor(_pendingFrames);
        _pendingFrames -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, TickChunkFrames);
            var block = _buffer.AsSpan(0, n * AudioEngine.Channels);
            Engine.Render(block);
            Measure(block);
            frames -= n;
        }
    }

    /// <summary>The loudest sample mixed by <see cref="Tick"/> since the last <see cref="ResetMeter"/>.</summary>
    public float Peak { get; private set; }

    /// <summary>Root mean square of what <see cref="Tick"/> mixed since the last <see cref="ResetMeter"/>.</summary>
    public double Rms => _meteredSamples == 0 ? 0 : Math.Sqrt(_energy / _meteredSamples);

    private double _energy;
    private long _meteredSamples;

    public void ResetMeter()
    {
        Peak = 0;
        _energy = 0;
        _meteredSamples = 0;
    }

    private void Measure(ReadOnlySpan<float> block)
    {
        var peak = Peak;
        var energy = 0.0;
        foreach (var x in block)
        {
            var a = MathF.Abs(x);
            if (a > peak)
                peak = a;
            energy += x * x;
        }
        Peak = peak;
        _energy += energy;
        _meteredSamples += block.Length;
    }

    public void Dispose()
    {
    }
}
