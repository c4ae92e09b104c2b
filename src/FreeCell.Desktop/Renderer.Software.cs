using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// Sprites on SDL's software renderer. A scaled copy costs the software renderer a filtered stretch of
/// the whole picture at every draw, even when only a few pixels of it are redrawn; so an upright sprite
/// is drawn from a copy of its picture already stretched to its size on the screen and tinted with its
/// colour, made once (cards, the background, the bars' pieces), and copied pixel for pixel, cut to the
/// redrawn rectangle by the clip. The copy holds straight alpha, which SDL blends with its vector code
/// (premultiplied pictures and tints go through its slow per-pixel code), and its opaque middle is
/// copied without blending at all.
/// </summary>
public sealed unsafe partial class Renderer
{
    private readonly record struct ScaledKey(IntPtr Level, float X, float Y, float W, float H, int Width, int Height, uint Tint);

    private sealed class ScaledCopy
    {
        /// <summary>The picture with its alpha, blended; null when it is opaque wherever it is visible.</summary>
        public SDL_Texture* Texture;
        /// <summary>The picture without alpha, copied as it is inside <see cref="Core"/>; null when it has no opaque middle.</summary>
        public SDL_Texture* Opaque;
        public long LastDrawn;
        public int Width, Height;
        /// <summary>Where the copy has any colour (pixels outside are fully transparent).</summary>
        public SDL_Rect Visible;
        /// <summary>A rectangle inside which every pixel is opaque: copied without blending. Empty when none.</summary>
        public SDL_Rect Core;
        public long Bytes => (long)Width * Height * 4 * ((Texture != null ? 1 : 0) + (Opaque != null ? 1 : 0));
    }

    private readonly Dictionary<ScaledKey, ScaledCopy> _scaled = new();
    private long _scaledBytes;
    /// <summary>Copies made in this frame: past a few, a sprite that changes size every frame is stretched as it is drawn.</summary>
    private int _scaledThisFrame;
    private const int MaxScaledPerFrame = 24;
    /// <summary>Copies not drawn for this many frames are freed, once there are many.</summary>
    private const int ScaledKeepFrames = 600;
    private const int ScaledManyCopies = 256;
    /// <summary>Past this many bytes of copies, the longest undrawn are freed first (a popping panel makes one a frame).</summary>
    private const long ScaledBudgetBytes = 48L << 20;

    /// <summary>The index in the draw list of the command being drawn.</summary>
    private int _drawIndex;
    /// <summary>The region still to be blanked before the first thing is drawn in it (a picture that covers it needs no blanking).</summary>
    private RectF? _pendingClear;

    /// <summary>
    /// Draws an upright sprite with whole-pixel edges from its level (src in level pixels) through a copy
    /// stretched to its size (or, while it changes size or colour, stretched as it is drawn). Always true.
    /// </summary>
    private bool DrawUprightSoftware(SDL_Texture* level, float sx, float sy, float sw, float sh, in DrawCommand cmd)
    {
        var (x0, y0, width, height) = PixelBox(in cmd);
        if (width <= 0 || height <= 0) return true;
        // a sprite changing size or colour from frame to frame (a popping panel, a fade) is drawn as it is:
        // a copy a frame would cost more than it saves
        var c = Premultiplied(cmd.Color);
        var src = new SDL_FRect { x = sx, y = sy, w = sw, h = sh };
        var copy = Animating(in cmd) ? null : ScaledCopyOf(level, src, width, height, c);
        if (copy == null)
        {
            DrawStretched(level, src, x0, y0, width, height, c);
            return true;
        }
        if (TraceDraw) _counts.Copied++;
        Flush();
        var clip = cmd.Clip;
        if (_pendingClear is RectF region)
        {
            var core = new RectF(x0 + copy.Core.x, y0 + copy.Core.y, copy.Core.w, copy.Core.h);
            if (clip is RectF cc) core = core.Intersect(cc);
            if (Inside(region, core)) _pendingClear = null;
            else FlushPendingClear();
        }
        DrawCopy(copy, (int)x0, (int)y0);
        return true;
    }

