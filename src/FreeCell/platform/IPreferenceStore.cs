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
    /// <summary>
    /// Keeps a copy of the key's present text beside the store, so a value the game cannot read survives
    /// being written over; the name of the copy, or null when none could be made.
    /// </summary>
    string? KeepAside(string key) => null;
}
