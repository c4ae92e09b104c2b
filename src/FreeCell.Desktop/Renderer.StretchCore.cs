using FreeCell.Platform;
using System.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// On the software renderer the opaque middle of a stretched copy (a card's face, the whole background) is not
/// kept: each time the copy is drawn, the pixels of the middle that the frame redraws are stretched from the level
/// straight into the window's surface, by <see cref="LinearStretch"/>, which gives each pixel exactly as the
/// renderer's own stretch gave the copy. Only the rim with its alpha stays, so a 4K window holds no screen-sized
/// copy of its background beside the level it comes from.
/// </summary>
public sealed unsafe partial class Renderer
{
    /// <summary>FREECELL_KEEP_OPAQUE_COPIES=1 keeps every copy's opaque middle as before (window tests compare the two).</summary>
    private static readonly bool KeepOpaqueCopies = Environment.GetEnvironmentVariable("FREECELL_KEEP_OPAQUE_COPIES") == "1";

    /// <summary>
    /// True when the middle of a copy of the level's rectangle can be stretched as it is drawn: the level can be
    /// read in place, the rectangle is at least two pixels each way, and the window's surface keeps blue, green,
    /// red and a fourth byte in that order.
    /// </summary>
    private bool CanStretchCore(SDL_Texture* level, SDL_FRect src)
    {
        if (KeepOpaqueCopies || !LinearStretch.Supported || (int)src.w < 2 || (int)src.h < 2) return false;
        if (_screenFormat != SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 && _screenFormat != SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888) return false;
        var screen = SDL_GetWindowSurface(SDL_GetRenderWindow(_renderer));
        if (screen == null || screen->format != _screenFormat) return false;
        IntPtr pixels;
        int pitch;
        if (!SDL_LockTexture(level, null, &pixels, &pitch)) return false;
        SDL_UnlockTexture(level);
        return true;
    }

    /// <summary>
    /// Stretches the part of the copy's opaque middle, placed with the copy at (x, y), that the clip and the
    /// redrawn region let through into the window's surface, after everything queued before it is drawn.
    /// </summary>
    private void StretchCore(ScaledCopy copy, int x, int y)
    {
        var k = copy.Core;
        int x0 = x + k.x, y0 = y + k.y, x1 = x0 + k.w, y1 = y0 + k.h;
        if (_damage is RectF d && !Overlaps(d, new RectF(x0, y0, k.w, k.h))) return;
        if (ClipRect(_clipSet ? _clip : null) is SDL_Rect c)
        {
            x0 = Math.Max(x0, c.x);
            y0 = Math.Max(y0, c.y);
            x1 = Math.Min(x1, c.x + c.w);
            y1 = Math.Min(y1, c.y + c.h);
        }
        Flush();
        SDL_FlushRenderer(_renderer);
        var screen = SDL_GetWindowSurface(SDL_GetRenderWindow(_renderer));
        if (screen == null || SDL_GetRenderTarget(_renderer) != null) return;
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, screen->w);
        y1 = Math.Min(y1, screen->h);
        if (x1 <= x0 || y1 <= y0) return;
        IntPtr pixels;
        int pitch;
        if (!SDL_LockTexture(copy.Level, null, &pixels, &pitch)) return;
        var s = copy.Source;
        byte* from = (byte*)pixels + (long)s.y * pitch + s.x * 4L;
        byte* into = (byte*)screen->pixels + (long)y0 * screen->pitch + x0 * 4L;
        long t0 = TraceDraw ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        LinearStretch.Rect(from, pitch, s.w, s.h, copy.Width, copy.Height, x0 - x, y0 - y, x1 - x0, y1 - y0, into, screen->pitch, copy.Tint);
        SDL_UnlockTexture(copy.Level);
        if (TraceDraw)
        {
            _counts.CopiedPixels += (double)(x1 - x0) * (y1 - y0);
            _counts.StretchedPixels += (double)(x1 - x0) * (y1 - y0);
            _counts.StretchTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
    }

    /// <summary>The copies whose opaque middle is kept (see <see cref="KeptMiddle"/>), and the bytes they hold.</summary>
    private readonly List<ScaledCopy> _moving = new();
    private long _keptMiddleBytes;
    /// <summary>What the kept middles may hold at most: a carried card, the cards and the table around it.</summary>
    private const long KeptMiddleBudget = 12L << 20;
    /// <summary>A middle larger than this (a background at a large window's size) is always stretched as drawn.</summary>
    private const long KeptMiddleMostBytes = 4L << 20;
    /// <summary>When a kept middle was last drawn: they all go once the screen has rested this long (see <see cref="UnusedLevelSeconds"/>).</summary>
    private long _keptMiddleStamp;

    /// <summary>
    /// The copy's kept middle, or one made now, while the screen changes in parts (a card carried or flying over
    /// the table redraws the same few pictures frame after frame, and copying a middle costs less than stretching
    /// it again), unless it is too large or the kept ones already hold their budget; null otherwise, and in a
    /// whole frame, which draws each picture once.
    /// </summary>
    private SDL_Texture* KeptMiddle(ScaledCopy copy)
    {
        if (copy.Middle != null)
        {
            _keptMiddleStamp = Stopwatch.GetTimestamp();
            return copy.Middle;
        }
        long bytes = (long)copy.Core.w * copy.Core.h * 4;
        if (_damage == null || bytes > KeptMiddleMostBytes || _keptMiddleBytes + bytes > KeptMiddleBudget) return null;
        var k = copy.Core;
        var middle = SDL_CreateTexture(_renderer, _screenFormat, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, k.w, k.h);
        if (middle == null) return null;
        IntPtr into, pixels;
        int intoPitch, pitch;
        if (!SDL_LockTexture(middle, null, &into, &intoPitch))
        {
            SDL_DestroyTexture(middle);
            return null;
        }
        if (!SDL_LockTexture(copy.Level, null, &pixels, &pitch))
        {
            SDL_UnlockTexture(middle);
            SDL_DestroyTexture(middle);
            return null;
        }
        var s = copy.Source;
        LinearStretch.Rect((byte*)pixels + (long)s.y * pitch + s.x * 4L, pitch, s.w, s.h, copy.Width, copy.Height, k.x, k.y, k.w, k.h,
            (byte*)into, intoPitch, copy.Tint);
        SDL_UnlockTexture(copy.Level);
        SDL_UnlockTexture(middle);
        SDL_SetTextureBlendMode(middle, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(middle, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        copy.Middle = middle;
        _moving.Add(copy);
        _keptMiddleBytes += bytes;
        _keptMiddleStamp = Stopwatch.GetTimestamp();
        return middle;
    }

    /// <summary>Seconds until the kept middles go, the screen having rested; infinity when none is kept.</summary>
    private double SecondsUntilMiddlesFreed =>
        _moving.Count == 0 ? double.PositiveInfinity : Math.Max(0, UnusedLevelSeconds - Stopwatch.GetElapsedTime(_keptMiddleStamp).TotalSeconds);

    /// <summary>The kept middles go (all of them, or only once the screen has rested); true when any went.</summary>
    private bool ForgetKeptMiddles(bool now)
    {
        if (_moving.Count == 0 || (!now && SecondsUntilMiddlesFreed > 0)) return false;
        foreach (var copy in _moving)
        {
            if (copy.Middle != null) SDL_DestroyTexture(copy.Middle);
            copy.Middle = null;
        }
        _moving.Clear();
        _keptMiddleBytes = 0;
        return true;
    }
}