    /// <summary>
    /// The sprite stretched as it is drawn, into the same whole pixels its copy would fill and through the
    /// same filter, so a picture drawn this way in one frame and from its copy in the next looks the same.
    /// </summary>
    private void DrawStretched(SDL_Texture* level, SDL_FRect src, float x0, float y0, int width, int height, SDL_FColor c)
    {
        if (TraceDraw) _counts.Stretched++;
        Flush();
        FlushPendingClear();
        var dst = new SDL_FRect { x = x0, y = y0, w = width, h = height };
        SDL_SetTextureColorModFloat(level, c.r, c.g, c.b);
        SDL_SetTextureAlphaModFloat(level, c.a);
        SDL_RenderTexture(_renderer, level, &src, &dst);
        SDL_SetTextureColorModFloat(level, 1, 1, 1);
        SDL_SetTextureAlphaModFloat(level, 1);
    }

    /// <summary>True when the command at this place in the list drew the same picture last frame at another size or colour.</summary>
    private bool Animating(in DrawCommand cmd)
    {
        if (_drawIndex >= _lastCount || _drawIndex >= _last.Length) return false;
        ref readonly var was = ref _last[_drawIndex];
        if (!ReferenceEquals(was.Texture, cmd.Texture) || was.Source != cmd.Source) return false;
        if (was.Color != cmd.Color) return true;
        var now = PixelBox(in cmd);
        var then = PixelBox(in was);
        return now.Width != then.Width || now.Height != then.Height;
    }

    /// <summary>
    /// The whole pixels an upright sprite covers. A piece of a sliced picture has its edges rounded, so that
    /// pieces meeting at a fraction of a pixel leave no seam; any other sprite has its corner and its size
    /// rounded, so that a card moving by fractions of a pixel keeps one size (and one stretched copy).
    /// </summary>
    private static (float X, float Y, int Width, int Height) PixelBox(in DrawCommand cmd)
    {
        float x0 = MathF.Round(cmd.P0.X), y0 = MathF.Round(cmd.P0.Y);
        if (cmd.LevelScale > 0) return (x0, y0, (int)(MathF.Round(cmd.P2.X) - x0), (int)(MathF.Round(cmd.P2.Y) - y0));
        return (x0, y0, (int)MathF.Round(cmd.P2.X - cmd.P0.X), (int)MathF.Round(cmd.P2.Y - cmd.P0.Y));
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>Blanks the region now, if it is still waiting: something is about to be drawn that does not cover it.</summary>
    private void FlushPendingClear()
    {
        if (_pendingClear is not RectF area) return;
        _pendingClear = null;
        var rect = new SDL_FRect { x = area.X, y = area.Y, w = area.Width, h = area.Height };
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 255);
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_RenderFillRect(_renderer, &rect);
        ApplyClip(_clipSet ? _clip : null);
    }

    /// <summary>The copy at (x, y): its opaque middle copied, the rest of what is visible blended, each cut to the redrawn region.</summary>
    private void DrawCopy(ScaledCopy copy, int x, int y)
    {
        var v = copy.Visible;
        var k = copy.Core;
        if (copy.Opaque == null)
        {
            Piece(copy.Texture, v.x, v.y, v.w, v.h, x, y);
            return;
        }
        Piece(copy.Opaque, k.x, k.y, k.w, k.h, x, y);
        if (copy.Texture == null) return;
        Piece(copy.Texture, v.x, v.y, v.w, k.y - v.y, x, y);
        Piece(copy.Texture, v.x, k.y + k.h, v.w, v.y + v.h - k.y - k.h, x, y);
        Piece(copy.Texture, v.x, k.y, k.x - v.x, k.h, x, y);
        Piece(copy.Texture, k.x + k.w, k.y, v.x + v.w - k.x - k.w, k.h, x, y);
    }

