using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The records in the preference store: each one text value, base64(bzip2(XML)), under its key.
/// A value that cannot be read back is logged and treated as missing; it stays in the store until
/// its owner saves over it.
/// </summary>
public static class SaveDataHelper
{
    /// <summary>Stores the record under the key and writes the store to disk at once.</summary>
    public static void SaveData<T>(string key, T value)
    {
        string text = GZipHelper.Compress(XmlHelper.SerializeObjectToString(value));
        Services.Prefs.SetString(key, text);
        Services.Prefs.Save();
    }

    /// <summary>The record stored under the key, or null when there is none or it cannot be read.</summary>
    public static T? Get<T>(string key) where T : class
    {
        IPreferenceStore prefs = Services.Prefs;
        if (!prefs.HasKey(key)) return null;
        try
        {
            string xml = GZipHelper.Decompress(prefs.GetString(key));
            return XmlHelper.DeserializeStringToObject<T>(xml);
        }
        catch (Exception e)
        {
            Log.Error("SaveDataHelper.Get " + key + ": " + OneLine(e));
            return null;
        }
    }

    public static bool ContainKey(string key) => Services.Prefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (Services.Prefs.HasKey(key)) Services.Prefs.DeleteKey(key);
    }

    public static void DeleteAll() => Services.Prefs.DeleteAll();

    // The serializer wraps the useful reason ("Instance validation error", "not expected") in a generic one.
    private static string OneLine(Exception e)
    {
        string message = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
            message += " " + inner.Message;
        return message.ReplaceLineEndings(" ");
    }
}
