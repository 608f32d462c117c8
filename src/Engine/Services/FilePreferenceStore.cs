using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vellowick.Engine;

/// <summary>
/// A store kept in one JSON file. It loads at construction; <see cref="Save"/> writes the file only when
/// something changed since the last successful save, by writing a temporary file beside it, flushing it
/// to disk and renaming it over the old one, so a crash leaves either the old file or the new one.
/// A file that cannot be read is moved aside and the store starts empty; nothing here throws into the
/// game except for bad arguments.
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
/// "Infinity" and "-Infinity".
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly PreferenceTable _table = new();
    private readonly Func<DateTime> _utcNow;
    private readonly Lock _gate = new();

    // Set when a bad file could not be moved aside: writing would destroy it, so the store stays in memory.
    private bool _writeBlocked;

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

    public void Save()
    {
        lock (_gate)
        {
            if (!_table.Dirty)
                return;
            if (_writeBlocked)
            {
                Log.Error($"Preferences not saved: '{FilePath}' could not be read or moved aside, and saving would overwrite it.");
                return;
            }
            try
            {
                WriteAtomically(Serialize());
                _table.Dirty = false;
            }
            catch (Exception e)
            {
                // The values stay in memory and dirty, so the next save tries again.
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
        if (!File.Exists(FilePath))
            return;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception e)
        {
            _table.Clear();
            MoveAside(e.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
            text = text[3..];
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected an object at the top, found {root.ValueKind}");
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                IntsSection => PreferenceKind.Int,
                FloatsSection => PreferenceKind.Float,
                StringsSection => PreferenceKind.String,
                _ => throw new InvalidDataException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"section \"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (!PreferenceTable.IsWellFormed(entry.Name))
                    throw new InvalidDataException("a key holds an unpaired surrogate");
                if (!_table.TryAddLoaded(entry.Name, ReadValue(kind, section.Name, entry)))
                    throw new InvalidDataException($"key \"{entry.Name}\" appears in more than one section");
            }
        }
    }

    private static PreferenceValue ReadValue(PreferenceKind kind, string section, JsonProperty entry)
    {
        var value = entry.Value;
        InvalidDataException Wrong() => new($"key \"{entry.Name}\" in \"{section}\" has an unusable value {value.GetRawText()}");
        switch (kind)
        {
            case PreferenceKind.Int:
                return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? PreferenceValue.Of(i) : throw Wrong();
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.Number:
                var f = float.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                return float.IsFinite(f) ? PreferenceValue.Of(f) : throw Wrong();
            case PreferenceKind.Float when value.ValueKind == JsonValueKind.String:
                return value.GetString() switch
                {
                    "NaN" => PreferenceValue.Of(float.NaN),
                    "Infinity" => PreferenceValue.Of(float.PositiveInfinity),
                    "-Infinity" => PreferenceValue.Of(float.NegativeInfinity),
                    _ => throw Wrong(),
                };
            case PreferenceKind.String when value.ValueKind == JsonValueKind.String:
                var s = value.GetString()!;
                return PreferenceTable.IsWellFormed(s) ? PreferenceValue.Of(s) : throw Wrong();
            default:
                throw Wrong();
        }
    }

    private void MoveAside(string fault)
    {
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{FilePath}.corrupt-{stamp}";
        for (var n = 0; n < 1000; n++)
        {
            var backup = n == 0 ? baseName : $"{baseName}-{n}";
            if (File.Exists(backup) || Directory.Exists(backup))
                continue;
            try
            {
                // No overwrite: an older backup of the same second is kept.
                File.Move(FilePath, backup, overwrite: false);
                Log.Error($"Preferences file '{FilePath}' could not be read ({fault}). It was moved to '{backup}' and defaults are used.");
                return;
            }
            catch (IOException) when (File.Exists(backup))
            {
                // Taken in the meantime; try the next name.
            }
            catch (Exception e)
            {
                BlockWrites(fault, e.Message);
                return;
            }
        }
        BlockWrites(fault, "no free backup name");
    }

    private void BlockWrites(string fault, string moveFault)
    {
        _writeBlocked = true;
        Log.Error($"Preferences file '{FilePath}' could not be read ({fault}) nor moved aside ({moveFault}). Defaults are used and changes will not be saved over it.");
    }
}
