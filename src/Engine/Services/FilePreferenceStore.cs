using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vellowick.Engine;

/// <summary>
/// A store kept in one JSON file. It loads at construction; <see cref="Save"/> writes the file only when
/// something changed since the last successful save, by writing a temporary file beside it, flushing it
/// to disk and renaming it over the old one, so a crash leaves either the old file or the new one.
/// Loading keeps every value that reads: a value that does not is set aside (logged, and the file as it was
/// copied beside it), sections it does not know are kept and written back as they were. A file that is not
/// JSON at all is moved aside and the store starts empty. At most <see cref="MaxBackups"/> such copies are kept,
/// the oldest going first, and none is ever written over. Nothing here throws into the game except for bad arguments.
/// </summary>
/// <remarks>
/// The file has up to three sections, one per type:
/// <code>
/// {
///   "ints": { "Settings.Bloom": 1 },
///   "floats": { "Settings.Master": 0.8, "Odd": "NaN" },
///   "strings": { "Settings.Language": "English" }
/// }
/// </code>
/// Floats are written in their shortest exact form; NaN and the infinities as the strings "NaN",
/// "Infinity" and "-Infinity". Comments and trailing commas are read; the first of two entries for one key wins.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Copies of unreadable files kept beside the file; making another removes the oldest.</summary>
    public const int MaxBackups = 5;

    /// <summary>Faults named one by one in the log; the rest are counted.</summary>
    private const int FaultsLogged = 20;

    private const string BackupInfix = ".corrupt-";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly PreferenceTable _table = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Lock _gate = new();

    // Sections of a newer version, written back as they were read.
    private readonly List<KeyValuePair<string, JsonElement>> _otherSections = [];

    // Set when a file with faults could not be kept aside: writing would destroy it, so the store stays in memory.
    private string? _writeBlocked;

    public FilePreferenceStore(string path)
        : this(path, static () => DateTime.UtcNow)
    {
    }

    internal FilePreferenceStore(string path, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        _utcNow = utcNow;
        Load();
    }

    /// <summary>The full path of the file.</summary>
    public string FilePath { get; }

    /// <summary>Tests: runs after the temporary file is written and before it replaces the old file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public string? SaveFault { get; private set; }

    private string TempPath => FilePath + ".tmp";

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        lock (_gate)
            return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _table.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
            _table.Set(key, PreferenceValue.Of(value));
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
            _table.Set(key, PreferenceValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
            _table.Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _table.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            _table.DeleteKey(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
            _table.DeleteAll();
    }

    public string? KeepCopy()
    {
        lock (_gate)
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(FilePath))
                    return null;
                bytes = File.ReadAllBytes(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                BlockWrites($"holds a value that could not be read, and the file could not be read again to copy it ({e.Message})");
                return null;
            }
            if (TryKeepCopy(bytes, out var backup, out var fault))
                return backup;
            BlockWrites($"holds a value that could not be read and could not be copied aside ({fault})");
            return null;
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (!_table.Dirty)
                return;
            if (_writeBlocked is not null)
            {
                SaveFault = $"'{FilePath}' {_writeBlocked}, and saving would overwrite it";
                Log.Error($"Preferences not saved: {SaveFault}.");
                return;
            }
            try
            {
                WriteAtomically(Serialize());
                _table.Dirty = false;
                SaveFault = null;
            }
            catch (Exception e)
            {
                // The values stay in memory and dirty, so the next save tries again.
                SaveFault = $"'{FilePath}' cannot be written: {e.Message}";
                Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            }
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        var temp = TempPath;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save overwrites it.
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var options = new JsonWriterOptions
        {
            Indented = true,
            // The file is only ever read as JSON, so non-ASCII text may stay readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            var sorted = _table.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
            writer.WriteStartObject();
            WriteSection(writer, IntsSection, sorted, PreferenceKind.Int);
            WriteSection(writer, FloatsSection, sorted, PreferenceKind.Float);
            WriteSection(writer, StringsSection, sorted, PreferenceKind.String);
            foreach (var (name, section) in _otherSections)
            {
                writer.WritePropertyName(name);
                section.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter writer, string name, List<KeyValuePair<string, PreferenceValue>> entries, PreferenceKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in entries)
        {
            if (value.Kind != kind)
                continue;
            writer.WritePropertyName(key);
            switch (kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumberValue(value.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    writer.WriteRawValue(value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case PreferenceKind.Float:
                    writer.WriteStringValue(float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default:
                    writer.WriteStringValue(value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockWrites($"could not be read ({e.Message})");
            return;
        }

        var faults = new List<string>();
        try
        {
            Parse(bytes, faults);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            _table.Clear();
            _otherSections.Clear();
            MoveAside(e.Message);
            return;
        }
        if (faults.Count > 0)
            SetAside(bytes, faults);
    }

    /// <summary>Reads every value that can be read; what cannot is named in <paramref name="faults"/>. Throws only when the file is not a JSON object.</summary>
    private void Parse(byte[] bytes, List<string> faults)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
            text = text[3..];
        var options = new JsonDocumentOptions { AllowDuplicateProperties = true, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var document = JsonDocument.Parse(text, options);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected an object at the top, found {root.ValueKind}");
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            var sectionName = NameOf(section);
            if (sectionName is null)
            {
                faults.Add("a section whose name is not readable text");
                continue;
            }
            if (!sections.Add(sectionName))
            {
                faults.Add($"a second section \"{Show(sectionName)}\" (the first is kept)");
                continue;
            }
            PreferenceKind kind;
            switch (sectionName)
            {
                case IntsSection:
                    kind = PreferenceKind.Int;
                    break;
                case FloatsSection:
                    kind = PreferenceKind.Float;
                    break;
                case StringsSection:
                    kind = PreferenceKind.String;
                    break;
                default:
                    if (CanWriteBack(section.Value))
                        _otherSections.Add(new(sectionName, section.Value.Clone()));
                    else
                        faults.Add($"section \"{Show(sectionName)}\" holds text that could not be written back");
                    continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                faults.Add($"section \"{sectionName}\" is not an object");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                var key = NameOf(entry);
                if (key is null)
                    faults.Add($"a key in \"{sectionName}\" that is not readable text");
                else if (_table.HasKey(key))
                    faults.Add($"key \"{Show(key)}\" in \"{sectionName}\" appears a second time (the first is kept)");
                else if (ReadValue(kind, entry.Value) is { } value)
                    _table.TryAddLoaded(key, value);
                else
                    faults.Add($"key \"{Show(key)}\" in \"{sectionName}\" has an unusable value {Show(TextOf(entry.Value.GetRawText) ?? "that is not readable text")}");
            }
        }
    }

    private static PreferenceValue? ReadValue(PreferenceKind kind, JsonElement value)
    {
        switch (kind)
        {
            case PreferenceKind.Int:
                return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? PreferenceValue.Of(i) : null;
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.Number:
                var f = float.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                return float.IsFinite(f) ? PreferenceValue.Of(f) : null;
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.String:
                return TextOf(value.GetString) switch
                {
                    "NaN" => PreferenceValue.Of(float.NaN),
                    "Infinity" => PreferenceValue.Of(float.PositiveInfinity),
                    "-Infinity" => PreferenceValue.Of(float.NegativeInfinity),
                    _ => null,
                };
            case PreferenceKind.String when value.ValueKind == JsonValueKind.String:
                return TextOf(value.GetString) is { } s ? PreferenceValue.Of(s) : null;
            default:
                return null;
        }
    }

    private static bool CanWriteBack(JsonElement element)
    {
        try
        {
            using var writer = new Utf8JsonWriter(Stream.Null);
            element.WriteTo(writer);
            return TextOf(element.GetRawText) is not null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static string? NameOf(JsonProperty property) => TextOf(() => property.Name);

    // Text that is not valid UTF-8 or holds a lone surrogate cannot be stored, nor written back.
    private static string? TextOf(Func<string?> read)
    {
        try
        {
            return read() is { } text && PreferenceTable.IsWellFormed(text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // Faults quote what they found, kept short: the log is not the place for a whole bad value.
    private static string Show(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 80), "…");

    /// <summary>Some values could not be read: the file as it was is copied aside before any save can drop them.</summary>
    private void SetAside(byte[] bytes, List<string> faults)
    {
        var listed = string.Join("; ", faults.Take(FaultsLogged)) + (faults.Count > FaultsLogged ? $"; and {faults.Count - FaultsLogged} more" : "");
        var kept = _table.Count;
        if (!TryKeepCopy(bytes, out var backup, out var copyFault))
        {
            _table.Clear();
            _otherSections.Clear();
            BlockWrites($"holds values that could not be read ({listed}) and could not be copied aside ({copyFault})");
            return;
        }
        Log.Error($"Preferences file '{FilePath}': {faults.Count} {(faults.Count == 1 ? "entry" : "entries")} could not be read and {(faults.Count == 1 ? "is" : "are")} set aside, defaults standing in ({listed}). " +
            $"The other {kept} {(kept == 1 ? "value is" : "values are")} kept. The file as it was is kept at '{backup}'.");
    }

    private void MoveAside(string fault)
    {
        if (!TryMakeBackup(backup => File.Move(FilePath, backup, overwrite: false), out var kept, out var moveFault))
        {
            BlockWrites($"could not be read ({fault}) nor moved aside ({moveFault})");
            return;
        }
        Log.Error($"Preferences file '{FilePath}' could not be read ({fault}). It was moved to '{kept}' and defaults are used.");
    }

    /// <summary>A copy of the bytes beside the file, unless the newest backup already holds the same.</summary>
    private bool TryKeepCopy(byte[] bytes, out string backup, out string fault)
    {
        if (Backups().LastOrDefault() is { } newest && SameBytes(newest, bytes))
        {
            backup = newest;
            fault = "";
            return true;
        }
        return TryMakeBackup(path =>
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }, out backup, out fault);
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            return new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Makes a backup under a fresh name (never over another file), then drops the oldest beyond <see cref="MaxBackups"/>.</summary>
    private bool TryMakeBackup(Action<string> make, out string backup, out string fault)
    {
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = FilePath + BackupInfix + stamp;
        // After the newest of the same second, so a freed older name is never taken by a newer copy.
        var prefix = Path.GetFileName(FilePath) + BackupInfix;
        var first = Backups().Select(b => BackupOrder(Path.GetFileName(b)[prefix.Length..])).Where(o => o?.Stamp == stamp).Select(o => o!.Value.Number + 1).DefaultIfEmpty(0).Max();
        for (var n = first; n < 1000; n++)
        {
            backup = n == 0 ? baseName : $"{baseName}-{n}";
            if (File.Exists(backup) || Directory.Exists(backup))
                continue;
            try
            {
                make(backup);
                PruneBackups();
                fault = "";
                return true;
            }
            catch (IOException) when (File.Exists(backup))
            {
                // Taken in the meantime; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fault = e.Message;
                return false;
            }
        }
        backup = "";
        fault = "no free backup name";
        return false;
    }

    /// <summary>The backups beside the file, oldest first.</summary>
    private List<string> Backups()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var prefix = Path.GetFileName(FilePath) + BackupInfix;
        try
        {
            if (!Directory.Exists(folder))
                return [];
            return Directory.EnumerateFiles(folder, prefix + "*")
                .Select(path => (path, order: BackupOrder(Path.GetFileName(path)[prefix.Length..])))
                .Where(b => b.order is not null)
                .OrderBy(b => b.order!.Value.Stamp, StringComparer.Ordinal)
                .ThenBy(b => b.order!.Value.Number)
                .Select(b => b.path)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    // "20260304T050607Z" or "20260304T050607Z-3".
    private static (string Stamp, int Number)? BackupOrder(string suffix)
    {
        var dash = suffix.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
            return (suffix, 0);
        return int.TryParse(suffix.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? (suffix[..dash], n) : null;
    }

    private void PruneBackups()
    {
        var backups = Backups();
        foreach (var old in backups.Take(backups.Count - MaxBackups))
            TryDelete(old);
    }

    private void BlockWrites(string fault)
    {
        _writeBlocked = fault;
        Log.Error($"Preferences file '{FilePath}' {fault}. Defaults are used and changes will not be saved over it.");
    }
}
