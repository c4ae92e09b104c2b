using SkiaSharp;

namespace AssetGen;

/// <summary>
/// The colours a card face is printed in. "Two colours" is the ordinary deck (hearts and diamonds the same
/// red); "four colours" gives each suit its own ink so no suit is told apart by red and black alone;
/// "high contrast" prints in the strongest red and pure black on pure white, with heavier indices.
/// </summary>
public sealed record CardInks(string Name, string? SheetPath, SKColor Heart, SKColor Diamond, SKColor Spade, SKColor Club, bool Strong)
{
    public static readonly CardInks TwoColours = new("two colours", null,
        Gfx.Hex(0xD32A2A), Gfx.Hex(0xD32A2A), Gfx.Hex(0x15181D), Gfx.Hex(0x15181D), false);

    public static readonly CardInks FourColours = new("four colours", "Texture2D/Cards/FourColours",
        Gfx.Hex(0xD32A2A), Gfx.Hex(0x1F5FCC), Gfx.Hex(0x15181D), Gfx.Hex(0x17803A), false);

    public static readonly CardInks HighContrast = new("high contrast", "Texture2D/Cards/HighContrast",
        Gfx.Hex(0xC4000C), Gfx.Hex(0xC4000C), Gfx.Hex(0x000000), Gfx.Hex(0x000000), true);

    /// <summary>In the order the card-face chooser offers them; the first is printed into the table sheet.</summary>
    public static readonly CardInks[] All = [TwoColours, FourColours, HighContrast];

    public SKColor Of(Suit s) => s switch
    {
        Suit.Heart => Heart,
        Suit.Diamond => Diamond,
        Suit.Spade => Spade,
        _ => Club,
    };
}
