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
}
