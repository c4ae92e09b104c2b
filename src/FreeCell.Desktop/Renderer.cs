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
    /// <summary>
    /// A picture's GPU copies. A level goes to the GPU when a draw first needs it, and the rest right after
    /// that frame is shown, so the first frame waits only for the sizes it draws.
    /// </summary>
    private sealed class GpuTexture
    {
        public string Path = "";
        public SDL_Texture*[] Levels = new SDL_Texture*[0];
        public int[] Widths = Array.Empty<int>();
        public int[] Heights = Array.Empty<int>();
        /// <summary>The decoded pixels, kept until every level is on the GPU.</summary>
        public DecodedTexture? Pending;
        public bool Failed;
    }

    private readonly SDL_Renderer* _renderer;
    private readonly List<GpuTexture> _textures = new();

    private SDL_Vertex[] _vertices = new SDL_Vertex[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount, _indexCount;
    private SDL_Texture* _batchTexture;
    private RectF? _clip;

    public Renderer(SDL_Renderer* renderer, FontSet fonts)
    {
        _renderer = renderer;
        _fonts = fonts;
    }

    /// <summary>Clears the screen, draws every command in order and presents.</summary>
    public void Draw(DrawList list)
    {
        // Pictures shown for the first time are read side by side, each waited for only when drawn.
        DecodedTexture.StartDecoding(list);
        Startup.Mark("draw");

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
        Startup.Mark("commands");
        Flush();
        Startup.Mark("drawn");
        SDL_RenderPresent(_renderer);
        Startup.Mark("presented");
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
        // A level the GPU refused (a picture above its size limit) gives way to the next smaller one.
        SDL_Texture* gpuLevel = null;
        for (; level < tex.Levels.Length; level++)
            if ((gpuLevel = Level(tex, level)) != null) break;
        if (gpuLevel == null) return;

        // Level coordinates are exactly the base ones halved per level (see MipChain.Halve).
        float div = 1 << level;
        float lw = tex.Widths[level] * div, lh = tex.Heights[level] * div;
        float u0 = src.X / lw, v0 = src.Y / lh, u1 = (src.X + src.Width) / lw, v1 = (src.Y + src.Height) / lh;
        Quad(gpuLevel, cmd.P0, cmd.P1, cmd.P2, cmd.P3, u0, v0, u1, v1, Premultiplied(cmd.Color));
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

    /// <summary>The texture's GPU side, set up on its first draw from the decoded picture.</summary>
    private GpuTexture? Upload(Texture texture)
    {
        switch (texture.BackendHandle)
        {
            case GpuTexture known:
                return known.Failed ? null : known;
            case DecodedTexture.Failed:
                return null;
        }
        var decoded = texture.BackendHandle is Task<DecodedTexture?> reading ? reading.GetAwaiter().GetResult() : DecodedTexture.Decode(texture.FilePath);
        var gpu = new GpuTexture { Path = texture.FilePath };
        texture.BackendHandle = gpu;
        _textures.Add(gpu);
        if (decoded == null)
        {
            gpu.Failed = true;
            return null;
        }
        gpu.Levels = new SDL_Texture*[decoded.LevelCount];
        gpu.Widths = decoded.Widths;
        gpu.Heights = decoded.Heights;
        gpu.Pending = decoded;
        return gpu;
    }

    /// <summary>The GPU copy of one level, uploaded now if it is not there yet; null when the GPU refused it.</summary>
    private SDL_Texture* Level(GpuTexture gpu, int level)
    {
        var t = gpu.Levels[level];
        if (t != null || gpu.Pending == null) return t;
        t = CreateTexture(gpu.Widths[level], gpu.Heights[level], gpu.Pending.Level(level));
        Startup.Mark($"level {level} of {gpu.Path}");
        if (t == null) Log.Warning($"picture {gpu.Path} ({gpu.Widths[level]}x{gpu.Heights[level]}) could not be put on the GPU: {SDL_GetError()}");
        gpu.Levels[level] = t;
        return t;
    }

    /// <summary>Uploads the levels no draw has needed yet and frees the decoded pixels; called once a frame is on screen.</summary>
    public void FinishUploads()
    {
        foreach (var gpu in _textures)
        {
            if (gpu.Pending == null) continue;
            for (int level = 0; level < gpu.Levels.Length; level++) Level(gpu, level);
            gpu.Pending.Dispose();
            gpu.Pending = null;
        }
    }

    private SDL_Texture* CreateTexture(int w, int h, ReadOnlySpan<byte> pixels)
    {
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        if (t == null) return null;
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (pixels.IsEmpty) pixels = new byte[w * h * 4];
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
