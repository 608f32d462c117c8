namespace Vellowick.Engine;

/// <summary>
/// The key-value store for settings and progress. A key holds one typed value; reading it as another
/// type answers the default. Reads always see the latest writes, flushed or not.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Flushes the values to wherever the store keeps them.</summary>
    void Save();

    /// <summary>
    /// Why the last <see cref="Save"/> that had something to write could not write it, naming where; null once a
    /// save succeeds. The values stay in memory, so every later save tries again.
    /// </summary>
    string? SaveFault { get; }

    /// <summary>
    /// Keeps a copy of what is stored now beside the store, before a caller drops a stored value it could not read,
    /// and answers where; an earlier copy of the same is reused. Null when there is nothing stored to copy, or when
    /// no copy could be made, in which case the store no longer saves over what it holds.
    /// </summary>
    string? KeepCopy();
}
