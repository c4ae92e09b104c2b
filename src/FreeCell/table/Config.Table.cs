using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell;

public static partial class Config
{
    /// <summary>The resting scale of every card.</summary>
    public static readonly Vector3 CardCommonScale = new(1, 1, 1);
    /// <summary>The face size in portrait.</summary>
    public static readonly Vector2 CardSmallSize = new(80, 118);
    /// <summary>The tint of cards that cannot move with the run above them.</summary>
    public static readonly Color CardGray = new(199 / 255f, 199 / 255f, 199 / 255f, 1);
    /// <summary>The face styles, indexed by the card face setting.</summary>
    public static readonly string[] CardFaceList = { "bigcard", "standard" };
    /// <summary>The sprite set of each face style.</summary>
    public static readonly string[] CardTextureList = { "GamePlay", "GamePlay" };

    /// <summary>Distance of the leftmost portrait slot from the table's centre line.</summary>
    public const float PortraitDealLeftX = 311;
    /// <summary>Height of the portrait row of free cells and foundations.</summary>
    public const float PortraitCollectY = 510;

    /// <summary>
    /// The inks a card face can be printed in, indexed by <see cref="CardColors.Index"/>: the ordinary two colours
    /// (in the table sheet), four colours (a colour for each suit) and high contrast (pure black and a strong red
    /// on pure white, heavier indices). Each entry after the first is a sheet of its own, loaded when first chosen.
    /// </summary>
    public static readonly string[] CardColorSheetList = { "", "Texture2D/Cards/FourColours", "Texture2D/Cards/HighContrast" };
}
