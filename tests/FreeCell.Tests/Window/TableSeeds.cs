using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Tests.Window;

/// <summary>
/// Data directories for the table's window tests, written and read through the game's own record classes
/// (GameData, PermanentData, CardOption, XmlHelper, GZipHelper, PreferenceStore) as the game stores them,
/// without touching the process-wide records of the test process.
/// </summary>
public static class TableSeeds
{
    /// <summary>
    /// A game in progress on a known board, every move of the window tests decided in advance:
    /// the nine of hearts on top of column 0 can be dragged onto the ten of spades on top of column 1;
    /// the king of clubs on top of column 2 fits nowhere but a free cell, so a tap sends it to free cell 0;
    /// a double-click on the table collects the six of hearts of column 3 (hearts ace to five are up) and
    /// the ace of spades of column 4, and nothing else (no other exposed card fits a foundation, before or after).
    /// </summary>
    public static readonly IReadOnlyList<string>[] KnownBoard =
    {
        new[] { "S3", "H8", "C4", "D12", "H9" },
        new[] { "D7", "S5", "C1", "H11", "S10" },
        new[] { "S2", "H10", "D8", "C11", "C13" },
        new[] { "D9", "S6", "C2", "C8", "H6" },
        new[] { "H7", "S4", "D10", "C7", "S1" },
        new[] { "C3", "S7", "H12", "D11", "C5", "S8" },
        new[] { "D6", "C6", "S9", "H13", "C9", "S11" },
        new[] { "D13", "C10", "S12", "C12", "S13" },
    };

    /// <summary>Foundations 8 and 9 of <see cref="KnownBoard"/>: hearts and diamonds ace to five.</summary>
    public static readonly IReadOnlyList<string>[] KnownFoundations =
    {
        new[] { "H1", "H2", "H3", "H4", "H5" },
        new[] { "D1", "D2", "D3", "D4", "D5" },
        Array.Empty<string>(),
        Array.Empty<string>(),
    };

    /// <summary>Writes <see cref="KnownBoard"/> as the stored game, with settings that open no prompt.</summary>
    public static void Known(string dir, int orientationSetting = 0)
    {
        var game = new GameData
        {
            Continue = true,
            GameStatus = GameStatus.Playing,
            RandomDealNumber = 1,
            GameScore = 100,
            PlayTotalTime = 60,
            GameStep = 10,
        };
        foreach (int k in GamePlay.PickOrder(1).Reverse()) game.CardRecordList.Add(new CardRecord(k % 13 + 1, (CardSuit)(k / 13)));
        for (int i = 0; i < GameData.CardListCount; i++) game.PokerCardOptionsLists.Add(new List<CardOption>());
        for (int c = 0; c < 8; c++)
            foreach (var name in KnownBoard[c]) game.PokerCardOptionsLists[c].Add(Card(name, c));
        for (int f = 0; f < 4; f++)
            foreach (var name in KnownFoundations[f]) game.PokerCardOptionsLists[8 + f].Add(Card(name, 8 + f));
        game.TempCardElementList = "||||";
        game.CardRecordListString = string.Join("_", game.CardRecordList);
        if (!game.IsPlayableTable(out string why)) throw new InvalidOperationException("seeded table is not playable: " + why);
        var store = new PreferenceStore(dir);
        store.SetString(GameData.Key, Encode(game));
        store.SetString(PermanentData.Key, Encode(Settled(orientationSetting)));
        store.Save();
    }

    /// <summary>No stored game and settings that open no prompt; FirstPlayGame false deals the easy first game.</summary>
    public static void Settings(string dir, int orientationSetting, bool firstGameDealt = true)
    {
        var data = Settled(orientationSetting);
        data.FirstPlayGame = firstGameDealt;
        var store = new PreferenceStore(dir);
        store.SetString(PermanentData.Key, Encode(data));
        store.Save();
    }

    /// <summary>The game record in the directory's prefs.json, read the way the game reads it; null when none is stored.</summary>
    public static GameData? ReadGame(string dir)
    {
        var store = new PreferenceStore(dir);
        if (!store.HasKey(GameData.Key)) return null;
        return XmlHelper.DeserializeStringToObject<GameData>(GZipHelper.Decompress(store.GetString(GameData.Key)));
    }

    /// <summary>The settings record in the directory's prefs.json; null when none is stored.</summary>
    public static PermanentData? ReadSettings(string dir)
    {
        var store = new PreferenceStore(dir);
        if (!store.HasKey(PermanentData.Key)) return null;
        return XmlHelper.DeserializeStringToObject<PermanentData>(GZipHelper.Decompress(store.GetString(PermanentData.Key)));
    }

    /// <summary>A stored place's cards as names ("H9" the nine of hearts), bottom card first; 0–7 tableau, 8–11 foundations.</summary>
    public static List<string> Names(GameData game, int list) => game.PokerCardOptionsLists[list].Select(Name).ToList();

    /// <summary>The four free cells by name, "" for an empty one.</summary>
    public static string[] FreeCellNames(GameData game) => game.ReadFreeCells().Select(c => c == null ? "" : Name(c)).ToArray();

    public static string Name(CardOption c) => "HDSC"[(int)c.CardSuit] + c.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static CardOption Card(string name, int column)
    {
        var suit = (CardSuit)"HDSC".IndexOf(name[0]);
        return new CardOption(suit, int.Parse(name[1..], System.Globalization.CultureInfo.InvariantCulture), column, false, Vector3.zero);
    }

    private static PermanentData Settled(int orientationSetting) => new()
    {
        Sound = false,
        FirstPlayGame = true, // no easy first game dealt over the stored one
        Launch = 1,           // this start is launch 2: no rating prompt, no cross-promotion
        Orientation = orientationSetting,
        UserGroup = 1,
    };

    private static string Encode<T>(T record) => GZipHelper.Compress(XmlHelper.SerializeObjectToString(record));
}
