using BenchmarkDotNet.Attributes;
using Kestrove.Audio;
using Vellowick.Engine.Audio;

namespace Vellowick.Bench;

/// <summary>One second of 44.1 kHz stereo mixed from 32 looping sources spread over every group (music filters on).</summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    [Params(0, 32)]
    public int Sources { get; set; }

    private readonly float[] _second = new float[AudioEngine.SampleRate * AudioEngine.Channels];
    private AudioEngine _engine = null!;

    /// <summary>1 reads the clips sample for sample; otherwise every source interpolates.</summary>
    [Params(1.0f, 1.1f)]
    public float Pitch { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new AudioEngine(AudioMixerManager.Layout);
        _engine.SetFloat("BgmLowPassFreq", 8000);
        _engine.SetFloat("BgmHighPassFreq", 60);
        var groups = Enumerable.Range(0, _engine.Layout.Count).Select(i => new MixerGroup(i)).ToArray();
        for (var i = 0; i < Sources; i++)
        {
            var source = _engine.CreateSource();
            source.Clip = i % 2 == 0 ? Tone(1, 220 + 20 * i) : Tone(2, 330 + 20 * i);
            source.OutputGroup = groups[i % groups.Length];
            source.Pan = i / 16f - 1f;
            source.Volume = 0.05f;
            source.Pitch = Pitch;
            source.Loop = true;
            source.Play();
        }

        _engine.Render(_second);
    }

    [Benchmark]
    public void MixOneSecond() => _engine.Render(_second);

    private static AudioClip Tone(int channels, double frequency)
    {
        // Two seconds at 44.1 kHz, so loops wrap inside the measured second.
        var frames = 2 * AudioEngine.SampleRate + 123;
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
            data[i] = (float)Math.Sin(2 * Math.PI * frequency * (i / channels) / AudioEngine.SampleRate);
        return AudioClip.Create($"tone {frequency}", data, channels, AudioEngine.SampleRate);
    }
}
