using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// A preference store that passes everything to another and keeps the last text each key was handed: a save
/// that hands the very text of the last one (the same string, not an equal one) did not compress again.
/// </summary>
internal sealed class HandedTexts(IPreferenceStore inner) : IPreferenceStore
{
    private readonly Dictionary<string, string> _last = new(StringComparer.Ordinal);

    public IPreferenceStore Inner => inner;

    /// <summary>The text the key was last handed, or null.</summary>
    public string? Last(string key) => _last.GetValueOrDefault(key);

    /// <summary>Puts this store in front of <see cref="Services.Prefs"/>.</summary>
    public static HandedTexts Install() => (HandedTexts)(Services.Prefs = new HandedTexts(Services.Prefs));

    public bool HasKey(string key) => inner.HasKey(key);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetString(string key, string value)
    {
        _last[key] = value;
        inner.SetString(key, value);
    }

    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public void Save() => inner.Save();
    public string? KeepAside(string key) => inner.KeepAside(key);
}
