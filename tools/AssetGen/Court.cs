/*
 * Draws the jack, queen and king as Skia paths. There are two ways in: Draw fills a framed panel
 * and calls Half twice, the second time with the canvas turned half round, while Figure paints a
 * single bust wherever the caller has placed it. Figure works from back to front, from hair and
 * robe to face, and leaves the headgear and the held object to a helper for each rank. Coordinates
 * are offsets from the waist point (cx, m), with y growing downwards, so parts above the waist are
 * written as m minus something.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Court pictures of the "standard" face: a double-headed bust in a frame, a king with a crown,
/// beard and sceptre, a queen with a tiara, long hair and a flower, a jack with a plumed cap.
/// </summary>
public static class Court
{
    /// <summary>
    /// Gold and GoldLight form the two ends of the gradients on the crown, the tiara and the
    /// sceptre's orb; Gold also serves for trims and lines.
    /// </summary>
    private static readonly SKColor Gold = Gfx.Hex(0xE2AE3C);
    private static readonly SKColor GoldLight = Gfx.Hex(0xF6D98A);
    private static readonly SKColor Skin = Gfx.Hex(0xF3D3B5);
    /// <summary>
    /// Cards uses the same colour value for its large-print panel and the card back, so a change
    /// here alone makes the faces differ.
    /// </summary>
    private static readonly SKColor Cream = Gfx.Hex(0xFBF1DD);
    /// <summary>
    /// The line colour for normal inks; Figure takes a darker one when inks.Strong is set.
    /// </summary>
    private static readonly SKColor Outline = Gfx.Hex(0x2B2B33, 150);

    /// <summary>The robe follows the suit: on the four-colour deck it takes the suit's own ink, so the court reads as its suit.</summary>
    private static SKColor Robe(Suit s, CardInks inks) => s switch
    {
        Suit.Heart => Gfx.Hex(0xD23A32),
        Suit.Diamond => inks == CardInks.FourColours ? Gfx.Hex(0x2A62C4) : Gfx.Hex(0xB3302B),
        Suit.Spade => Gfx.Hex(0x273A5E),
        _ => inks == CardInks.FourColours ? Gfx.Hex(0x1F7A3C) : Gfx.Hex(0x23493A),
    };

    /// <summary>
    /// Chosen to stand out from the robe. Red suits get blue and the others red, but a diamond in
    /// the four-colour inks wears a blue robe and so takes the red accent as well.
    /// </summary>
    private static SKColor Accent(Suit s, CardInks inks) =>
        Suits.IsRed(s) && !(s == Suit.Diamond && inks == CardInks.FourColours) ? Gfx.Hex(0x2F5DA0) : Gfx.Hex(0xC23B3B);

    /// <summary>
    /// f is the frame in card pixels. Cards.Standard passes one 118 wide with its middle at y =
    /// 138.75, the same point its corner indices turn about, so the whole face reads alike either
    /// way up. The 104-wide figure leaves 7 pixels on each side.
    /// </summary>
    public static void Draw(SKCanvas c, Suit suit, int rank, SKRect f, CardInks inks)
    {
        var ink = inks.Of(suit);
        using var fp = Gfx.RoundRect(f, 6);
        // Both ends of the gradient are the same colour, so the field is one flat tint and no step
        // shows where the halves meet.
        using (var bg = Gfx.Vertical(f, Gfx.Mix(Cream, ink, 0.05f), Gfx.Mix(Cream, ink, 0.05f)))
            c.DrawPath(fp, bg);

        // Keeps the unclipped, unturned canvas for the Restore below. Without it the middle line
        // and the frame would be drawn turned, and the clip would cut off the outer half of the
        // frame's stroke.
        c.Save();
        c.ClipPath(fp, antialias: true);
        Half(c, suit, rank, f, inks);
        // A half turn about the frame's centre maps the frame onto itself, so the second half fits
        // the same clip. It is painted over the first wherever the two overlap at the waist.
        c.RotateDegrees(180, f.MidX, f.MidY);
        Half(c, suit, rank, f, inks);
        c.Restore();

        // Covers the join of the two busts, so it has to come after both halves.
        using (var mid = Gfx.Stroke(Gold, 2f))
            c.DrawLine(f.Left + 4, f.MidY, f.Right - 4, f.MidY, mid);
        using var frame = Gfx.Stroke(inks.Strong ? ink : ink.WithAlpha(200), inks.Strong ? 2.5f : 2f);
        c.DrawPath(fp, frame);
    }

    private static void Half(SKCanvas c, Suit suit, int rank, SKRect f, CardInks inks)
    {
        // One suit in the upper left corner is enough: the turned half puts its own in the lower
        // right.
        Suits.Draw(c, suit, f.Left + 15, f.Top + 17, 20, color: inks.Of(suit));
        Figure(c, suit, rank, f.MidX, f.MidY, inks, inks.Strong ? 1.8f : 1.3f);
    }

    /// <summary>
    /// One court figure from the waist up, its waist on (cx, m): about 104 pixels wide and 100 high, the
    /// crown reaching m - 100. The classic face mirrors it about the waist; the large-print face shows it once.
    /// </summary>
    public static void Figure(SKCanvas c, Suit suit, int rank, float cx, float m, CardInks inks, float outlineWidth)
    {
        // Only diamonds and clubs change robe with the four-colour inks; hearts and spades keep
        // theirs in every set.
        var robe = Robe(suit, inks);
        var accent = Accent(suit, inks);
        // One paint shared by all outlined parts, also in the headgear helpers, and disposed here
        // when the figure is done. The width is scaled with the canvas: the large-print face
        // passes 1.7 at a scale of 1.42, which gives about 2.4 pixels.
        using var outline = Gfx.Stroke(inks.Strong ? Gfx.Hex(0x1A1A20, 220) : Outline, outlineWidth);

        // Queen's long hair lies behind the shoulders.
        if (rank == 12)
        {
            // The lower edge at m - 30 is hidden by the robe, whose shoulders rise above it, so
            // just the strands beside the face and neck remain visible.
            using var hair = new SKPath();
            hair.MoveTo(cx - 22, m - 70);
            hair.CubicTo(cx - 30, m - 50, cx - 30, m - 40, cx - 26, m - 30);
            hair.LineTo(cx + 26, m - 30);
            hair.CubicTo(cx + 30, m - 40, cx + 30, m - 50, cx + 22, m - 70);
            hair.Close();
            using var hp = Gfx.Fill(Gfx.Hex(0x8A5A2B));
            c.DrawPath(hair, hp);
        }

        // Shoulders and robe.
        using (var body = new SKPath())
        {
            // The robe runs 2 pixels below the waist, as does the inner garment, so the two halves
            // overlap and no gap shows between them. The large-print face clips this strip away.
            body.MoveTo(cx - 52, m + 2);
            body.LineTo(cx - 52, m - 16);
            body.CubicTo(cx - 52, m - 34, cx - 30, m - 42, cx - 14, m - 44);
            body.LineTo(cx + 14, m - 44);
            body.CubicTo(cx + 30, m - 42, cx + 52, m - 34, cx + 52, m - 16);
            body.LineTo(cx + 52, m + 2);
            body.Close();
            using var bp = Gfx.Vertical(new SKRect(cx - 52, m - 44, cx + 52, m), Gfx.Mix(robe, SKColors.White, 0.12f), robe);
            c.DrawPath(body, bp);
            c.DrawPath(body, outline);
        }
        // Inner garment, trim and a row of studs.
        using (var inner = new SKPath())
        {
            inner.MoveTo(cx - 16, m - 43);
            inner.LineTo(cx + 16, m - 43);
            inner.LineTo(cx + 9, m + 2);
            inner.LineTo(cx - 9, m + 2);
            inner.Close();
            using var ip = Gfx.Fill(Cream);
            c.DrawPath(inner, ip);
            using var trim = Gfx.Stroke(Gold, 3f);
            c.DrawPath(inner, trim);
        }
        using (var stud = Gfx.Fill(accent))
            for (int i = 0; i < 3; i++)
                c.DrawCircle(cx, m - 34 + i * 11, 2.4f, stud);
        using (var band = Gfx.Stroke(accent.WithAlpha(200), 3f))
        {
            c.DrawLine(cx - 46, m - 12, cx - 20, m - 12, band);
            c.DrawLine(cx + 20, m - 12, cx + 46, m - 12, band);
        }
        using (var dots = Gfx.Fill(GoldLight))
            for (int i = 0; i < 3; i++)
            {
                // The two rows mirror each other: cx - 42, -33 and -24 on the left, cx + 24, +33
                // and +42 on the right.
                c.DrawCircle(cx - 42 + i * 9, m - 5, 1.8f, dots);
                c.DrawCircle(cx + 24 + i * 9, m - 5, 1.8f, dots);
            }

        // Neck and head.
        using (var skin = Gfx.Fill(Skin))
        {
            // The neck reaches up into the head oval and down over the robe's collar at m - 44, so
            // no background shows between them.
            c.DrawRect(new SKRect(cx - 6, m - 52, cx + 6, m - 42), skin);
            c.DrawOval(new SKRect(cx - 15, m - 80, cx + 15, m - 46), skin);
        }
        using (var face = new SKPath())
        {
            // Same oval as the head fill, so change both together. It is stroked after the neck,
            // which lets the chin line run across it.
            face.AddOval(new SKRect(cx - 15, m - 80, cx + 15, m - 46));
            c.DrawPath(face, outline);
        }

        if (rank == 13)
        {
            // King: white beard and moustache.
            using var beard = new SKPath();
            // The upper edge sags to about m - 57 in the middle, which keeps the eyes at m - 65
            // clear; the point at m - 34 hangs over the neck and collar.
            beard.MoveTo(cx - 15, m - 62);
            beard.CubicTo(cx - 15, m - 46, cx - 8, m - 38, cx, m - 34);
            beard.CubicTo(cx + 8, m - 38, cx + 15, m - 46, cx + 15, m - 62);
            beard.CubicTo(cx + 8, m - 55, cx - 8, m - 55, cx - 15, m - 62);
            beard.Close();
            using var bp = Gfx.Fill(Gfx.Hex(0xEDEBE6));
            c.DrawPath(beard, bp);
            c.DrawPath(beard, outline);
        }

        // Eyes and mouth.
        using (var eye = Gfx.Fill(Gfx.Hex(0x2B2B33)))
        {
            c.DrawCircle(cx - 5.5f, m - 65, 1.7f, eye);
            c.DrawCircle(cx + 5.5f, m - 65, 1.7f, eye);
        }
        // The king gets no mouth or blush, as the beard fills that area; his moustache lies along
        // the beard's upper edge.
        if (rank != 13)
        {
            using var mouth = Gfx.Stroke(Gfx.Hex(0xB0474A), 1.6f);
            using var mp = new SKPath();
            mp.MoveTo(cx - 4, m - 56);
            // The control point lies lower than the ends, which bends the line into a smile; the
            // moustache bends the other way.
            mp.QuadTo(cx, m - 53.5f, cx + 4, m - 56);
            c.DrawPath(mp, mouth);
            using var blush = Gfx.Fill(Gfx.Hex(0xE88F86, 90));
            c.DrawCircle(cx - 9, m - 58, 3, blush);
            c.DrawCircle(cx + 9, m - 58, 3, blush);
        }
        else
        {
            using var moustache = Gfx.Stroke(Gfx.Hex(0xC9C6BF), 2.2f);
            using var mp = new SKPath();
            mp.MoveTo(cx - 7, m - 56);
            mp.QuadTo(cx, m - 60, cx + 7, m - 56);
            c.DrawPath(mp, moustache);
        }

        // Headgear comes last because it has to cover the top of the head at m - 80. Any rank
        // other than 12 or 13 is drawn as a jack, so callers must pass court ranks only; Cards
        // checks for rank >= 11 first.
        switch (rank)
        {
            case 13: KingCrown(c, cx, m, accent, outline); Sceptre(c, cx + 38, m); break;
            case 12: QueenTiara(c, cx, m, accent, outline); Flower(c, cx - 36, m - 22, accent); break;
            default: JackCap(c, cx, m, robe, accent, outline); Quill(c, cx + 38, m); break;
        }
    }

    /// <summary>
    /// Three points at m - 96, m - 100 and m - 96 on a base that overlaps the head by 6. The ball
    /// on the middle point reaches m - 102.4, the top of the tallest figure, which in the standard
    /// frame leaves about 6 pixels below the upper edge.
    /// </summary>
    private static void KingCrown(SKCanvas c, float cx, float m, SKColor accent, SKPaint outline)
    {
        using var crown = new SKPath();
        crown.MoveTo(cx - 17, m - 74);
        crown.LineTo(cx - 19, m - 96);
        crown.LineTo(cx - 9, m - 84);
        crown.LineTo(cx, m - 100);
        crown.LineTo(cx + 9, m - 84);
        crown.LineTo(cx + 19, m - 96);
        crown.LineTo(cx + 17, m - 74);
        crown.Close();
        using var gp = Gfx.Vertical(new SKRect(cx - 19, m - 100, cx + 19, m - 74), GoldLight, Gold);
        c.DrawPath(crown, gp);
        c.DrawPath(crown, outline);
        // The jewel and balls follow the outline so that they cover its corners.
        using var jewel = Gfx.Fill(accent);
        c.DrawCircle(cx, m - 79, 2.6f, jewel);
        using var tips = Gfx.Fill(GoldLight);
        c.DrawCircle(cx - 19, m - 96, 2.2f, tips);
        c.DrawCircle(cx, m - 100, 2.4f, tips);
        c.DrawCircle(cx + 19, m - 96, 2.2f, tips);
    }

    /// <summary>
    /// Paints a cap of hair whose lower edge arches to about m - 71, leaving the forehead free, and
    /// then the tiara on it. The brown is the same value as the long hair in Figure; the two must
    /// match to look like one head of hair.
    /// </summary>
    private static void QueenTiara(SKCanvas c, float cx, float m, SKColor accent, SKPaint outline)
    {
        using var hairTop = new SKPath();
        hairTop.MoveTo(cx - 16, m - 64);
        hairTop.CubicTo(cx - 17, m - 80, cx - 8, m - 84, cx, m - 84);
        hairTop.CubicTo(cx + 8, m - 84, cx + 17, m - 80, cx + 16, m - 64);
        hairTop.CubicTo(cx + 10, m - 74, cx - 10, m - 74, cx - 16, m - 64);
        hairTop.Close();
        using var hp = Gfx.Fill(Gfx.Hex(0x8A5A2B));
        c.DrawPath(hairTop, hp);

        using var tiara = new SKPath();
        tiara.MoveTo(cx - 14, m - 79);
        tiara.QuadTo(cx - 10, m - 90, cx - 6, m - 84);
        // A quadratic curve goes only half the way to its control point here: the middle arch
        // peaks at m - 90, not m - 96, and the jewel at m - 87 just fits under it.
        tiara.QuadTo(cx, m - 96, cx + 6, m - 84);
        tiara.QuadTo(cx + 10, m - 90, cx + 14, m - 79);
        tiara.QuadTo(cx, m - 84, cx - 14, m - 79);
        tiara.Close();
        using var gp = Gfx.Vertical(new SKRect(cx - 14, m - 96, cx + 14, m - 79), GoldLight, Gold);
        c.DrawPath(tiara, gp);
        c.DrawPath(tiara, outline);
        using var jewel = Gfx.Fill(accent);
        c.DrawCircle(cx, m - 87, 2.2f, jewel);
    }

    /// <summary>
    /// Takes the robe colour so that cap and robe match. The cap's oval runs from cx - 22 to cx +
    /// 20, a little off centre, away from the plume on the right, which rises to about m - 96 and
    /// so stays below the height of the king's crown.
    /// </summary>
    private static void JackCap(SKCanvas c, float cx, float m, SKColor robe, SKColor accent, SKPaint outline)
    {
        using var hair = new SKPath();
        hair.MoveTo(cx - 15, m - 62);
        hair.CubicTo(cx - 17, m - 74, cx - 10, m - 80, cx, m - 80);
        hair.CubicTo(cx + 10, m - 80, cx + 17, m - 74, cx + 15, m - 62);
        hair.CubicTo(cx + 10, m - 72, cx - 10, m - 72, cx - 15, m - 62);
        hair.Close();
        using var hp = Gfx.Fill(Gfx.Hex(0x6B4423));
        c.DrawPath(hair, hp);

        // Plume first, so the cap covers its root.
        using (var plume = new SKPath())
        {
            plume.MoveTo(cx + 6, m - 84);
            plume.CubicTo(cx + 20, m - 100, cx + 34, m - 98, cx + 42, m - 90);
            plume.CubicTo(cx + 30, m - 92, cx + 20, m - 88, cx + 10, m - 80);
            plume.Close();
            using var pp = Gfx.Fill(accent);
            c.DrawPath(plume, pp);
        }
        using var cap = new SKPath();
        cap.AddOval(new SKRect(cx - 22, m - 92, cx + 20, m - 74));
        using var cp = Gfx.Vertical(new SKRect(cx - 22, m - 92, cx + 20, m - 74), Gfx.Mix(robe, SKColors.White, 0.25f), robe);
        c.DrawPath(cap, cp);
        c.DrawPath(cap, outline);
        using var band = Gfx.Stroke(Gold, 2.5f);
        c.DrawLine(cx - 18, m - 77, cx + 16, m - 77, band);
    }

    /// <summary>
    /// x is the rod's axis. The orb is drawn second and covers the rod's upper end, its lower edge
    /// at m - 60.5 against the rod's m - 62. The gradient's centre sits up and to the left of the
    /// orb's, as a highlight.
    /// </summary>
    private static void Sceptre(SKCanvas c, float x, float m)
    {
        using var rod = Gfx.Stroke(Gold, 3.2f);
        c.DrawLine(x, m - 4, x, m - 62, rod);
        using var orb = Gfx.Radial(new SKPoint(x - 1.5f, m - 68), 7, GoldLight, Gold);
        c.DrawCircle(x, m - 66, 5.5f, orb);
    }

    /// <summary>
    /// (x, y) is the blossom's centre. Figure passes y = m - 22, so the stem ends at m - 4, level
    /// with the foot of the king's sceptre.
    /// </summary>
    private static void Flower(SKCanvas c, float x, float y, SKColor accent)
    {
        using var stem = Gfx.Stroke(Gfx.Hex(0x3E7B4A), 2.2f);
        c.DrawLine(x, y + 18, x, y, stem);
        using var petal = Gfx.Fill(Gfx.Hex(0xF3A9B8));
        for (int i = 0; i < 5; i++)
        {
            // Steps of 72 degrees, beginning straight up: i = 0 gives -90 degrees, a petal at (x,
            // y - 4.5). Neighbouring centres are about 5.3 apart with a radius of 3.6, so the
            // petals overlap, and the heart closes the middle.
            double a = i * Math.PI * 2 / 5 - Math.PI / 2;
            c.DrawCircle(x + (float)Math.Cos(a) * 4.5f, y + (float)Math.Sin(a) * 4.5f, 3.6f, petal);
        }
        using var heart = Gfx.Fill(accent);
        c.DrawCircle(x, y, 2.6f, heart);
    }

    /// <summary>
    /// A slim leaf shape from m - 2 to m - 62, pointed at both ends and leaning slightly right,
    /// held where the king has his sceptre. The vein stops 6 short of the tip.
    /// </summary>
    private static void Quill(SKCanvas c, float x, float m)
    {
        using var leaf = new SKPath();
        leaf.MoveTo(x, m - 2);
        leaf.CubicTo(x - 8, m - 24, x - 6, m - 46, x + 4, m - 62);
        leaf.CubicTo(x + 8, m - 44, x + 6, m - 22, x, m - 2);
        leaf.Close();
        using var lp = Gfx.Fill(GoldLight);
        c.DrawPath(leaf, lp);
        using var vein = Gfx.Stroke(Gold, 1.4f);
        c.DrawLine(x, m - 2, x + 2, m - 56, vein);
    }
}
