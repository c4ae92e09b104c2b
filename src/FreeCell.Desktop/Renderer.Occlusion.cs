using FreeCell.Platform;
using NVector2 = System.Numerics.Vector2;

namespace FreeCell.Desktop;

/// <summary>
/// On the software renderer a redrawn rectangle is painted from the bottom up: the background, the cards
/// under the one held, then the held card, each copied over the last. Under the opaque middle of the topmost
/// card in the rectangle nothing beneath can show, so there only that card and what lies above it are drawn;
/// the rest of the rectangle is drawn as before. A card carried across the table then costs about its own
/// pixels a frame instead of three times as many.
/// </summary>
public sealed unsafe partial class Renderer
{
    /// <summary>An opaque middle covering less of the rectangle than this is not worth the split.</summary>
    private const float OccluderShare = 0.3f;

    private readonly RectF[] _around = new RectF[4];

    /// <summary>Draws the list inside one redrawn rectangle of whole pixels, nothing under the topmost opaque card's middle.</summary>
    private void DrawRegionSoftware(DrawList list, RectF part)
    {
        var items = list.Items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var cmd = ref items[i];
            if (cmd.Color.a <= 0.001f || !Overlaps(Bounds(in cmd), part)) continue;
            if (OpaqueMiddle(in cmd, i) is not RectF middle) break;
            var core = Inward(middle.Intersect(part));
            if (core.Width * core.Height < OccluderShare * part.Width * part.Height) break;
            int pieces = Around(part, core);
            for (int p = 0; p < pieces; p++) DrawAll(list, _around[p]);
            DrawAll(list, core, from: i);
            return;
        }
        DrawAll(list, part);
    }

    /// <summary>
    /// The screen rectangle inside which the command's pixels are all opaque: an upright sprite at full colour
    /// drawn from a stretched copy that has an opaque middle, cut to its clip. Null for anything else.
    /// </summary>
    private RectF? OpaqueMiddle(in DrawCommand cmd, int index)
    {
        if (cmd.Kind != DrawKind.Sprite || cmd.Texture?.BackendHandle is not GpuTexture gpu || gpu.Failed || cmd.Color.a < 1f) return null;
        if (!(cmd.P0.Y == cmd.P1.Y && cmd.P3.Y == cmd.P2.Y && cmd.P0.X == cmd.P3.X && cmd.P1.X == cmd.P2.X && cmd.P2.X > cmd.P0.X && cmd.P2.Y > cmd.P0.Y))
            return null;
        var src = cmd.Source;
        if (src.Width <= 0 || src.Height <= 0) return null;
        float sx = NVector2.Distance(cmd.P0, cmd.P1) / src.Width;
        float sy = NVector2.Distance(cmd.P0, cmd.P3) / src.Height;
        // the same picture the draw itself will pick (see DrawSprite), and the same copy of it
        if (!PictureToDraw(gpu, cmd.LevelScale > 0 ? cmd.LevelScale : MathF.Min(sx, sy), out var picture)) return null;
        var (x0, y0, width, height) = PixelBox(in cmd);
        if (width <= 0 || height <= 0) return null;
        _drawIndex = index;
        if (Animating(in cmd)) return null;
        float k = picture.Scale;
        var c = Premultiplied(cmd.Color);
        uint packed = (uint)(Byte(c.r) | Byte(c.g) << 8 | Byte(c.b) << 16 | Byte(c.a) << 24);
        var key = new ScaledKey((IntPtr)picture.Texture, src.X * k, src.Y * k, src.Width * k, src.Height * k, width, height, packed);
        if (!_scaled.TryGetValue(key, out var copy) || copy.Opaque == null || copy.Core.w <= 0 || copy.Core.h <= 0) return null;
        var middle = new RectF(x0 + copy.Core.x, y0 + copy.Core.y, copy.Core.w, copy.Core.h);
        return cmd.Clip is RectF clip ? middle.Intersect(clip) : middle;
    }

    /// <summary>The largest rectangle of whole pixels inside r.</summary>
    private static RectF Inward(RectF r)
    {
        float x0 = MathF.Ceiling(r.X), y0 = MathF.Ceiling(r.Y);
        float x1 = MathF.Floor(r.X + r.Width), y1 = MathF.Floor(r.Y + r.Height);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The part of outer outside inner (inner lies within it) as up to four rectangles in <see cref="_around"/>: above, below, left, right.</summary>
    private int Around(RectF outer, RectF inner)
    {
        int n = 0;
        float ox1 = outer.X + outer.Width, oy1 = outer.Y + outer.Height, ix1 = inner.X + inner.Width, iy1 = inner.Y + inner.Height;
        if (inner.Y > outer.Y) _around[n++] = new RectF(outer.X, outer.Y, outer.Width, inner.Y - outer.Y);
        if (oy1 > iy1) _around[n++] = new RectF(outer.X, iy1, outer.Width, oy1 - iy1);
        if (inner.X > outer.X) _around[n++] = new RectF(outer.X, inner.Y, inner.X - outer.X, inner.Height);
        if (ox1 > ix1) _around[n++] = new RectF(ix1, inner.Y, ox1 - ix1, inner.Height);
        return n;
    }
}
