using SkiaSharp;

namespace AssetGen;

/// <summary>The two card face styles and the card back. A face is 95 × 140 units (190 × 280 pixels).</summary>
public static class Cards
{
    public const int W = 190, H = 280;
    public static readonly SKRect Body = new(1.5f, 1f, W - 1.5f, H - 3.5f);
    public const float Radius = 14f;

    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The white card with its thin edge and a small shadow under the bottom edge.</summary>
    private static void Blank(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var body = Gfx.RoundRect(Body, Radius);
        using var paint = Gfx.Vertical(Body, top, bottom);
        Gfx.Shadowed(c, body, paint, 1.2f, 1.1f, 90);
        using var edge = Gfx.Stroke(Gfx.Hex(0xB9BEC4), 1.5f);
        using var inner = Gfx.RoundRect(new SKRect(Body.Left + 0.75f, Body.Top + 0.75f, Body.Right - 0.75f, Body.Bottom - 0.75f), Radius - 0.75f);
        c.DrawPath(inner, edge);
    }

    /// <summary>
    /// "bigcard": built to be read in a fanned column where only the top 40 units (80 pixels) show:
    /// a large rank on the left and a large suit on the right of that strip, and a big suit in the middle.
    /// </summary>
    public static SKBitmap BigCard(Suit suit, int rank) => Gfx.Draw(W, H, c =>
    {
        Blank(c, SKColors.White, Gfx.Hex(0xF4F2EC));
        var ink = Suits.Ink(suit);
        string r = RankText(rank);
        // Rank: ink height 54 px; "10" is squeezed a little so it keeps clear of the suit.
        using (var rp = Gfx.TextPath(r, Gfx.SansBold, 54, 0, 0, r.Length > 1 ? 0.84f : 1f))
        {
            var b = rp.Bounds;
            rp.Offset(14 - b.Left, 12 - b.Top);
            using var paint = Gfx.Fill(ink);
            c.DrawPath(rp, paint);
        }
        Suits.Draw(c, suit, W - 40, 39, 54);

        // A thin rule under the top strip marks where the fan shows the next card.
        using (var rule = Gfx.Fill(ink.WithAlpha(36)))
            c.DrawRect(new SKRect(16, 80, W - 16, 81.5f), rule);

        if (rank >= 11)
        {
            // Court cards: the big suit sits in a tinted panel with a band of small suits, so they read
            // apart from the number cards at a glance.
            var panel = new SKRect(22, 96, W - 22, H - 22);
            using var pp = Gfx.RoundRect(panel, 12);
            using var fill = Gfx.Vertical(panel, Gfx.Mix(SKColors.White, ink, 0.10f), Gfx.Mix(SKColors.White, ink, 0.20f));
            c.DrawPath(pp, fill);
            using var frame = Gfx.Stroke(ink.WithAlpha(120), 2.5f);
            c.DrawPath(pp, frame);
            Suits.Draw(c, suit, W / 2f, 182, 92);
            using var lp = Gfx.TextPath(r, Gfx.SansBold, 26, W / 2f, 118);
            using var lpaint = Gfx.Fill(ink.WithAlpha(170));
            c.DrawPath(lp, lpaint);
            Crest(c, rank, W / 2f, 240, ink);
        }
        else
        {
            Suits.Draw(c, suit, W / 2f, 176, rank == 1 ? 118 : 104);
        }
    });

    /// <summary>A small mark under the court cards' big suit: three points for kings, two for queens, one for jacks.</summary>
    private static void Crest(SKCanvas c, int rank, float cx, float cy, SKColor ink)
    {
        int n = rank - 10;
        using var paint = Gfx.Fill(ink.WithAlpha(150));
        for (int i = 0; i < n; i++)
        {
            float x = cx + (i - (n - 1) / 2f) * 16;
            using var d = new SKPath();
            d.MoveTo(x, cy - 5);
            d.LineTo(x + 5, cy);
            d.LineTo(x, cy + 5);
            d.LineTo(x - 5, cy);
            d.Close();
            c.DrawPath(d, paint);
        }
    }

    /// <summary>"standard": the classic face with corner indices, pips laid out as on real cards and drawn court cards.</summary>
    public static SKBitmap Standard(Suit suit, int rank) => Gfx.Draw(W, H, c =>
    {
        Blank(c, SKColors.White, Gfx.Hex(0xF7F5F0));
        var ink = Suits.Ink(suit);
        Index(c, suit, rank, ink);
        c.Save();
        c.RotateDegrees(180, W / 2f, (Body.Top + Body.Bottom) / 2f);
        Index(c, suit, rank, ink);
        c.Restore();

        if (rank >= 11)
            Court.Draw(c, suit, rank, new SKRect(36, 30, W - 36, Body.Bottom - 29));
        else if (rank == 1)
            Ace(c, suit);
        else
            Pips(c, suit, rank);
    });

    private static void Index(SKCanvas c, Suit suit, int rank, SKColor ink)
    {
        string r = RankText(rank);
        using var rp = Gfx.TextPath(r, Gfx.SansBold, 35, 0, 0, r.Length > 1 ? 0.7f : 1f);
        var b = rp.Bounds;
        float cx = 22;
        rp.Offset(cx - b.MidX, 10 - b.Top);
        using var paint = Gfx.Fill(ink);
        c.DrawPath(rp, paint);
        Suits.Draw(c, suit, cx, 66, 27);
    }

