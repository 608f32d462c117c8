/*
 * Exercises FilePreferenceStore on real files in a temporary folder: round trips, when a save
 * writes, saves that fail, and files that are damaged. Most tests change and save one store, then
 * open a second on the same path, which can know only what reached the disk. A file that is no
 * JSON object at all is moved to a backup and the store starts empty. A file with one bad entry
 * stays in place, with a copy set beside it, and its other values load. The fixed clock makes
 * backup names predictable, and the log sink shows what was reported.
 */
using System.Text;

namespace Vellowick.Engine.Tests.Services;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The clock given to stores from Open. Backup spells out this same moment, so the two must
    /// change together. As the time never moves, further backups in one test collide on the name
    /// and get the suffixes -1, -2 and so on.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private const string Backup = "prefs.json.corrupt-20260304T050607Z";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own folder and log.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string PrefsPath => _folder.File("prefs.json");

    private FilePreferenceStore Open() => new(PrefsPath, () => Stamp);

    public static TheoryData<string> AwkwardStrings => new()
    {
        "",
        "line one\nline two\r\nthree\r",
        "\"quoted\" and 'single' \\ backslash",
        "key = value # not a comment ; nor this",
        "Grüße, ¿qué tal?, Привет, 你好, 🪙🧗",
        "tab\tnul\0bell\u0007",
        "  leading and trailing spaces  ",
        "{\"looks\": [\"like\", \"json\"]}",
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Strings_round_trip_through_the_file_exactly(string text)
    {
        var store = Open();
        // The text is used as a key as well as a value, so names have to survive escaping too, and
        // the empty string has to work as a key.
        store.SetString(text, text);
        store.SetString("savedata", text);
        store.Save();

        var reopened = Open();

        Assert.Equal(text, reopened.GetString(text, "missing"));
        Assert.Equal(text, reopened.GetString("savedata", "missing"));
    }

    [Fact]
    public void Ints_and_floats_round_trip_through_the_file_bit_for_bit()
    {
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        // JSON numbers cannot express NaN or the infinities, so these need another form in the
        // file. The list also holds negative zero and the smallest values above and below zero,
        // which careless formatting would lose.
        float[] floats =
        [
            0f, -0f, 0.1f, 0.8f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            1e-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        var store = Open();
        for (var i = 0; i < ints.Length; i++)
            store.SetInt($"i{i}", ints[i]);
        for (var i = 0; i < floats.Length; i++)
            store.SetFloat($"f{i}", floats[i]);
        store.Save();

        var reopened = Open();

        for (var i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], reopened.GetInt($"i{i}", 12345));
        // Compared as bits because 0f and -0f are equal as floats, so a lost sign would otherwise
        // pass. The odd default makes a missing key fail.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 12345f)));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Types_survive_the_file_and_deletions_are_written()
    {
        var store = Open();
        store.SetInt("n", 1);
        store.SetFloat("f", 1);
        store.SetString("s", "1");
        store.SetInt("gone", 1);
        store.Save();
        // The first save has already put "gone" in the file, so the second one must take it out
        // again, not merely leave it unwritten.
        store.DeleteKey("gone");
        store.Save();

        var reopened = Open();

        // The int 1, the float 1 and the text "1" must stay apart in the file. Reading "n" as a
        // float or "f" as an int therefore gives the default -1, not a converted 1.
        Assert.Equal(1, reopened.GetInt("n"));
        Assert.Equal(-1f, reopened.GetFloat("n", -1f));
        Assert.Equal(1f, reopened.GetFloat("f"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal("1", reopened.GetString("s"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void A_hand_written_file_with_a_byte_order_mark_loads()
    {
        const string text = "\uFEFF{ \"ints\": { \"Settings.Bloom\": 1 }, \"floats\": { \"Settings.Master\": 0.25, \"x\": \"-Infinity\" }, \"strings\": { \"Settings.Language\": \"Deutsch\" } }";
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes(text));

        var store = Open();

        Assert.Equal(1, store.GetInt("Settings.Bloom"));
        Assert.Equal(0.25f, store.GetFloat("Settings.Master"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("x"));
        Assert.Equal("Deutsch", store.GetString("Settings.Language"));
        // No backup beside the file shows that neither the mark nor the infinity written as text
        // was taken for damage.
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Fact]
    public void Save_writes_only_after_a_change_and_leaves_no_temporary_file()
    {
        var store = Open();
        var writes = 0;
        // The hook runs once the temporary file is written and before it replaces the real one, so
        // counting its calls counts the writes.
        store.BeforeReplace = _ => writes++;

        // A new store with nothing set has nothing to write, so this save does not even create the
        // file.
        store.Save();
        Assert.Equal(0, writes);
        Assert.Empty(_folder.Names());

        store.SetInt("a", 1);
        store.Save();
        store.Save();
        // Setting the value already held is not a change, so after three more saves the count is
        // still 1.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, writes);

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, writes);
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Fact]
    public void Save_creates_the_config_folder()
    {
        // Neither "config" nor "vellowick" exists yet, so Save has to create two levels of
        // folders.
        var path = Path.Combine(_folder.Path, "config", "vellowick", "prefs.json");
        var store = new FilePreferenceStore(path);
        store.SetString("k", "v");

        store.Save();

        Assert.Equal("v", new FilePreferenceStore(path).GetString("k"));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_keeps_the_old_file_and_the_values()
    {
        var first = Open();
        first.SetString("savedata", "old progress");
        first.Save();
        var before = File.ReadAllBytes(PrefsPath);

        var store = Open();
        store.SetString("savedata", "new progress");
        // Throwing from the hook imitates a failure at the worst moment: the new file is complete
        // on disk but has not yet taken the old one's place.
        store.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("disk full");
        };

        // Save does not let the IOException out. The caller learns of it through the log, while
        // the old file stays as it was and the temporary one is removed.
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(["prefs.json"], _folder.Names());
        Assert.Equal("new progress", store.GetString("savedata"));
        Assert.True(_log.Contains(LogLevel.Error, "disk full"));
        Assert.True(_log.Contains(LogLevel.Error, PrefsPath));

        // Still unsaved, so the next flush writes it.
        store.BeforeReplace = null;
        store.Save();
        Assert.Equal("new progress", Open().GetString("savedata"));
    }

    [Fact]
    public void A_save_to_an_unwritable_place_logs_and_keeps_the_values()
    {
        // A plain file in the folder's place makes creating the folder fail even for a user whose
        // permissions would allow it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a plain file where the folder should be");
        var store = new FilePreferenceStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("a", 4);

        store.Save();

        Assert.Equal(4, store.GetInt("a"));
        Assert.Single(_log.Messages(LogLevel.Error));
        Assert.True(_log.Contains(LogLevel.Error, blocker));
        Assert.Contains(blocker, store.SaveFault, StringComparison.Ordinal);

        // Every later save tries again, and one that writes clears the fault.
        File.Delete(blocker);
        store.Save();
        Assert.Null(store.SaveFault);
        Assert.Equal(4, new FilePreferenceStore(Path.Combine(blocker, "prefs.json")).GetInt("a"));
    }

    /// <summary>
    /// Files from which nothing is kept. "[1, 2, 3]" is valid JSON but no object, and the "bad
    /// syntax" row fails for its missing closing brace, as a trailing comma alone is accepted
    /// elsewhere in these tests.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", [] },
        { "bad syntax", "{ \"ints\": { \"a\": 1, }"u8.ToArray() },
        { "not utf-8", [0xFF, 0xFE, 0x00, 0x81, 0x7B] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_file_that_is_not_json_is_moved_aside_logged_and_defaults_are_used(string fault, byte[] bytes)
    {
        // The name only labels the case in the test results.
        _ = fault;
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        // The "bad syntax" row does contain "a": 1 before it breaks off, yet nothing read from
        // such a file may be kept.
        Assert.False(store.HasKey("a"));
        Assert.Equal(1, store.GetInt("a", 1));
        // The file was moved, not copied: only the backup remains until the next save writes a new
        // prefs.json.
        Assert.Equal([Backup], _folder.Names());
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(Backup)));
        var error = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
        Assert.Contains(Backup, error, StringComparison.Ordinal);

        store.SetInt("a", 2);
        store.Save();

        Assert.Equal(2, Open().GetInt("a"));
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(Backup)));
    }

    // Every file holds "Keep" = 3 and the save text beside one damaged entry or an oddity; "Bad", where it is
    // kept, is the first one written, an int 1.
    private const string Good = "\"ints\": {\"Keep\": 3}, \"strings\": {\"savedata\": \"progress\"}";

    /// <summary>
    /// The last column says whether the damage calls for a backup and a logged error. In the
    /// interpolated strings a doubled brace is one literal brace. The first row splices in raw
    /// bytes because no C# string encodes to them: 0xC3 opens a two-byte sequence that 0x28 cannot
    /// finish. 2147483648 is one more than int.MaxValue.
    /// </summary>
    public static TheoryData<string, byte[], bool> DamagedFiles => new()
    {
        { "text that is not utf-8", [.. Encoding.UTF8.GetBytes($"{{{Good}, \"floats\": {{\"Bad\": \""), 0xC3, 0x28, .. "\"}}"u8], true },
        { "a setting stored as text", Encoding.UTF8.GetBytes($"{{\"floats\": {{\"Bad\": \"0.5\"}}, {Good}}}"), true },
        { "a fraction among the ints", Encoding.UTF8.GetBytes($"{{\"ints\": {{\"Bad\": 1.5, \"Keep\": 3}}, \"strings\": {{\"savedata\": \"progress\"}}}}"), true },
        { "an int out of range", Encoding.UTF8.GetBytes($"{{\"ints\": {{\"Keep\": 3, \"Bad\": 2147483648}}, \"strings\": {{\"savedata\": \"progress\"}}}}"), true },
        { "a float out of range", Encoding.UTF8.GetBytes($"{{\"floats\": {{\"Bad\": 1e40}}, {Good}}}"), true },
        { "an unknown float word", Encoding.UTF8.GetBytes($"{{\"floats\": {{\"Bad\": \"lots\"}}, {Good}}}"), true },
        { "a number among the strings", Encoding.UTF8.GetBytes($"{{{Good}, \"floats\": {{\"Bad\": null}}}}"), true },
        { "a section that is not an object", Encoding.UTF8.GetBytes($"{{\"floats\": [1], {Good}}}"), true },
        { "a key in two sections", Encoding.UTF8.GetBytes($"{{\"ints\": {{\"Bad\": 1, \"Keep\": 3}}, \"strings\": {{\"Bad\": \"1\", \"savedata\": \"progress\"}}}}"), true },
        { "a key twice in a section", Encoding.UTF8.GetBytes($"{{\"ints\": {{\"Bad\": 1, \"Keep\": 3, \"Bad\": 2}}, \"strings\": {{\"savedata\": \"progress\"}}}}"), true },
        { "a section twice", Encoding.UTF8.GetBytes($"{{{Good}, \"ints\": {{\"Bad\": 2}}}}"), true },
        { "an unpaired surrogate", Encoding.UTF8.GetBytes($"{{\"strings\": {{\"savedata\": \"progress\", \"Bad\": \"\\ud800\"}}, \"ints\": {{\"Keep\": 3}}}}"), true },
        { "a section of a newer version", Encoding.UTF8.GetBytes($"{{{Good}, \"bools\": {{\"Bad\": true}}}}"), false },
        { "comments and a trailing comma", Encoding.UTF8.GetBytes($"// by hand\n{{ /* settings */ {Good},}}"), false },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void One_bad_entry_loses_nothing_else(string fault, byte[] bytes, bool setAside)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Open();

        Assert.Equal(3, store.GetInt("Keep"));
        Assert.Equal("progress", store.GetString("savedata"));
        // A bad entry is dropped, but where a key appears twice the first one stays: "Bad": 1
        // followed by "Bad": 2 reads as 1.
        Assert.True(!store.HasKey("Bad") || store.GetInt("Bad", -1) == 1, fault);
        // Loading leaves the damaged file exactly as it was; only a later save replaces it.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
        if (setAside)
        {
            Assert.Equal(["prefs.json", Backup], _folder.Names());
            Assert.Equal(bytes, File.ReadAllBytes(_folder.File(Backup)));
            var error = Assert.Single(_log.Messages(LogLevel.Error));
            Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
            Assert.Contains(Backup, error, StringComparison.Ordinal);
        }
        else
        {
            // Comments, a trailing comma and unknown sections are not damage, so there is no copy
            // and no error.
            Assert.Equal(["prefs.json"], _folder.Names());
            Assert.Empty(_log.Messages(LogLevel.Error));
        }

        // The damaged file can be saved over here because loading either found no damage or
        // already put a copy aside.
        store.SetInt("Keep", 4);
        store.Save();
        var reopened = Open();
        Assert.Equal((4, "progress"), (reopened.GetInt("Keep"), reopened.GetString("savedata")));
    }

    [Fact]
    public void Sections_of_a_newer_version_are_written_back_as_they_were()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {\"a\": 1}, \"bools\": {\"on\": true, \"list\": [1, \"two\"]}}");
        var store = Open();
        store.SetInt("a", 2);
        store.Save();

        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // GetRawText keeps the layout of the file, so spaces and line breaks are stripped before
        // comparing. This works because no text inside the section contains any.
        Assert.Equal("{\"on\":true,\"list\":[1,\"two\"]}", written.RootElement.GetProperty("bools").GetRawText().Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal));
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_same_damaged_file_read_twice_is_kept_once()
    {
        const string text = "{\"ints\": {\"a\": \"x\", \"b\": 2}}";
        File.WriteAllText(PrefsPath, text);
        // Both opens see the same bytes at the same clock time. A second copy would have been
        // named with -1, so a single backup shows that the existing one was recognised.
        Open();
        Open();

        Assert.Equal(["prefs.json", Backup], _folder.Names());
    }

    [Fact]
    public void Backups_are_never_written_over_and_only_the_newest_few_are_kept()
    {
        // Each round writes different text, so each open needs a backup of its own: first the
        // plain name, then -1, up to MaxBackups + 1. That is two more than may stay.
        for (var i = 0; i < FilePreferenceStore.MaxBackups + 2; i++)
        {
            File.WriteAllText(PrefsPath, $"bad file {i}");
            Open();
        }

        // The plain name and -1 are the oldest and are gone, leaving suffixes 2 to MaxBackups + 1.
        // A name freed by removing an old backup is not used again, or the plain name would
        // reappear here.
        Assert.Equal(Enumerable.Range(2, FilePreferenceStore.MaxBackups).Select(n => $"{Backup}-{n}"), _folder.Names());
        for (var n = 2; n < FilePreferenceStore.MaxBackups + 2; n++)
            Assert.Equal($"bad file {n}", File.ReadAllText(_folder.File($"{Backup}-{n}")));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_copied_aside_is_never_saved_over()
    {
        const string text = "{\"ints\": {\"a\": \"x\", \"b\": 2}}";
        File.WriteAllText(PrefsPath, text);
        File.WriteAllText(_folder.File(Backup), "");
        // Together with the plain name above, this takes the suffixes 1 to 999, after which the
        // store gives up looking for a free name.
        for (var n = 1; n < 1000; n++)
            File.WriteAllText(_folder.File($"{Backup}-{n}"), "");

        var store = Open();
        store.SetInt("b", 3);
        store.Save();

        // With no copy made, the file is the only record of the damaged entry, so Save refuses to
        // write. The new value lives on in memory and SaveFault names the file.
        Assert.Equal(text, File.ReadAllText(PrefsPath));
        Assert.Equal(3, store.GetInt("b"));
        Assert.Contains(PrefsPath, store.SaveFault, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_corrupt_loads_keep_both_backups()
    {
        File.WriteAllText(PrefsPath, "first bad file");
        Open();
        File.WriteAllText(PrefsPath, "second bad file");
        Open();

        // The clock gives both backups the same time stamp, so the second takes the suffix -1
        // instead of replacing the first.
        Assert.Equal([Backup, Backup + "-1"], _folder.Names());
        Assert.Equal("first bad file", File.ReadAllText(_folder.File(Backup)));
        Assert.Equal("second bad file", File.ReadAllText(_folder.File(Backup + "-1")));
        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_bad_file_that_cannot_be_moved_aside_is_never_saved_over()
    {
        File.WriteAllText(PrefsPath, "bad but precious");
        File.WriteAllText(_folder.File(Backup), "");
        // Uses up every backup name again, this time for a file that is not JSON and would have to
        // be moved, not copied.
        for (var n = 1; n < 1000; n++)
            File.WriteAllText(_folder.File($"{Backup}-{n}"), "");

        var store = Open();
        store.SetInt("a", 1);
        store.Save();

        Assert.Equal("bad but precious", File.ReadAllText(PrefsPath));
        Assert.Equal(1, store.GetInt("a"));
        // Two errors are logged in all over the load and the refused save.
        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_copy_asked_for_keeps_the_file_as_it_is_once_however_often_it_is_asked()
    {
        var store = Open();
        Assert.Null(store.KeepCopy()); // nothing stored yet
        store.SetString("savedata", "progress");
        store.Save();
        var bytes = File.ReadAllBytes(PrefsPath);

        var copy = store.KeepCopy();
        // The second call finds a backup with the same content and answers its path instead of
        // making another.
        Assert.Equal(copy, store.KeepCopy());

        Assert.Equal(_folder.File(Backup), copy);
        Assert.Equal(bytes, File.ReadAllBytes(copy!));
        store.SetString("savedata", "new progress");
        store.Save();
        Assert.Equal("new progress", Open().GetString("savedata"));
        Assert.Equal(bytes, File.ReadAllBytes(copy!));
    }

    [Fact]
    public void The_file_is_readable_text_with_one_section_per_type()
    {
        var store = Open();
        store.SetInt("Settings.Bloom", 1);
        store.SetFloat("Settings.Master", 0.8f);
        store.SetString("Settings.Language", "Français");
        store.Save();

        var text = File.ReadAllText(PrefsPath);

        Assert.Contains("\"ints\": {", text, StringComparison.Ordinal);
        Assert.Contains("\"Settings.Bloom\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"Settings.Master\": 0.8", text, StringComparison.Ordinal);
        Assert.Contains("\"Settings.Language\": \"Français\"", text, StringComparison.Ordinal);
    }
}
