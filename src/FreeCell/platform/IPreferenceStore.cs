namespace FreeCell.Platform;

/// <summary>The key-value preference store: text and integer values, kept in memory until <see cref="Save"/>.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the store to disk atomically.</summary>
    void Save();
}
