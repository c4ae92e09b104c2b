/*
 * Composes finished sprites into three PNG pictures of a table for looking over by eye. Write
 * picks a background and card style for each and calls Portrait twice and Landscape once; both
 * take the same deal from Columns and place nearly everything through DrawCard. Sprites are looked
 * up by name, so a renamed sprite makes the lookup throw. Later drawing covers earlier drawing, so
 * backgrounds come first, then slots, cards and buttons. The positions are written out here and
 * must be changed by hand when the table's layout changes.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Review pictures of a dealt table at one pixel per unit, portrait (720 × 1280) and landscape (1280 × 720),
/// laid out with the game's slot positions, so cards, slots, buttons and backgrounds can be judged together.
/// </summary>
public static class Mock
{
    /// <summary>
    /// The keys of singles are asset paths and those of sprites are bare names. The first picture
    /// multiplies its background by a green tint; the second uses white, which leaves the
    /// background as it is.
    /// </summary>
    public static void Write(string basePath, IReadOnlyDictionary<string, Sprite> sprites, IReadOnlyDictionary<string, Sprite> singles)
    {
        Portrait(basePath + "_portrait.png", sprites, singles["Texture2D/GamePlay/background_0"].Bitmap, "bigcard", new SKColor(137, 227, 92));
        Portrait(basePath + "_portrait2.png", sprites, singles["Texture2D/GamePlay/bg_5"].Bitmap, "standard", SKColors.White);
        Landscape(basePath + "_landscape.png", sprites, singles["Texture2D/GamePlay/bg_4_h"].Bitmap, "standard");
    }

    // A fixed little deal: columns of alternating colours and a few loose cards.
    private static List<(Suit, int)>[] Columns()
    {
        // The fixed seed gives each call the same shuffle, so pictures from two runs can be
        // compared.
        var rng = new Gfx.Rng(2024);
        var deck = new List<(Suit, int)>();
        // Ranks start at 2 because the aces on show are drawn separately on the foundations.
        foreach (var s in Suits.All)
            for (int r = 2; r <= 13; r++) deck.Add((s, r));
        // Fisher-Yates shuffle from the end: j falls in 0..i, so a card may also stay where it is.
        for (int i = deck.Count - 1; i > 0; i--)
        {
            int j = (int)(rng.Next() % (uint)(i + 1));
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        var cols = new List<(Suit, int)>[8];
        for (int c = 0; c < 8; c++) cols[c] = [];
        // Dealing 44 cards over 8 columns gives columns 0 to 3 six cards and columns 4 to 7 five.
        for (int i = 0; i < 44; i++) cols[i % 8].Add(deck[i]);
        // Adds a descending run in alternating colours, which a shuffle would hardly give. Column
        // 3 then holds 11 cards and shows how a long column fits.
        cols[3].AddRange([(Suit.Spade, 9), (Suit.Heart, 8), (Suit.Club, 7), (Suit.Diamond, 6), (Suit.Spade, 5)]);
        return cols;
    }

    /// <summary>
    /// Places a bitmap of whatever size by its centre, resampled to w × h; slots and buttons go
    /// through here too.
    /// </summary>
    private static void DrawCard(SKCanvas c, SKBitmap bmp, float cx, float cy, float w, float h)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var p = new SKPaint { IsAntialias = true };
        c.DrawImage(img, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), new SKSamplingOptions(SKCubicResampler.Mitchell), p);
    }

    private static void Portrait(string path, IReadOnlyDictionary<string, Sprite> sp, SKBitmap bg, string style, SKColor tint)
    {
        using var bmp = Gfx.Draw(720, 1280, c =>
        {
            using (var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) })
            using (var img = SKImage.FromBitmap(bg))
                c.DrawImage(img, new SKRect(0, 0, 720, 1280), new SKSamplingOptions(SKFilterMode.Linear), p);
            // Table space: origin 640 units below the top edge, y upwards.
            float X(float x) => 360 + x;
            float Y(float y) => 640 - y;
            // The outer slots are centred at x = 49 and x = 671; at 80 wide, both leave 9 units to
            // the edge.
            for (int i = 0; i < 4; i++)
            {
                DrawCard(c, sp["slot_freecell"].Bitmap, X(85 * i - 311), Y(510), 80, 118);
                DrawCard(c, sp["slot_foundation"].Bitmap, X(85 * i + 56), Y(510), 80, 118);
            }
            // These repeat the offsets of the loop above: 56 and 141 are the first two
            // foundations, -311 the first cell.
            DrawCard(c, sp[$"{style}_heart1"].Bitmap, X(56), Y(510), 80, 118);
            DrawCard(c, sp[$"{style}_club1"].Bitmap, X(141), Y(510), 80, 118);
            DrawCard(c, sp[$"{style}_diamond13"].Bitmap, X(-311), Y(510), 80, 118);
            var cols = Columns();
            for (int col = 0; col < 8; col++)
            {
                DrawCard(c, sp["slot_tableau"].Bitmap, X(89 * col - 311), Y(360), 80, 118);
                for (int k = 0; k < cols[col].Count; k++)
                {
                    var (s, r) = cols[col][k];
                    // Each card lies 40 units below the one before and covers all but its top
                    // strip, so the cards must be drawn in list order. The eleventh card of column
                    // 3 is centred at y = 680.
                    DrawCard(c, sp[$"{style}_{Suits.Name(s)}{r}"].Bitmap, X(89 * col - 311), Y(360 - 40 * k), 80, 118);
                }
            }
            // The hint glows on the last card of column 3 and on the target column 0.
            var bar = sp["bottom_bar"].Bitmap;
            using (var img = SKImage.FromBitmap(bar))
            using (var p = new SKPaint())
            {
                // Border is ordered left, bottom, right, top, while the rectangle wants left, top,
                // right, bottom; hence b[3] comes second and the other two are taken from the far
                // edges. The sprite must carry a Border, or this throws.
                var b = sp["bottom_bar"].Border!;
                c.DrawImageNinePatch(img, new SKRectI(b[0], b[3], bar.Width - b[2], bar.Height - b[1]), new SKRect(0, 1280 - 130, 720, 1280), SKFilterMode.Linear, p);
            }
            string[] buttons = ["btn_settings", "btn_statistics", "btn_daily", "btn_newgame", "btn_hint", "btn_undo"];
            // Buttons are placed in picture pixels, not table units: x runs from 60 to 660, over
            // the bar.
            for (int i = 0; i < 6; i++)
                DrawCard(c, sp[buttons[i]].Bitmap, 360 - 300 + 120 * i, 1280 - 70, 84, 84);
        });
        Gfx.SavePng(bmp, path);
    }

    private static void Landscape(string path, IReadOnlyDictionary<string, Sprite> sp, SKBitmap bg, string style)
    {
        using var bmp = Gfx.Draw(1280, 720, c =>
        {
            using (var img = SKImage.FromBitmap(bg))
                c.DrawImage(img, new SKRect(0, 0, 1280, 720), new SKSamplingOptions(SKFilterMode.Linear));
            float X(float x) => 640 + x;
            // The origin stays 640 below the top although the picture is only 720 high, so Y(550)
            // is 90 pixels down.
            float Y(float y) => 640 - y;
            const float w = 95, h = 140;
            for (int i = 0; i < 4; i++)
            {
                // Cells stack down the left side and foundations down the right, 150 apart for
                // cards 140 high.
                DrawCard(c, sp["slot_freecell"].Bitmap, X(-580), Y(550 - 150 * i), w, h);
                DrawCard(c, sp["slot_foundation"].Bitmap, X(580), Y(550 - 150 * i), w, h);
            }
            DrawCard(c, sp[$"{style}_spade1"].Bitmap, X(580), Y(550), w, h);
            DrawCard(c, sp[$"{style}_heart12"].Bitmap, X(-580), Y(400), w, h);
            var cols = Columns();
            for (int col = 0; col < 8; col++)
            {
                DrawCard(c, sp["slot_tableau"].Bitmap, X(110 * col - 385), Y(530), w, h);
                for (int k = 0; k < cols[col].Count; k++)
                {
                    var (s, r) = cols[col][k];
                    // The longest column ends with a card centred at y = 510, whose lower edge at
                    // 580 stays above the buttons, which begin at 608.
                    DrawCard(c, sp[$"{style}_{Suits.Name(s)}{r}"].Bitmap, X(110 * col - 385), Y(530 - 40 * k), w, h);
                }
            }
            string[] buttons = ["btn_settings", "btn_statistics", "btn_daily", "btn_newgame", "btn_hint", "btn_undo"];
            // Three buttons go on either side, leaving the middle free below the columns.
            float[] xs = [-580, -460, -340, 340, 460, 580];
            for (int i = 0; i < 6; i++)
                DrawCard(c, sp[buttons[i]].Bitmap, X(xs[i]), 720 - 70, 84, 84);
        });
        Gfx.SavePng(bmp, path);
    }
}
