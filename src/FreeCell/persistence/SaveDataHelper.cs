using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The records in the preference store: each one text value, base64(bzip2(XML)), under its key.
/// A value that cannot be read back is logged, kept beside the store and treated as missing; a record
/// with some members that do not read keeps the others. A save the disk refuses never stops the game:
/// it is logged and reported to <see cref="SaveProblems"/>.
/// </summary>
public static class SaveDataHelper
{
    // the batch of saves under way in this run
    private sealed class Batching
    {
        public int _batchDepth;
        public bool _batchPending;
        public readonly Dictionary<string, Saved> LastSaved = new();
    }

    private static readonly SessionValue<Batching> Run = new(() => new Batching());
    private static Batching R => Run.Value!;


    /// <summary>
    /// Stores the record under the key and writes the store to disk at once (at the end of a
    /// <see cref="Batch"/>). A record whose XML bytes are the same as at its last save, with the store
    /// still holding what that save stored, is not compressed again: the stored text is the same.
    /// </summary>
    public static void SaveData<T>(string key, T value)
    {
        ReadOnlySpan<byte> xml = XmlHelper.SerializeObjectToUtf8(value);
        IPreferenceStore prefs = Services.Prefs;
        string text;
        lock (LastSaved)
        {
            if (!LastSaved.TryGetValue(key, out Saved? last)) LastSaved[key] = last = new Saved();
            if (ReferenceEquals(last.Store, prefs) && last.Xml.AsSpan(0, last.Length).SequenceEqual(xml)
                && prefs.HasKey(key) && prefs.GetString(key) == last.Stored)
                text = last.Stored;
            else
            {
                text = GZipHelper.CompressUtf8(xml);
                last.Keep(prefs, xml, text);
            }
        }
        prefs.SetString(key, text);
        if (R._batchDepth > 0) R._batchPending = true;
        else Flush();
    }

    /// <summary>
    /// Saves made until the returned scope is disposed reach the disk in one write, at its end
    /// (a save step writes the file once, not once per record).
    /// </summary>
    public static IDisposable Batch()
    {
        R._batchDepth++;
        return new BatchScope();
    }

    private sealed class BatchScope : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--R._batchDepth > 0 || !R._batchPending) return;
            R._batchPending = false;
            Flush();
        }
    }

    private static void Flush()
    {
        try
        {
            Services.Prefs.Save();
        }
        catch (Exception e)
        {
            SaveProblems.Report(e);
        }
    }

    /// <summary>What each key's last save in this run wrote: into which store, from which XML bytes, as which stored text.</summary>
    private static Dictionary<string, Saved> LastSaved => R.LastSaved;

    /// <summary>One key's last save; its copy of the XML bytes is kept and reused from save to save.</summary>
    private sealed class Saved
    {
        public IPreferenceStore? Store;
        public byte[] Xml = [];
        public int Length;
        public string Stored = "";

        public void Keep(IPreferenceStore store, ReadOnlySpan<byte> xml, string stored)
        {
            if (Xml.Length < xml.Length) Xml = new byte[xml.Length];
            xml.CopyTo(Xml);
            (Store, Length, Stored) = (store, xml.Length, stored);
        }
    }

    /// <summary>The record stored under the key, or null when there is none or it cannot be read.</summary>
    public static T? Get<T>(string key) where T : class
    {
        IPreferenceStore prefs = Services.Prefs;
        if (!prefs.HasKey(key)) return null;
        try
        {
            // a long stored text is unpacked from the store's own UTF-8 bytes, not from a string twice their size
            ReadOnlyMemory<byte> xml = prefs is PreferenceStore store && store.TryGetUtf8(key, out ReadOnlyMemory<byte> utf8)
                ? GZipHelper.DecompressUtf8(utf8.Span)
                : GZipHelper.DecompressUtf8(prefs.GetString(key));
            var faults = new List<string>();
            T record = XmlHelper.DeserializeUtf8<T>(xml, faults);
            if (faults.Count > 0)
                Log.Error($"SaveDataHelper.Get {key}: {string.Join("; ", faults)}; kept the rest{Kept(prefs, key)}");
            return record;
        }
        catch (Exception e)
        {
            Log.Error("SaveDataHelper.Get " + key + ": " + OneLine(e) + Kept(prefs, key));
            return Earlier<T>(prefs, key);
        }
    }

    /// <summary>
    /// The record from the latest earlier text of a key that prefs.json held more than once (each is kept
    /// beside the store already), now the key's text; null when there is none that reads wholly.
    /// </summary>
    private static T? Earlier<T>(IPreferenceStore prefs, string key) where T : class
    {
        if (prefs is not PreferenceStore store) return null;
        IReadOnlyList<ReadOnlyMemory<byte>> earlier = store.EarlierTexts(key);
        for (int i = earlier.Count - 1; i >= 0; i--)
        {
            try
            {
                var faults = new List<string>();
                T record = XmlHelper.DeserializeUtf8<T>(GZipHelper.DecompressUtf8(earlier[i].Span), faults);
                if (faults.Count > 0) continue;
                Log.Warning($"SaveDataHelper.Get {key}: read from the text the key held before in the file");
                prefs.SetString(key, System.Text.Encoding.UTF8.GetString(earlier[i].Span));
                return record;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
            }
        }
        return null;
    }

    /// <summary>Keeps the stored text of a record that does not read wholly, and says where.</summary>
    internal static string Kept(IPreferenceStore prefs, string key) =>
        prefs.KeepAside(key) is { } name ? "; the stored text is kept as " + name : "";

    public static bool ContainKey(string key) => Services.Prefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        if (Services.Prefs.HasKey(key)) Services.Prefs.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        Services.Prefs.DeleteAll();
        // the settings read so far are what an empty store holds now
        Settings.Current.Reload();
    }

    // The serializer wraps the useful reason ("Instance validation error", "not expected") in a generic one.
    private static string OneLine(Exception e)
    {
        string message = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
            message += " " + inner.Message;
        return message.ReplaceLineEndings(" ");
    }
}
