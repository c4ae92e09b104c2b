/*
 * Writes the game's icon as a PNG and the text entry that lets a desktop list and start the game.
 * Write does both, with Icon laying out the picture and Card painting each of its two cards.
 * Gfx.LoadFonts must have run first, as the ranks are drawn with Gfx.SansBold.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// The game's icon and its desktop entry (assets/desktop/), for installing it into a desktop's menu. The
/// entry's Exec line names @EXEC@, which the install step replaces with where the game was published.
/// </summary>
public static class DesktopEntry
{
    /// <summary>
    /// Generator's clean-up deletes this folder under the output directory before a run.
    /// </summary>
    public const string Folder = "desktop";
    /// <summary>
    /// Names both files and the entry's Icon key, which must agree for the icon to be found.
    /// </summary>
    public const string IconName = "freecell";
    public const int IconSize = 256;

    public static void Write(string outDir)
    {
        var dir = Path.Combine(outDir, Folder);
        // Comes before the entry, because SavePng creates the folder and File.WriteAllText does
        // not.
        using (var icon = Icon(IconSize)) Gfx.SavePng(icon, Path.Combine(dir, IconName + ".png"));
        File.WriteAllText(Path.Combine(dir, IconName + ".desktop"), Entry);
    }

    private const string Entry =
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.5\n" +
        "Name=FreeCell\n" +
        "Name[zh_CN]=空当接龙\n" +
        "GenericName=Solitaire\n" +
        "Comment=FreeCell solitaire: numbered deals, a daily challenge, undo and hints\n" +
        "Comment[zh_CN]=空当接龙纸牌游戏：编号牌局、每日挑战、撤销与提示\n" +
        "Exec=@EXEC@\n" +
        "Icon=" + IconName + "\n" +
        "Terminal=false\n" +
        "Categories=Game;CardGame;\n" +
        "Keywords=solitaire;cards;patience;freecell;\n" +
        "StartupNotify=true\n" +
        "StartupWMClass=FreeCell\n";

    /// <summary>Two cards fanned on a rounded green tile: an ace of spades over a red card.</summary>
    public static SKBitmap Icon(int size) => Gfx.Draw(size, size, c =>
    {
        // The layout is made for 256 pixels and scaled from there: at size 128, s is 0.5 and the
        // tile runs from 6 to 122.
        float s = size / 256f;
        var tile = new SKRect(12 * s, 12 * s, 244 * s, 244 * s);
        using (var tilePath = Gfx.RoundRect(tile, 44 * s))
        using (var felt = Gfx.Vertical(tile, Gfx.Hex(0x3FA866), Gfx.Hex(0x1F6B3F)))
            Gfx.Shadowed(c, tilePath, felt, 4 * s, 8 * s);

        // The heart goes first, so the spade overlaps it.
        Card(c, s, 104, 132, -14, Suit.Heart, "A");
        Card(c, s, 150, 124, 10, Suit.Spade, "A");
    });

    /// <summary>
    /// Takes the centre in 256-pixel layout units and multiplies by s itself.
    /// </summary>
    private static void Card(SKCanvas c, float s, float cx, float cy, float degrees, Suit suit, string rank)
    {
        c.Save();
        // Turning the canvas about the card's centre lets the rest be laid out upright. Restore
        // undoes it, or the next card would add its angle to this one.
        c.RotateDegrees(degrees, cx * s, cy * s);
        var r = new SKRect((cx - 52) * s, (cy - 74) * s, (cx + 52) * s, (cy + 74) * s);
        using (var path = Gfx.RoundRect(r, 12 * s))
        using (var paper = Gfx.Fill(SKColors.White))
            Gfx.Shadowed(c, path, paper, 3 * s, 6 * s, 90);
        using (var edge = Gfx.Stroke(Gfx.Hex(0xC9D1D6), 2 * s))
        using (var path = Gfx.RoundRect(r, 12 * s))
            c.DrawPath(path, edge);
        Gfx.Label(c, rank, Gfx.SansBold, 26 * s, r.Left + 20 * s, r.Top + 24 * s, Suits.Ink(suit));
        Suits.Draw(c, suit, r.Left + 20 * s, r.Top + 52 * s, 18 * s);
        Suits.Draw(c, suit, cx * s, (cy + 10) * s, 62 * s);
        c.Restore();
    }
}
