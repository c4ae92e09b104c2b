/*
 * Builds the four suit symbols as paths and paints them at a given place and size. Draw calls
 * Path, which picks the shape for the suit, and then fills it with the given colour or the suit's
 * own ink. The shape methods work in unit coordinates, and Path alone scales and moves them. Every
 * call creates a new path, which belongs to the caller.
 */
using SkiaSharp;

namespace AssetGen;

public enum Suit { Heart, Diamond, Spade, Club }

/// <summary>Suit symbols drawn as vector paths in a unit box centred on the origin (y grows downwards).</summary>
public static class Suits
{
    /// <summary>
    /// The order is visible in the art: the foundation slot in TableArt draws its row of symbols by
    /// index from here.
    /// </summary>
    public static readonly Suit[] All = [Suit.Heart, Suit.Diamond, Suit.Spade, Suit.Club];

    public static string Name(Suit s) => s.ToString().ToLowerInvariant();

    public static bool IsRed(Suit s) => s is Suit.Heart or Suit.Diamond;

    /// <summary>The suit's ink on the ordinary two-colour deck: hearts and diamonds red, spades and clubs black.</summary>
    public static SKColor Ink(Suit s) => CardInks.TwoColours.Of(s);

    /// <summary>The suit symbol, scaled so the unit box becomes <paramref name="size"/> pixels, centred on (cx, cy).</summary>
    public static SKPath Path(Suit s, float cx, float cy, float size, bool upsideDown = false)
    {
        var p = s switch
        {
            Suit.Heart => Heart(),
            Suit.Diamond => Diamond(),
            Suit.Spade => Spade(),
            _ => Club(),
        };
        // Scaling must come before the move, or cx and cy would be scaled too. With size 22 the
        // point (0, -0.5) lands 11 above cy. Flipping y alone is enough for an upside-down symbol
        // because the shapes are symmetrical left to right.
        var m = SKMatrix.CreateScale(size, upsideDown ? -size : size).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        p.Transform(m);
        return p;
    }

    public static void Draw(SKCanvas c, Suit s, float cx, float cy, float size, bool upsideDown = false, SKColor? color = null)
    {
        using var path = Path(s, cx, cy, size, upsideDown);
        using var paint = Gfx.Fill(color ?? Ink(s));
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the notch at y = -0.27; the right half mirrors
    /// the left, so change both together.
    /// </summary>
    private static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 0.47f);
        p.CubicTo(-0.14f, 0.31f, -0.5f, 0.10f, -0.5f, -0.16f);
        p.CubicTo(-0.5f, -0.36f, -0.37f, -0.47f, -0.245f, -0.47f);
        p.CubicTo(-0.11f, -0.47f, -0.03f, -0.39f, 0, -0.27f);
        p.CubicTo(0.03f, -0.39f, 0.11f, -0.47f, 0.245f, -0.47f);
        p.CubicTo(0.37f, -0.47f, 0.5f, -0.36f, 0.5f, -0.16f);
        p.CubicTo(0.5f, 0.10f, 0.14f, 0.31f, 0, 0.47f);
        p.Close();
        return p;
    }

    /// <summary>
    /// The control points lie inside the straight edges, which makes the sides curve inwards.
    /// </summary>
    private static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -0.5f);
        p.QuadTo(0.13f, -0.2f, 0.4f, 0);
        p.QuadTo(0.13f, 0.2f, 0, 0.5f);
        p.QuadTo(-0.13f, 0.2f, -0.4f, 0);
        p.QuadTo(-0.13f, -0.2f, 0, -0.5f);
        p.Close();
        return p;
    }

    /// <summary>
    /// A foot that flares from 0.07 wide at top to 0.42 at y = 0.5. The caller must choose top
    /// inside its body, or the union leaves a gap.
    /// </summary>
    private static SKPath Stem(float top)
    {
        var p = new SKPath();
        p.MoveTo(0.035f, top);
        p.CubicTo(0.04f, 0.32f, 0.1f, 0.44f, 0.21f, 0.5f);
        p.LineTo(-0.21f, 0.5f);
        p.CubicTo(-0.1f, 0.44f, -0.04f, 0.32f, -0.035f, top);
        p.Close();
        return p;
    }

    private static SKPath Spade()
    {
        var body = new SKPath();
        body.MoveTo(0, -0.5f);
        body.CubicTo(0.13f, -0.31f, 0.5f, -0.12f, 0.5f, 0.12f);
        body.CubicTo(0.5f, 0.29f, 0.37f, 0.39f, 0.24f, 0.39f);
        body.CubicTo(0.13f, 0.39f, 0.05f, 0.33f, 0, 0.24f);
        body.CubicTo(-0.05f, 0.33f, -0.13f, 0.39f, -0.24f, 0.39f);
        body.CubicTo(-0.37f, 0.39f, -0.5f, 0.29f, -0.5f, 0.12f);
        body.CubicTo(-0.5f, -0.12f, -0.13f, -0.31f, 0, -0.5f);
        body.Close();
        // The body's lower notch is at y = 0.24, so a stem from 0.2 overlaps it. Merging into one
        // outline lets a translucent ink cover the overlap only once.
        using var stem = Stem(0.2f);
        var r = body.Op(stem, SKPathOp.Union)!;
        body.Dispose();
        return r;
    }

    private static SKPath Club()
    {
        var p = new SKPath();
        p.AddCircle(0, -0.25f, 0.225f);
        using var l = new SKPath();
        l.AddCircle(-0.255f, 0.08f, 0.225f);
        using var r = new SKPath();
        r.AddCircle(0.255f, 0.08f, 0.225f);
        using var mid = new SKPath();
        // The side circles stand 0.06 apart, and this triangle closes the gap in the middle.
        mid.MoveTo(0, -0.12f);
        mid.LineTo(0.14f, 0.12f);
        mid.LineTo(-0.14f, 0.12f);
        mid.Close();
        using var stem = Stem(0.05f);
        var acc = p;
        foreach (var part in new[] { l, r, mid, stem })
        {
            // Op returns a new path, so the previous one is released at each step, beginning with
            // p; the last is left for the caller to dispose.
            var next = acc.Op(part, SKPathOp.Union)!;
            acc.Dispose();
            acc = next;
        }
        return acc;
    }
}
