/*
 * Turns the recipe book into clip files or, with --check, compares the files on disk with it. Main
 * parses the recipes, renders the outputs into memory, then encodes each through Wav and writes or
 * compares it, so a recipe that fails to parse or render leaves the existing clips as they were.
 * The exit code is 1 for unreadable recipes or a clip that differs, and 0 when the run ends
 * without either.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>
/// Writes the game's sound clips (content/sounds/clips/*.wav, 16-bit mono 44.1 kHz) from content/sounds/recipes.toml.
/// Usage: SoundGen [--check] [repository root]. With --check nothing is written; the run fails when a clip on disk
/// differs from what the recipes make.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var check = args.Contains("--check");
        // The flag may stand before or after the root; of what remains, only the first argument is
        // used.
        string[] rest = [.. args.Where(a => a != "--check")];
        var root = rest.Length > 0 ? Path.GetFullPath(rest[0]) : FindRepoRoot();
        var sounds = Path.Combine(root, "content", "sounds");
        var recipesPath = Path.Combine(sounds, "recipes.toml");
        var clips = Path.Combine(sounds, "clips");

        RecipeBook book;
        try
        {
            book = RecipeBook.Parse(File.ReadAllText(recipesPath), recipesPath);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        var outputs = new List<(string Name, float[] Samples, bool Loops)>();
        foreach (var sfx in book.Sounds)
        {
            // Variants count from 1, and a single one takes the plain name. RecipeBook.Names
            // builds names by the same rule to find clashes, so the two must change together.
            for (var v = 1; v <= sfx.Variants; v++)
                outputs.Add((sfx.Variants > 1 ? $"{sfx.Name}_{v}" : sfx.Name, Render.Sfx(sfx, v), false));
        }
        foreach (var bed in book.Beds)
            outputs.Add((bed.Name, Render.Bed(bed), true));
        foreach (var music in book.Pieces)
            outputs.Add((music.Name, Render.Music(music), true));

        Directory.CreateDirectory(clips);
        var stale = 0;
        long total = 0;
        foreach (var (name, samples, loops) in outputs)
        {
            var bytes = Wav(samples);
            total += bytes.Length;
            var path = Path.Combine(clips, name + ".wav");
            if (loops)
            {
                // The step from the last sample back to the first, which playback crosses at each
                // repeat; a large one is heard as a click.
                var seam = Math.Abs(samples[^1] - samples[0]);
                Console.WriteLine($"{name,-28} {samples.Length / (double)Render.Rate,7:0.000} s  loop seam {seam:0.0000}");
            }
            else
            {
                Console.WriteLine($"{name,-28} {samples.Length / (double)Render.Rate,7:0.000} s");
            }
            if (check)
            {
                // The comparison covers header and samples byte for byte, so it depends on
                // rendering giving the same samples on each run.
                if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                {
                    Console.Error.WriteLine($"{path}: differs from its recipe.");
                    stale++;
                }
            }
            else
            {
                File.WriteAllBytes(path, bytes);
            }
        }

        // A clip without a recipe is reported but neither deleted nor counted as stale, so it does
        // not change the exit code.
        var known = outputs.Select(o => o.Name + ".wav").ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(clips, "*.wav"))
        {
            if (!known.Contains(Path.GetFileName(file)))
                Console.Error.WriteLine($"{file}: no recipe makes this clip.");
        }
        Console.WriteLine($"{outputs.Count} clips, {total / 1048576.0:0.0} MB");
        return stale == 0 ? 0 : 1;
    }

    /// <summary>A 16-bit mono PCM WAV file image.</summary>
    private static byte[] Wav(float[] samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8 leading bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Render.Rate);
        // Bytes per second: 44100 samples of 2 bytes make 88200. This, the block size of 2 and the
        // 16 bits below must agree.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Render.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes first because a value beyond the range of a short would not survive
            // the cast. 1 gives 32767, -1 gives -32767 and 0.5 gives 16384.
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], v);
        }
        return bytes;
    }

    /// <summary>
    /// Climbs from the current directory, not from the program's own, and takes the nearest folder
    /// that holds the solution file.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellowick.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Run from inside the repository or pass its root.");
    }
}
