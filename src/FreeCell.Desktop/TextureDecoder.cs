using FreeCell.Persistence;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// A picture read from its PNG and prepared for the GPU on any thread: premultiplied RGBA pixels and
/// the chain of halved copies. Only the upload (see <see cref="Renderer"/>) needs the render thread.
/// </summary>
public sealed unsafe class DecodedTexture : IDisposable
{
    private SDL_Surface* _surface;
    private readonly byte[][] _smaller;

    public int LevelCount => _smaller.Length + 1;
    public int[] Widths { get; }
    public int[] Heights { get; }

    private DecodedTexture(SDL_Surface* surface, byte[][] smaller, int[] widths, int[] heights)
    {
        _surface = surface;
        _smaller = smaller;
        Widths = widths;
        Heights = heights;
    }

    /// <summary>Level 0 lives in the decoded surface; the halved levels in managed arrays. Rows are tightly packed.</summary>
    public ReadOnlySpan<byte> Level(int level) =>
        level == 0 ? new ReadOnlySpan<byte>((byte*)_surface->pixels, Widths[0] * Heights[0] * 4) : _smaller[level - 1];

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

        int w = surface->w, h = surface->h;
        var pixels = new Span<byte>((byte*)surface->pixels, w * h * 4);
        Startup.Mark($"conv {sw.ElapsedMilliseconds} {path}");
        if (hasAlpha) MipChain.Premultiply(pixels);
        Startup.Mark($"premul {sw.ElapsedMilliseconds} {path}");

        int count = MipChain.LevelCount(w, h);
        var widths = new int[count];
        var heights = new int[count];
        var smaller = new byte[count - 1][];
        widths[0] = w;
        heights[0] = h;
        ReadOnlySpan<byte> above = pixels;
        for (int level = 1; level < count; level++)
        {
            smaller[level - 1] = MipChain.Halve(above, widths[level - 1], heights[level - 1], out widths[level], out heights[level]);
            above = smaller[level - 1];
        }
        Startup.Mark($"halved {sw.ElapsedMilliseconds} {path}");
        return new DecodedTexture(surface, smaller, widths, heights);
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
            if (cmd.Kind != DrawKind.Sprite || t == null || t.BackendHandle != null) continue;
            string path = t.FilePath;
            t.BackendHandle = Task.Run(() => Decode(path));
        }
    }

    /// <summary>The handle of a texture whose file could not be read: never tried again.</summary>
    public sealed class Failed
    {
        public static readonly Failed Instance = new();
    }

    public void Dispose()
    {
        if (_surface != null) SDL_DestroySurface(_surface);
        _surface = null;
    }
}
