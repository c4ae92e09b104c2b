/*
 * Draws the daily challenge's sprites in code and hands them out by name. Generator runs All to
 * the end, has the sprites packed into one sheet and disposes their bitmaps when everything is
 * written. The picture methods open a transparent bitmap through Gfx.Draw and paint in layers, so
 * the order of calls decides what covers what: shadow and body first, then edges, gloss and gems.
 * CupPath and CrownPath supply outlines that several pictures share, and their callers dispose
 * them. Coordinates are pixels, two to a canvas unit (Gfx.Scale).
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>The daily challenge's pictures: month cups and their tiles, the crown and its jewel, day cells and marks.</summary>
public static class Daily
{
    /// <summary>
    /// One gold for the star cup, the crown and the on-time mark, from light to dark, so that the
    /// three stay in tune when it is changed.
    /// </summary>
    private static readonly SKColor GoldHi = Gfx.Hex(0xFFE48A), Gold = Gfx.Hex(0xF2B230), GoldLo = Gfx.Hex(0xC7801A);

    /// <summary>
    /// Runs lazily: a bitmap is drawn when the loop reaches it, and a second enumeration would draw
    /// new ones. Whoever enumerates owns the bitmaps.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("cup0", EmptyCup());
        // The cups differ in their three gradient colours, and only cup3 gets the star.
        yield return new Sprite("cup1", Cup(Gfx.Hex(0xF3C29A), Gfx.Hex(0xCD7F46), Gfx.Hex(0x8E4E22), star: false));
        yield return new Sprite("cup2", Cup(Gfx.Hex(0xFFFFFF), Gfx.Hex(0xC4CDD6), Gfx.Hex(0x7D8894), star: false));
        yield return new Sprite("cup3", Cup(GoldHi, Gold, GoldLo, star: true));
        yield return new Sprite("bg_cup_red", Tile(Gfx.Hex(0xF57A6C), Gfx.Hex(0xD8423E), rays: true));
        yield return new Sprite("bg_cup_grey", Tile(Gfx.Hex(0xE4E8EB), Gfx.Hex(0xC5CCD2), rays: false));
        yield return new Sprite("bg_month_green", MonthLabel(Gfx.Hex(0x4CC97A), Gfx.Hex(0x2EA35A)));
        yield return new Sprite("bg_month_blue", MonthLabel(Gfx.Hex(0x5AA6EE), Gfx.Hex(0x2F7DCC)));
        yield return new Sprite("crown", Crown(360, 280, GoldHi, Gold, GoldLo, socket: true));
        yield return new Sprite("crown_jewel", Jewel());
        yield return new Sprite("mark_ontime", Mark(late: false));
        yield return new Sprite("mark_late", Mark(late: true));
        // sliced: a cell is stretched to the calendar's 98 × 70 slot without bending its corners
        yield return new Sprite("day_cell", Cell(SKColors.White, Gfx.Hex(0xDCE2E6), 3), [36, 36, 36, 36]);
        yield return new Sprite("day_cell_selected", Cell(Gfx.Hex(0xFFF6DA), Gfx.Hex(0xF2B230), 7));
        yield return new Sprite("day_cell_locked", Cell(Gfx.Hex(0xEEF0F2), Gfx.Hex(0xE2E6E9), 3));
        yield return new Sprite("arrow_left", Arrow(false));
        yield return new Sprite("arrow_right", Arrow(true));
        // The 32-pixel borders hold the round ends exactly: Pill insets by 1 and rounds by 64 / 2
        // - 1 = 31. Only the straight middle stretches.
        yield return new Sprite("progress_bg", Pill(400, 64, Gfx.Hex(0xDDE3E7), Gfx.Hex(0xCDD4DA)), [32, 32, 32, 32]);
        yield return new Sprite("progress_fill", Pill(400, 64, Gfx.Hex(0x6BDB8B), Gfx.Hex(0x2FB357)), [32, 32, 32, 32]);
        // the calendar's bars fill from the left, so each is drawn at its own length (portrait and landscape)
        yield return new Sprite("progress_fill_380", Pill(760, 80, Gfx.Hex(0x6BDB8B), Gfx.Hex(0x2FB357)));
        // The name gives the length in units and the bitmap has two pixels for each: 250 × 2 =
        // 500.
        yield return new Sprite("progress_fill_250", Pill(500, 80, Gfx.Hex(0x6BDB8B), Gfx.Hex(0x2FB357)));
        yield return new Sprite("btn_trophy", TrophyButton());
    }

    /// <summary>A trophy outline: bowl, handles, stem and foot, in a box of side s centred on (cx, cy).</summary>
    public static SKPath CupPath(float cx, float cy, float s)
    {
        // Runs from the left end of the rim across the top, down the right side to the foot and
        // back up the left. Each right-hand point has its mirror on the left, so a change to one
        // needs the same change to the other.
        var bowl = new SKPath();
        bowl.MoveTo(cx - 0.3f * s, cy - 0.4f * s);
        bowl.LineTo(cx + 0.3f * s, cy - 0.4f * s);
        bowl.CubicTo(cx + 0.3f * s, cy - 0.05f * s, cx + 0.18f * s, cy + 0.1f * s, cx + 0.05f * s, cy + 0.13f * s);
        bowl.LineTo(cx + 0.05f * s, cy + 0.26f * s);
        bowl.LineTo(cx + 0.2f * s, cy + 0.33f * s);
        bowl.LineTo(cx + 0.2f * s, cy + 0.42f * s);
        bowl.LineTo(cx - 0.2f * s, cy + 0.42f * s);
        bowl.LineTo(cx - 0.2f * s, cy + 0.33f * s);
        bowl.LineTo(cx - 0.05f * s, cy + 0.26f * s);
        bowl.LineTo(cx - 0.05f * s, cy + 0.13f * s);
        bowl.CubicTo(cx - 0.18f * s, cy + 0.1f * s, cx - 0.3f * s, cy - 0.05f * s, cx - 0.3f * s, cy - 0.4f * s);
        bowl.Close();
        // acc takes over the bowl path, which is why bowl has no using: the first pass of the loop
        // disposes it.
        var acc = bowl;
        foreach (var side in new[] { -1f, 1f })
        {
            using var handle = new SKPath();
            handle.AddOval(new SKRect(cx + side * 0.24f * s - 0.16f * s, cy - 0.34f * s, cx + side * 0.24f * s + 0.16f * s, cy - 0.02f * s));
            using var hole = new SKPath();
            // The hole is 0.07 s smaller than the handle all round, which gives a ring 14 pixels
            // thick at s = 200.
            hole.AddOval(new SKRect(cx + side * 0.24f * s - 0.09f * s, cy - 0.27f * s, cx + side * 0.24f * s + 0.09f * s, cy - 0.09f * s));
            // Cutting the hole before joining keeps the bowl solid where the hole overlaps it. The
            // union leaves one silhouette, so a stroke along it draws no lines where handle and
            // bowl cross.
            using var ring = handle.Op(hole, SKPathOp.Difference)!;
            var next = acc.Op(ring, SKPathOp.Union)!;
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    /// <summary>
    /// Paints one metal cup. The 200-pixel box centred at (120, 124) puts the cup between y = 44
    /// and y = 208, which leaves room below for the shadow.
    /// </summary>
    private static SKBitmap Cup(SKColor hi, SKColor mid, SKColor lo, bool star) => Gfx.Draw(240, 240, c =>
    {
        using var cup = CupPath(120, 124, 200);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(50, 40), new SKPoint(190, 200), [hi, mid, lo], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        };
        Gfx.Shadowed(c, cup, fill, 4, 5, 80);
        // The edge is the darkest metal colour taken 15% towards black: a red of 142 becomes 142 ×
        // 0.85, rounded to 121.
        using (var edge = Gfx.Stroke(Gfx.Mix(lo, SKColors.Black, 0.15f), 3)) c.DrawPath(cup, edge);
        // A highlight down the bowl's left side.
        using (var shine = Gfx.Stroke(new SKColor(255, 255, 255, 150), 7))
        {
            using var sp = new SKPath();
            sp.MoveTo(78, 54);
            sp.CubicTo(76, 90, 84, 114, 100, 128);
            c.DrawPath(sp, shine);
        }
        if (star)
        {
            using var s = Icons.Star(120, 74, 26, 11, 5);
            using var sf = Gfx.Fill(SKColors.White.WithAlpha(235));
            c.DrawPath(s, sf);
            using var spark = Gfx.Stroke(SKColors.White, 4);
            // Two crosses beside the cup, with arms of 10 pixels. The round caps of the 4-pixel
            // stroke add 2 at each tip, so they measure 24 across.
            foreach (var (x, y) in new[] { (200f, 40f), (36f, 70f) })
            {
                c.DrawLine(x - 10, y, x + 10, y, spark);
                c.DrawLine(x, y - 10, x, y + 10, spark);
            }
        }
    });

    /// <summary>No cup yet: a pale ghost of the cup with a dashed outline.</summary>
    private static SKBitmap EmptyCup() => Gfx.Draw(240, 240, c =>
    {
        // The same box as in Cup, so the ghost and a won cup have the same outline in the same
        // place.
        using var cup = CupPath(120, 124, 200);
        using var fill = Gfx.Fill(new SKColor(255, 255, 255, 110));
        c.DrawPath(cup, fill);
        using var edge = Gfx.Stroke(Gfx.Hex(0x8C979F, 220), 4);
        // Dashes of 12 and gaps of 8 along the outline. Gfx.Stroke sets round caps, which lengthen
        // a dash by 2 at both ends, so the eye sees about 16 on and 4 off.
        edge.PathEffect = SKPathEffect.CreateDash([12, 8], 0);
        c.DrawPath(cup, edge);
    });

    /// <summary>
    /// Paints the backing tile for a cup. The body stops 14 pixels above the bitmap's bottom to
    /// leave space for the shadow.
    /// </summary>
    private static SKBitmap Tile(SKColor top, SKColor bottom, bool rays) => Gfx.Draw(280, 320, c =>
    {
        var r = new SKRect(8, 6, 272, 306);
        using var p = Gfx.RoundRect(r, 30);
        using (var f = Gfx.Vertical(r, top, bottom)) Gfx.Shadowed(c, p, f, 4, 5, 60);
        if (rays)
        {
            // The rays run far past the tile, and the clip trims them to its rounded outline.
            // Restore lifts the clip again, otherwise the outer half of the edge stroke below
            // would be cut off.
            c.Save();
            c.ClipPath(p, antialias: true);
            using var ray = Gfx.Fill(new SKColor(255, 255, 255, 30));
            // Steps of two over twelve 30° sectors give six rays with equal gaps: i = 0 covers 0°
            // to 30°, i = 2 covers 60° to 90°.
            for (int i = 0; i < 12; i += 2)
            {
                using var w = new SKPath();
                double a0 = i * Math.PI / 6, a1 = (i + 1) * Math.PI / 6;
                w.MoveTo(140, 140);
                // A length of 400 is enough from (140, 140), as the farthest corner of the tile is
                // about 212 pixels away.
                w.LineTo(140 + (float)Math.Cos(a0) * 400, 140 + (float)Math.Sin(a0) * 400);
                w.LineTo(140 + (float)Math.Cos(a1) * 400, 140 + (float)Math.Sin(a1) * 400);
                w.Close();
                c.DrawPath(w, ray);
            }
            c.Restore();
        }
        using var edge = Gfx.Stroke(new SKColor(255, 255, 255, 120), 3);
        c.DrawPath(p, edge);
    });

    private static SKBitmap MonthLabel(SKColor top, SKColor bottom) => Gfx.Draw(280, 88, c =>
    {
        var r = new SKRect(4, 4, 276, 82);
        // Half the height of 78 as radius makes the ends full half circles.
        using var p = Gfx.RoundRect(r, 39);
        using (var f = Gfx.Vertical(r, top, bottom)) Gfx.Shadowed(c, p, f, 2, 2, 60);
        using var gloss = Gfx.Fill(new SKColor(255, 255, 255, 40));
        using var gp = Gfx.RoundRect(new SKRect(12, 8, 268, 40), 16);
        c.DrawPath(gp, gloss);
    });

    /// <summary>
    /// Corners are fractions of the size, so the large crown and the small day mark share one
    /// shape. The caller disposes the path.
    /// </summary>
    private static SKPath CrownPath(float w, float h)
    {
        float baseBottom = h * 0.9f;
        var p = new SKPath();
        p.MoveTo(w * 0.12f, baseBottom);
        p.LineTo(w * 0.08f, h * 0.22f);
        p.LineTo(w * 0.3f, h * 0.45f);
        p.LineTo(w * 0.5f, h * 0.08f);
        p.LineTo(w * 0.7f, h * 0.45f);
        p.LineTo(w * 0.92f, h * 0.22f);
        p.LineTo(w * 0.88f, baseBottom);
        p.Close();
        return p;
    }

    /// <summary>
    /// Paints a crown of any size, with line widths and shadow growing along with it: the edge is 3
    /// pixels wide at w = 360 and just under 1 at w = 112.
    /// </summary>
    private static SKBitmap Crown(int w, int h, SKColor hi, SKColor mid, SKColor lo, bool socket) => Gfx.Draw(w, h, c =>
    {
        using var crown = CrownPath(w, h);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.1f), new SKPoint(0, h * 0.9f), [hi, mid, lo], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
        Gfx.Shadowed(c, crown, fill, h * 0.02f, h * 0.025f, 80);
        using (var edge = Gfx.Stroke(Gfx.Mix(lo, SKColors.Black, 0.2f), w / 120f)) c.DrawPath(crown, edge);
        // The band across the foot of the crown.
        var band = new SKRect(w * 0.11f, h * 0.7f, w * 0.89f, h * 0.9f);
        // Painted after the crown's edge, so the band hides the outline at the foot and draws its
        // own. Its bottom at 0.9 h is also where CrownPath ends.
        using (var bp = Gfx.RoundRect(band, h * 0.03f))
        using (var bf = Gfx.Vertical(band, Gfx.Mix(mid, SKColors.White, 0.3f), lo))
        {
            c.DrawPath(bp, bf);
            using var be = Gfx.Stroke(Gfx.Mix(lo, SKColors.Black, 0.2f), w / 140f);
            c.DrawPath(bp, be);
        }
        // These are the three peaks of CrownPath. Move a peak there and its ball must move here
        // too.
        foreach (var (x, y) in new[] { (0.08f, 0.22f), (0.5f, 0.08f), (0.92f, 0.22f) })
        {
            // The gradient's centre lies a little up and left of the ball's, which makes the ball
            // look lit from that side.
            using var pp = Gfx.Radial(new SKPoint(w * x - w * 0.01f, h * y - h * 0.015f), w * 0.04f, SKColors.White, Gfx.Hex(0xE8E2D0));
            c.DrawCircle(w * x, h * y, w * 0.035f, pp);
        }
        using var gem = Gfx.Fill(Gfx.Hex(0x2F6FD0));
        c.DrawCircle(w * 0.28f, h * 0.8f, w * 0.028f, gem);
        c.DrawCircle(w * 0.72f, h * 0.8f, w * 0.028f, gem);
        if (socket)
        {
            // The jewel sprite sits on this socket, at the middle of the crown.
            using var sk = Gfx.Fill(Gfx.Mix(lo, SKColors.Black, 0.25f));
            // The radius is 27 pixels at w = 360. The jewel's flat sides lie about 33 from its
            // centre, so at the same scale it covers the socket completely.
            c.DrawCircle(w * 0.5f, h * 0.56f, w * 0.075f, sk);
        }
    });

    /// <summary>The crown's ruby, 44 × 44 units, placed over the socket in the crown's middle.</summary>
    private static SKBitmap Jewel() => Gfx.Draw(88, 88, c =>
    {
        using var gem = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            // Starting at 22.5° and stepping by 45° gives an octagon with flat sides at the top,
            // bottom, left and right.
            double a = Math.PI / 8 + i * Math.PI / 4;
            float x = 44 + (float)Math.Cos(a) * 36, y = 44 + (float)Math.Sin(a) * 36;
            if (i == 0) gem.MoveTo(x, y); else gem.LineTo(x, y);
        }
        gem.Close();
        using var f = Gfx.Radial(new SKPoint(36, 32), 46, Gfx.Hex(0xFF7A8A), Gfx.Hex(0xB3122E));
        Gfx.Shadowed(c, gem, f, 2, 2, 90);
        using var facet = Gfx.Stroke(new SKColor(255, 255, 255, 90), 2.5f);
        using var fp = new SKPath();
        // The same angles at radius 20 instead of 36, so the facet lines run parallel to the outer
        // sides.
        for (int i = 0; i < 8; i++)
        {
            double a = Math.PI / 8 + i * Math.PI / 4;
            float x = 44 + (float)Math.Cos(a) * 20, y = 44 + (float)Math.Sin(a) * 20;
            if (i == 0) fp.MoveTo(x, y); else fp.LineTo(x, y);
        }
        fp.Close();
        c.DrawPath(fp, facet);
        using var glint = Gfx.Fill(new SKColor(255, 255, 255, 200));
        c.DrawOval(new SKRect(28, 24, 42, 34), glint);
    });

    /// <summary>Completion marks for a day cell: a gold crown with its ruby for a day solved on the day, a silver crown without it for later.</summary>
    private static SKBitmap Mark(bool late) => Gfx.Draw(112, 88, c =>
    {
        // Drawn at the mark's own size and copied without scaling. The socket is left out because
        // the gem is painted straight on below.
        using var crown = late
            ? Crown(112, 88, Gfx.Hex(0xFFFFFF), Gfx.Hex(0xC4CDD6), Gfx.Hex(0x7D8894), socket: false)
            : Crown(112, 88, GoldHi, Gold, GoldLo, socket: false);
        c.DrawBitmap(crown, 0, 0);
        if (!late)
        {
            using var gem = Gfx.Radial(new SKPoint(54, 46), 10, Gfx.Hex(0xFF7A8A), Gfx.Hex(0xB3122E));
            // The socket's place in Crown, worked out for this size: 112 × 0.5 = 56 and 88 × 0.56
            // ≈ 49.
            c.DrawCircle(56, 49, 8, gem);
        }
    });

    /// <summary>
    /// The corners end at most 32 pixels from the bitmap's border, inside the 36-pixel slices given
    /// for day_cell.
    /// </summary>
    private static SKBitmap Cell(SKColor fill, SKColor edge, float width) => Gfx.Draw(160, 160, c =>
    {
        var r = new SKRect(6, 5, 154, 152);
        using var p = Gfx.RoundRect(r, 24);
        using (var f = Gfx.Fill(fill)) Gfx.Shadowed(c, p, f, 2, 2.5f, 40);
        // A stroke is centred on its path, so the path moves in by half the width and the line
        // stays within the fill. At width 7 that is 3.5 pixels, with the radius cut from 24 to
        // 20.5 to keep the corners concentric.
        var inner = new SKRect(r.Left + width / 2, r.Top + width / 2, r.Right - width / 2, r.Bottom - width / 2);
        using var ip = Gfx.RoundRect(inner, 24 - width / 2);
        using var e = Gfx.Stroke(edge, width);
        c.DrawPath(ip, e);
    });

    private static SKBitmap Arrow(bool right) => Gfx.Draw(128, 128, c =>
    {
        using var disc = new SKPath();
        disc.AddCircle(64, 62, 54);
        using (var f = Gfx.Vertical(new SKRect(10, 8, 118, 116), Gfx.Hex(0x5AA6EE), Gfx.Hex(0x2F7DCC))) Gfx.Shadowed(c, disc, f, 3, 4, 80);
        using var s = Gfx.Stroke(SKColors.White, 11);
        // The chevron is placed 4 pixels off the disc's centre, towards the side the arrow points
        // to.
        Icons.Chevron(c, right ? 68 : 60, 62, 70, right, s);
    });

    /// <summary>
    /// Has no shadow and fills the bitmap to within a pixel, so a track and a fill of equal size
    /// cover each other.
    /// </summary>
    private static SKBitmap Pill(int w, int h, SKColor top, SKColor bottom) => Gfx.Draw(w, h, c =>
    {
        var r = new SKRect(1, 1, w - 1, h - 1);
        using var p = Gfx.RoundRect(r, h / 2f - 1);
        using var f = Gfx.Vertical(r, top, bottom);
        c.DrawPath(p, f);
        using var gloss = Gfx.Fill(new SKColor(255, 255, 255, 45));
        // Inset and corner radius add up to h / 3 + h / 6 = h / 2, which is 32 at h = 64, so the
        // gloss's rounded ends also stay inside the slice borders.
        using var gp = Gfx.RoundRect(new SKRect(h / 3f, 5, w - h / 3f, h / 2.4f), h / 6f);
        c.DrawPath(gp, gloss);
    });

    private static SKBitmap TrophyButton() => Gfx.Draw(160, 160, c =>
    {
        using var disc = new SKPath();
        disc.AddCircle(80, 78, 68);
        // The gradient's box is the disc's bounding box: 80 ± 68 across and 78 ± 68 down.
        using (var f = Gfx.Vertical(new SKRect(12, 10, 148, 146), Gfx.Hex(0xFFD36B), Gfx.Hex(0xEE9A1E))) Gfx.Shadowed(c, disc, f, 3, 4, 80);
        using (var ring = Gfx.Stroke(SKColors.White, 5)) c.DrawCircle(80, 78, 68, ring);
        using var cup = Gfx.Fill(SKColors.White);
        Icons.Trophy(c, 80, 80, 92, cup);
    });
}
