using System.Diagnostics;
using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>
/// With FREECELL_TRACE_DRAW=1 the renderer counts what its frames cost and logs it every 60 frames drawn:
/// rectangles and pixels redrawn, pictures copied from their stretched copies or stretched as drawn,
/// glyph quads, copies made, and the time spent drawing (to see where a drag's time goes).
/// </summary>
public sealed partial class Renderer
{
    private static readonly bool TraceDraw = Environment.GetEnvironmentVariable("FREECELL_TRACE_DRAW") == "1";
    /// <summary>With FREECELL_TRACE_FRAMES=1 each frame put on the screen is logged (window tests wait for it before a screenshot).</summary>
    private static readonly bool TraceFrames = Environment.GetEnvironmentVariable("FREECELL_TRACE_FRAMES") == "1";
    private long _framesShown;

    private struct DrawCounts
    {
        public int Frames, Rects, Copied, Stretched, Quads, Made;
        public double Pixels, CopiedPixels, BlendedPixels;
        public long Ticks, PushTicks;
    }

    private DrawCounts _counts;
    private long _frameStart, _pushStart;

    private void TracePushStart()
    {
        if (TraceDraw) _pushStart = Stopwatch.GetTimestamp();
    }

    private unsafe void CountPiece(SDL.SDL_Texture* texture, SDL.SDL_FRect dst)
    {
        var r = new RectF(dst.x, dst.y, dst.w, dst.h);
        if (_damage is RectF d) r = r.Intersect(d);
        if (_clipSet && _clip is RectF c) r = r.Intersect(c);
        SDL.SDL_BlendMode mode;
        SDL.SDL3.SDL_GetTextureBlendMode(texture, &mode);
        double area = Math.Max(0, r.Width) * Math.Max(0, r.Height);
        if (mode == SDL.SDL_BlendMode.SDL_BLENDMODE_NONE) _counts.CopiedPixels += area;
        else _counts.BlendedPixels += area;
    }

    private void TraceFrameStart()
    {
        if (TraceDraw) _frameStart = Stopwatch.GetTimestamp();
    }

    private void TraceFrameEnd(bool whole, int width, int height)
    {
        if (TraceFrames) Log.Info($"frame {++_framesShown} shown");
        if (!TraceDraw) return;
        long now = Stopwatch.GetTimestamp();
        _counts.Ticks += now - _frameStart;
        if (_pushStart > _frameStart) _counts.PushTicks += now - _pushStart;
        _counts.Frames++;
        if (whole)
        {
            _counts.Rects++;
            _counts.Pixels += (double)width * height;
        }
        else
        {
            _counts.Rects += _rects.Count;
            foreach (var r in _rects) _counts.Pixels += r.Width * r.Height;
        }
        if (_counts.Frames < 60) return;
        var c = _counts;
        Log.Info($"draw: {c.Frames} frames, {c.Rects / (double)c.Frames:0.0} rects and {c.Pixels / c.Frames / 1000:0.0} kpx a frame, "
            + $"{c.Copied / (double)c.Frames:0.0} copied and {c.Stretched / (double)c.Frames:0.0} stretched pictures, {c.Quads / (double)c.Frames:0.0} quads, "
            + $"{c.CopiedPixels / c.Frames / 1000:0.0} kpx copied and {c.BlendedPixels / c.Frames / 1000:0.0} kpx blended, "
            + $"{c.Made} copies made, {Stopwatch.GetElapsedTime(0, c.Ticks).TotalMilliseconds / c.Frames:0.000} ms a frame "
            + $"({Stopwatch.GetElapsedTime(0, c.PushTicks).TotalMilliseconds / c.Frames:0.000} of it putting rectangles on the screen)");
        _counts = default;
    }
}
