/*
 * Turns resource paths into objects: templates by calling a registered builder, the rest by
 * joining the path to the assets root and adding an extension. Sprite requests go through
 * LoadSheet when a JSON index lies beside the picture, and otherwise wrap the whole picture; both
 * get it from LoadTexture, which takes the size from the PNG header. Textures, sheets and clips
 * stay cached for the life of the store, while texts are read anew on each call.
 */
using System.Text.Json;

namespace FreeCell.Platform;

/// <summary>
/// Loads what the game asks for by resource path from the assets folder: templates (registered builders),
/// sprites (a single PNG, or a sheet: a PNG with a JSON index), audio clips (WAV), text assets (JSON or TXT).
/// A missing resource gives null and one log line, never an exception.
/// </summary>
public sealed class ResourceStore
{
    private readonly string _root;
    private readonly Dictionary<string, Func<Node>> _templates = new();
    /// <summary>
    /// Keyed by file name with folder and extension, while sheets and clips are keyed by resource
    /// path. Sprites cut from the same picture share one texture.
    /// </summary>
    private readonly Dictionary<string, Texture> _textures = new();
    private readonly Dictionary<string, Sprite[]> _sheets = new();
    private readonly Dictionary<string, AudioClip> _clips = new();

    public string AssetsDirectory => _root;

    public ResourceStore(string assetsDirectory) => _root = assetsDirectory;

    // ---- templates ----

