/*
 * Draws small symbols straight onto the caller's canvas, placing points at the centre plus or
 * minus a fraction of the size, with y growing downwards. The code keeps no state between calls,
 * and the paints stay the caller's to dispose. Line thickness comes from the stroke paint and not
 * from the size, so a caller who enlarges an icon must widen the paint as well. The methods that
 * take a stroke and a fill share one signature, which lets SettingArt pass them as a delegate.
 * Star and Check double as building blocks: Daily fills a star, and Shield draws its tick with
 * Check.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>Line icons drawn in a box of side <c>s</c> centred on (cx, cy), stroked with the given paint.</summary>
public static class Icons
{
    /// <summary>
    /// Works in local coordinates around (0, 0) after one translation, unlike the other icons,
    /// because each card needs its own rotation. The Clear paints erase to transparent whatever the
    /// canvas already holds there, so a background must be put behind the finished icon and not
    /// drawn before it.
    /// </summary>
    public static void NewGame(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        // Two cards, the front one tilted, and a plus.
        var back = new SKRect(-0.26f * s, -0.36f * s, 0.14f * s, 0.24f * s);
        // This outer Save pairs with the last Restore and gives the caller its matrix back; the
        // inner pairs keep one card's turn from reaching the next.
        c.Save();
        c.Translate(cx, cy);
        c.Save();
        c.RotateDegrees(-12);
        using (var p = Gfx.RoundRect(back, 0.06f * s)) c.DrawPath(p, stroke);
        c.Restore();
        c.Save();
        // Shifting before turning moves the front card along the upright axes; the other way
        // round, the shift itself would be turned by 10 degrees.
        c.Translate(0.1f * s, 0.06f * s);
        c.RotateDegrees(10);
        using (var p = Gfx.RoundRect(back, 0.06f * s))
        {
            // The knock-out fills the front card's shape with transparency, so the back card's
            // outline does not show through it. It has to come before the stroke, or it would
            // erase the inner half of the front outline.
            using var knock = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
            c.DrawPath(p, knock);
            c.DrawPath(p, stroke);
        }
        c.Restore();
        // Drawn after the inner Restore, so the disc sits upright at the lower right, over the
        // corner of the front card.
        c.DrawCircle(0.3f * s, 0.3f * s, 0.17f * s, fill);
        using (var plus = Gfx.Stroke(SKColors.White, stroke.StrokeWidth * 0.7f))
        {
            // Clear ignores the paint's white and cuts the plus out of the disc as a hole. The
            // arms reach 0.08 s from the disc's centre, well inside its radius of 0.17 s.
            plus.BlendMode = SKBlendMode.Clear;
            c.DrawLine(0.3f * s, 0.22f * s, 0.3f * s, 0.38f * s, plus);
            c.DrawLine(0.22f * s, 0.3f * s, 0.38f * s, 0.3f * s, plus);
        }
        c.Restore();
    }

    public static void Daily(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        // The box reaches 0.3 s above the centre but 0.4 s below it, which leaves room for the two
        // rings that stand out at the top.
        var r = new SKRect(cx - 0.38f * s, cy - 0.3f * s, cx + 0.38f * s, cy + 0.4f * s);
        using (var p = Gfx.RoundRect(r, 0.08f * s)) c.DrawPath(p, stroke);
        c.DrawLine(r.Left, cy - 0.1f * s, r.Right, cy - 0.1f * s, stroke);
        // Each ring runs from 0.42 s to 0.22 s above the centre, so it crosses the top edge at 0.3
        // s.
        c.DrawLine(cx - 0.2f * s, cy - 0.42f * s, cx - 0.2f * s, cy - 0.22f * s, stroke);
        c.DrawLine(cx + 0.2f * s, cy - 0.42f * s, cx + 0.2f * s, cy - 0.22f * s, stroke);
        using var star = Star(cx, cy + 0.16f * s, 0.17f * s, 0.075f * s, 5);
        c.DrawPath(star, fill);
    }

    public static void Settings(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        using var gear = new SKPath();
        // Each tooth takes four points, two on the outer radius and two on the inner, so 8 teeth
        // make 32 points 11.25 degrees apart.
        int teeth = 8;
        float ro = 0.42f * s, ri = 0.32f * s;
        for (int i = 0; i < teeth * 4; i++)
        {
            // The half step back centres the first tooth on the x axis: points 0 and 1 lie at
            // -5.625 and +5.625 degrees, both on the outer radius. Points 2 and 3, at 16.875 and
            // 28.125 degrees, form the gap after it.
            double a = (i - 0.5) * Math.PI * 2 / (teeth * 4);
            float rad = (i % 4 is 0 or 1) ? ro : ri;
            float x = cx + (float)Math.Cos(a) * rad, y = cy + (float)Math.Sin(a) * rad;
            if (i == 0) gear.MoveTo(x, y); else gear.LineTo(x, y);
        }
        gear.Close();
        c.DrawPath(gear, stroke);
        c.DrawCircle(cx, cy, 0.13f * s, stroke);
    }

    public static void Hint(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        // The outline starts at the left of the neck, climbs to the top and comes down as a mirror
        // image; Close draws the flat line across the neck. A change to one side's control points
        // needs the same change on the other.
        using var bulb = new SKPath();
        float top = cy - 0.42f * s;
        bulb.MoveTo(cx - 0.13f * s, cy + 0.18f * s);
        bulb.CubicTo(cx - 0.14f * s, cy + 0.04f * s, cx - 0.3f * s, cy - 0.04f * s, cx - 0.3f * s, cy - 0.17f * s);
        bulb.CubicTo(cx - 0.3f * s, top + 0.02f * s, cx - 0.14f * s, top - 0.02f * s, cx, top);
        bulb.CubicTo(cx + 0.14f * s, top - 0.02f * s, cx + 0.3f * s, top + 0.02f * s, cx + 0.3f * s, cy - 0.17f * s);
        bulb.CubicTo(cx + 0.3f * s, cy - 0.04f * s, cx + 0.14f * s, cy + 0.04f * s, cx + 0.13f * s, cy + 0.18f * s);
        bulb.Close();
        c.DrawPath(bulb, stroke);
        c.DrawLine(cx - 0.12f * s, cy + 0.3f * s, cx + 0.12f * s, cy + 0.3f * s, stroke);
        c.DrawLine(cx - 0.07f * s, cy + 0.42f * s, cx + 0.07f * s, cy + 0.42f * s, stroke);
        // Only the colour of the fill paint is used here: the shine is a line, so it needs a
        // stroke paint of its own, thinner than the outline.
        using var shine = Gfx.Stroke(fill.Color, stroke.StrokeWidth * 0.6f);
        using var arc = new SKPath();
        // Skia measures angles clockwise from the right, so 200 to 260 degrees is the upper left
        // of the glass.
        arc.AddArc(new SKRect(cx - 0.18f * s, cy - 0.3f * s, cx + 0.18f * s, cy + 0.06f * s), 200, 60);
        c.DrawPath(arc, shine);
    }

    public static void Undo(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        // The shaft is left open, running from the arrow's head to the right, round the bend and
        // back to the left below.
        using var p = new SKPath();
        p.MoveTo(cx - 0.26f * s, cy - 0.12f * s);
        p.LineTo(cx + 0.1f * s, cy - 0.12f * s);
        p.CubicTo(cx + 0.3f * s, cy - 0.12f * s, cx + 0.38f * s, cy + 0.02f * s, cx + 0.38f * s, cy + 0.13f * s);
        p.CubicTo(cx + 0.38f * s, cy + 0.26f * s, cx + 0.28f * s, cy + 0.38f * s, cx + 0.1f * s, cy + 0.38f * s);
        p.LineTo(cx - 0.16f * s, cy + 0.38f * s);
        c.DrawPath(p, stroke);
        using var head = new SKPath();
        head.MoveTo(cx - 0.1f * s, cy - 0.3f * s);
        // The tip lies at the height of the shaft's start and 0.04 s to the left of it, so the two
        // strokes meet as one arrow.
        head.LineTo(cx - 0.3f * s, cy - 0.12f * s);
        head.LineTo(cx - 0.1f * s, cy + 0.06f * s);
        c.DrawPath(head, stroke);
    }

    public static void Statistics(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        float baseY = cy + 0.36f * s;
        c.DrawLine(cx - 0.4f * s, baseY, cx + 0.4f * s, baseY, stroke);
        // Bar heights as fractions of s. The middle bar is the tallest and the only one filled;
        // its top lies at 0.36 - 0.06 - 0.55 = -0.25 s from the centre.
        float[] hs = [0.3f, 0.55f, 0.42f];
        for (int i = 0; i < 3; i++)
        {
            float x = cx + (i - 1) * 0.25f * s;
            // The 0.06 s taken off both top and bottom lifts the bar clear of the base line
            // without changing its height.
            var bar = new SKRect(x - 0.075f * s, baseY - hs[i] * s - 0.06f * s, x + 0.075f * s, baseY - 0.06f * s);
            using var p = Gfx.RoundRect(bar, 0.03f * s);
            c.DrawPath(p, i == 1 ? fill : stroke);
        }
    }

    public static void Bolt(SKCanvas c, float cx, float cy, float s, SKPaint fill)
    {
        // The lower three points are the upper three turned half round, apart from small shifts,
        // so the bolt stays balanced about the centre.
        using var p = new SKPath();
        p.MoveTo(cx + 0.08f * s, cy - 0.45f * s);
        p.LineTo(cx - 0.26f * s, cy + 0.06f * s);
        p.LineTo(cx - 0.02f * s, cy + 0.06f * s);
        p.LineTo(cx - 0.1f * s, cy + 0.45f * s);
        p.LineTo(cx + 0.26f * s, cy - 0.08f * s);
        p.LineTo(cx + 0.02f * s, cy - 0.08f * s);
        p.Close();
        c.DrawPath(p, fill);
    }

    public static void Cross(SKCanvas c, float cx, float cy, float s, SKPaint stroke)
    {
        // The arms reach the corners of the full box, so s is the exact width here, before line
        // thickness and caps.
        c.DrawLine(cx - s / 2, cy - s / 2, cx + s / 2, cy + s / 2, stroke);
        c.DrawLine(cx - s / 2, cy + s / 2, cx + s / 2, cy - s / 2, stroke);
    }

    public static void Check(SKCanvas c, float cx, float cy, float s, SKPaint stroke)
    {
        using var p = new SKPath();
        p.MoveTo(cx - 0.42f * s, cy + 0.02f * s);
        p.LineTo(cx - 0.12f * s, cy + 0.3f * s);
        p.LineTo(cx + 0.44f * s, cy - 0.3f * s);
        c.DrawPath(p, stroke);
    }

    public static void Chevron(SKCanvas c, float cx, float cy, float s, bool right, SKPaint stroke)
    {
        // d mirrors the x offsets: with right set, the tip is at +0.16 s and the open ends at
        // -0.16 s; otherwise the signs swap.
        float d = right ? 1 : -1;
        using var p = new SKPath();
        p.MoveTo(cx - d * 0.16f * s, cy - 0.32f * s);
        p.LineTo(cx + d * 0.16f * s, cy);
        p.LineTo(cx - d * 0.16f * s, cy + 0.32f * s);
        c.DrawPath(p, stroke);
    }

    public static void Speaker(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        using var p = new SKPath();
        p.MoveTo(cx - 0.38f * s, cy - 0.12f * s);
        p.LineTo(cx - 0.2f * s, cy - 0.12f * s);
        p.LineTo(cx + 0.02f * s, cy - 0.32f * s);
        p.LineTo(cx + 0.02f * s, cy + 0.32f * s);
        p.LineTo(cx - 0.2f * s, cy + 0.12f * s);
        p.LineTo(cx - 0.38f * s, cy + 0.12f * s);
        p.Close();
        c.DrawPath(p, fill);
        using var w1 = new SKPath();
        // Both waves start at -50 degrees and sweep 100, which centres them on the axis pointing
        // right, away from the cone.
        w1.AddArc(new SKRect(cx - 0.1f * s, cy - 0.2f * s, cx + 0.3f * s, cy + 0.2f * s), -50, 100);
        c.DrawPath(w1, stroke);
        using var w2 = new SKPath();
        w2.AddArc(new SKRect(cx - 0.2f * s, cy - 0.36f * s, cx + 0.46f * s, cy + 0.36f * s), -50, 100);
        c.DrawPath(w2, stroke);
    }

    public static void Rotate(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        var phone = new SKRect(cx - 0.17f * s, cy - 0.3f * s, cx + 0.17f * s, cy + 0.3f * s);
        using (var p = Gfx.RoundRect(phone, 0.06f * s)) c.DrawPath(p, stroke);
        c.DrawCircle(cx, cy + 0.2f * s, 0.03f * s, fill);
        using var arc = new SKPath();
        // The two arcs lie on one circle with starts 180 degrees apart (200 and 20), so they face
        // each other across the phone at the upper left and lower right.
        arc.AddArc(new SKRect(cx - 0.42f * s, cy - 0.42f * s, cx + 0.42f * s, cy + 0.42f * s), 200, 70);
        c.DrawPath(arc, stroke);
        using var arc2 = new SKPath();
        arc2.AddArc(new SKRect(cx - 0.42f * s, cy - 0.42f * s, cx + 0.42f * s, cy + 0.42f * s), 20, 70);
        c.DrawPath(arc2, stroke);
    }

    public static void CardFace(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        var r = new SKRect(cx - 0.26f * s, cy - 0.38f * s, cx + 0.26f * s, cy + 0.38f * s);
        using (var p = Gfx.RoundRect(r, 0.07f * s)) c.DrawPath(p, stroke);
        // The path belongs to this method once Suits.Path returns it, hence the using.
        using var heart = Suits.Path(Suit.Heart, cx, cy + 0.02f * s, 0.3f * s);
        c.DrawPath(heart, fill);
    }

    public static void Picture(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        var r = new SKRect(cx - 0.4f * s, cy - 0.3f * s, cx + 0.4f * s, cy + 0.3f * s);
        using (var p = Gfx.RoundRect(r, 0.07f * s)) c.DrawPath(p, stroke);
        using var hill = new SKPath();
        hill.MoveTo(cx - 0.3f * s, cy + 0.2f * s);
        hill.LineTo(cx - 0.08f * s, cy - 0.04f * s);
        hill.LineTo(cx + 0.06f * s, cy + 0.1f * s);
        hill.LineTo(cx + 0.16f * s, cy + 0.02f * s);
        hill.LineTo(cx + 0.3f * s, cy + 0.2f * s);
        hill.Close();
        c.DrawPath(hill, fill);
        c.DrawCircle(cx + 0.18f * s, cy - 0.12f * s, 0.06f * s, fill);
    }

    public static void Shield(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        using var p = new SKPath();
        p.MoveTo(cx, cy - 0.4f * s);
        p.LineTo(cx + 0.32f * s, cy - 0.28f * s);
        p.CubicTo(cx + 0.32f * s, cy + 0.08f * s, cx + 0.2f * s, cy + 0.3f * s, cx, cy + 0.42f * s);
        p.CubicTo(cx - 0.2f * s, cy + 0.3f * s, cx - 0.32f * s, cy + 0.08f * s, cx - 0.32f * s, cy - 0.28f * s);
        p.Close();
        c.DrawPath(p, stroke);
        // The tick takes the fill's colour but the outline's thickness, so it needs its own stroke
        // paint. Check then scales its shape to 0.32 s around the same centre.
        using var tick = Gfx.Stroke(fill.Color, stroke.StrokeWidth);
        Check(c, cx, cy, 0.32f * s, tick);
    }

    public static void Mail(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill)
    {
        var r = new SKRect(cx - 0.4f * s, cy - 0.27f * s, cx + 0.4f * s, cy + 0.27f * s);
        using (var p = Gfx.RoundRect(r, 0.06f * s)) c.DrawPath(p, stroke);
        using var flap = new SKPath();
        // The flap's ends are inset by 0.04 s so that they start inside the rounded corners of the
        // envelope.
        flap.MoveTo(r.Left + 0.04f * s, r.Top + 0.04f * s);
        flap.LineTo(cx, cy + 0.04f * s);
        flap.LineTo(r.Right - 0.04f * s, r.Top + 0.04f * s);
        c.DrawPath(flap, stroke);
    }

    public static void Trophy(SKCanvas c, float cx, float cy, float s, SKPaint fill)
    {
        // The namespace is spelled out because plain Daily would mean the method of that name in
        // this class.
        using var cup = AssetGen.Daily.CupPath(cx, cy, s);
        c.DrawPath(cup, fill);
    }

    /// <summary>
    /// Builds a closed star from absolute radii, not fractions of a size, and hands the path to the
    /// caller, who must dispose it. Corners alternate between ro and ri, starting with an outer one
    /// straight up at -90 degrees. With 5 points there are 10 corners, 36 degrees apart, so the
    /// first inner one lies at -54 degrees.
    /// </summary>
    public static SKPath Star(float cx, float cy, float ro, float ri, int points)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? ro : ri;
            float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }
}
