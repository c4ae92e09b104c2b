using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text;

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

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out Value v) || v.Kind != ValueKind.Text) return defaultValue;
        if (v.Text is { } text) return text;
        // a long text read from the file becomes a string once it is asked for as one
        text = Encoding.UTF8.GetString(v.Raw!);
        _values[key] = new Value(ValueKind.Text, text, 0);
        return text;
    }

    /// <summary>
    /// The key's text as UTF-8 bytes, when the store holds it as such (a long text read from the file and not
    /// yet asked for as a string, so a record is unpacked without a second copy of its stored text); false otherwise.
    /// </summary>
    internal bool TryGetUtf8(string key, out ReadOnlyMemory<byte> utf8)
    {
        if (_values.TryGetValue(key, out Value v) && v.Kind == ValueKind.Text && v.Text is null)
        {
            utf8 = v.Raw;
            return true;
        }
        utf8 = default;
        return false;
    }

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
        if (_values.TryGetValue(key, out Value old) && Same(old, value)) return;
        // A value the store could not read is kept beside before the game writes over it.
        if (old.Kind == ValueKind.Foreign && _values.ContainsKey(key)) KeepAside(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Whether two values are the same, a text held as UTF-8 bytes and one held as a string alike.</summary>
    private static bool Same(Value a, Value b)
    {
        if (a.Kind != b.Kind) return false;
        if (a.Kind == ValueKind.Number) return a.Number == b.Number;
        if (a.Kind == ValueKind.Foreign) return ReferenceEquals(a.Raw, b.Raw);
        if (a.Text is not null && b.Text is not null) return a.Text == b.Text;
        if (a.Text is null && b.Text is null) return a.Raw.AsSpan().SequenceEqual(b.Raw);
        (string text, byte[] raw) = a.Text is null ? (b.Text!, a.Raw!) : (a.Text, b.Raw!);
        return Encoding.UTF8.GetByteCount(text) == raw.Length && Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(raw);
    }

    /// <summary>
    /// Writes the store when it changed since it was read or last written. Throws the disk's error
    /// (read-only folder, full disk, a folder where the file should be); the file on disk is then untouched.
    /// </summary>
    public void Save()
    {
        if (!_dirty && !_writeLost)
        {
            // a state taken for another thread may still be on its way to the disk: this save waits for that
            // write, and writes after all when it failed (a quit must not trust a write that never landed)
            if (Interlocked.Read(ref _writtenGeneration) >= _generation) return;
            lock (_writeGate) { }
            if (!_writeLost) return;
        }
        KeepWhatWouldBeWrittenOver();
        WriteLocked(WriteJson, ++_generation);
        _dirty = false;
    }

    /// <summary>
    /// Keeps aside, before anything is written over it, the file that could not be read and the values whose
    /// copies the disk refused so far; throws the disk's error when it cannot, and nothing is written then.
    /// </summary>
    private void KeepWhatWouldBeWrittenOver()
    {
        if (_unkept)
        {
            // the file that could not be read is kept aside before anything is written over it
            if (File.Exists(FilePath) && KeepAside(out Exception? error) is null)
            {
                // refused for the reason the disk gave (a read-only folder is told as one)
                string message = $"{FileName}, which could not be read, cannot be kept aside ({error?.Message.ReplaceLineEndings(" ")}), so it is not written over";
                throw error is UnauthorizedAccessException ? new UnauthorizedAccessException(message, error) : new IOException(message, error?.HResult ?? 0);
            }
            _unkept = false;
        }
        // values written over or unread whose copies the disk refused are kept first, or the save is refused
        while (_pendingCopies.Count > 0)
        {
            (string key, Value value) = _pendingCopies[0];
            if (CopyAside(key, value, out Exception? error) is null)
            {
                string message = $"the copy of \"{key}\" cannot be made ({error?.Message.ReplaceLineEndings(" ")}), so it is not written over";
                throw error is UnauthorizedAccessException ? new UnauthorizedAccessException(message, error) : new IOException(message, error?.HResult ?? 0);
            }
            _pendingCopies.RemoveAt(0);
        }
    }

    /// <summary>
    /// The file's bytes as the store stands, for <see cref="Write(PendingWrite)"/> on another thread; null when
    /// nothing changed since the last save. The store counts as saved from here on: when the write fails, the
    /// caller says so with <see cref="WriteFailed"/> so that the next save writes again.
    /// </summary>
    internal PendingWrite? TakeWrite()
    {
        if (!_dirty && !_writeLost) return null;
        KeepWhatWouldBeWrittenOver();
        // the state taken now is the whole store: its own write stands for any that failed before it
        _dirty = false;
        _writeLost = false;
        var bytes = new MemoryStream();
        lock (_writeGate) WriteJson(bytes);
        return new PendingWrite(bytes.ToArray(), ++_generation);
    }

    /// <summary>Writes bytes taken by <see cref="TakeWrite"/>, from any thread; throws the disk's error as <see cref="Save"/> does.</summary>
    internal void Write(PendingWrite pending) => WriteLocked(file => file.Write(pending.Content), pending.Generation);

    /// <summary>A write of <see cref="TakeWrite"/>'s bytes failed: the next save writes the store again.</summary>
    internal void WriteFailed() => _dirty = true;

    /// <summary>The bytes of one state of the store and their place in the order the states were taken.</summary>
    internal sealed record PendingWrite(byte[] Content, long Generation);

    // One write at a time, and never an older state over a newer one: a save on the frame thread may
    // come while a write of an earlier state waits or runs on another thread.
    private readonly object _writeGate = new();
    private long _generation, _writtenGeneration;
    // a state's write failed and no newer state has been written since: the store is not saved, whatever
    // was taken from it
    private volatile bool _writeLost;

    private void WriteLocked(Action<Stream> body, long generation)
    {
        lock (_writeGate)
        {
            if (generation <= _writtenGeneration) return;
            try
            {
                WriteFile(body);
            }
            catch
            {
                _writeLost = true;
                throw;
            }
            Interlocked.Exchange(ref _writtenGeneration, generation);
            _writeLost = false;
            WriteCount++;
        }
    }

    private void WriteFile(Action<Stream> body)
    {
        string target = WriteTarget();
        string folder = Path.GetDirectoryName(target)!;
        System.IO.Directory.CreateDirectory(folder);
        string temp = FreeTempPathFor(target);
        try
        {
            // unbuffered: the JSON writer gathers the file in pieces of its own, or the bytes are whole already
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                body(file);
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

    /// <summary>The JSON writer gathers this much before it writes to the file; a small store is one write.</summary>
    private const int WriteChunk = 64 * 1024;

    /// <summary>
    /// Writes the file's JSON (by a writer kept from save to save). A long text goes out in segments, so
    /// a save holds a few chunks of the file in memory besides the values, never a second copy of them.
    /// </summary>
    private void WriteJson(Stream file)
    {
        Utf8JsonWriter json = _jsonWriter ??= new Utf8JsonWriter(file, WriterOptions);
        json.Reset(file);
        json.WriteStartObject();
        foreach (KeyValuePair<string, Value> pair in _values)
        {
            json.WritePropertyName(pair.Key);
            Value value = pair.Value;
            switch (value.Kind)
            {
                case ValueKind.Text when value.Text is null:
                    for (int at = 0; ; at += WriteChunk)
                    {
                        bool last = value.Raw!.Length - at <= WriteChunk;
                        json.WriteStringValueSegment(value.Raw.AsSpan(at, last ? value.Raw.Length - at : WriteChunk), last);
                        if (last) break;
                        json.Flush();
                    }
                    break;
                case ValueKind.Text when value.Text.Length > WriteChunk:
                    for (int at = 0; ; at += WriteChunk)
                    {
                        bool last = value.Text.Length - at <= WriteChunk;
                        json.WriteStringValueSegment(value.Text.AsSpan(at, last ? value.Text.Length - at : WriteChunk), last);
                        if (last) break;
                        json.Flush();
                    }
                    break;
                case ValueKind.Text: json.WriteStringValue(value.Text); break;
                case ValueKind.Number: json.WriteNumberValue(value.Number); break;
                case ValueKind.Foreign when value.Raw!.Length > WriteChunk:
                    // the writer takes the value's first byte, so it knows a value stands there; the rest goes
                    // to the file as it is, after what the writer holds
                    json.WriteRawValue(value.Raw.AsSpan(0, 1), skipInputValidation: true);
                    json.Flush();
                    file.Write(value.Raw.AsSpan(1));
                    break;
                default: json.WriteRawValue(value.Raw, skipInputValidation: true); break;
            }
            if (json.BytesPending >= WriteChunk) json.Flush();
        }
        json.WriteEndObject();
        json.Flush();
    }

    private Utf8JsonWriter? _jsonWriter;

    /// <summary>Writes the key's text to prefs.json.&lt;key&gt;.corrupt (a number added when that exists already).</summary>
    public string? KeepAside(string key) => _values.TryGetValue(key, out Value value) ? KeepAside(key, value) : null;

    private string? KeepAside(string key, Value value)
    {
        string? kept = CopyAside(key, value, out _);
        // A copy the disk refused is made before the next save writes over the value (see Save).
        if (kept is null) _pendingCopies.Add((key, value));
        return kept;
    }

    /// <summary>Copies that could not be made yet, of values the store has since let go.</summary>
    private readonly List<(string Key, Value Value)> _pendingCopies = [];

    private string? CopyAside(string key, Value value, out Exception? error)
    {
        error = null;
        byte[] content = value.Kind switch
        {
            ValueKind.Text => value.Text is null ? value.Raw! : Encoding.UTF8.GetBytes(value.Text),
            ValueKind.Number => Encoding.UTF8.GetBytes(value.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            _ => value.Raw!,
        };
        string safe = string.Concat(key.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_'));
        string first = Path.Combine(Directory, $"{FileName}.{safe}.corrupt");
        string target = first;
        try
        {
            // a name taken by anything (a folder, a link) is passed over: a copy is made under a free one
            for (int n = 1; Path.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
            {
                if (FileKind.Of(target) == "regular file" && new FileInfo(target).LinkTarget is null
                    && new FileInfo(target).Length == content.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(content))
                    return Path.GetFileName(target); // kept already
                target = first + "." + n;
            }
            System.IO.Directory.CreateDirectory(Directory);
            File.WriteAllBytes(target, content);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
            return null;
        }
    }

    /// <summary>
    /// The file a save replaces: prefs.json itself, or the file its symbolic link ends at. A link that ends at
    /// anything but a file (a device, a pipe, a folder) is replaced itself: a save never renames its file over
    /// /dev/zero or another thing that is not a store.
    /// </summary>
    private string WriteTarget()
    {
        try
        {
            var info = new FileInfo(FilePath);
            if (info.LinkTarget is null) return FilePath;
            FileSystemInfo? end = info.ResolveLinkTarget(returnFinalTarget: true);
            if (end is null) return FilePath;
            // (a link to nothing yet: the first save creates the file it points to)
            return FileKind.Of(end.FullName) is null or "regular file" && !System.IO.Directory.Exists(end.FullName) ? end.FullName : FilePath;
        }
        catch (IOException)
        {
            // A loop of links, or one that cannot be followed: the link itself is replaced.
            return FilePath;
        }
    }

    private static string TempPathFor(string target, int n = 0) => target + TempSuffix + (n == 0 ? "" : "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Other names tried for the temporary file when its own is taken by something that is no file.</summary>
    private const int OtherTempNames = 9;

    /// <summary>
    /// The temporary file's name: prefs.json.tmp, or when a folder (or anything else that is no file) has that
    /// name, the first of prefs.json.tmp.1 to .9 that is free, so a save is still made.
    /// </summary>
    private static string FreeTempPathFor(string target)
    {
        for (int n = 0; n <= OtherTempNames; n++)
        {
            string temp = TempPathFor(target, n);
            if (FileKind.Of(temp) is null or "regular file" && !System.IO.Directory.Exists(temp)) return temp;
        }
        return TempPathFor(target);
    }

    /// <summary>A save killed before its rename leaves its temporary file; the next start removes it.</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        string target = WriteTarget();
        for (int n = 0; n <= OtherTempNames; n++)
        {
            TryDelete(TempPathFor(FilePath, n));
            if (target != FilePath) TryDelete(TempPathFor(target, n));
        }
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
        var twice = new List<(string Name, Value Earlier)>();
        try
        {
            ReadMembers(bytes.AsMemory(bytes.Length - json.Length), (name, raw, token) =>
            {
                // Kept byte for byte when it is no text or integer, so the next save writes it back unchanged.
                Value value = token is JsonTokenType.String or JsonTokenType.Number && ReadValue(raw) is { } read
                    ? read
                    : new Value(ValueKind.Foreign, null, 0, raw.ToArray());
                if (value.Kind == ValueKind.Foreign) skipped.Add(name);
                // A key met again: the last value counts, as in any JSON reader, and the earlier one is kept.
                if (_values.TryGetValue(name, out Value earlier)) twice.Add((name, earlier));
                _values[name] = value;
            });
        }
        catch (Exception e)
        {
            _values.Clear();
            Unreadable(e.Message);
            return false;
        }
        foreach (string name in skipped)
            Log.Error($"{FileName}: \"{name}\" is neither a text nor a 32-bit integer; skipped, and kept in the file");
        foreach ((string name, Value earlier) in twice)
        {
            string? kept = KeepAside(name, earlier);
            if (earlier.Kind == ValueKind.Text)
                (_earlier.TryGetValue(name, out List<ReadOnlyMemory<byte>>? list) ? list : _earlier[name] = []).Add(earlier.Raw ?? Encoding.UTF8.GetBytes(earlier.Text!));
            Log.Error($"{FileName}: \"{name}\" is there more than once; the last is read, "
                + (kept is not null ? "an earlier one is kept as " + kept : "an earlier one could not be kept aside"));
        }
        return skipped.Count == 0 && twice.Count == 0 && json.Length == bytes.Length;
    }

    /// <summary>The most keys prefs.json may hold; the game keeps a dozen or two.</summary>
    public const int MaxMembers = 65_536;

    private delegate void MemberReader(string name, ReadOnlyMemory<byte> raw, JsonTokenType token);

    /// <summary>
    /// Hands each member of the file's top-level object to <paramref name="read"/> with its value's JSON text.
    /// A member's value is passed over whatever its depth (a value nested deeper than any reader allows costs
    /// only itself); anything that is not one JSON object throws.
    /// </summary>
    private static void ReadMembers(ReadOnlyMemory<byte> json, MemberReader read)
    {
        var reader = new Utf8JsonReader(json.Span, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file holds no JSON object");
        for (int members = 0; reader.Read() && reader.TokenType == JsonTokenType.PropertyName; members++)
        {
            // each member costs memory of its own: a file of millions of tiny ones would fill it
            if (members == MaxMembers) throw new JsonException($"it holds more than the {MaxMembers} keys a store can");
            string name = reader.GetString()!;
            reader.Read();
            int start = (int)reader.TokenStartIndex;
            JsonTokenType token = reader.TokenType;
            // passing over a nested value only counts its depth, it keeps no state for each level
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            read(name, json[start..(int)reader.BytesConsumed], token);
        }
        // the object's end, then nothing but white space
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("the file holds more than one JSON object");
    }

    private readonly Dictionary<string, List<ReadOnlyMemory<byte>>> _earlier = new(StringComparer.Ordinal);

    /// <summary>
    /// The texts (as UTF-8) a key held earlier in prefs.json when it was there more than once (first to last;
    /// none otherwise): a record whose last text does not read may find itself in one of them.
    /// </summary>
    internal IReadOnlyList<ReadOnlyMemory<byte>> EarlierTexts(string key) => _earlier.TryGetValue(key, out List<ReadOnlyMemory<byte>>? list) ? list : [];

    /// <summary>Texts at least this long are held as their UTF-8 bytes until asked for as a string.</summary>
    private const int LongText = 64 * 1024;

    /// <summary>A text or a 32-bit integer (from a value's JSON text); null for any other value, or a text that is not valid text.</summary>
    private static Value? ReadValue(ReadOnlyMemory<byte> raw)
    {
        var reader = new Utf8JsonReader(raw.Span);
        reader.Read();
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n))
            return new Value(ValueKind.Number, null, n);
        if (reader.TokenType != JsonTokenType.String) return null;
        if (raw.Length >= LongText)
        {
            // A long text (a long game's record) as a string would take twice its bytes again: it stays UTF-8.
            byte[] utf8 = new byte[raw.Length - 2];
            try
            {
                int length = reader.CopyString(utf8);
                if (length < utf8.Length) Array.Resize(ref utf8, length);
            }
            catch (InvalidOperationException)
            {
                return null; // an escape that is no text: a lone half of a surrogate pair
            }
            // Bytes that are not UTF-8 (a lone half of a pair written as UTF-8 among them) are no text either.
            return System.Text.Unicode.Utf8.IsValid(utf8) ? new Value(ValueKind.Text, null, 0, utf8) : null;
        }
        string text;
        try
        {
            text = reader.GetString()!;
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
    /// The texts stored under <paramref name="keys"/> in the folder's prefs.json, read through the same checks as
    /// the store's own reading (a regular file of at most <see cref="MaxFileBytes"/>) without keeping a store or
    /// changing anything on disk: the window reads its placement so while the game boots. Keys that hold no
    /// text are left out; <paramref name="problem"/> says why nothing could be read (null when the file is
    /// simply missing or was read).
    /// </summary>
    internal static Dictionary<string, string> PeekTexts(string directory, IReadOnlyCollection<string> keys, out string? problem)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = null;
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path) && !System.IO.Directory.Exists(path)) return texts;
        try
        {
            byte[] bytes = ReadRegularFile(path);
            int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
            ReadMembers(bytes.AsMemory(start), (name, raw, token) =>
            {
                if (token == JsonTokenType.String && keys.Contains(name) && ReadValue(raw) is { } value)
                    texts[name] = value.Text ?? Encoding.UTF8.GetString(value.Raw!);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            texts.Clear();
            problem = e.Message.ReplaceLineEndings(" ");
        }
        return texts;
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
        // Read straight into an array of the file's size (one copy of it in memory, not two); a file that
        // grows while it is read, or one whose size cannot be told, grows the array up to the limit.
        byte[] bytes = new byte[file.CanSeek ? (int)file.Length : 4096];
        int have = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            int read = file.Read(bytes, have, bytes.Length - have);
            have += read;
            if (have < bytes.Length)
            {
                if (read == 0) break;
                continue;
            }
            // full: does the file go on?
            if (file.Read(probe) == 0) break;
            if (have >= MaxFileBytes) throw new IOException($"it holds more than the {MaxFileBytes} bytes a store can");
            Array.Resize(ref bytes, (int)Math.Min(MaxFileBytes, Math.Max(4096, 2L * have)));
            bytes[have++] = probe[0];
        }
        if (have < bytes.Length) Array.Resize(ref bytes, have);
        return bytes;
    }

    private void Unreadable(string reason)
    {
        string? kept = KeepAside(out Exception? error);
        // an unreadable file that holds something and could not be kept aside is not written over (see Save)
        _unkept = kept is null && FileKind.Of(FilePath) is null or "regular file";
        string where = kept is not null ? "kept as " + Path.GetFileName(kept) : $"it could not be kept aside ({error?.Message.ReplaceLineEndings(" ") ?? "nothing in it can be copied"}) and stays where it is";
        Log.Error($"{FileName} could not be read ({reason.ReplaceLineEndings(" ")}); {where}, starting with no preferences");
    }

    /// <summary>An unreadable prefs.json with something in it is still there, unkept: the next save first keeps it aside.</summary>
    private bool _unkept;

    private string FreeCorruptName()
    {
        string target = Path.Combine(Directory, CorruptName);
        for (int n = 1; File.Exists(target) || System.IO.Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
            target = Path.Combine(Directory, CorruptName + "." + n);
        return target;
    }

    /// <summary>
    /// Moves the unreadable file out of the way without deleting anything, not even an earlier kept one; the
    /// path it was kept as, or null (and why) when neither a move nor a copy could be made.
    /// </summary>
    private string? KeepAside(out Exception? error)
    {
        string target = FreeCorruptName();
        try
        {
            // A link, pipe or folder moves as itself; nothing is read from it.
            if (System.IO.Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null) System.IO.Directory.Move(FilePath, target);
            else File.Move(FilePath, target);
            error = null;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
        }
        // Could not move it (held open elsewhere?): a copy of a file keeps it just as well. Anything else
        // (a pipe, a device, a folder) has nothing a copy could keep.
        if (FileKind.Of(FilePath) is not (null or "regular file")) return null;
        try
        {
            File.Copy(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
            return null;
        }
    }

    private enum ValueKind : byte { Text, Number, Foreign }

    /// <summary>
    /// A text (as a string, or a long one read from the file as its UTF-8 bytes in Raw), an integer, or
    /// (Foreign) a value of another JSON type kept as its raw JSON text.
    /// </summary>
    private readonly record struct Value(ValueKind Kind, string? Text, int Number, byte[]? Raw = null);
}
