/*
 * Decodes the game's WAV files and measures their samples, so that a clip that would click or sit
 * off centre is caught without listening. Samples turns a file into floats, and the Loops list
 * decides which rule a clip falls under: loops must join end to start, the rest must begin and end
 * in silence. A further test compares the clip folder with the catalogue's text and limits its
 * total size.
 */
using Kestrove.Audio;
using Vellowick.Engine;
using Vellowick.Engine.Audio;

namespace Vellowick.Game.Tests.Audio;

/// <summary>Checks of the generated clips themselves: loops join without a jump, nothing sits off centre, sizes stay modest.</summary>
public class SoundClipTests
{
    private static string Clips => ContentFolder.PathOf(SoundCatalogue.FolderName, "clips");

    /// <summary>The samples of one of the tool's clips: 16-bit mono PCM at 44.1 kHz.</summary>
    private static float[] Samples(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Clips, file));
        // The decoding below holds for 16-bit mono only, so the header is checked first: channels
        // at byte 22, rate at 24, bits at 34.
        Assert.Equal((1, AudioEngine.SampleRate, 16), (BitConverter.ToInt16(bytes, 22), BitConverter.ToInt32(bytes, 24), BitConverter.ToInt16(bytes, 34)));
        var data = bytes.AsSpan().IndexOf("data"u8);
        var length = BitConverter.ToInt32(bytes, data + 4);
        var samples = new float[length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, data + 8 + 2 * i) / 32768f;
        return samples;
    }

    /// <summary>
    /// A new looping clip has to be added here; otherwise it is tested as a one-shot and must start
    /// and end in silence.
    /// </summary>
    private static readonly string[] Loops =
    [
        "title_theme.wav", "level_theme.wav", "jungle_bed.wav", "ice_bed.wav", "desert_bed.wav",
        "glide_loop.wav", "torch_loop.wav", "flame_loop.wav", "blade_loop.wav", "plane_loop.wav",
    ];

    public static TheoryData<string> LoopClips => new(Loops);

    [Theory]
    [MemberData(nameof(LoopClips))]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump_or_an_offset(string file)
    {
        var x = Samples(file);
        var steps = 0.0;
        // The root mean square of the sample-to-sample changes tells how far the wave usually
        // moves. The seam may be 3 times that plus 0.0001: a typical step of 0.01 allows a jump of
        // 0.0301.
        for (var i = 1; i < x.Length; i++)
            steps += (x[i] - x[i - 1]) * (x[i] - x[i - 1]);
        var typicalStep = Math.Sqrt(steps / (x.Length - 1));

        var seam = Math.Abs(x[^1] - x[0]);
        Assert.True(seam <= 3 * typicalStep + 1e-4, $"{file}: the seam jumps {seam:0.0000}, a typical step is {typicalStep:0.0000}");
        Assert.InRange(x.Average(), -0.001, 0.001);
    }

    [Theory]
    [InlineData("title_theme.wav")]
    [InlineData("level_theme.wav")]
    public void The_music_is_20_to_60_seconds_and_its_seam_is_inaudible(string file)
    {
        var x = Samples(file);
        Assert.InRange(x.Length / (double)AudioEngine.SampleRate, 20, 60);
        Assert.InRange(Math.Abs(x[^1] - x[0]), 0, 0.03);
        Assert.InRange(x.Max(MathF.Abs), 0.3f, 0.95f);
    }

    [Fact]
    public void Every_clip_is_used_by_the_catalogue_and_the_clips_stay_modest_in_size()
    {
        var catalogue = File.ReadAllText(ContentFolder.PathOf(SoundCatalogue.FolderName, SoundCatalogue.FileName));
        var files = Directory.GetFiles(Clips, "*.wav");
        // The quotes keep a short file name from matching inside a longer one.
        Assert.All(files, f => Assert.Contains($"\"clips/{Path.GetFileName(f)}\"", catalogue, StringComparison.Ordinal));
        // The lower bound of 1 byte makes an empty folder fail, which the check above would let
        // through.
        Assert.InRange(files.Sum(f => new FileInfo(f).Length), 1, 30L * 1024 * 1024);
    }

    [Fact]
    public void One_shots_start_and_end_in_silence()
    {
        foreach (var file in Directory.GetFiles(Clips, "*.wav").Select(Path.GetFileName).Where(f => !Loops.Contains(f)))
        {
            var x = Samples(file!);
            Assert.True(Math.Abs(x[0]) < 0.001 && Math.Abs(x[^1]) < 0.001, $"{file} clicks at its start or end");
        }
    }
}
