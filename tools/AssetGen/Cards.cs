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

    /// <summary>The white card with its thin edge and a small shadow under the bottom edge; pure white and a darker edge in high contrast.</summary>
    private static void Blank(SKCanvas c, SKColor top, SKColor bottom, bool strong = false)
    {
        using var body = Gfx.RoundRect(Body, Radius);
        using var paint = strong ? Gfx.Fill(SKColors.White) : Gfx.Vertical(Body, top, bottom);
        Gfx.Shadowed(c, body, paint, 1.2f, 1.1f, 90);
        using var edge = Gfx.Stroke(strong ? Gfx.Hex(0x5D636B) : Gfx.Hex(0xB9BEC4), strong ? 2f : 1.5f);
        using var inner = Gfx.RoundRect(new SKRect(Body.Left + 0.75f, Body.Top + 0.75f, Body.Right - 0.75f, Body.Bottom - 0.75f), Radius - 0.75f);
        c.DrawPath(inner, edge);
    }

    /// <summary>Fills a glyph; in high contrast it is also stroked in its own ink, which makes it heavier.</summary>
    private static void Ink(SKCanvas c, SKPath path, SKColor ink, bool strong)
    {
        using var paint = Gfx.Fill(ink);
        c.DrawPath(path, paint);
        if (!strong) return;
        using var heavy = Gfx.Stroke(ink, 3.2f);
        c.DrawPath(path, heavy);
    }

    /// <summary>
    /// "bigcard": built to be read in a fanned column where only the top 40 units (80 pixels) show:
    /// a large rank on the left and a large suit on the right of that strip, and below it a big suit,
    /// or for jacks, queens and kings their figure.
    /// </summary>
    public static SKBitmap BigCard(Suit suit, int rank, CardInks inks) => Gfx.Draw(W, H, c =>
    {
        Blank(c, SKColors.White, Gfx.Hex(0xF4F2EC), inks.Strong);
        var ink = inks.Of(suit);
        string r = RankText(rank);
        // Rank: ink height 54 px (58 in high contrast); "10" is squeezed a little so it keeps clear of the suit.
        float rankH = inks.Strong ? 58 : 54;
        using (var rp = Gfx.TextPath(r, Gfx.SansBold, rankH, 0, 0, r.Length > 1 ? (inks.Strong ? 0.8f : 0.84f) : 1f))
        {
            var b = rp.Bounds;
            rp.Offset(14 - b.Left, (inks.Strong ? 11 : 12) - b.Top);
            Ink(c, rp, ink, inks.Strong);
        }
        using (var sp = Suits.Path(suit, W - 40, 39, inks.Strong ? 58 : 54))
            Ink(c, sp, ink, inks.Strong);

        // A thin rule under the top strip marks where the fan shows the next card.
        using (var rule = Gfx.Fill(ink.WithAlpha(inks.Strong ? (byte)90 : (byte)36)))
            c.DrawRect(new SKRect(16, 80, W - 16, 81.5f), rule);

        if (rank >= 11) BigCourt(c, suit, rank, inks);
        else Suits.Draw(c, suit, W / 2f, 176, rank == 1 ? 118 : 104, color: ink);
    });

    /// <summary>
    /// The court figure of the large-print face: one bust, larger and with heavier lines than on the classic
    /// face, in a framed panel under the index strip, so king, queen and jack read apart at a glance.
    /// </summary>
    private static void BigCourt(SKCanvas c, Suit suit, int rank, CardInks inks)
    {
        var ink = inks.Of(suit);
        // Its top stays below the strip a portrait fan shows (40 of 118 units: 95 pixels), so a covered court shows only its index.
        var panel = new SKRect(20, 99, W - 20, Body.Bottom - 16);
        using var pp = Gfx.RoundRect(panel, 10);
        var cream = Gfx.Hex(0xFBF1DD);
        using (var fill = Gfx.Vertical(panel, Gfx.Mix(cream, ink, 0.04f), Gfx.Mix(cream, ink, 0.12f)))
            c.DrawPath(pp, fill);
        c.Save();
        c.ClipPath(pp, antialias: true);
        const float scale = 1.42f;
        // The waist sits on the panel's lower edge, so the figure stands in the frame as in a window.
        c.Translate(panel.MidX, panel.Bottom + 2);
        c.Scale(scale);
        Court.Figure(c, suit, rank, 0, 0, inks, inks.Strong ? 2.2f : 1.7f);
        c.Restore();
        // Small suits in the panel's upper corners, clear of the crown.
        Suits.Draw(c, suit, panel.Left + 15, panel.Top + 17, 20, color: ink);
        Suits.Draw(c, suit, panel.Right - 15, panel.Top + 17, 20, color: ink);
        using var frame = Gfx.Stroke(inks.Strong ? ink : ink.WithAlpha(150), inks.Strong ? 3f : 2.5f);
        c.DrawPath(pp, frame);
    }

    /// <summary>"standard": the classic face with corner indices, pips laid out as on real cards and drawn court cards.</summary>
    public static SKBitmap Standard(Suit suit, int rank, CardInks inks) => Gfx.Draw(W, H, c =>
    {
        Blank(c, SKColors.White, Gfx.Hex(0xF7F5F0), inks.Strong);
        var ink = inks.Of(suit);
        Index(c, suit, rank, ink, inks.Strong);
        c.Save();
        c.RotateDegrees(180, W / 2f, (Body.Top + Body.Bottom) / 2f);
        Index(c, suit, rank, ink, inks.Strong);
        c.Restore();

        if (rank >= 11)
            Court.Draw(c, suit, rank, new SKRect(36, 30, W - 36, Body.Bottom - 29), inks);
        else if (rank == 1)
            Ace(c, suit, ink);
        else
            Pips(c, suit, rank, ink);
    });

    private static void Index(SKCanvas c, Suit suit, int rank, SKColor ink, bool strong)
    {
        string r = RankText(rank);
        // "10" is squeezed harder and set a little inwards, so it keeps clear of the card's edge and of the pips
        using var rp = Gfx.TextPath(r, Gfx.SansBold, strong ? 37 : 35, 0, 0, r.Length > 1 ? 0.58f : 1f);
        var b = rp.Bounds;
        float cx = r.Length > 1 ? 23.5f : 22;
        rp.Offset(cx - b.MidX, 10 - b.Top);
        Ink(c, rp, ink, strong);
        using var sp = Suits.Path(suit, 22, strong ? 68 : 66, strong ? 28 : 27);
        Ink(c, sp, ink, strong);
    }

    private static void Ace(SKCanvas c, Suit suit, SKColor ink)
    {
        float cy = (Body.Top + Body.Bottom) / 2f;
        if (suit == Suit.Spade)
        {
            // The ace of spades carries the large decorated spade.
            Suits.Draw(c, suit, W / 2f, cy, 104, color: ink);
            using var ring = Gfx.Stroke(ink.WithAlpha(90), 2f);
            c.DrawCircle(W / 2f, cy, 66, ring);
            using var dots = Gfx.Fill(ink.WithAlpha(110));
            for (int i = 0; i < 16; i++)
            {
                double a = i * Math.PI / 8;
                c.DrawCircle(W / 2f + (float)Math.Cos(a) * 74, cy + (float)Math.Sin(a) * 74, 2.2f, dots);
            }
        }
        else
        {
            Suits.Draw(c, suit, W / 2f, cy, 64, color: ink);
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

    private static void Pips(SKCanvas c, Suit suit, int rank, SKColor ink)
    {
        float left = 62, right = W - 62, top = 50, bottom = Body.Bottom - 50;
        float size = rank >= 9 ? 36 : 40;
        foreach (var (gx, gy) in Layouts[rank])
        {
            float x = left + (right - left) * gx / 2f;
            float y = top + (bottom - top) * gy;
            Suits.Draw(c, suit, x, y, size, upsideDown: gy > 0.5f, color: ink);
        }
    }

    /// <summary>
    /// The card back, made like the faces: the same white card, edge and shadow, and where a court card has its
    /// framed panel a crimson field in a cream frame with a fine cream lattice, and in the middle a cream medallion
    /// holding the four suits in the two-colour inks.
    /// </summary>
    public static SKBitmap Back() => Gfx.Draw(W, H, c =>
    {
        Blank(c, SKColors.White, Gfx.Hex(0xF4F2EC));
        var cream = Gfx.Hex(0xFBF1DD);
        var field = new SKRect(Body.Left + 11, Body.Top + 11, Body.Right - 11, Body.Bottom - 11);
        using var fp = Gfx.RoundRect(field, 10);
        using (var grad = Gfx.Radial(new SKPoint(field.MidX, field.MidY), field.Height * 0.62f, Gfx.Hex(0xB8313A), Gfx.Hex(0x7D1B23)))
            c.DrawPath(fp, grad);
        c.Save();
        c.ClipPath(fp, antialias: true);
        using (var line = Gfx.Stroke(cream.WithAlpha(46), 1.3f))
        {
            for (float d = -H; d < W + H; d += 13)
            {
                c.DrawLine(d, 0, d + H, H, line);
                c.DrawLine(d, 0, d - H, H, line);
            }
        }
        c.Restore();
        using (var frame = Gfx.Stroke(cream, 2.5f))
            c.DrawPath(fp, frame);
        var inset = new SKRect(field.Left + 7, field.Top + 7, field.Right - 7, field.Bottom - 7);
        using (var ip = Gfx.RoundRect(inset, 6))
        using (var thin = Gfx.Stroke(cream.WithAlpha(170), 1.4f))
            c.DrawPath(ip, thin);
        // a small cream diamond in each corner of the inner frame
        foreach (var (x, y) in new[] { (inset.Left + 11, inset.Top + 11), (inset.Right - 11, inset.Top + 11), (inset.Left + 11, inset.Bottom - 11), (inset.Right - 11, inset.Bottom - 11) })
            Suits.Draw(c, Suit.Diamond, x, y, 13, color: cream);

        float cx = W / 2f, cy = (Body.Top + Body.Bottom) / 2f;
        using (var halo = Gfx.Fill(Gfx.Hex(0x5E1219, 120))) c.DrawCircle(cx, cy + 1.5f, 46, halo);
        using (var disc = Gfx.Radial(new SKPoint(cx, cy - 12), 52, SKColors.White, cream)) c.DrawCircle(cx, cy, 44, disc);
        using (var ring = Gfx.Stroke(Gfx.Hex(0x7D1B23), 2.2f)) c.DrawCircle(cx, cy, 39, ring);
        var inks = CardInks.TwoColours;
        Suits.Draw(c, Suit.Spade, cx, cy - 18, 23, color: inks.Spade);
        Suits.Draw(c, Suit.Heart, cx + 18, cy, 21, color: inks.Heart);
        Suits.Draw(c, Suit.Club, cx, cy + 18, 23, color: inks.Club);
        Suits.Draw(c, Suit.Diamond, cx - 18, cy, 23, color: inks.Diamond);
    });
}
