using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Tests.Window;

/// <summary>
/// Data directories for the panel window tests, written through the game's own record classes
/// (GameData, PermanentData, XmlHelper, GZipHelper, PreferenceStore) exactly as the game stores them,
/// without touching the process-wide records or the preference store of the test process.
/// </summary>
public static class PanelSeeds
{
    /// <summary>
    /// A stored game in progress one tap from the win: hearts ace to queen, and the other three suits
    /// complete, on the foundations; the king of hearts alone in tableau column 0; nothing else on the table.
    /// </summary>
    public static void NearWin(string dir, int score = 500, int seconds = 100, int deal = 1)
    {
        var game = Playing(deal, score, seconds);
        game.PokerCardOptionsLists[0].Add(Card(CardSuit.Heart, 13, 0));
        var suits = new[] { CardSuit.Heart, CardSuit.Diamond, CardSuit.Spade, CardSuit.Club };
        for (int f = 0; f < 4; f++)
            for (int n = 1; n <= (f == 0 ? 12 : 13); n++)
                game.PokerCardOptionsLists[8 + f].Add(Card(suits[f], n, 8 + f));
        game.TempCardElementList = "||||";
        Write(dir, game, Settled());
    }

    /// <summary>
    /// A stored game in progress with no move left: four black cards in the free cells, every column ending
    /// in two black cards (no runs, nothing fits another column), all aces buried. The hint button then
    /// declares the loss.
    /// </summary>
    public static void Stuck(string dir, int deal = 1)
    {
        var game = Playing(deal, score: 120, seconds: 300);
        var blackTop = new List<(CardSuit, int)>();
        for (int n = 2; n <= 9; n++)
        {
            blackTop.Add((CardSuit.Spade, n));
            blackTop.Add((CardSuit.Club, n));
        }
        var cells = new[] { (CardSuit.Spade, 13), (CardSuit.Club, 13), (CardSuit.Spade, 12), (CardSuit.Club, 12) };
        var used = new HashSet<(CardSuit, int)>(blackTop.Concat(cells));
        var beneath = new List<(CardSuit, int)>();
        foreach (CardSuit suit in Enum.GetValues<CardSuit>())
            for (int n = 1; n <= 13; n++)
                if (!used.Contains((suit, n))) beneath.Add((suit, n));
        for (int c = 0; c < 8; c++)
        {
            foreach (var (suit, n) in beneath.Skip(c * 4).Take(4)) game.PokerCardOptionsLists[c].Add(Card(suit, n, c));
            foreach (var (suit, n) in blackTop.Skip(c * 2).Take(2)) game.PokerCardOptionsLists[c].Add(Card(suit, n, c));
        }
        game.TempCardElementList = GameData.FreeCellText(cells.Select((card, i) => (CardOption?)Card(card.Item1, card.Item2, 12 + i)).ToArray());
        Write(dir, game, Settled());
    }

    /// <summary>No game stored; the start about to happen is the given launch (the stored count is one less).</summary>
    public static void Launch(string dir, int launch, bool rateUs = false)
    {
        var data = Settled();
        data.Launch = launch - 1;
        data.RateUs = rateUs;
        var store = new PreferenceStore(dir);
        store.SetString(PermanentData.Key, Encode(data));
        store.Save();
    }

    /// <summary>The game record stored in the directory's prefs.json, read the way the game reads it.</summary>
    public static GameData ReadGame(string dir)
    {
        var store = new PreferenceStore(dir);
        var game = XmlHelper.DeserializeStringToObject<GameData>(GZipHelper.Decompress(store.GetString(GameData.Key)));
        if (!string.IsNullOrEmpty(game.CardRecordListString))
            foreach (var piece in game.CardRecordListString.Split('_')) game.CardRecordList.Add(CardRecord.StringToCardRecord(piece));
        return game;
    }

    /// <summary>The statistics stored in the directory's prefs.json.</summary>
    public static StatisticsData ReadStatistics(string dir) =>
        XmlHelper.DeserializeStringToObject<StatisticsData>(GZipHelper.Decompress(new PreferenceStore(dir).GetString(StatisticsData.Key)));

    private static PermanentData Settled() => new()
    {
        Sound = false,
        FirstPlayGame = true, // no easy first game dealt over the stored one
        Launch = 1,           // this start is launch 2: no rating prompt
        Orientation = 0,
        UserGroup = 1,
    };

    private static GameData Playing(int deal, int score, int seconds)
    {
        var game = new GameData
        {
            Continue = true,
            GameStatus = GameStatus.Playing,
            RandomDealNumber = deal,
            GameScore = score,
            PlayTotalTime = seconds,
            GameStep = 87,
        };
        foreach (int k in GamePlay.PickOrder(deal).Reverse()) game.CardRecordList.Add(new CardRecord(k % 13 + 1, (CardSuit)(k / 13)));
        for (int i = 0; i < GameData.CardListCount; i++) game.PokerCardOptionsLists.Add(new List<CardOption>());
        return game;
    }

    private static CardOption Card(CardSuit suit, int number, int column) => new(suit, number, column, false, Vector3.zero);

    private static void Write(string dir, GameData game, PermanentData data)
    {
        game.CardRecordListString = string.Join("_", game.CardRecordList);
        if (!game.IsPlayableTable(out string why)) throw new InvalidOperationException("seeded table is not playable: " + why);
        var store = new PreferenceStore(dir);
        store.SetString(GameData.Key, Encode(game));
        store.SetString(PermanentData.Key, Encode(data));
        store.Save();
    }

    private static string Encode<T>(T record) => GZipHelper.Compress(XmlHelper.SerializeObjectToString(record));
}
