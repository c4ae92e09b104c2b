using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Rules;

namespace FreeCell.Platform;

/// <summary>
/// The preference store as one file, <c>prefs.json</c>, in a data directory: a JSON object whose members
/// are the keys, a text value as a JSON string and an integer value as a JSON number. Values live in
/// memory until <see cref="Save"/>, which writes a temporary file beside it, flushes it to the disk and
/// renames it over <c>prefs.json</c>, so a crash leaves either the old file or the new one, never half a file.
/// When prefs.json is a symbolic link the file it points to is the one replaced, and the link stays.
/// Reading never stops the game: only a regular file of at most <see cref="MaxFileBytes"/> is read; one that
/// cannot be read at all is kept beside as <c>prefs.json.corrupt</c> and the store starts empty; a member
/// whose value is neither a text nor a 32-bit integer is skipped, kept as it was and written back with the rest.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>The largest prefs.json read; a bigger one cannot be the game's and is kept aside unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private const string TempSuffix = ".tmp";
    private const string CorruptName = FileName + ".corrupt";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    /// <summary>The values differ from what prefs.json holds, so the next <see cref="Save"/> writes.</summary>
    private bool _dirty;

    /// <summary>Called after the temporary file is written and before it replaces prefs.json (tests break a save here).</summary>
    internal Action? BeforeReplace;

    public PreferenceStore(string directory)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        RemoveLeftoverTemporaryFiles();
        _dirty = !Load();
    }

    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>Times the file was written (a save with nothing changed writes nothing).</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Value v) && v.Kind == ValueKind.Text ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Value v) && v.Kind == ValueKind.Number ? v.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Value(ValueKind.Text, value, 0));
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Value(ValueKind.Number, null, value));
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count != 0;
        _values.Clear();
    }

    private void Put(string key, Value value)
    {
        if (_values.TryGetValue(key, out Value old) && old == value) return;
        // A value the store could not read is kept beside before the game writes over it.
        if (old.Kind == ValueKind.Foreign && _values.ContainsKey(key)) KeepAside(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Writes the store when it changed since it was read or last written. Throws the disk's error
    /// (read-only folder, full disk, a folder where the file should be); the file on disk is then untouched.
    /// </summary>
    public void Save()
    {
        if (!_dirty) return;
        Write(Json(), ++_generation);
        _dirty = false;
    }

    /// <summary>
    /// The file's bytes as the store stands, for <see cref="Write(PendingWrite)"/> on another thread; null when
    /// nothing changed since the last save. The store counts as saved from here on: when the write fails, the
    /// caller says so with <see cref="WriteFailed"/> so that the next save writes again.
    /// </summary>
    internal PendingWrite? TakeWrite()
    {
        if (!_dirty) return null;
        _dirty = false;
        return new PendingWrite(Json().ToArray(), ++_generation);
    }

    /// <summary>Writes bytes taken by <see cref="TakeWrite"/>, from any thread; throws the disk's error as <see cref="Save"/> does.</summary>
    internal void Write(PendingWrite pending) => Write(pending.Content, pending.Generation);

    /// <summary>A write of <see cref="TakeWrite"/>'s bytes failed: the next save writes the store again.</summary>
    internal void WriteFailed() => _dirty = true;

    /// <summary>The bytes of one state of the store and their place in the order the states were taken.</summary>
    internal sealed record PendingWrite(byte[] Content, long Generation);

    // One write at a time, and never an older state over a newer one: a save on the frame thread may
    // come while a write of an earlier state waits or runs on another thread.
    private readonly object _writeGate = new();
    private long _generation, _writtenGeneration;

    private void Write(ReadOnlySpan<byte> content, long generation)
    {
        lock (_writeGate)
        {
            if (generation <= _writtenGeneration) return;
            WriteFile(content);
            _writtenGeneration = generation;
            WriteCount++;
        }
    }

    private void WriteFile(ReadOnlySpan<byte> content)
    {
        string target = WriteTarget();
        string folder = Path.GetDirectoryName(target)!;
        System.IO.Directory.CreateDirectory(folder);
        string temp = TempPathFor(target);
        try
        {
            // the whole file in one write, unbuffered: the JSON is in memory already
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's JSON, written into a buffer (and by a writer) kept from save to save.</summary>
    private ReadOnlySpan<byte> Json()
    {
        _json.ResetWrittenCount();
        Utf8JsonWriter json = _jsonWriter ??= new Utf8JsonWriter(_json, WriterOptions);
        json.Reset(_json);
        json.WriteStartObject();
        foreach (KeyValuePair<string, Value> pair in _values)
        {
            json.WritePropertyName(pair.Key);
            switch (pair.Value.Kind)
            {
                case ValueKind.Text: json.WriteStringValue(pair.Value.Text); break;
                case ValueKind.Number: json.WriteNumberValue(pair.Value.Number); break;
                default: json.WriteRawValue(pair.Value.Raw, skipInputValidation: true); break;
            }
        }
        json.WriteEndObject();
        json.Flush();
        return _json.WrittenSpan;
    }

    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private Utf8JsonWriter? _jsonWriter;

    /// <summary>Writes the key's text to prefs.json.&lt;key&gt;.corrupt (a number added when that exists already).</summary>
    public string? KeepAside(string key)
    {
        if (!_values.TryGetValue(key, out Value value)) return null;
        byte[] content = value.Kind switch
        {
            ValueKind.Text => Encoding.UTF8.GetBytes(value.Text!),
            ValueKind.Number => Encoding.UTF8.GetBytes(value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            _ => value.Raw!,
        };
        string safe = string.Concat(key.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
        string first = Path.Combine(Directory, $"{FileName}.{safe}.corrupt");
        string target = first;
        try
        {
            for (int n = 1; File.Exists(target); n++)
            {
                if (new FileInfo(target).Length == content.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(content))
                    return Path.GetFileName(target); // kept already
                target = first + "." + n;
            }
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllBytes(target, content);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The file a save replaces: prefs.json itself, or the file its symbolic link ends at.</summary>
    private string WriteTarget()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (info.LinkTarget is null) return FilePath;
            FileSystemInfo? end = info.ResolveLinkTarget(returnFinalTarget: true);
            return end?.FullName ?? FilePath;
        }
        catch (IOException)
        {
            // A loop of links, or one that cannot be followed: the link itself is replaced.
            return FilePath;
        }
    }

    private static string TempPathFor(string target) => target + TempSuffix;

    /// <summary>A save killed before its rename leaves its temporary file; the next start removes it.</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        TryDelete(Path.Combine(Directory, FileName + TempSuffix));
        string target = WriteTarget();
        if (target != FilePath) TryDelete(TempPathFor(target));
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // ---- reading ----

    /// <summary>Reads prefs.json; true when the store holds exactly what the file says (or there is no file).</summary>
    private bool Load()
    {
        // (A link to nothing is no file yet: the first save creates the file it points to.)
        if (!File.Exists(FilePath) && !System.IO.Directory.Exists(FilePath)) return true;
        byte[] bytes;
        try
        {
            bytes = ReadRegularFile(FilePath);
        }
        catch (Exception e)
        {
            Unreadable(e.Message);
            return false;
        }
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];

        var skipped = new List<string>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - json.Length));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file holds no JSON object");
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                string name = member.Name;
                if (ReadValue(member.Value) is { } value)
                {
                    _values[name] = value;
                    continue;
                }
                // Kept byte for byte, so the next save writes it back unchanged.
                _values[name] = new Value(ValueKind.Foreign, null, 0, JsonMarshal.GetRawUtf8Value(member.Value).ToArray());
                skipped.Add(name);
            }
        }
        catch (Exception e)
        {
            _values.Clear();
            Unreadable(e.Message);
            return false;
        }
        foreach (string name in skipped)
            Log.Error($"{FileName}: \"{name}\" is neither a text nor a 32-bit integer; skipped, and kept in the file");
        return skipped.Count == 0 && json.Length == bytes.Length;
    }

    /// <summary>A text or a 32-bit integer; null for any other value, or a text that is not valid text.</summary>
    private static Value? ReadValue(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int n))
            return new Value(ValueKind.Number, null, n);
        if (element.ValueKind != JsonValueKind.String) return null;
        string text;
        try
        {
            text = element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return null; // bytes that are not UTF-8
        }
        // A lone half of a surrogate pair ("\ud800") is valid JSON but no text: it cannot be encoded again.
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return null;
        }
        return new Value(ValueKind.Text, text, 0);
    }

    /// <summary>
    /// The bytes of a regular file (a link is followed), at most <see cref="MaxFileBytes"/>. A pipe, a device
    /// or a folder is refused before it is opened, so start-up never waits on it or reads without end.
    /// </summary>
    private static byte[] ReadRegularFile(string path)
    {
        if (FileKind.Of(path) is { } kind && kind != "regular file")
            throw new IOException($"it is a {kind}, not a file");
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (file.CanSeek && file.Length > MaxFileBytes)
            throw new IOException($"it holds {file.Length} bytes, more than the {MaxFileBytes} a store can");
        using var buffer = new MemoryStream(file.CanSeek ? (int)file.Length : 4096);
        byte[] chunk = new byte[81920];
        int read;
        while ((read = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxFileBytes)
                throw new IOException($"it holds more than the {MaxFileBytes} bytes a store can");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Unreadable(string reason)
    {
        string kept = KeepAside();
        Log.Error($"{FileName} could not be read ({reason.ReplaceLineEndings(" ")}); kept as {Path.GetFileName(kept)}, starting with no preferences");
    }

    private string FreeCorruptName()
    {
        string target = Path.Combine(Directory, CorruptName);
        for (int n = 1; File.Exists(target) || System.IO.Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
            target = Path.Combine(Directory, CorruptName + "." + n);
        return target;
    }

    /// <summary>Moves the unreadable file out of the way without deleting anything, not even an earlier kept one.</summary>
    private string KeepAside()
    {
        string target = FreeCorruptName();
        try
        {
            // A link, pipe or folder moves as itself; nothing is read from it.
            if (System.IO.Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null) System.IO.Directory.Move(FilePath, target);
            else File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        try
        {
            // Could not move it (held open elsewhere?): a copy keeps it just as well.
            if (FileKind.Of(FilePath) is null or "regular file") File.Copy(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileName;
        }
    }

    private enum ValueKind : byte { Text, Number, Foreign }

    /// <summary>A text, an integer, or (Foreign) a value of another JSON type kept as its raw JSON text.</summary>
    private readonly record struct Value(ValueKind Kind, string? Text, int Number, byte[]? Raw = null);
}
