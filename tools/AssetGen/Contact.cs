/*
 * Renders PNG sheets for judging the sprites by eye. Write measures a wrapped grid of cells to
 * learn the picture's height, draws fans, suit rows and that grid, then hands its name lookup to
 * WriteCloseUp for a second picture beside the first. WriteFaces is a separate entry point that
 * compares several sets of inks and ends with TableParts. Cards are looked up by names such as
 * style_suit plus rank, so a list must hold both styles of the whole deck; a missing or repeated
 * name throws. The sprites' bitmaps are read here and stay the caller's to dispose.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// A review picture (not part of the assets): fanned columns of both face styles at full size and at the
/// size a 1080p portrait window draws them, then every sprite of every set with its name.
/// </summary>
public static class Contact
{
    /// <summary>
    /// Listed from the back of the fan to the front: later cards are painted over earlier ones, so
    /// the ace of clubs at the end is the one shown whole. The sheets index this array by position,
    /// and their fixed heights are sized for nine cards.
    /// </summary>
    private static readonly (Suit s, int r)[] Fan =
        [(Suit.Spade, 13), (Suit.Heart, 12), (Suit.Club, 11), (Suit.Diamond, 10), (Suit.Spade, 9), (Suit.Heart, 8), (Suit.Club, 7), (Suit.Diamond, 6), (Suit.Club, 1)];

    public static void Write(string path, IReadOnlyList<Sprite> gameplay, params (string Title, IReadOnlyList<Sprite> Sprites)[] more)
    {
        // Throws on a repeated name, so names must be unique within gameplay; the lists in more
        // are not part of this lookup.
        var byName = gameplay.ToDictionary(s => s.Name);
        const int width = 3200;
        // The bigcard faces are left out of the grid because the suit rows above already show
        // them; the standard faces stay in it.
        var groups = new List<(string, IReadOnlyList<Sprite>)> { ("GamePlay", gameplay.Where(s => !s.Name.StartsWith("bigcard_", StringComparison.Ordinal)).ToList()) };
        groups.AddRange(more);

        // Lay out the sprite grid first to know the picture's height.
        var cells = new List<(string title, Sprite? s, int x, int y)>();
        // The grid starts below the fans, whose last card ends at 60 + 8 * 80 + 280 = 980. A
        // longer Fan or a taller card needs a larger start value here.
        int y = 1050;
        foreach (var (title, sprites) in groups)
        {
            // A cell without a sprite is a group heading; the drawing pass tells the two kinds
            // apart by that null.
            cells.Add((title, null, 20, y));
            y += 50;
            int x = 20, rowH = 0;
            foreach (var s in sprites)
            {
                // Bitmaps wider than 1400 pixels are shrunk to 500 and the others keep their size,
                // with the height following in proportion: 2000 x 1000 becomes 500 x 250. As w
                // never exceeds 1400, a sprite fits on an empty row.
                int w = Math.Min(s.Bitmap.Width, s.Bitmap.Width > 1400 ? 500 : 1400), h = (int)(s.Bitmap.Height * (w / (float)s.Bitmap.Width));
                // Wraps before placing the cell. The 40 pixels added to the row height hold the
                // caption, which is drawn 22 below the image.
                if (x + w > width - 20) { x = 20; y += rowH + 40; rowH = 0; }
                cells.Add((s.Name, s, x, y));
                // Narrow sprites still take 150 pixels, which leaves their captions some room
                // before the next cell.
                x += Math.Max(w, 150) + 24;
                rowH = Math.Max(rowH, h);
            }
            y += rowH + 70;
        }

        // y is now the bottom of the last group and serves as the picture's height, so the layout
        // loop has to be finished before this call.
        using var bmp = Gfx.Draw(width, y, c =>
        {
            using (var table = Gfx.Vertical(new SKRect(0, 0, width, y), Gfx.Hex(0x3F8A5A), Gfx.Hex(0x2D6B45)))
                c.DrawRect(0, 0, width, y, table);
            using var font = new SKFont(Gfx.Sans, 18);
            using var big = new SKFont(Gfx.SansBold, 30);
            using var white = Gfx.Fill(SKColors.White);

            using var sampling = new SKPaint { IsAntialias = true };
            // Full-size fans: each card shows its top 40 units (80 px).
            int fx = 20;
            foreach (var style in new[] { "bigcard", "standard" })
            {
                c.DrawText(style + " (full size, 40-unit fan)", fx, 40, SKTextAlign.Left, big, white);
                for (int i = 0; i < Fan.Length; i++)
                {
                    var (s, r) = Fan[i];
                    var sp = byName[$"{style}_{Suits.Name(s)}{r}"];
                    c.DrawBitmap(sp.Bitmap, fx, 60 + i * 80);
                }
                fx += 230;
                // The whole suit in a row, full size.
                foreach (var suit in Suits.All)
                {
                    // Cards step by 96, about half their width, so each covers the right half of
                    // the one before and the king is shown whole.
                    for (int r = 1; r <= 13; r++)
                        c.DrawBitmap(byName[$"{style}_{Suits.Name(suit)}{r}"].Bitmap, fx + (r - 1) * 96, 60 + (int)suit * 150);
                }
                // Moves to the second style's half. The first one ends at 250 + 12 * 96 + 190 =
                // 1592, just short of 1620, and the second ends at 3192 of 3200. The value is
                // fixed, so a third style would land on top of the second.
                fx = 20 + 1600;
            }

            foreach (var (title, s, x, yy) in cells)
            {
                if (s == null)
                {
                    c.DrawText(title, x, yy + 30, SKTextAlign.Left, big, white);
                    continue;
                }
                // Must stay the same formula as in the layout pass, or images would no longer
                // match the cells reserved for them.
                int w = Math.Min(s.Bitmap.Width, s.Bitmap.Width > 1400 ? 500 : 1400), h = (int)(s.Bitmap.Height * (w / (float)s.Bitmap.Width));
                using var img = SKImage.FromBitmap(s.Bitmap);
                c.DrawImage(img, new SKRect(x, yy, x + w, yy + h), new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                c.DrawText($"{s.Name} {s.UnitW:0.#}x{s.UnitH:0.#}", x, yy + h + 22, SKTextAlign.Left, font, white);
            }
        });
        Gfx.SavePng(bmp, path);
        // Drops the extension before adding the suffix: "sheet.png" gives "sheet_cards.png" in the
        // same folder.
        WriteCloseUp(Path.ChangeExtension(path, null) + "_cards.png", byName);
    }

    /// <summary>The cards at the pixel sizes a 1080p window shows them, at 1:1, for judging legibility.</summary>
    private static void WriteCloseUp(string path, Dictionary<string, Sprite> byName)
    {
        using var bmp = Gfx.Draw(1100, 820, c =>
        {
            using (var table = Gfx.Fill(Gfx.Hex(0x3F8A5A)))
                c.DrawRect(0, 0, 1100, 820, table);
            using var big = new SKFont(Gfx.SansBold, 16);
            using var white = Gfx.Fill(SKColors.White);
            int py = 24;
            // Portrait at 1080p: a card of 80 x 118 units becomes about 61 x 89 px; the fan step is 40 units.
            const float sx = 61f / Cards.W, sy = 89f / Cards.H;
            // Comes to about 30.2 pixels. It is taken from the card's height on screen, so it
            // shrinks and grows with the 89 pixels above.
            float step = 40 * 89f / 118f;
            c.DrawText("as drawn in a 1080p portrait window (61 x 89 px, step 30 px)", 20, py, SKTextAlign.Left, big, white);
            using var sampling = new SKPaint { IsAntialias = true };
            int col = 0;
            foreach (var style in new[] { "bigcard", "standard" })
            {
                // Three fans per style, each starting three cards further on, so different cards
                // end up in front: the ace of clubs, the jack of clubs and the eight of hearts.
                for (int k = 0; k < 3; k++, col++)
                {
                    for (int i = 0; i < Fan.Length; i++)
                    {
                        // The remainder wraps past the end of Fan: with k = 2 and i = 4 the index
                        // is 10 % 9 = 1, the queen of hearts.
                        var (s, r) = Fan[(i + k * 3) % Fan.Length];
                        var sp = byName[$"{style}_{Suits.Name(s)}{r}"];
                        using var img = SKImage.FromBitmap(sp.Bitmap);
                        var dst = new SKRect(20 + col * 72, py + 30 + i * step, 20 + col * 72 + Cards.W * sx, py + 30 + i * step + Cards.H * sy);
                        c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                    }
                }
                // Skips one column as a gap between the styles. The last fan is then column 6,
                // ending at 20 + 6 * 72 + 61 = 513, left of the landscape fans at 560.
                col++;
            }
            // Landscape: the picture's own size at a 1080p landscape window (scale 1080/720 = 1.5 px per unit).
            c.DrawText("landscape 1080p (1.5 px per unit)", 560, py, SKTextAlign.Left, big, white);
            for (int i = 0; i < Fan.Length; i++)
            {
                var (s, r) = Fan[i];
                foreach (var (style, ox) in new[] { ("bigcard", 560), ("standard", 720) })
                {
                    using var img = SKImage.FromBitmap(byName[$"{style}_{Suits.Name(s)}{r}"].Bitmap);
                    // Turns bitmap pixels into screen pixels: dividing by Gfx.Scale gives units,
                    // and each unit takes 1.5 pixels. A face of 95 x 140 units is drawn at 142.5 x
                    // 210, and the row step of 60 is 40 units.
                    float k = 1.5f / Gfx.Scale;
                    var dst = new SKRect(ox, py + 30 + i * 60, ox + Cards.W * k, py + 30 + i * 60 + Cards.H * k);
                    c.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                }
            }

        });
        Gfx.SavePng(bmp, path);
    }

    /// <summary>
    /// Every face of both styles in every set of inks, at half size (one pixel per unit), each set beside a fan
    /// at the size a 1080p portrait window draws it; the back and the empty slots under them.
    /// </summary>
    public static void WriteFaces(string path, IReadOnlyList<(CardInks Inks, IReadOnlyList<Sprite> Faces)> sets, IReadOnlyList<Sprite> table)
    {
        const int cw = 95, ch = 140, gap = 4, block = 13 * (cw + gap);
        const float fw = 61, fh = 89, fstep = 30;
        // Four suit rows of 144 plus 60 for the title and spacing: 636 pixels per set of inks. The
        // fan beside them needs 40 + 8 * 30 + 89 = 369, so the suit rows decide the height.
        int rowH = 4 * (ch + gap) + 60;
        // Two blocks of 13 cards, two fan columns and the margins make 2818 wide; with two sets
        // the height is 20 + 1272 + 220 = 1512.
        int width = 20 + 2 * (block + 30) + 2 * 72 + 20, height = 20 + sets.Count * rowH + ch + 80;
        using var bmp = Gfx.Draw(width, height, c =>
        {
            using (var table = Gfx.Fill(Gfx.Hex(0x3F8A5A))) c.DrawRect(0, 0, width, height, table);
            using var font = new SKFont(Gfx.SansBold, 22);
            using var white = Gfx.Fill(SKColors.White);
            using var paint = new SKPaint { IsAntialias = true };
            var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
            void Card(SKBitmap b, float x, float y, float w, float h)
            {
                using var img = SKImage.FromBitmap(b);
                c.DrawImage(img, new SKRect(x, y, x + w, y + h), sampling, paint);
            }
            int y = 20;
            foreach (var (inks, faces) in sets)
            {
                // Built anew for each set, because the same sprite names are looked up in all the
                // sets and would collide in one dictionary.
                var byName = faces.ToDictionary(s => s.Name);
                c.DrawText(inks.Name, 20, y + 24, SKTextAlign.Left, font, white);
                int x = 20;
                foreach (var style in new[] { "bigcard", "standard" })
                {
                    foreach (var suit in Suits.All)
                        for (int r = 1; r <= 13; r++)
                            Card(byName[$"{style}_{Suits.Name(suit)}{r}"].Bitmap, x + (r - 1) * (cw + gap), y + 40 + (int)suit * (ch + gap), cw, ch);
                    x += block + 30;
                }
                foreach (var style in new[] { "bigcard", "standard" })
                {
                    for (int i = 0; i < Fan.Length; i++)
                    {
                        var (s, r) = Fan[i];
                        Card(byName[$"{style}_{Suits.Name(s)}{r}"].Bitmap, x, y + 40 + i * fstep, fw, fh);
                    }
                    x += 72;
                }
                y += rowH;
            }
            // Here table is the parameter again; the paint of that name exists only within the
            // using statement that fills the background. y has moved past the last set by now.
            TableParts(c, table.ToDictionary(s => s.Name), 20, y + 20);
        });
        Gfx.SavePng(bmp, path);
    }

    /// <summary>The back and the three empty slots on the table green, at one pixel per unit.</summary>
    private static void TableParts(SKCanvas c, IReadOnlyDictionary<string, Sprite> gameplay, float x, float y)
    {
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var name in new[] { "card_back", "slot_tableau", "slot_freecell", "slot_foundation" })
        {
            using var img = SKImage.FromBitmap(gameplay[name].Bitmap);
            c.DrawImage(img, new SKRect(x, y, x + 95, y + 140), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            // x is this method's own copy; 95 for the sprite and 15 for the gap.
            x += 110;
        }
    }
}
