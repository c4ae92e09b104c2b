using System.Runtime.InteropServices;
using FreeCell.Persistence;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// A picture read from its PNG and prepared for the GPU on any thread: premultiplied RGBA pixels, and the
/// halved copies made only when a level is asked for (each from the nearest larger one). Every level lives
/// in native memory and goes with <see cref="Dispose"/>, so nothing of a picture stays behind once its
/// levels are on the GPU. Only the upload (see <see cref="Renderer"/>) needs the render thread.
/// </summary>
public sealed unsafe class DecodedTexture : IDisposable
{
    private SDL_Surface* _surface;
    private readonly IntPtr[] _smaller;
    private readonly object _gate = new();

    public int LevelCount => Widths.Length;
    public int[] Widths { get; }
    public int[] Heights { get; }

    private DecodedTexture(SDL_Surface* surface)
    {
        _surface = surface;
        (Widths, Heights) = MipChain.Sizes(surface->w, surface->h);
        _smaller = new IntPtr[Widths.Length - 1];
    }

    /// <summary>The pixels of a level (rows tightly packed), halved down from level 0 on first use.</summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        lock (_gate)
        {
            if (_surface == null) throw new ObjectDisposedException(nameof(DecodedTexture));
            if (level == 0) return new ReadOnlySpan<byte>((byte*)_surface->pixels, Bytes(0));
            if (_smaller[level - 1] == IntPtr.Zero)
            {
                var above = Level(level - 1);
                var made = (byte*)NativeMemory.Alloc((nuint)Bytes(level));
                MipChain.Halve(above, Widths[level - 1], Heights[level - 1], new Span<byte>(made, Bytes(level)));
                _smaller[level - 1] = (IntPtr)made;
            }
            return new ReadOnlySpan<byte>((byte*)_smaller[level - 1], Bytes(level));
        }
    }

    private int Bytes(int level) => Widths[level] * Heights[level] * 4;

    /// <summary>Reads and prepares a PNG; null (and one log line) when it cannot be read.</summary>
    public static DecodedTexture? Decode(string path)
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
        return new DecodedTexture(surface);
    }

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
        if (File.Exists(full)) Early.TryAdd(full, Task.Run(() => Decode(full)));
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
            for (int i = 0; i < _smaller.Length; i++)
            {
                if (_smaller[i] != IntPtr.Zero) NativeMemory.Free((void*)_smaller[i]);
                _smaller[i] = IntPtr.Zero;
            }
            if (_surface != null) SDL_DestroySurface(_surface);
            _surface = null;
        }
    }
}
