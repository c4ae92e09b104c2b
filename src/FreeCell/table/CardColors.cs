using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The player's choice of card inks, beside the face style. It is kept under a preference key of its own, so the
/// stored settings record keeps its form, and reaches the disk with the next save of the store.
/// </summary>
public static class CardColors
{
    /// <summary>Integer preference key holding the chosen index into <see cref="Config.CardColorSheetList"/>.</summary>
    public const string PrefsKey = "CardColorIndex";

    public const int TwoColors = 0;
    public const int FourColors = 1;
    public const int HighContrast = 2;

    /// <summary>The chosen inks; a stored value out of range reads as the ordinary two colours.</summary>
    public static int Index
    {
        get
        {
            int i = Services.Prefs.GetInt(PrefsKey, TwoColors);
            return i >= 0 && i < Config.CardColorSheetList.Length ? i : TwoColors;
        }
        set => Services.Prefs.SetInt(PrefsKey, Math.Clamp(value, 0, Config.CardColorSheetList.Length - 1));
    }

    /// <summary>Name of the sprite set that holds the faces in the given inks.</summary>
    public static string SetName(int faceIndex, int colorIndex)
    {
        int face = Math.Clamp(faceIndex, 0, Config.CardTextureList.Length - 1);
        if (colorIndex <= 0 || colorIndex >= Config.CardColorSheetList.Length) return Config.CardTextureList[face];
        return "Cards:" + Config.CardColorSheetList[colorIndex];
    }

    /// <summary>
    /// The face picture of a card in a style and inks. The two-colour faces are those of the table's sprite set;
    /// the others come from their own sheet, loaded on first use. A sheet that is missing falls back to the
    /// two-colour face, so a card is never drawn blank because of the inks.
    /// </summary>
    public static Sprite? FaceSprite(int faceIndex, int colorIndex, CardSuit suit, int number)
    {
        string name = CardElement.FaceSpriteName(faceIndex, suit, number);
        int face = Math.Clamp(faceIndex, 0, Config.CardTextureList.Length - 1);
        if (colorIndex > 0 && colorIndex < Config.CardColorSheetList.Length)
        {
            var sprite = ResourcesLoader.SpriteGet(EnsureSet(colorIndex), name);
            if (sprite != null) return sprite;
        }
        return ResourcesLoader.SpriteGet(Config.CardTextureList[face], name);
    }

    private static string EnsureSet(int colorIndex)
    {
        string set = SetName(0, colorIndex);
        var textures = ResourcesLoader.Textures;
        if (textures.ContainsKey(set)) return set;
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var resources = Engine.Current?.Resources;
        if (resources != null)
            foreach (var sprite in resources.LoadAllSprites(Config.CardColorSheetList[colorIndex]))
                map.TryAdd(sprite.Name, sprite);
        textures[set] = map;
        return set;
    }
}
