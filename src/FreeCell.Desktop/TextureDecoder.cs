using System.Runtime.InteropServices;
using FreeCell.Persistence;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// A picture prepared for the GPU on any thread: premultiplied RGBA pixels, level by level. Where the asset
/// tool left the picture's levels beside its PNG (see <see cref="LevelFile"/>), each level is inflated from
/// there when it is first asked for, and nothing is decoded, premultiplied or halved; otherwise the PNG is
/// decoded and premultiplied, and the halved copies are made when a level is asked for (each from the nearest
/// larger one). Every level lives in native memory and goes with <see cref="Dispose"/>, so nothing of a
/// picture stays behind once its levels are on the GPU. Only the upload (see <see cref="Renderer"/>) needs the
/// render thread.
/// </summary>
public sealed unsafe class DecodedTexture : IDisposable
{
    /// <summary>The decoded PNG, holding level 0, when the picture has no levels file.</summary>
    private SDL_Surface* _surface;
    private readonly string _path;
    private readonly LevelFile.Header? _file;
    /// <summary>Each level's pixels once made (level 0 of a PNG lives in <see cref="_surface"/>).</summary>
    private readonly IntPtr[] _levels;
    private readonly object _gate = new();
    private bool _disposed;

    public int LevelCount => Widths.Length;
    public int[] Widths { get; }
    public int[] Heights { get; }

    /// <summary>True when the pixels come from the levels file (the first frame's quick road).</summary>
    public bool PreMade => _file != null;

    private DecodedTexture(string path, SDL_Surface* surface, LevelFile.Header? file, int width, int height)
    {
        _path = path;
        _surface = surface;
        _file = file;
        (Widths, Heights) = MipChain.Sizes(width, height);
        _levels = new IntPtr[Widths.Length];
        if (surface != null) _levels[0] = (IntPtr)surface->pixels;
    }

