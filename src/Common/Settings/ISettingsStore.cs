namespace Movra.Common.Settings;

/// <summary>
/// The key-value settings store: whole numbers, decimals and text under string keys. A value read
/// with the wrong kind, or a missing key, gives the default passed in.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes to disk (a no-op for stores kept in memory).</summary>
    void Save();
}
