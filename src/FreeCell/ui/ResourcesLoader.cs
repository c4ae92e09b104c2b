using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The sprite sets and the card template, loaded once at first use and then looked up by name.
/// Sets: "GamePlay" (the table sheet), "DailyChallenge" and "Setting" (folders of pictures).
/// </summary>
public static class ResourcesLoader
{
    public const string GamePlaySet = "GamePlay";
    public const string DailyChallengeSet = "DailyChallenge";
    public const string SettingSet = "Setting";
    public const string GamePlayPath = "Texture2D/GamePlay/GamePlay";
    public const string DailyChallengePath = "Texture2D/Daily";
    public const string SettingPath = "Texture2D/Setting";
    public const string CardTemplatePath = "Prefabs/CardElement";

    // the sprite sets of this run, loaded at the first use
    private sealed class Loaded
    {
        public Dictionary<string, Dictionary<string, Sprite>>? _textures;
        public Dictionary<string, Sprite> _gamePlay = new();
        public Dictionary<string, Sprite> _daily = new();
        public Dictionary<string, Sprite> _setting = new();
        public string? _cardTemplate;
    }

    private static readonly SessionValue<Loaded> Run = new(() => new Loaded());
    private static Loaded R => Run.Value!;


    /// <summary>Set name to its sprites by name.</summary>
    public static Dictionary<string, Dictionary<string, Sprite>> Textures
    {
        get
        {
            EnsureLoaded();
            return R._textures!;
        }
    }

    public static Dictionary<string, Sprite> GamePlay { get { EnsureLoaded(); return R._gamePlay; } }
    public static Dictionary<string, Sprite> DailyChallenge { get { EnsureLoaded(); return R._daily; } }
    public static Dictionary<string, Sprite> Setting { get { EnsureLoaded(); return R._setting; } }

    /// <summary>The card template's path when the template is registered; null otherwise.</summary>
    public static string? CardPokerObj { get { EnsureLoaded(); return R._cardTemplate; } }

    /// <summary>A sprite of a set by name; null for an empty or unknown set or name. Never throws.</summary>
    public static Sprite? SpriteGet(string? directoryName, string? name)
    {
        if (string.IsNullOrEmpty(directoryName) || string.IsNullOrEmpty(name)) return null;
        if (!Textures.TryGetValue(directoryName, out var set)) return null;
        return set.TryGetValue(name, out var sprite) ? sprite : null;
    }

    /// <summary>Builds a card view from the card template under a parent; null when the template is missing.</summary>
    public static Node? InstantiateCard(Node? parent)
    {
        var path = CardPokerObj;
        if (path == null)
        {
            Log.Error("missing template: " + CardTemplatePath);
            return null;
        }
        return Engine.Current?.Resources.Instantiate(path, parent);
    }

    private static void EnsureLoaded()
    {
        if (R._textures != null) return;
        R._textures = new Dictionary<string, Dictionary<string, Sprite>>(StringComparer.Ordinal);
        var resources = Engine.Current?.Resources;
        if (resources != null)
        {
            R._gamePlay = Load(resources, GamePlayPath);
            R._daily = Load(resources, DailyChallengePath);
            R._setting = Load(resources, SettingPath);
            R._cardTemplate = resources.HasTemplate(CardTemplatePath) ? CardTemplatePath : null;
        }
        R._textures[GamePlaySet] = R._gamePlay;
        R._textures[DailyChallengeSet] = R._daily;
        R._textures[SettingSet] = R._setting;
    }

    private static Dictionary<string, Sprite> Load(ResourceStore resources, string path)
    {
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in resources.LoadAllSprites(path))
            map.TryAdd(sprite.Name, sprite);
        return map;
    }
}
