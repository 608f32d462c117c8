using System.Buffers.Binary;
using Vellowick.Engine.Audio;

namespace Vellowick.Engine.Tests.Audio;

/// <summary>Synthesized clips, WAV images and level measurements for the audio tests.</summary>
internal static class TestAudio
{
    public const int Rate = AudioEngine.SampleRate;

    public static AudioClip Constant(float value, int frames = Rate, int channels = 1, float right = float.NaN)
    {
        var data = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            data[i * channels] = value;
            if (channels == 2)
                data[i * channels + 1] = float.IsNaN(right) ? value : right;
        }

        return AudioClip.Create("constant", data, channels, Rate);
    }

    /// <summary>A mono sine; pick frames as whole periods for a seamless loop.</summary>
    public static AudioClip Sine(double frequency, int frames = Rate, float amplitude = 1f, int sampleRate = Rate, double phase = 0)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
            data[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / sampleRate + phase);
        return AudioClip.Create("sine", data, 1, sampleRate);
    }

    /// <summary>A mono ramp whose sample i is i × step: the output tells the play position.</summary>
    public static AudioClip Ramp(int frames, float step = 1e-4f, int sampleRate = Rate)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
            data[i] = i * step;
        return AudioClip.Create("ramp", data, 1, sampleRate);
    }

    public static float[] Left(ReadOnlySpan<float> interleaved) => Channel(interleaved, 0);

    public static float[] Right(ReadOnlySpan<float> interleaved) => Channel(interleaved, 1);

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += (double)s * s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static int FirstNonZero(ReadOnlySpan<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            if (samples[i] != 0f)
                return i;
        }

        return -1;
    }

    public static int LastNonZero(ReadOnlySpan<float> samples)
    {
        for (var i = samples.Length - 1; i >= 0; i--)
        {
            if (samples[i] != 0f)
                return i;
        }

        return -1;
    }

    /// <summary>Builds a WAV image: a RIFF header, a 'fmt ' chunk of the given fields, any extra chunks, then 'data'.</summary>
    public static byte[] Wav(
        ushort format,
        ushort channels,
        uint sampleRate,
        ushort bits,
        byte[] data,
        ushort? blockAlign = null,
        int fmtSize = 16,
        params (string Id, byte[] Body)[] extraChunks)
    {
        var fmt = new byte[fmtSize];
        var align = blockAlign ?? (ushort)(channels * bits / 8);
        if (fmtSize >= 16)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), sampleRate);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), sampleRate * align);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), align);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        }

        var chunks = new List<(string, byte[])> { ("fmt ", fmt) };
        chunks.AddRange(extraChunks);
        chunks.Add(("data", data));
        return Riff(chunks.ToArray());
    }

    /// <summary>A 40-byte extensible 'fmt ' body whose sub-format code is <paramref name="subFormat"/>.</summary>
    public static byte[] ExtensibleFmt(ushort subFormat, ushort channels, uint sampleRate, ushort bits)
    {
        var fmt = new byte[40];
        var align = (ushort)(channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 0xFFFE);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), sampleRate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), bits);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), subFormat);
        return fmt;
    }

    /// <summary>A RIFF/WAVE image of the given chunks in order, each padded to an even length.</summary>
    public static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(0u);
        writer.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            writer.Write(System.Text.Encoding.ASCII.GetBytes(id));
            writer.Write((uint)body.Length);
            writer.Write(body);
            if ((body.Length & 1) != 0)
                writer.Write((byte)0);
        }

        writer.Flush();
        var bytes = stream.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    private static float[] Channel(ReadOnlySpan<float> interleaved, int channel)
    {
        var result = new float[interleaved.Length / 2];
        for (var i = 0; i < result.Length; i++)
            result[i] = interleaved[2 * i + channel];
        return result;
    }
}

/// <summary>The mixer these tests play with, shaped like a game's: a master, four groups, the fourth filtered.</summary>
internal static class TestMixer
{
    public static readonly MixerGroup Sfx = new(2);
    public static readonly MixerGroup Music = new(3);

    public static MixerLayout Layout { get; } = new(
        [new("Master", "MasterVolume"), new("UiSfx", "UiVolume"), new("SFX", "SfxVolume"), new("BGM", "BgmVolume"), new("BGA", "BgsVolume")],
        new MixerFilters(Music, "BgmLowPassFreq", "BgmHighPassFreq"));

    public static MixerGroup[] Groups { get; } = [.. Enumerable.Range(0, Layout.Count).Select(i => new MixerGroup(i))];
}

/// <summary>A headless engine with helpers to start sources and collect what is mixed.</summary>
internal sealed class MixRig
{
    public HeadlessAudioDevice Device { get; } = new(new AudioEngine(TestMixer.Layout));

    public AudioEngine Engine => Device.Engine;

    public AudioSource Play(AudioClip clip, MixerGroup? group = null, float pan = -1f, bool loop = false, float pitch = 1f, float volume = 1f)
    {
        var source = Start(clip, group, pan, loop, pitch, volume);
        source.Play();
        return source;
    }

    /// <summary>A source set up but not started. Pan −1 by default puts a mono clip at full level in the left channel only.</summary>
    public AudioSource Start(AudioClip clip, MixerGroup? group = null, float pan = -1f, bool loop = false, float pitch = 1f, float volume = 1f)
    {
        var source = Engine.CreateSource();
        source.Clip = clip;
        source.OutputGroup = group ?? TestMixer.Sfx;
        source.Pan = pan;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Volume = volume;
        return source;
    }

    /// <summary>Renders <paramref name="frames"/> frames in uneven blocks (as a sound card would ask) and returns them interleaved.</summary>
    public float[] Render(int frames, int block = 333)
    {
        var result = new float[frames * 2];
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(block, frames - done);
            Device.Render(n).CopyTo(result.AsSpan(done * 2));
            done += n;
        }

        return result;
    }

    public float[] RenderLeft(int frames, int block = 333) => TestAudio.Left(Render(frames, block));
}
