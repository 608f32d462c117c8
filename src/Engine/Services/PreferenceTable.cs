/*
 * Keeps preferences in memory as typed entries under ordinal, case-sensitive keys and tracks
 * whether they changed since the last flush. Writes arrive at Set as a PreferenceValue tagged with
 * its kind; it validates the text, ignores a write that changes nothing and raises Dirty. Reads go
 * through TryGet, which finds an entry only when its kind matches the one asked for. The owning
 * store lowers Dirty after a flush, since nothing in the table does.
 */
namespace Vellowick.Engine;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// Kind tells which one of the three payloads counts; the Of factories leave the others at zero or
/// null, so check Kind before reading one.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0, value);

    /// <summary>
    /// The invariant culture keeps the text the same on every machine: 0.5 gives "0.5" even where
    /// the local decimal sign is a comma.
    /// </summary>
    public string ToText() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => String!,
    };

    // Floats compare by bits so that NaN equals itself and -0 differs from 0.
    public bool SameAs(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}

/// <summary>The typed entries both stores share, with a flag for changes since the last flush.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public bool Dirty { get; set; }

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => _entries;

    public int Count => _entries.Count;

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out var v) ? v.String! : defaultValue;

    public void Set(string key, PreferenceValue value)
    {
        CheckKey(key);
        if (value.Kind == PreferenceKind.String)
            CheckText(value.String, nameof(value));
        // Rewriting an equal value leaves Dirty alone, so it causes no needless flush. A different
        // kind counts as a change: int 1 over float 1 replaces the entry.
        if (_entries.TryGetValue(key, out var old) && old.SameAs(value))
            return;
        _entries[key] = value;
        Dirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
            Dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        Dirty = true;
    }

    /// <summary>Loading: adds an entry without marking the table changed. False when the key is already there.</summary>
    public bool TryAddLoaded(string key, PreferenceValue value) => _entries.TryAdd(key, value);

    /// <summary>
    /// Unlike DeleteAll, this leaves Dirty as it was, so emptying the table this way does not count
    /// as a change to flush.
    /// </summary>
    public void Clear() => _entries.Clear();

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // On a kind mismatch the result is false but value still holds the entry found, so callers
        // use it only after true.
        return _entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckText(key, nameof(key));
    }

    // A lone surrogate cannot be written as UTF-8 text; refusing it here keeps one bad value from
    // making every later flush fail.
    private static void CheckText(string? text, string parameter)
    {
        ArgumentNullException.ThrowIfNull(text, parameter);
        if (!IsWellFormed(text))
            throw new ArgumentException("The text contains an unpaired surrogate and cannot be stored.", parameter);
    }

    internal static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                // Steps over the low half of a valid pair; otherwise the next pass would take it
                // for a lone surrogate and reject the text.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