    /// <summary>Registers the builder of a template ("Prefabs/Panel/WinPanel").</summary>
    public void RegisterTemplate(string path, Func<Node> build) => _templates[path] = build;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Builds a template's node tree under a parent (or as a root of the active scene).</summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            Log.Warning("missing template: " + path);
            return null;
        }
        Node node;
        // A builder that throws is logged and turned into null, so callers handle it just like an
        // unknown path.
        try { node = build(); }
        catch (Exception e)
        {
            Log.Error($"template {path} failed: {e}");
            return null;
        }
        // The tree is attached only once its builder has finished. Without a parent it becomes a
        // root of the active scene, and with no engine running it is returned unattached.
        if (parent != null) node.SetParent(parent, keepScreenPlace: false);
        else Engine.Current?.Scenes.Active.Add(node);
        return node;
    }

    // ---- sprites ----

    /// <summary>A single sprite: "Texture2D/GamePlay/background_0".</summary>
    public Sprite? LoadSprite(string path)
    {
        var file = Path.Combine(_root, path + ".png");
        // With an index present, the sheet's first sprite stands for the path. An empty or
        // unreadable sheet falls through to the picture as a whole.
        if (File.Exists(Path.Combine(_root, path + ".json")))
        {
            var sheet = LoadSheet(path);
            if (sheet.Length > 0) return sheet[0];
        }
        var tex = LoadTexture(file);
        if (tex == null)
        {
            Log.Warning("missing sprite: " + path);
            return null;
        }
        // Each call makes a new Sprite, though the texture under it is the cached one.
        return new Sprite(Path.GetFileName(path), tex, new RectF(0, 0, tex.PixelWidth, tex.PixelHeight));
    }

    /// <summary>Every sprite of a sheet ("Texture2D/GamePlay/GamePlay") or of a folder ("Texture2D/Daily").</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string path)
    {
        var dir = Path.Combine(_root, path);
        // The index is tested before the folder, so a sheet wins over a folder of the same name.
        // The list returned is the cached array itself, not a copy.
        if (File.Exists(Path.Combine(_root, path + ".json"))) return LoadSheet(path);
        if (!Directory.Exists(dir))
        {
            if (File.Exists(dir + ".png")) return LoadSprite(path) is { } s ? new[] { s } : Array.Empty<Sprite>();
            Log.Warning("missing sprites: " + path);
            return Array.Empty<Sprite>();
        }
        var list = new List<Sprite>();
        // GetFiles promises no order, so the sort keeps the list the same from run to run. It is
        // ordinal: "card10.png" comes before "card2.png".
        foreach (var png in Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            // Joined with a forward slash so that the sheet's cache key equals the path a direct
            // request would use.
            var rel = path + "/" + Path.GetFileNameWithoutExtension(png);
            if (File.Exists(Path.ChangeExtension(png, ".json"))) list.AddRange(LoadSheet(rel));
            else if (LoadSprite(rel) is { } s) list.Add(s);
        }
        return list;
    }

    private Sprite[] LoadSheet(string path)
    {
        if (_sheets.TryGetValue(path, out var cached)) return cached;
        var result = Array.Empty<Sprite>();
        try
        {
            var tex = LoadTexture(Path.Combine(_root, path + ".png"));
            // Leaves before the result is cached, so a picture added later is found by the next
            // call.
            if (tex == null) { Log.Warning("missing sheet picture: " + path); return result; }
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, path + ".json")));
            var list = new List<Sprite>();
            foreach (var e in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var rect = new RectF(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle());
                (float, float, float, float) border = default;
                // A border counts only with exactly four numbers; a missing one or another length
                // leaves all four sides at zero. A value that is not an array throws and fails the
                // whole sheet.
                if (e.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                    border = (b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
                list.Add(new Sprite(e.GetProperty("name").GetString() ?? "", tex, rect, border));
            }
            // Set only after each entry has been parsed, so one bad entry gives an empty sheet and
            // never a partial one.
            result = list.ToArray();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"sprite sheet {path} unreadable: {e.Message}");
        }
        // An unreadable index is cached too, as an empty array, so it is logged once and not
        // parsed again.
        _sheets[path] = result;
        return result;
    }

    private Texture? LoadTexture(string file)
    {
        if (_textures.TryGetValue(file, out var t)) return t;
        var size = PngSize(file);
        // Failure is not cached; the file is checked again on the next request.
        if (size == null) return null;
        t = new Texture(file, size.Value.w, size.Value.h);
        _textures[file] = t;
        return t;
    }

    /// <summary>Reads a PNG's size from its header; null when the file is missing or not a PNG.</summary>
    internal static (int w, int h)? PngSize(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, then width at offset 16 and height at 20, which makes 24 bytes. Both
            // sizes are big-endian: 00 00 02 D0 reads as 720.
            Span<byte> head = stackalloc byte[24];
            using var fs = File.OpenRead(file);
            if (fs.Read(head) < 24) return null;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return null;
            int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return (w, h);
        }
        catch (IOException) { return null; }
    }

    // ---- audio and text ----

    /// <summary>An audio clip: "Sound/put" is assets/Sound/put.wav.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        if (_clips.TryGetValue(path, out var clip)) return clip;
        var file = Path.Combine(_root, path + ".wav");
        // The disk is checked only until a clip is first found. A missing clip is not cached, so
        // each request for it logs again.
        if (!File.Exists(file))
        {
            Log.Warning("missing clip: " + path);
            return null;
        }
        clip = new AudioClip(Path.GetFileName(path), file);
        _clips[path] = clip;
        return clip;
    }

    /// <summary>A text asset: "Localization/English/UI" is assets/Localization/English/UI.json (or .txt).</summary>
    public TextAsset? LoadText(string path)
    {
        // The first extension that exists wins, so a .json hides a .txt of the same name. If that
        // file can't be read the search ends with null and the later extensions are not tried.
        foreach (var ext in new[] { ".json", ".txt", ".xml" })
        {
            var file = Path.Combine(_root, path + ext);
            if (!File.Exists(file)) continue;
            try { return new TextAsset(Path.GetFileName(path), File.ReadAllText(file)); }
            catch (IOException e) { Log.Error($"text {path} unreadable: {e.Message}"); return null; }
        }
        Log.Warning("missing text: " + path);
        return null;
    }
}