    private static void Ace(SKCanvas c, Suit suit)
    {
        float cy = (Body.Top + Body.Bottom) / 2f;
        if (suit == Suit.Spade)
        {
            // The ace of spades carries the large decorated spade.
            Suits.Draw(c, suit, W / 2f, cy, 104);
            using var ring = Gfx.Stroke(Suits.Ink(suit).WithAlpha(90), 2f);
            c.DrawCircle(W / 2f, cy, 66, ring);
            using var dots = Gfx.Fill(Suits.Ink(suit).WithAlpha(110));
            for (int i = 0; i < 16; i++)
            {
                double a = i * Math.PI / 8;
                c.DrawCircle(W / 2f + (float)Math.Cos(a) * 74, cy + (float)Math.Sin(a) * 74, 2.2f, dots);
            }
        }
        else
        {
            Suits.Draw(c, suit, W / 2f, cy, 64);
        }
    }

    // Pip positions as (column, row) in a 3-column grid; row 0 is the top pip row, 1 the bottom one.
    private static readonly Dictionary<int, (float x, float y)[]> Layouts = new()
    {
        [2] = [(1, 0), (1, 1)],
        [3] = [(1, 0), (1, 0.5f), (1, 1)],
        [4] = [(0, 0), (2, 0), (0, 1), (2, 1)],
        [5] = [(0, 0), (2, 0), (1, 0.5f), (0, 1), (2, 1)],
        [6] = [(0, 0), (2, 0), (0, 0.5f), (2, 0.5f), (0, 1), (2, 1)],
        [7] = [(0, 0), (2, 0), (1, 0.25f), (0, 0.5f), (2, 0.5f), (0, 1), (2, 1)],
        [8] = [(0, 0), (2, 0), (1, 0.25f), (0, 0.5f), (2, 0.5f), (1, 0.75f), (0, 1), (2, 1)],
        [9] = [(0, 0), (2, 0), (0, 1 / 3f), (2, 1 / 3f), (1, 0.5f), (0, 2 / 3f), (2, 2 / 3f), (0, 1), (2, 1)],
        [10] = [(0, 0), (2, 0), (1, 1 / 6f), (0, 1 / 3f), (2, 1 / 3f), (0, 2 / 3f), (2, 2 / 3f), (1, 5 / 6f), (0, 1), (2, 1)],
    };

    private static void Pips(SKCanvas c, Suit suit, int rank)
    {
        float left = 62, right = W - 62, top = 50, bottom = Body.Bottom - 50;
        float size = rank >= 9 ? 36 : 40;
        foreach (var (gx, gy) in Layouts[rank])
        {
            float x = left + (right - left) * gx / 2f;
            float y = top + (bottom - top) * gy;
            Suits.Draw(c, suit, x, y, size, upsideDown: gy > 0.5f);
        }
    }

    /// <summary>The card back: a deep teal field with a fine lattice and a medallion of the four suits.</summary>
    public static SKBitmap Back() => Gfx.Draw(W, H, c =>
    {
        Blank(c, SKColors.White, Gfx.Hex(0xF4F2EC));
        var field = new SKRect(Body.Left + 8, Body.Top + 8, Body.Right - 8, Body.Bottom - 8);
        using var fp = Gfx.RoundRect(field, Radius - 6);
        using (var grad = Gfx.Radial(new SKPoint(field.MidX, field.MidY), field.Height * 0.7f, Gfx.Hex(0x22707F), Gfx.Hex(0x123F4E)))
            c.DrawPath(fp, grad);
        c.Save();
        c.ClipPath(fp, antialias: true);
        using (var line = Gfx.Stroke(SKColors.White.WithAlpha(34), 1.4f))
        {
            for (float d = -H; d < W + H; d += 14)
            {
                c.DrawLine(d, 0, d + H, H, line);
                c.DrawLine(d, 0, d - H, H, line);
            }
        }
        c.Restore();
        using (var frame = Gfx.Stroke(Gfx.Hex(0xE9C77B, 200), 2f))
        {
            var inset = new SKRect(field.Left + 6, field.Top + 6, field.Right - 6, field.Bottom - 6);
            using var ip = Gfx.RoundRect(inset, Radius - 9);
            c.DrawPath(ip, frame);
        }
        float cx = W / 2f, cy = (Body.Top + Body.Bottom) / 2f;
        using (var disc = Gfx.Radial(new SKPoint(cx, cy - 10), 50, Gfx.Hex(0x2A8595), Gfx.Hex(0x17505F)))
        {
            c.DrawCircle(cx, cy, 44, disc);
        }
        using (var ring = Gfx.Stroke(Gfx.Hex(0xE9C77B), 2.5f))
            c.DrawCircle(cx, cy, 44, ring);
        var gold = Gfx.Hex(0xF1D693);
        Suits.Draw(c, Suit.Spade, cx, cy - 19, 24, color: gold);
        Suits.Draw(c, Suit.Heart, cx + 19, cy, 22, color: gold);
        Suits.Draw(c, Suit.Club, cx, cy + 19, 24, color: gold);
        Suits.Draw(c, Suit.Diamond, cx - 19, cy, 24, color: gold);
    });
}