    /// <summary>
    /// The pixels of a level (rows tightly packed): inflated from the levels file, or halved down from the
    /// level above, on first use. Empty when the levels file has gone bad since it was opened (logged).
    /// </summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        lock (_gate)
        {
            if (_disposed) throw new ObjectDisposedException(nameof(DecodedTexture));
            if (_levels[level] == IntPtr.Zero)
            {
                var made = (byte*)NativeMemory.Alloc((nuint)Bytes(level));
                var span = new Span<byte>(made, Bytes(level));
                bool ok;
                if (_file != null && !_fromPng && level < _file.Count)
                {
                    ok = LevelFile.ReadLevel(_path, _file, level, span);
                    Startup.Mark($"inflated level {level} of {_path}");
                    if (!ok)
                    {
                        // the file went bad after it was opened: the PNG gives the same pixels, the slow way
                        Log.Warning($"level {level} of {LevelFile.PathFor(_path)} could not be read; the picture is read from its PNG");
                        _fromPng = true;
                        ok = level > 0 ? (Level(level - 1) is { Length: > 0 } above && Halve(above, level, span)) : LoadPng(span);
                    }
                }
                else if (level == 0)
                {
                    ok = LoadPng(span);
                }
                else
                {
                    var above = Level(level - 1);
                    ok = above.Length > 0;
                    if (ok) MipChain.Halve(above, Widths[level - 1], Heights[level - 1], span);
                }
                if (!ok)
                {
                    NativeMemory.Free(made);
                    return ReadOnlySpan<byte>.Empty;
                }
                _levels[level] = (IntPtr)made;
            }
            return new ReadOnlySpan<byte>((byte*)_levels[level], Bytes(level));
        }
    }

    private int Bytes(int level) => Widths[level] * Heights[level] * 4;

    /// <summary>The levels file could not be read: every level comes from the PNG.</summary>
    private bool _fromPng;

    private bool Halve(ReadOnlySpan<byte> above, int level, Span<byte> into)
    {
        MipChain.Halve(above, Widths[level - 1], Heights[level - 1], into);
        return true;
    }

    /// <summary>Level 0 from the PNG, decoded and premultiplied, copied into the level's buffer; false when it cannot be had.</summary>
    private bool LoadPng(Span<byte> into)
    {
        using var png = DecodePng(_path);
        if (png == null || png.Widths[0] != Widths[0] || png.Heights[0] != Heights[0]) return false;
        png.Level(0).CopyTo(into);
        return true;
    }

    /// <summary>
    /// Reads a picture: from its levels file when it has one that belongs to it (only the header now; the
    /// levels when asked for), else from its PNG. Null (and one log line) when it cannot be read.
    /// </summary>
    public static DecodedTexture? Decode(string path)
    {
        if (!NoLevelFiles && LevelFile.ReadHeader(path) is { } file)
        {
            Startup.Mark($"levels {path}");
            return new DecodedTexture(path, null, file, file.Width, file.Height);
        }
        return DecodePng(path);
    }

    private static DecodedTexture? DecodePng(string path)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var loaded = SDL_LoadPNG(path);
        Startup.Mark($"png {sw.ElapsedMilliseconds} {path}");
        if (loaded == null)
        {
            Log.Warning($"picture {path} could not be loaded: {SDL_GetError()}");
            return null;
        }
        bool hasAlpha = SDL_ISPIXELFORMAT_ALPHA(loaded->format);
        var surface = loaded;
        if (loaded->format != SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 || loaded->pitch != loaded->w * 4)
        {
            surface = SDL_ConvertSurface(loaded, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
            SDL_DestroySurface(loaded);
            if (surface == null)
            {
                Log.Warning($"picture {path} could not be converted: {SDL_GetError()}");
                return null;
            }
            if (surface->pitch != surface->w * 4)
            {
                Log.Warning($"picture {path} has padded rows after conversion; not drawn");
                SDL_DestroySurface(surface);
                return null;
            }
        }

        if (hasAlpha) MipChain.Premultiply(new Span<byte>((byte*)surface->pixels, surface->w * surface->h * 4));
        Startup.Mark($"premultiplied {sw.ElapsedMilliseconds} {path}");
        return new DecodedTexture(path, surface, null, surface->w, surface->h);
    }

    /// <summary>
    /// FREECELL_NO_LEVEL_FILES=1 reads every picture from its PNG, as a game without the levels files does
    /// (window tests compare what the two draw).
    /// </summary>
    private static readonly bool NoLevelFiles = Environment.GetEnvironmentVariable("FREECELL_NO_LEVEL_FILES") == "1";

    /// <summary>
    /// Starts reading, on the thread pool, every picture of the list that has not been seen yet; each
    /// texture holds its task until the renderer needs the pixels.
    /// </summary>
    public static void StartDecoding(DrawList list)
    {
        foreach (ref readonly var cmd in list.Items)
        {
            var t = cmd.Texture;
            if (cmd.Kind != DrawKind.Sprite || t == null || t.BackendHandle != null || cmd.Color.a <= 0.001f) continue;
            string path = t.FilePath;
            t.BackendHandle = TakeEarly(path) ?? Task.Run(() => Decode(path));
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<DecodedTexture?>> Early = new();

    /// <summary>
    /// Starts reading a picture every table draws (the card sheet) as the process starts, so its decode runs
    /// beside the game's boot and the window's opening instead of after them, on the way to the first frame.
    /// </summary>
    public static void ReadEarly(string path)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full)) Early.TryAdd(full, Task.Run(() =>
        {
            var picture = Decode(full);
            // a window of the usual size (608 x 1080, portrait on a 1080p screen) draws the cards from level 1,
            // and a larger one uploads it beside level 0: made now, it is not made on the way to the first frame
            if (picture is { PreMade: true, LevelCount: > 1 }) picture.Level(1);
            return picture;
        }));
    }

    /// <summary>Frees what was read early and never drawn (a screen without the table came first).</summary>
    public static void ForgetEarly()
    {
        foreach (var path in Early.Keys)
            if (Early.TryRemove(path, out var task)) task.ContinueWith(t => t.Result?.Dispose(), TaskScheduler.Default);
    }

    private static Task<DecodedTexture?>? TakeEarly(string path) =>
        !Early.IsEmpty && Early.TryRemove(Path.GetFullPath(path), out var task) ? task : null;

    public void Dispose()
    {
        lock (_gate)
        {
            for (int i = 0; i < _levels.Length; i++)
            {
                if (_levels[i] != IntPtr.Zero && !(i == 0 && _surface != null)) NativeMemory.Free((void*)_levels[i]);
                _levels[i] = IntPtr.Zero;
            }
            if (_surface != null) SDL_DestroySurface(_surface);
            _surface = null;
            _disposed = true;
        }
    }
}
