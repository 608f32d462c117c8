/*
 * Decodes a WAVE image held in memory into interleaved float samples. Decode first walks the
 * chunks and keeps slices of the format and data chunks, then checks the format fields, and only
 * then converts the samples, so the two chunks may come in either order. Input it cannot accept
 * ends in an InvalidDataException built by Fault, which puts the given name in front of the
 * reason.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vellowick.Engine.Audio;

/// <summary>Our own reader of RIFF/WAVE images: PCM 8, 16 and 24 bit and 32-bit float, mono or stereo.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 0x0001;
    private const ushort FormatFloat = 0x0003;
    private const ushort FormatExtensible = 0xFFFE;

    public static (float[] Data, int Channels, int SampleRate) Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !IsTag(bytes, 0, "RIFF") || !IsTag(bytes, 8, "WAVE"))
            throw Fault(name, "not a RIFF/WAVE file");

        // Trust the RIFF size only to stop early: trailing bytes after it are not ours to parse.
        var riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        // The sum is a long, so a size near 4 GB cannot wrap, and the minimum fits an int. A
        // declared size of 0 gives 8, so no chunk is read and the missing 'fmt ' is reported.
        var end = (int)Math.Min(riffEnd, bytes.Length);

        ReadOnlySpan<byte> fmt = default;
        ReadOnlySpan<byte> data = default;
        bool haveFmt = false, haveData = false;
        var pos = 12;
        // Fewer than 8 bytes cannot hold a chunk's tag and size, so such a remainder is ignored.
        while (pos + 8 <= end)
        {
            var id = TagText(bytes.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            // The loop condition keeps end - body at zero or more, so the cast is exact; past this
            // test size also fits an int.
            if (size > (uint)(end - body))
            {
                if (id == "data")
                    throw Fault(name, $"'data' chunk declares {size} bytes but only {end - body} remain (file truncated?)");
                throw Fault(name, $"chunk '{id}' declares {size} bytes but only {end - body} remain");
            }

            var chunk = bytes.Slice(body, (int)size);
            // The first chunk of each kind counts; repeats and unknown chunks are stepped over.
            if (id == "fmt " && !haveFmt)
            {
                fmt = chunk;
                haveFmt = true;
            }
            else if (id == "data" && !haveData)
            {
                data = chunk;
                haveData = true;
            }

            // Chunks are word aligned; a missing pad byte at the very end is tolerated.
            pos = body + (int)size + (int)(size & 1);
        }

        if (!haveFmt)
            throw Fault(name, "no 'fmt ' chunk");
        if (!haveData)
            throw Fault(name, "no 'data' chunk");
        // 16 bytes cover the fields read below, the last being the bit depth at offset 14.
        if (fmt.Length < 16)
            throw Fault(name, $"'fmt ' chunk is {fmt.Length} bytes, expected at least 16");

        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        // This code only says that the real one is further on, so it must be replaced before the
        // encoding checks.
        if (format == FormatExtensible)
        {
            if (fmt.Length < 40)
                throw Fault(name, $"extensible 'fmt ' chunk is {fmt.Length} bytes, expected at least 40");
            // The sub-format GUID starts with the plain format code.
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }

        if (format is not (FormatPcm or FormatFloat))
            throw Fault(name, $"unsupported encoding (format code 0x{format:X4}); only PCM and IEEE float are read");
        if (channels is not (1 or 2))
            throw Fault(name, $"{channels} channels; only mono and stereo are supported");
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw Fault(name, $"sample rate {sampleRate} Hz is outside {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate} Hz");
        if (format == FormatPcm && bits is not (8 or 16 or 24))
            throw Fault(name, $"{bits}-bit PCM is not supported (8, 16 or 24 bits)");
        if (format == FormatFloat && bits != 32)
            throw Fault(name, $"{bits}-bit float is not supported (32 bits only)");

        var bytesPerSample = bits / 8;
        // Besides catching inconsistent headers, this makes blockAlign non-zero for the division
        // below: 24-bit stereo must give 6.
        if (blockAlign != channels * bytesPerSample)
            throw Fault(name, $"block align {blockAlign} does not match {channels} channel(s) of {bits} bits");

        // A partial frame at the end is dropped rather than refused.
        var frames = data.Length / blockAlign;
        // Reached by an empty chunk and by one shorter than a single frame.
        if (frames == 0)
            throw Fault(name, "'data' chunk holds no samples");

        // Sized from whole frames, so the loops below never read past data.
        var samples = new float[frames * channels];
        switch (format, bits)
        {
            // 8-bit samples are unsigned with silence at 128: 0 becomes -1 and 255 becomes about
            // 0.992.
            case (FormatPcm, 8):
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = (data[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                break;
            case (FormatPcm, 24):
                for (var i = 0; i < samples.Length; i++)
                {
                    var b = 3 * i;
                    // Shifting up and back down copies bit 23 into the top byte, giving the 24-bit
                    // value its sign: bytes 00 00 80 become -8388608, which scales to -1.
                    var value = (data[b] | (data[b + 1] << 8) | (data[b + 2] << 16)) << 8 >> 8;
                    samples[i] = value / 8388608f;
                }

                break;
            // Only 32-bit float is left after the checks above. Values are taken as stored,
            // without clamping to -1..1.
            default:
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                break;
        }

        return (samples, channels, (int)sampleRate);
    }

    /// <summary>
    /// Reads four bytes without a length test of its own; the caller checks for 12 bytes first.
    /// </summary>
    private static bool IsTag(ReadOnlySpan<byte> bytes, int offset, string tag) =>
        bytes[offset] == tag[0] && bytes[offset + 1] == tag[1] && bytes[offset + 2] == tag[2] && bytes[offset + 3] == tag[3];

    /// <summary>
    /// Unprintable bytes become '?', so a damaged tag can be quoted in an error message and still
    /// never matches 'fmt ' or 'data'.
    /// </summary>
    private static string TagText(ReadOnlySpan<byte> tag)
    {
        var text = new StringBuilder(4);
        foreach (var b in tag)
            text.Append(b is >= 0x20 and < 0x7F ? (char)b : '?');
        return text.ToString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw at the call site shows the
    /// compiler the path ends there.
    /// </summary>
    private static InvalidDataException Fault(string name, string fault) => new($"{name}: {fault}");
}