    /// <summary>One rectangle of a copy (in its own pixels), put at (x, y) plus its offset, unless it lies outside the redrawn region.</summary>
    private void Piece(SDL_Texture* texture, int px, int py, int pw, int ph, int x, int y)
    {
        if (pw <= 0 || ph <= 0) return;
        var dst = new SDL_FRect { x = x + px, y = y + py, w = pw, h = ph };
        if (_damage is RectF d && !Overlaps(d, new RectF(dst.x, dst.y, dst.w, dst.h))) return;
        var src = new SDL_FRect { x = px, y = py, w = pw, h = ph };
        if (TraceDraw) CountPiece(texture, dst);
        SDL_RenderTexture(_renderer, texture, &src, &dst);
    }

    private ScaledCopy? ScaledCopyOf(SDL_Texture* level, SDL_FRect src, int width, int height, SDL_FColor tint)
    {
        uint packed = (uint)(Byte(tint.r) | Byte(tint.g) << 8 | Byte(tint.b) << 16 | Byte(tint.a) << 24);
        var key = new ScaledKey((IntPtr)level, src.x, src.y, src.w, src.h, width, height, packed);
        if (_scaled.TryGetValue(key, out var known))
        {
            known.LastDrawn = _frameSerial;
            return known;
        }
        if (_scaledThisFrame >= MaxScaledPerFrame) return null;
        _scaledThisFrame++;
        var copy = MakeCopy(level, src, width, height, packed);
        if (copy == null) return null;
        if (TraceDraw) _counts.Made++;
        copy.LastDrawn = _frameSerial;
        _scaled[key] = copy;
        _scaledBytes += copy.Bytes;
        return copy;
    }

