using System.Diagnostics.CodeAnalysis;

namespace Vellowick.Engine.Audio;

/// <summary>
/// A sound decoded once to 32-bit float PCM, mono or stereo, kept at its own sample rate.
/// The mixer resamples it on the fly, so any rate in <see cref="MinSampleRate"/>..<see cref="MaxSampleRate"/> plays at its true speed.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = data.Length / channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second of the clip's own data.</summary>
    public int SampleRate { get; }

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSeconds;

    public double LengthSeconds => Samples / (double)SampleRate;

    /// <summary>Interleaved samples, <see cref="Samples"/> × <see cref="Channels"/> long. The mixer reads it; nobody writes it.</summary>
    internal float[] Data { get; }

    /// <summary>Makes a clip from interleaved samples (copied). Values that are not finite become silence.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"{name}: only mono and stereo clips are supported.");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"{name}: sample rate must be {MinSampleRate}..{MaxSampleRate} Hz.");
        if (interleaved.Length == 0 || interleaved.Length % channels != 0)
            throw new ArgumentException($"{name}: {interleaved.Length} samples do not make whole {channels}-channel frames.", nameof(interleaved));

        var data = interleaved.ToArray();
        Sanitize(data);
        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>Decodes a WAV file image. A malformed image throws <see cref="InvalidDataException"/> naming <paramref name="name"/> and the fault.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (data, channels, sampleRate) = WavReader.Decode(name, bytes);
        Sanitize(data);
        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>Reads and decodes a WAV file; the clip is named after the file without its extension.
    /// Throws <see cref="InvalidDataException"/> (malformed) or <see cref="IOException"/> (unreadable), each naming the file.</summary>
    public static AudioClip LoadWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"{path}: cannot be read: {e.Message}", e);
        }

        var (data, channels, sampleRate) = WavReader.Decode(path, bytes);
        Sanitize(data);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), data, channels, sampleRate);
    }

    /// <summary>As <see cref="LoadWav"/>, but a failure is logged as an error and gives false.</summary>
    public static bool TryLoadWav(string path, [NotNullWhen(true)] out AudioClip? clip)
    {
        try
        {
            clip = LoadWav(path);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // Both messages already name the file.
            Log.Error($"Audio clip not loaded: {e.Message}");
            clip = null;
            return false;
        }
    }

    public override string ToString() => Name;

    private static void Sanitize(float[] data)
    {
        for (var i = 0; i < data.Length; i++)
        {
            if (!float.IsFinite(data[i]))
                data[i] = 0f;
        }
    }
}
