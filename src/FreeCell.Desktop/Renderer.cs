using FreeCell.Platform;
using SDL;
using static SDL.SDL3;
using NVector2 = System.Numerics.Vector2;

namespace FreeCell.Desktop;

/// <summary>
/// Draws a frame's draw list with the SDL renderer: sprites as tinted textured quads, texts from glyph
/// atlases. Consecutive quads sharing a texture and clip go out as one geometry call. All textures hold
/// premultiplied alpha and are blended as such; tints are premultiplied to match.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    private sealed class GpuTexture
    {
        public SDL_Texture*[] Levels = new SDL_Texture*[0];
        public int[] Widths = Array.Empty<int>();
        public int[] Heights = Array.Empty<int>();
        public bool Failed;
    }

    private readonly SDL_Renderer* _renderer;
    private readonly List<GpuTexture> _textures = new();

    private SDL_Vertex[] _vertices = new SDL_Vertex[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount, _indexCount;
    private SDL_Texture* _batchTexture;
    private RectF? _clip;

    public Renderer(SDL_Renderer* renderer, string assetsDirectory)
    {
        _renderer = renderer;
        _fonts = new FontSet(assetsDirectory);
    }

    /// <summary>Clears the screen, draws every command in order and presents.</summary>
    public void Draw(DrawList list)
    {
        _clip = null;
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL_RenderClear(_renderer);

        foreach (ref readonly var cmd in list.Items)
        {
            if (cmd.Color.a <= 0.001f) continue;
            SetClip(cmd.Clip);
            if (cmd.Kind == DrawKind.Sprite) DrawSprite(in cmd);
            else DrawText(in cmd);
        }
        Flush();
        SDL_RenderPresent(_renderer);
    }

    private void DrawSprite(in DrawCommand cmd)
    {
        if (cmd.Texture == null) return;
        var tex = Upload(cmd.Texture);
        if (tex == null) return;

        var src = cmd.Source;
        if (src.Width <= 0 || src.Height <= 0) return;
        float sx = NVector2.Distance(cmd.P0, cmd.P1) / src.Width;
        float sy = NVector2.Distance(cmd.P0, cmd.P3) / src.Height;
        int level = MipChain.PickLevel(MathF.Max(sx, sy), tex.Levels.Length);

        // Level coordinates are exactly the base ones halved per level (see MipChain.Halve).
        float div = 1 << level;
        float lw = tex.Widths[level] * div, lh = tex.Heights[level] * div;
        float u0 = src.X / lw, v0 = src.Y / lh, u1 = (src.X + src.Width) / lw, v1 = (src.Y + src.Height) / lh;
        Quad(tex.Levels[level], cmd.P0, cmd.P1, cmd.P2, cmd.P3, u0, v0, u1, v1, Premultiplied(cmd.Color));
    }

    private static SDL_FColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new SDL_FColor { r = Math.Clamp(c.r, 0f, 1f) * a, g = Math.Clamp(c.g, 0f, 1f) * a, b = Math.Clamp(c.b, 0f, 1f) * a, a = a };
    }

    private void Quad(SDL_Texture* texture, NVector2 p0, NVector2 p1, NVector2 p2, NVector2 p3,
        float u0, float v0, float u1, float v1, SDL_FColor color)
    {
        if (texture != _batchTexture)
        {
            Flush();
            _batchTexture = texture;
        }
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        if (_indexCount + 6 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);

        int b = _vertexCount;
        _vertices[b] = Vertex(p0, u0, v0, color);
        _vertices[b + 1] = Vertex(p1, u1, v0, color);
        _vertices[b + 2] = Vertex(p2, u1, v1, color);
        _vertices[b + 3] = Vertex(p3, u0, v1, color);
        _vertexCount += 4;

        _indices[_indexCount] = b;
        _indices[_indexCount + 1] = b + 1;
        _indices[_indexCount + 2] = b + 2;
        _indices[_indexCount + 3] = b;
        _indices[_indexCount + 4] = b + 2;
        _indices[_indexCount + 5] = b + 3;
        _indexCount += 6;
    }

    private static SDL_Vertex Vertex(NVector2 p, float u, float v, SDL_FColor color) => new()
    {
        position = new SDL_FPoint { x = p.X, y = p.Y },
        color = color,
        tex_coord = new SDL_FPoint { x = u, y = v },
    };

    private void Flush()
    {
        if (_indexCount > 0)
        {
            fixed (SDL_Vertex* v = _vertices)
            fixed (int* i = _indices)
                SDL_RenderGeometry(_renderer, _batchTexture, v, _vertexCount, i, _indexCount);
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    private void SetClip(RectF? clip)
    {
        if (clip == _clip) return;
        Flush();
        _clip = clip;
        if (clip is RectF c)
        {
            int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
            int x1 = (int)MathF.Ceiling(c.X + c.Width), y1 = (int)MathF.Ceiling(c.Y + c.Height);
            var r = new SDL_Rect { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
            SDL_SetRenderClipRect(_renderer, &r);
        }
        else SDL_SetRenderClipRect(_renderer, null);
    }

    /// <summary>The texture's GPU copies, loaded on its first draw: the PNG and its halved levels.</summary>
    private GpuTexture? Upload(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture known) return known.Failed ? null : known;
        var gpu = new GpuTexture();
        texture.BackendHandle = gpu;
        _textures.Add(gpu);

        var loaded = SDL_LoadPNG(texture.FilePath);
        if (loaded == null)
        {
            Log.Warning($"picture {texture.FilePath} could not be loaded: {SDL_GetError()}");
            gpu.Failed = true;
            return null;
        }
        var surface = SDL_ConvertSurface(loaded, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(loaded);
        if (surface == null)
        {
            Log.Warning($"picture {texture.FilePath} could not be converted: {SDL_GetError()}");
            gpu.Failed = true;
            return null;
        }

        int w = surface->w, h = surface->h;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            new ReadOnlySpan<byte>((byte*)surface->pixels + y * surface->pitch, w * 4).CopyTo(pixels.AsSpan(y * w * 4));
        SDL_DestroySurface(surface);
        MipChain.Premultiply(pixels);

        int count = MipChain.LevelCount(w, h);
        gpu.Levels = new SDL_Texture*[count];
        gpu.Widths = new int[count];
        gpu.Heights = new int[count];
        for (int level = 0; level < count; level++)
        {
            if (level > 0) pixels = MipChain.Halve(pixels, w, h, out w, out h);
            var t = CreateTexture(w, h, pixels);
            if (t == null)
            {
                if (level == 0)
                {
                    Log.Warning($"picture {texture.FilePath} ({w}x{h}) could not be put on the GPU: {SDL_GetError()}");
                    gpu.Failed = true;
                    return null;
                }
                // Keep the levels made so far; the smallest copies are only a refinement.
                var kept = new SDL_Texture*[level];
                for (int i = 0; i < level; i++) kept[i] = gpu.Levels[i];
                gpu.Levels = kept;
                Array.Resize(ref gpu.Widths, level);
                Array.Resize(ref gpu.Heights, level);
                break;
            }
            gpu.Levels[level] = t;
            gpu.Widths[level] = w;
            gpu.Heights[level] = h;
        }
        return gpu;
    }

    private SDL_Texture* CreateTexture(int w, int h, byte[]? pixels)
    {
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        if (t == null) return null;
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        pixels ??= new byte[w * h * 4];
        fixed (byte* p = pixels) SDL_UpdateTexture(t, null, (IntPtr)p, w * 4);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures)
            foreach (var level in t.Levels)
                if (level != null) SDL_DestroyTexture(level);
        _textures.Clear();
        foreach (var page in _pages) SDL_DestroyTexture(page.Texture);
        _pages.Clear();
    }
}
