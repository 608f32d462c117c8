/*
 * Puts FilePreferenceStore through random damage and interrupted saves, and checks what a reopened
 * store reads. Filled supplies typical settings and save text. The first test damages the saved
 * bytes in 300 separate ways and saves over each result; the second breaks off two saves out of
 * every three just before the new file takes its place. Both follow the disk through new stores
 * from Open, whose clock moves on with each call.
 */
using System.Text;

namespace Vellowick.Engine.Tests.Services;

/// <summary>Damaged preference files and writes cut short, seeded so every run sees the same ones.</summary>
public sealed class PreferenceAttackTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();
    private int _clock;

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File("prefs.json");

    // Each open a second later, so backups of different rounds have names of their own.
    private FilePreferenceStore Open()
    {
        // Computed once and captured, so a store keeps the time at which it was opened even after
        // later calls advance _clock.
        var at = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(_clock++);
        return new FilePreferenceStore(PrefsPath, () => at);
    }

    /// <summary>
    /// Returns the store with its values still unsaved; the caller has to call Save. The values
    /// include NaN, a non-ASCII letter and text with line breaks.
    /// </summary>
    private FilePreferenceStore Filled()
    {
        var store = Open();
        store.SetInt("Settings.Bloom", 1);
        store.SetInt("Settings.ShowDpad", 0);
        store.SetFloat("Settings.Master", 0.25f);
        store.SetFloat("Settings.SFX", float.NaN);
        store.SetString("Settings.Language", "Français");
        store.SetString("savedata", "LastPlayedLevel = 3\nLastPlayedWorld = 1\n[[WorldDatas]]\nBestScores = [12, 9999]\n");
        return store;
    }

    [Fact]
    public void No_damaged_file_makes_the_store_throw_and_every_value_it_keeps_saves_and_reads_back()
    {
        var store = Filled();
        store.Save();
        var good = File.ReadAllBytes(PrefsPath);
        var random = new Random(76);
        for (var round = 0; round < 300; round++)
        {
            // Every round starts again from the good bytes, so damage does not add up from one
            // round to the next.
            var bytes = good.ToList();
            // One to three edits, as the upper bound of Next is exclusive. The Count check stops
            // before indexing into an empty list.
            for (var n = random.Next(1, 4); n > 0 && bytes.Count > 0; n--)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(3))
                {
                    case 0:
                        bytes[at] = (byte)random.Next(256);
                        break;
                    case 1:
                        bytes.RemoveAt(at);
                        break;
                    default:
                        // Inserts either an entry with an unpaired surrogate or a comment, at any
                        // position, so the result may be one bad entry or broken syntax.
                        bytes.InsertRange(at, Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "\"x\": \"\\ud800\", " : "// note\n"));
                        break;
                }
            }
            File.WriteAllBytes(PrefsPath, [.. bytes]);

            var damaged = Open();
            // The round number is a new value each time, so Save has something to write even when
            // little or nothing survived the damage.
            damaged.SetInt("Round", round);
            damaged.Save();
            Assert.Null(damaged.SaveFault);
            var reopened = Open();
            Assert.Equal(round, reopened.GetInt("Round", -1));
            foreach (var key in new[] { "Settings.Bloom", "Settings.Language", "savedata" })
            {
                // Losing a key to the damage is allowed, but a key that was kept must read back
                // the same. Joining both reads covers either type: the int 1 gives "?1" and the
                // text "Français" gives "Français-9".
                if (damaged.HasKey(key))
                    Assert.Equal(damaged.GetString(key, "?") + damaged.GetInt(key, -9), reopened.GetString(key, "?") + reopened.GetInt(key, -9));
            }
            Assert.True(_folder.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal)) <= FilePreferenceStore.MaxBackups);
        }
    }

    [Fact]
    public void A_write_cut_short_at_any_point_leaves_the_last_whole_file()
    {
        var random = new Random(300);
        var store = Filled();
        store.Save();
        var expected = File.ReadAllBytes(PrefsPath);
        var lastSaved = store.GetString("savedata");
        for (var round = 0; round < 60; round++)
        {
            store.SetString("savedata", $"LastPlayedLevel = {round}\n" + new string('#', random.Next(1, 4000)));
            // Rounds 0 and 1 are cut and round 2 goes through, then the pattern repeats: 40 cut
            // saves and 20 whole ones.
            var cut = round % 3 != 2;
            store.BeforeReplace = cut
                ? temp =>
                {
                    // The process dies part way: the new file is only partly on disk, and the rename never happens.
                    var written = File.ReadAllBytes(temp);
                    // Next stays below the length, so at least the last byte is missing and the
                    // file may even be empty.
                    File.WriteAllBytes(temp, written[..random.Next(written.Length)]);
                    throw new IOException("killed");
                }
                : null;
            store.Save();

            // Only a whole save moves the expectation forward. After a cut one, the file must
            // still match the save before it.
            if (!cut)
                (expected, lastSaved) = (File.ReadAllBytes(PrefsPath), store.GetString("savedata"));
            Assert.Equal(expected, File.ReadAllBytes(PrefsPath));
            Assert.Equal(lastSaved, Open().GetString("savedata"));
        }
        // A load that met a half-written file would have logged this text. The errors from the cut
        // saves themselves are expected and ignored.
        Assert.DoesNotContain(_log.Messages(LogLevel.Error), m => m.Contains("could not be read", StringComparison.Ordinal));
    }
}
