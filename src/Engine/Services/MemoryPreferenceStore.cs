namespace Vellowick.Engine;

/// <summary>A store that lives only in memory: the headless host and tests use it.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times <see cref="Save"/> has been called.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => _table.Set(key, PreferenceValue.Of(value));

    public bool HasKey(string key) => _table.HasKey(key);
    public void DeleteKey(string key) => _table.DeleteKey(key);
    public void DeleteAll() => _table.DeleteAll();

    /// <summary>Tests: while set, every save with something to write fails with this reason and keeps the values unsaved.</summary>
    public string? FailSaves { get; set; }

    public string? SaveFault { get; private set; }

    /// <summary>The copies made by <see cref="KeepCopy"/>: each entry's value as text, by key.</summary>
    public List<IReadOnlyDictionary<string, string>> Copies { get; } = [];

    public string? KeepCopy()
    {
        Copies.Add(_table.Entries.ToDictionary(e => e.Key, e => e.Value.ToText(), StringComparer.Ordinal));
        return $"memory copy {Copies.Count}";
    }

    public void Save()
    {
        SaveCount++;
        if (!_table.Dirty)
            return;
        SaveFault = FailSaves;
        if (FailSaves is null)
            _table.Dirty = false;
    }
}
