using System.Text.Json;

namespace FreeCell.Platform;

/// <summary>
/// The preference store as one file, <c>prefs.json</c>, in a data directory: a JSON object whose members
/// are the keys, a text value as a JSON string and an integer value as a JSON number. Values live in
/// memory until <see cref="Save"/>, which writes a temporary file beside it, flushes it to the disk and
/// renames it over <c>prefs.json</c>, so a crash leaves either the old file or the new one, never half a file.
/// A file that cannot be read at start is kept beside as <c>prefs.json.corrupt</c> and the store starts empty.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";
    private const string TempName = FileName + ".tmp";
    private const string CorruptName = FileName + ".corrupt";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    /// <summary>Called after the temporary file is written and before it replaces prefs.json (tests break a save here).</summary>
    internal Action? BeforeReplace;

    public PreferenceStore(string directory)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Value v) && v.Text is not null ? v.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Value v) && v.Text is null ? v.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Value(value, 0);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = new Value(null, value);
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
        System.IO.Directory.CreateDirectory(Directory);
        string temp = Path.Combine(Directory, TempName);
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(file, WriterOptions))
            {
                json.WriteStartObject();
                foreach (KeyValuePair<string, Value> pair in _values)
                {
                    if (pair.Value.Text is { } text) json.WriteString(pair.Key, text);
                    else json.WriteNumber(pair.Key, pair.Value.Number);
                }
                json.WriteEndObject();
            }
            file.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file holds no JSON object");
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                _values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => new Value(member.Value.GetString()!, 0),
                    JsonValueKind.Number when member.Value.TryGetInt32(out int n) => new Value(null, n),
                    _ => throw new JsonException($"\"{member.Name}\" is neither a text nor a 32-bit integer"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string kept = KeepAside();
            Log.Error($"{FileName} could not be read ({e.Message.ReplaceLineEndings(" ")}); kept as {Path.GetFileName(kept)}, starting with no preferences");
        }
    }

    /// <summary>Moves the unreadable file out of the way without deleting anything, not even an earlier kept one.</summary>
    private string KeepAside()
    {
        string target = Path.Combine(Directory, CorruptName);
        for (int n = 1; File.Exists(target); n++)
            target = Path.Combine(Directory, CorruptName + "." + n);
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            // Could not move it (held open elsewhere?): a copy keeps it just as well.
            File.Copy(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileName;
        }
    }

    /// <summary>A text (Text not null) or an integer.</summary>
    private readonly record struct Value(string? Text, int Number);
}