    private static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255);

    /// <summary>
    /// The level's rectangle stretched to width x height by the renderer's own filtered stretch and read back as
    /// a surface of bytes R G B A (alpha premultiplied), for the caller to destroy; null where the renderer refused.
    /// </summary>
    private SDL_Surface* StretchedPixels(SDL_Texture* level, SDL_FRect src, int width, int height)
    {
        var target = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (target == null) return null;
        Flush();
        SDL_SetRenderTarget(_renderer, target);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetTextureBlendMode(level, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureColorModFloat(level, 1, 1, 1);
        SDL_SetTextureAlphaModFloat(level, 1);
        var dst = new SDL_FRect { x = 0, y = 0, w = width, h = height };
        SDL_RenderTexture(_renderer, level, &src, &dst);
        SDL_SetTextureBlendMode(level, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        var read = SDL_RenderReadPixels(_renderer, null);
        SDL_SetRenderTarget(_renderer, null);
        SDL_DestroyTexture(target);
        ApplyClip(_clipSet ? _clip : null);
        if (read == null) return null;
        var pixels = read->format == SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 ? read : SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (pixels != read) SDL_DestroySurface(read);
        return pixels;
    }

    /// <summary>
    /// Stretches the level's rectangle to width x height (as the renderer's own filtered stretch does), tints
    /// it, and keeps it with straight alpha in a texture of its own, noting where it is visible and opaque.
    /// </summary>
    private ScaledCopy? MakeCopy(SDL_Texture* level, SDL_FRect src, int width, int height, uint tint)
    {
        var pixels = StretchedPixels(level, src, width, height);
        if (pixels == null) return null;

        var opacity = StraightCopy.Convert((byte*)pixels->pixels, pixels->pitch, width, height, tint);
        var copy = new ScaledCopy
        {
            Width = width,
            Height = height,
            Visible = new SDL_Rect { x = opacity.Visible.X, y = opacity.Visible.Y, w = opacity.Visible.W, h = opacity.Visible.H },
            Core = new SDL_Rect { x = opacity.Core.X, y = opacity.Core.Y, w = opacity.Core.W, h = opacity.Core.H },
        };
        bool ok = true;
        // the opaque middle in the screen's own format: SDL copies it row by row, with nothing to blend
        if (copy.Core.w > 0 && copy.Core.h > 0)
        {
            copy.Opaque = PixelTexture(pixels, _screenFormat, SDL_BlendMode.SDL_BLENDMODE_NONE);
            ok = copy.Opaque != null;
        }
        if (ok && !(copy.Core.w == copy.Visible.w && copy.Core.h == copy.Visible.h && copy.Core.x == 0 && copy.Core.y == 0
            && copy.Visible.w == width && copy.Visible.h == height))
        {
            copy.Texture = PixelTexture(pixels, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            ok = copy.Texture != null;
        }
        SDL_DestroySurface(pixels);
        if (ok) return copy;
        if (copy.Texture != null) SDL_DestroyTexture(copy.Texture);
        if (copy.Opaque != null) SDL_DestroyTexture(copy.Opaque);
        return null;
    }

    /// <summary>A texture holding the surface's pixels (bytes B G R A) in the given format and blend mode.</summary>
    private SDL_Texture* PixelTexture(SDL_Surface* pixels, SDL_PixelFormat format, SDL_BlendMode mode)
    {
        // streaming, not static: SDL run-length encodes a static picture for blending, and its run-length
        // blitter costs far more per small rectangle than its vector one
        var texture = SDL_CreateTexture(_renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, pixels->w, pixels->h);
        if (texture == null) return null;
        // both formats keep blue, green and red in the same bytes; one without alpha ignores the fourth
        SDL_UpdateTexture(texture, null, pixels->pixels, pixels->pitch);
        SDL_SetTextureBlendMode(texture, mode);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return texture;
    }

    /// <summary>The window surface's pixel format when it keeps blue, green, red in bytes 0-2 (the usual), else one that does.</summary>
    private SDL_PixelFormat _screenFormat = SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888;

    private static SDL_PixelFormat OpaqueFormat(SDL_Surface* screen) =>
        screen != null && screen->format == SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 ? screen->format : SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888;

    /// <summary>
    /// A frame starts: counts its new copies afresh; frees long-unused ones once there are many, and the
    /// longest undrawn ones while the copies hold more than their budget.
    /// </summary>
    private void BeginScaledFrame()
    {
        _scaledThisFrame = 0;
        if (_scaled.Count >= ScaledManyCopies)
        {
            List<ScaledKey>? stale = null;
            foreach (var (key, copy) in _scaled)
                if (_frameSerial - copy.LastDrawn > ScaledKeepFrames) (stale ??= new()).Add(key);
            if (stale != null) foreach (var key in stale) DropScaled(key);
        }
        if (_scaledBytes <= ScaledBudgetBytes) return;
        var oldest = new List<KeyValuePair<ScaledKey, ScaledCopy>>(_scaled);
        oldest.Sort((a, b) => a.Value.LastDrawn.CompareTo(b.Value.LastDrawn));
        foreach (var (key, _) in oldest)
        {
            if (_scaledBytes <= ScaledBudgetBytes * 3 / 4) break;
            DropScaled(key);
        }
    }

    /// <summary>Frees the copies made from a level that is leaving the GPU (or all of them, for null).</summary>
    private void ForgetScaled(SDL_Texture* level)
    {
        ForgetRotated(level);
        if (_scaled.Count == 0) return;
        var gone = new List<ScaledKey>();
        foreach (var key in _scaled.Keys)
            if (level == null || key.Level == (IntPtr)level) gone.Add(key);
        foreach (var key in gone) DropScaled(key);
    }

    private void DropScaled(ScaledKey key)
    {
        var copy = _scaled[key];
        if (copy.Texture != null) SDL_DestroyTexture(copy.Texture);
        if (copy.Opaque != null) SDL_DestroyTexture(copy.Opaque);
        _scaledBytes -= copy.Bytes;
        _scaled.Remove(key);
    }
}
