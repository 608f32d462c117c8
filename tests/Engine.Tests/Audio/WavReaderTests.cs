/*
 * Checks how AudioClip decodes WAV bytes into float samples and how it reports images it cannot
 * use. Images are built in memory by the TestAudio helpers Wav, Riff and ExtensibleFmt, then
 * passed to AudioClip.FromWav, which throws InvalidDataException on a malformed one. The malformed
 * cases are named builders in a dictionary, looked up by the theory's first argument, so the two
 * sets of names must stay in step. The disk test uses TryLoadWav instead, which returns false and
 * logs the fault.
 */
using System.Buffers.Binary;
using Vellowick.Engine.Audio;
using static Vellowick.Engine.Tests.Audio.TestAudio;

namespace Vellowick.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Format codes for the first field of the 'fmt ' chunk; they are constants because attribute
    /// arguments must be.
    /// </summary>
    private const ushort Pcm = 1;
    private const ushort Float = 3;

    /// <summary>
    /// The hex is little-endian sample data. 8-bit samples are unsigned around 128, so 0x80 gives 0
    /// and 0xFF gives 127/128. Wider PCM is signed: bytes 00 40 are 0x4000, and 16384/32768 is 0.5;
    /// 24-bit FFFFFF is -1, hence -1/8388608.
    /// </summary>
    [Theory]
    [InlineData(Pcm, 1, 8, "0080FF", new[] { -1f, 0f, 127f / 128f })]
    [InlineData(Pcm, 2, 16, "00800040FF7F0000", new[] { -1f, 0.5f, 32767f / 32768f, 0f })]
    [InlineData(Pcm, 1, 24, "000080FFFFFF000040", new[] { -1f, -1f / 8388608f, 0.5f })]
    [InlineData(Float, 1, 32, "0000803E000040BF0000C07F", new[] { 0.25f, -0.75f, 0f })] // NaN is read as silence
    public void Decodes_each_sample_format(ushort format, ushort channels, ushort bits, string dataHex, float[] expected)
    {
        var clip = AudioClip.FromWav("tone", Wav(format, channels, 22050, bits, Convert.FromHexString(dataHex)));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // Samples counts frames, not single values: four floats in two channels make 2.
        Assert.Equal(expected.Length / channels, clip.Samples);
        Assert.Equal(clip.Samples / 22050.0, clip.LengthSeconds, 12);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(expected, clip.Data);
    }

    [Fact]
    public void Reads_extensible_format_skips_odd_chunks_and_drops_a_partial_last_frame()
    {
        // The three-byte LIST body is followed by a pad byte, so a reader that skips only the
        // declared length would look for 'data' one byte early. A stereo 16-bit frame takes four
        // bytes, which leaves the trailing FF7F as half a frame.
        var bytes = Riff(
            ("fmt ", ExtensibleFmt(Pcm, 2, 48000, 16)),
            ("LIST", [1, 2, 3]),
            ("data", Convert.FromHexString("00400080" + "FF7F")));

        var clip = AudioClip.FromWav("ext", bytes);

        Assert.Equal(new[] { 0.5f, -1f }, clip.Data);
        Assert.Equal(1, clip.Samples);
        Assert.Equal(48000, clip.SampleRate);
    }

    /// <summary>
    /// Builders run only when a case asks for them. In "no data", the slice 20..36 lifts the
    /// 16-byte 'fmt ' body from behind the 12-byte RIFF header and 8-byte chunk header. "12-bit"
    /// passes its block align because 12 / 8 would round down to 1. "truncated data" keeps 50 of
    /// 144 bytes, leaving 6 of the 100 declared.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Malformed = new()
    {
        ["empty"] = () => [],
        ["not wave"] = () => Riff(("fmt ", new byte[16])).Select((b, i) => i is >= 8 and < 12 ? (byte)'X' : b).ToArray(),
        ["no fmt"] = () => Riff(("data", new byte[4])),
        ["no data"] = () => Riff(("fmt ", Wav(Pcm, 1, 44100, 16, [0, 0])[20..36])),
        ["short fmt"] = () => Wav(Pcm, 1, 44100, 16, [0, 0], fmtSize: 14),
        ["mp3 inside"] = () => Wav(0x0055, 1, 44100, 16, [0, 0]),
        ["three channels"] = () => Wav(Pcm, 3, 44100, 16, new byte[6]),
        ["12-bit"] = () => Wav(Pcm, 1, 44100, 12, new byte[4], blockAlign: 2),
        ["64-bit float"] = () => Wav(Float, 1, 44100, 64, new byte[8]),
        ["bad block align"] = () => Wav(Pcm, 2, 44100, 16, new byte[8], blockAlign: 2),
        ["odd rate"] = () => Wav(Pcm, 1, 1000, 16, [0, 0]),
        ["empty data"] = () => Wav(Pcm, 1, 44100, 16, []),
        ["truncated data"] = () => FixRiffSize(Wav(Pcm, 1, 44100, 16, new byte[100])[..50]),
        ["chunk past end"] = () => FixRiffSize([.. Wav(Pcm, 1, 44100, 16, [0, 0]), .. "JUNK"u8, 0xE8, 0x03, 0, 0]),
    };

    [Theory]
    [InlineData("empty", "not a RIFF/WAVE file")]
    [InlineData("not wave", "not a RIFF/WAVE file")]
    [InlineData("no fmt", "no 'fmt ' chunk")]
    [InlineData("no data", "no 'data' chunk")]
    [InlineData("short fmt", "'fmt ' chunk is 14 bytes")]
    [InlineData("mp3 inside", "format code 0x0055")]
    [InlineData("three channels", "3 channels")]
    [InlineData("12-bit", "12-bit PCM is not supported")]
    [InlineData("64-bit float", "64-bit float is not supported")]
    [InlineData("bad block align", "block align 2")]
    [InlineData("odd rate", "sample rate 1000 Hz")]
    [InlineData("empty data", "holds no samples")]
    [InlineData("truncated data", "file truncated")]
    [InlineData("chunk past end", "chunk 'JUNK' declares 1000 bytes")]
    public void Malformed_images_fail_naming_the_file_and_the_fault(string image, string fault)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("sfx/bad.wav", Malformed[image]()));

        // The name given to FromWav leads the message, so a failure can be traced to its asset.
        Assert.StartsWith("sfx/bad.wav: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_from_disk_names_the_clip_after_the_file_and_logs_failures_with_the_path()
    {
        var dir = Directory.CreateTempSubdirectory("vellowick-wav-");
        try
        {
            var good = Path.Combine(dir.FullName, "coin.wav");
            File.WriteAllBytes(good, Wav(Pcm, 1, 44100, 16, [0, 0x40]));
            var bad = Path.Combine(dir.FullName, "broken.wav");
            // Four bytes cannot hold the 12-byte RIFF/WAVE header, so this fails as a format
            // fault, unlike the missing file, which fails on reading.
            File.WriteAllBytes(bad, "RIFF"u8.ToArray());
            var missing = Path.Combine(dir.FullName, "missing.wav");
            // The sink must exist before the loads, since the assertions below search what it
            // captured.
            using var log = new CapturingLogSink();

            Assert.True(AudioClip.TryLoadWav(good, out var clip));
            Assert.Equal("coin", clip.Name);
            Assert.False(AudioClip.TryLoadWav(bad, out var none));
            Assert.Null(none);
            Assert.False(AudioClip.TryLoadWav(missing, out _));

            Assert.True(log.Contains(LogLevel.Error, bad + ": not a RIFF/WAVE file"));
            Assert.True(log.Contains(LogLevel.Error, missing + ": cannot be read"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Rewrites the outer length at offset 4 as total minus 8, in place, so that only the inner
    /// chunk length is wrong: 50 bytes give 42.
    /// </summary>
    private static byte[] FixRiffSize(byte[] bytes)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
