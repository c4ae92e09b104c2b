using FreeCell.Persistence;
using FreeCell.Platform;
using NVector2 = System.Numerics.Vector2;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// Draws a frame's draw list with the SDL renderer: sprites as tinted textured quads, texts from glyph
/// atlases. Consecutive quads sharing a texture and clip go out as one geometry call. All textures hold
/// premultiplied alpha and are blended as such; tints are premultiplied to match.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    private readonly SDL_Renderer* _renderer;

    private SDL_Vertex[] _vertices = new SDL_Vertex[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount, _indexCount;
    private SDL_Texture* _batchTexture;
    private RectF? _clip;

    public Renderer(SDL_Renderer* renderer, FontSet fonts)
    {
        _renderer = renderer;
        _fonts = fonts;
        _software = renderer != null && SDL_GetRendererName(renderer) == "software";
        if (_software) _screenFormat = OpaqueFormat(SDL_GetWindowSurface(SDL_GetRenderWindow(renderer)));
    }

    /// <summary>
    /// Draws the list and presents it. Only what changed since the last frame is drawn: the rectangles
    /// where commands differ (a dragged card's old and new place, each flying card, the clock's label)
    /// are drawn over the last frame, which the window still shows, and only they are put on the screen
    /// (through GLX_MESA_copy_sub_buffer; without it, into a kept copy of the screen). A frame in which
    /// nothing changed is not drawn at all. whole asks for the whole frame (the window was uncovered or
    /// resized, the GPU lost its targets); a new size is drawn and shown twice, because the GL driver
    /// may take the window's new size only at the first swap.
    /// </summary>
    public void Draw(DrawList list, bool whole = false)
    {
        // Pictures shown for the first time are read side by side, each waited for only when drawn.
        DecodedTexture.StartDecoding(list);
        Startup.Mark("draw");
        TraceFrameStart();
        BeginFrame();
        if (_software) BeginScaledFrame();
        // pictures read again for a sharper level replace their stand-ins everywhere at once
        if (TakeArrivals()) whole = true;

        int width, height;
        SDL_GetCurrentRenderOutputSize(_renderer, &width, &height);
        bool resized = width != _lastWidth || height != _lastHeight;
        if (resized && _software) ForgetScaled(null); // the copies were stretched for the old size
        bool known = !whole && FindDamage(list, width, height);
        if (known && _rects.Count == 0) return; // the screen already shows this frame
        float area = 0;
        foreach (var r in _rects) area += r.Width * r.Height;
        bool small = known && area <= SmallDamageShare * width * height;
        if (_software && known && _frontValid)
        {
            // the window's surface still holds the last frame: draw the changed rectangles into it and
            // put just them on the screen
            foreach (var part in _rects) DrawRegionSoftware(list, part);
            SDL_FlushRenderer(_renderer);
            TracePushStart();
            PushRects();
            Remember(list, width, height);
            TraceFrameEnd(false, width, height);
            return;
        }
        _subBuffer ??= _renderer != null && SDL_GetRendererName(_renderer) == "opengl" ? SubBufferPresent.Find() : null;
        if (small && _subBuffer is { Available: true } && _frontValid)
        {
            // the window still shows the last frame: draw the changed rectangles and put just them on the screen
            foreach (var part in _rects) DrawRegionSoftware(list, part);
            SDL_FlushRenderer(_renderer);
            foreach (var part in _rects) _subBuffer.Copy((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height, height);
            _copyValid = false;
            Remember(list, width, height);
            TraceFrameEnd(false, width, height);
            return;
        }
        _frontValid = true;
        if (small && _subBuffer is not { Available: true } && PrepareCopy(width, height))
        {
            SDL_SetRenderTarget(_renderer, _copy);
            if (!_copyValid) DrawAll(list, null);
            else foreach (var region in _rects) DrawAll(list, region);
            _copyValid = true;
            SDL_SetRenderTarget(_renderer, null);
            SDL_SetRenderClipRect(_renderer, null);
            SDL_RenderTexture(_renderer, _copy, null, null);
        }
        else
        {
            DrawAll(list, null);
            _copyValid = false;
        }
        Remember(list, width, height);
        Startup.Mark("drawn");
        SDL_RenderPresent(_renderer);
        Startup.Mark("presented");
        if (resized && _lastPresentedWidth >= 0)
        {
            // the first swap at a new size may still show the old one, pinned to a corner
            DrawAll(list, null);
            SDL_RenderPresent(_renderer);
            _copyValid = false;
        }
        _lastPresentedWidth = width;
        TraceFrameEnd(!small, width, height);
        if (TraceTextures) Log.Info($"whole frame shown at {width}x{height}");
    }

    private int _lastPresentedWidth = -1;

    /// <summary>SDL's software renderer, drawing straight into the window's surface.</summary>
    private readonly bool _software;
    private SDL_Rect[] _pushed = new SDL_Rect[MaxRects + 1];

    /// <summary>Puts the rectangles of <see cref="_rects"/> from the window's surface on the screen.</summary>
    private void PushRects()
    {
        if (_pushed.Length < _rects.Count) _pushed = new SDL_Rect[_rects.Count];
        for (int i = 0; i < _rects.Count; i++)
        {
            var r = _rects[i];
            _pushed[i] = new SDL_Rect { x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height };
        }
        fixed (SDL_Rect* rects = _pushed) SDL_UpdateWindowSurfaceRects(SDL_GetRenderWindow(_renderer), rects, _rects.Count);
    }

    /// <summary>The kept copy of the screen and the window's picture no longer hold the last frame (GPU targets reset).</summary>
    public void ForgetCopy()
    {
        _copyValid = false;
        _frontValid = false;
    }

    private SubBufferPresent? _subBuffer;
    /// <summary>The window shows the last frame drawn (a whole frame was presented since the GPU was reset).</summary>
    private bool _frontValid;

    /// <summary>Changed rectangles covering at most this share of the screen are redrawn alone.</summary>
    private const float SmallDamageShare = 0.5f;

    private SDL_Texture* _copy;
    private int _copyWidth, _copyHeight;
    private bool _copyValid;
    private DrawCommand[] _last = Array.Empty<DrawCommand>();
    private int _lastCount = -1;
    private int _lastWidth, _lastHeight;

    /// <summary>Clears the target and draws the commands in order (from the given one on); with a region, only inside it.</summary>
    private void DrawAll(DrawList list, RectF? region, int from = 0)
    {
        _damage = region;
        _clip = null;
        _clipSet = false;
        ApplyClip(null);
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        if (region is RectF area)
        {
            // a clear ignores the clip: only the region is blanked, and on the software renderer only
            // when the first picture drawn there does not cover it (the background mostly does)
            _pendingClear = area;
            if (!_software) FlushPendingClear();
        }
        else
        {
            SDL_RenderClear(_renderer);
            MarkFullFrame();
        }

        var items = list.Items;
        for (int i = from; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            _drawIndex = i;
            if (cmd.Color.a <= 0.001f) continue;
            if (region is RectF r && !Overlaps(Bounds(in cmd), r)) continue;
            SetClip(cmd.Clip);
            if (cmd.Kind == DrawKind.Sprite) DrawSprite(in cmd);
            else DrawText(in cmd);
        }
        Startup.Mark("commands");
        Flush();
        FlushPendingClear();
        _damage = null;
        if (region == null) _completedFullSerial = _frameSerial;
    }

    /// <summary>The copy of the screen as a render target of the output's size; false when the GPU cannot make one.</summary>
    private bool PrepareCopy(int width, int height)
    {
        if (_copy != null && _copyWidth == width && _copyHeight == height) return true;
        if (_copy != null) SDL_DestroyTexture(_copy);
        _copyValid = false;
        _copy = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (_copy == null) return false;
        SDL_SetTextureBlendMode(_copy, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(_copy, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        _copyWidth = width;
        _copyHeight = height;
        return true;
    }

    /// <summary>The rectangles the last <see cref="FindDamage"/> found, apart from one another.</summary>
    private readonly List<RectF> _rects = new();
    /// <summary>More changed rectangles than this are merged, the pair whose union wastes least first.</summary>
    private const int MaxRects = 12;

    /// <summary>
    /// Where this list differs from the last one drawn, as screen rectangles in <see cref="_rects"/> (none
    /// when nothing changed). False when the whole screen must be drawn: the first frame, a new size, a
    /// different number of commands.
    /// </summary>
    private bool FindDamage(DrawList list, int width, int height)
    {
        _rects.Clear();
        if (_lastCount != list.Count || width != _lastWidth || height != _lastHeight) return false;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (Same(in items[i], in _last[i])) continue;
            AddDamage(Bounds(in items[i]), width, height);
            AddDamage(Bounds(in _last[i]), width, height);
        }
        return true;
    }

    private void AddDamage(RectF b, int width, int height)
    {
        float x0 = MathF.Max(0, MathF.Floor(b.X)), y0 = MathF.Max(0, MathF.Floor(b.Y));
        float x1 = MathF.Min(width, MathF.Ceiling(b.X + b.Width)), y1 = MathF.Min(height, MathF.Ceiling(b.Y + b.Height));
        if (x1 <= x0 || y1 <= y0) return;
        AddMerged(new RectF(x0, y0, x1 - x0, y1 - y0));
        while (_rects.Count > MaxRects) MergeCheapestPair();
    }

    /// <summary>Adds a rectangle, merged with every one it overlaps, so no pixel is drawn twice.</summary>
    private void AddMerged(RectF r)
    {
        for (int i = 0; i < _rects.Count; i++)
        {
            if (!Overlaps(r, _rects[i])) continue;
            r = Union(r, _rects[i]);
            _rects.RemoveAt(i);
            i = -1;
        }
        _rects.Add(r);
    }

    private void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        float best = float.MaxValue;
        for (int i = 0; i < _rects.Count; i++)
            for (int j = i + 1; j < _rects.Count; j++)
            {
                var u = Union(_rects[i], _rects[j]);
                float waste = u.Width * u.Height - _rects[i].Width * _rects[i].Height - _rects[j].Width * _rects[j].Height;
                if (waste < best) (best, bi, bj) = (waste, i, j);
            }
        var merged = Union(_rects[bi], _rects[bj]);
        _rects.RemoveAt(bj);
        _rects.RemoveAt(bi);
        AddMerged(merged);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private void Remember(DrawList list, int width, int height)
    {
        if (_last.Length < list.Count) _last = new DrawCommand[Math.Max(list.Count, _last.Length * 2)];
        list.Items.CopyTo(_last);
        _lastCount = list.Count;
        _lastWidth = width;
        _lastHeight = height;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source
        && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
        && a.Color == b.Color && a.Clip == b.Clip && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontPixels == b.FontPixels && a.Align == b.Align && a.Bold == b.Bold;

    /// <summary>
    /// Where a command may put pixels: its quad with a pixel to spare for filtering; a text also as far
    /// again as its quad is wide to each side (a line may overflow its box) and a line above and below.
    /// </summary>
    private static RectF Bounds(in DrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        float padX = 2, padY = 2;
        if (c.Kind == DrawKind.Text)
        {
            padX += MathF.Max(x1 - x0, c.FontPixels * 0.7f * (c.Text?.Length ?? 0));
            padY += c.FontPixels;
        }
        var box = new RectF(x0 - padX, y0 - padY, x1 - x0 + 2 * padX, y1 - y0 + 2 * padY);
        return c.Clip is RectF clip ? box.Intersect(clip) : box;
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void DrawSprite(in DrawCommand cmd)
    {
        if (cmd.Texture == null) return;
        var tex = Upload(cmd.Texture);
        if (tex == null) return;

        var src = cmd.Source;
        if (src.Width <= 0 || src.Height <= 0) return;
        float sx = NVector2.Distance(cmd.P0, cmd.P1) / src.Width;
        float sy = NVector2.Distance(cmd.P0, cmd.P3) / src.Height;
        // the axis shrunk the most picks the level, as a GPU's own mipmaps do: a stretched edge of a
        // sliced panel takes the level of its corners
        if (!PictureToDraw(tex, cmd.LevelScale > 0 ? cmd.LevelScale : MathF.Min(sx, sy), out var picture)) return;

        // the source rectangle in the drawn picture's own pixels
        float k = picture.Scale;
        if (_software && cmd.P0.Y == cmd.P1.Y && cmd.P3.Y == cmd.P2.Y && cmd.P0.X == cmd.P3.X && cmd.P1.X == cmd.P2.X
            && cmd.P2.X > cmd.P0.X && cmd.P2.Y > cmd.P0.Y
            && DrawUprightSoftware(picture.Texture, src.X * k, src.Y * k, src.Width * k, src.Height * k, in cmd)) return;
        if (_software && DrawRotatedSoftware(picture.Texture, src.X * k, src.Y * k, src.Width * k, src.Height * k, in cmd)) return;
        float u0 = src.X * k / picture.Width, v0 = src.Y * k / picture.Height;
        float u1 = (src.X + src.Width) * k / picture.Width, v1 = (src.Y + src.Height) * k / picture.Height;
        if (cmd.P0.Y == cmd.P1.Y && cmd.P3.Y == cmd.P2.Y && cmd.P0.X == cmd.P3.X && cmd.P1.X == cmd.P2.X && cmd.P1.X < cmd.P0.X)
        {
            // a picture turned left for right (the redo arrow): drawn upright with its texture read the other way
            Quad(picture.Texture, cmd.P1, cmd.P0, cmd.P3, cmd.P2, u1, v0, u0, v1, Premultiplied(cmd.Color));
            return;
        }
        Quad(picture.Texture, cmd.P0, cmd.P1, cmd.P2, cmd.P3, u0, v0, u1, v1, Premultiplied(cmd.Color));
    }

    private static SDL_FColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new SDL_FColor { r = Math.Clamp(c.r, 0f, 1f) * a, g = Math.Clamp(c.g, 0f, 1f) * a, b = Math.Clamp(c.b, 0f, 1f) * a, a = a };
    }

    private void Quad(SDL_Texture* texture, NVector2 p0, NVector2 p1, NVector2 p2, NVector2 p3,
        float u0, float v0, float u1, float v1, SDL_FColor color)
    {
        FlushPendingClear();
        if (_damage is RectF d && p0.Y == p1.Y && p3.Y == p2.Y && p0.X == p3.X && p1.X == p2.X)
        {
            if (!ClipToRegion(d, ref p0, ref p2, ref u0, ref v0, ref u1, ref v1)) return;
            p1 = new NVector2(p2.X, p0.Y);
            p3 = new NVector2(p0.X, p2.Y);
        }
        if (_software && p0.Y == p1.Y && p3.Y == p2.Y && p0.X == p3.X && p1.X == p2.X)
        {
            SnapToPixels(ref p0, ref p2);
            p1 = new NVector2(p2.X, p0.Y);
            p3 = new NVector2(p0.X, p2.Y);
        }
        if (TraceDraw) _counts.Quads++;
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

    /// <summary>
    /// Cuts an axis-aligned quad (corners p0 and p2, texture coordinates along) down to the redrawn region,
    /// so the GPU fills only the region's pixels: a software rasteriser tests the clip per pixel, and a
    /// whole-screen background would cost a whole-screen fill at every small redraw. The pixels inside are
    /// sampled exactly as before. False when nothing of the quad is inside.
    /// </summary>
    private static bool ClipToRegion(RectF d, ref NVector2 p0, ref NVector2 p2, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        if (!Cut(p0.X, p2.X, d.X, d.X + d.Width, out float t0, out float t1)) return false;
        if (!Cut(p0.Y, p2.Y, d.Y, d.Y + d.Height, out float s0, out float s1)) return false;
        float ax = p0.X, bx = p2.X, ay = p0.Y, by = p2.Y, du = u1 - u0, dv = v1 - v0, su = u0, sv = v0;
        p0 = new NVector2(ax + (bx - ax) * t0, ay + (by - ay) * s0);
        p2 = new NVector2(ax + (bx - ax) * t1, ay + (by - ay) * s1);
        u0 = su + du * t0;
        u1 = su + du * t1;
        v0 = sv + dv * s0;
        v1 = sv + dv * s1;
        return true;
    }

    /// <summary>
    /// Moves an axis-aligned quad's edges (corners p0 and p2) to the nearest pixel edges. The software
    /// renderer draws such a quad as a rectangle of whole pixels, cutting its place and size apart, so two
    /// pieces of a sliced picture that meet at a fraction of a pixel would leave a seam between them; a GPU
    /// fills the pixels whose centres the quad covers, which is what rounding the edges gives. The texture
    /// coordinates stay: a glyph keeps its whole source pixels and is copied one to one.
    /// </summary>
    private static void SnapToPixels(ref NVector2 p0, ref NVector2 p2)
    {
        p0 = new NVector2(MathF.Round(p0.X), MathF.Round(p0.Y));
        p2 = new NVector2(MathF.Round(p2.X), MathF.Round(p2.Y));
    }

    /// <summary>The part [t0, t1] of the span a..b that lies within lo..hi.</summary>
    private static bool Cut(float a, float b, float lo, float hi, out float t0, out float t1)
    {
        t0 = 0;
        t1 = 1;
        if (a == b) return a >= lo && a <= hi;
        float p = (lo - a) / (b - a), q = (hi - a) / (b - a);
        t0 = MathF.Max(0, MathF.Min(p, q));
        t1 = MathF.Min(1, MathF.Max(p, q));
        return t0 < t1;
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

    private RectF? _damage;
    private bool _clipSet;

    private void SetClip(RectF? clip)
    {
        if (_clipSet && clip == _clip) return;
        Flush();
        _clip = clip;
        _clipSet = true;
        ApplyClip(clip);
    }

    /// <summary>Clips to the command's rectangle and, while only a damaged region is drawn, to that region.</summary>
    private void ApplyClip(RectF? clip)
    {
        RectF? effective = clip is RectF c ? (_damage is RectF d ? c.Intersect(d) : c) : _damage;
        if (effective is RectF e)
        {
            int x0 = (int)MathF.Floor(e.X), y0 = (int)MathF.Floor(e.Y);
            int x1 = (int)MathF.Ceiling(e.X + e.Width), y1 = (int)MathF.Ceiling(e.Y + e.Height);
            var r = new SDL_Rect { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
            SDL_SetRenderClipRect(_renderer, &r);
        }
        else SDL_SetRenderClipRect(_renderer, null);
    }

    public void Dispose()
    {
        ForgetScaled(null);
        DisposeTextures();
        foreach (var page in _pages) SDL_DestroyTexture(page.Texture);
        _pages.Clear();
        if (_copy != null) SDL_DestroyTexture(_copy);
        _copy = null;
    }
}
