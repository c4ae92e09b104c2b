using System.Text.RegularExpressions;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Lifecycle;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// More committed stored texts (made with the bzip2 and base64 command-line tools from the XML beside them),
/// filling what the first three fixtures leave out: a whole table in progress, a finished game with empty
/// columns and no undo history, the date kinds and fractions those do not have, and exactly what a fresh
/// installation writes at its first start. Each decodes to the expected members and those members write
/// exactly that XML back; the stored ones are also read through the store as an earlier build left them.
/// </summary>
[NumberFormat]
[Collection("Process")]
public sealed class FixtureRecordsTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence");

    internal static string Xml(string name) => XmlHelper.UTF8BytesToString(File.ReadAllBytes(Path.Combine(FixtureDir, name + ".xml")));

    internal static string Stored(string name) => File.ReadAllText(Path.Combine(FixtureDir, name + ".stored.txt")).Trim();

    private static CardOption Card(string name, int place, float x, float y, bool back = false) =>
        new((CardSuit)"HDSC".IndexOf(name[1]), "A23456789TJQK".IndexOf(name[0]) + 1, place, back, new Vector3(x, y, 0));

    /// <summary>
    /// A game in progress with all 52 cards: hearts to the three and the ace of spades and diamonds to the two on
    /// the foundations, the king of clubs and the nine of spades in free cells 0 and 2, the rest in the columns
    /// (one card still marked face down, as an older build could write it), and a history of 40 moves.
    /// </summary>
    internal static GameData Table()
    {
        var data = new GameData
        {
            Continue = true, GameStatus = GameStatus.Playing, GameStep = 44, GameScore = -35, RandomDealNumber = 1000000,
            PlayTotalTime = 3725, DailyGame = false, DailyGameTime = new DateTime(2019, 8, 21, 13, 5, 9).AddTicks(1_200_000),
        };
        for (int i = 0; i < 12; i++) data.PokerCardOptionsLists.Add(new List<CardOption>());
        string[] columns =
        [
            "5C 9D JS 4H TC 6S", "QH 2C 7S 3C KD 8H", "4S JD 6H 3S TH 9C", "8S QS 5D KS 7H 3D",
            "JC 4C TS 8D 2S", "6C 5S QC 7D KH", "9H 4D JH 8C TD", "QD 5H 6D 7C AC",
        ];
        for (int c = 0; c < 8; c++)
        {
            string[] names = columns[c].Split(' ');
            for (int k = 0; k < names.Length; k++)
                data.PokerCardOptionsLists[c].Add(Card(names[k], c, -271.5f + 77.5f * c, k == 0 && c == 0 ? 0.1f : 300 - 40.25f * k, back: c == 3 && k == 0));
        }
        foreach (string name in new[] { "AH", "2H", "3H" }) data.PokerCardOptionsLists[8].Add(Card(name, 8, 86.5f, 560));
        data.PokerCardOptionsLists[9].Add(Card("AS", 9, 176.5f, 560));
        foreach (string name in new[] { "AD", "2D" }) data.PokerCardOptionsLists[11].Add(Card(name, 11, 356.5f, 560));
        data.TempCardElementList = GameData.FreeCellText([Card("KC", 12, -271.5f, 560), null, Card("9S", 14, -91.5f, 560), null]);
        for (int m = 0; m < 40; m++) data.StepActionList.Add(m % 2 == 0 ? new UserAction(12, 13, 1) : new UserAction(13, 12, 1));
        data.StepActionList[0] = new UserAction(4, 9, 1);
        data.StepActionList[1] = new UserAction(2, 6, 3);
        data.CardRecordListString = string.Join("_", Deck(1000000));
        return data;
    }

    /// <summary>The deck order a deal stores: entry m is the card picked 51 - m.</summary>
    private static IEnumerable<CardRecord> Deck(int deal) =>
        GamePlay.PickOrder(deal).Reverse().Select(k => new CardRecord(k % 13 + 1, (CardSuit)(k / 13)));

    /// <summary>A daily challenge stored after its win: four full foundations, empty columns and cells, no undo history.</summary>
    internal static GameData Won()
    {
        var data = new GameData
        {
            Continue = false, GameStatus = GameStatus.Clear, GameStep = 96, GameScore = 10410, RandomDealNumber = 617,
            PlayTotalTime = 0, DailyGame = true, DailyGameTime = new DateTime(2019, 8, 22, 0, 0, 0, DateTimeKind.Utc),
            CardRecordListString = string.Join("_", Deck(617)), TempCardElementList = "||||",
        };
        for (int i = 0; i < 12; i++) data.PokerCardOptionsLists.Add(new List<CardOption>());
        for (int f = 0; f < 4; f++)
            for (int n = 1; n <= 13; n++)
                data.PokerCardOptionsLists[8 + f].Add(new CardOption((CardSuit)f, n, 8 + f, false, new Vector3(86.5f + 90 * f, 560, 0)));
        return data;
    }

    internal static PermanentData Utc() => new()
    {
        Sound = true, Launch = 1234, RateUs = false, BackGroundIndex = 0, CardFaceIndex = 0, Orientation = 1, FirstPlayGame = true,
        OpenGameDateTime = new DateTime(2019, 8, 21, 7, 0, 0, DateTimeKind.Utc).AddTicks(1234567), DailyAdCount = 0,
        DailyDataString = "637019424000000000_1|637020288000000000_2", MonthDataString = "20198_2|201912_31", UserGroup = 1,
    };

    // ---- writing gives exactly the fixture ----

    [Fact]
    public void Table_in_progress_golden()
    {
        string xml = Xml("GameData.table");
        Assert.Equal(xml, XmlHelper.SerializeObjectToString(Table()));
        Assert.Equal(xml, GZipHelper.Decompress(Stored("GameData.table")));

        GameData read = XmlHelper.DeserializeStringToObject<GameData>(xml);
        GameData expected = Table();
        Assert.Equal(Text(expected), Text(read));
        Assert.Equal(DateTimeKind.Unspecified, read.DailyGameTime.Kind);
        Assert.Equal(expected.DailyGameTime.Ticks, read.DailyGameTime.Ticks);
        Assert.True(read.IsPlayableTable(out string why), why);
        Assert.Equal(40, Regex.Count(xml, "<StepActionList>"));
        Assert.Equal(12, Regex.Count(xml, "<PokerCardOptionsLists>|<PokerCardOptionsLists />"));
        Assert.Contains("<PokerCardOptionsLists /><PokerCardOptionsLists><CardOption><Column>11</Column>", xml); // the third foundation is empty
        Assert.Contains("<IsBack>true</IsBack>", xml);
    }

    [Fact]
    public void Won_game_golden()
    {
        string xml = Xml("GameData.won");
        Assert.Equal(xml, XmlHelper.SerializeObjectToString(Won()));
        Assert.Equal(xml, GZipHelper.Decompress(Stored("GameData.won")));

        GameData read = XmlHelper.DeserializeStringToObject<GameData>(xml);
        Assert.Equal(Text(Won()), Text(read));
        Assert.Equal((new DateTime(2019, 8, 22).Ticks, DateTimeKind.Utc), (read.DailyGameTime.Ticks, read.DailyGameTime.Kind));
        Assert.Empty(read.StepActionList);
        Assert.DoesNotContain("StepActionList", xml);
        Assert.Contains("<PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists /><PokerCardOptionsLists><CardOption>", xml);
    }

    [Fact]
    public void Permanent_record_in_utc_golden()
    {
        string xml = Xml("PermanentData.utc");
        Assert.Equal(xml, XmlHelper.SerializeObjectToString(Utc()));
        Assert.Equal(xml, GZipHelper.Decompress(Stored("PermanentData.utc")));

        PermanentData read = XmlHelper.DeserializeStringToObject<PermanentData>(xml);
        PermanentData expected = Utc();
        Assert.Equal((expected.OpenGameDateTime.Ticks, DateTimeKind.Utc), (read.OpenGameDateTime.Ticks, read.OpenGameDateTime.Kind));
        Assert.Equal((true, 1234, false, 0, 0, 1, true, 0, 1),
            (read.Sound, read.Launch, read.RateUs, read.BackGroundIndex, read.CardFaceIndex, read.Orientation, read.FirstPlayGame, read.DailyAdCount, read.UserGroup));
        Assert.Equal((expected.DailyDataString, expected.MonthDataString), (read.DailyDataString, read.MonthDataString));
    }

    private static string Text(GameData d) => string.Join("\n",
        [
            $"{d.Continue} {d.Restart} {d.GameStatus} {d.GameStep} {d.GameScore} {d.RandomDealNumber} {d.PlayTotalTime} {d.CalcTime} {d.DailyGame}",
            d.CardRecordListString ?? "(absent)", d.TempCardElementList ?? "(absent)", string.Join(" ", d.StepActionList),
            .. d.PokerCardOptionsLists.Select(l => string.Join(" ", l)),
        ]);

    // ---- read through the store, as an earlier build left them ----

    [Fact]
    public void The_stored_records_load_as_the_process_wide_records()
    {
        Services.Prefs.SetString(GameData.Key, Stored("GameData.table"));
        Services.Prefs.SetString(PermanentData.Key, Stored("PermanentData.utc"));
        Services.Prefs.SetString(StatisticsData.Key, Stored("StatisticsData"));

        GameData game = GameData.Instance;
        Assert.True(game.Continue);
        Assert.Equal(Deck(1000000).Select(c => c.ToString()), game.CardRecordList.Select(c => c.ToString()));
        Assert.Equal(Text(Table()), Text(game));

        PermanentData permanent = PermanentData.Instance;
        Assert.Equal([KeyValuePair.Create(637019424000000000L, 1), KeyValuePair.Create(637020288000000000L, 2)], permanent.DailyDataDictionary.OrderBy(p => p.Key));
        Assert.Equal([KeyValuePair.Create("201912", 31), KeyValuePair.Create("20198", 2)], permanent.MonthDataDictionary.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(2147483000, StatisticsData.Instance.TotalTime);
        Assert.Empty(_scope.LinesSinceStart());

        // What a fresh installation writes at its first start (the test of that start compares the text itself).
        _scope.Relaunch();
        Assert.Equal(Xml("PermanentData.first"), GZipHelper.Decompress(Stored("PermanentData.first")));
        Services.Prefs.SetString(PermanentData.Key, Stored("PermanentData.first"));
        PermanentData first = PermanentData.Instance;
        Assert.Equal((true, 1, false, 0, 1), (first.Sound, first.Launch, first.FirstPlayGame, first.Orientation, first.UserGroup));
        Assert.Equal((DateTimeKind.Local, "", ""), (first.OpenGameDateTime.Kind, first.DailyDataString, first.MonthDataString));
        Assert.Empty(first.DailyDataDictionary);
        Assert.Empty(first.MonthDataDictionary);
        Assert.Empty(_scope.LinesSinceStart());

        // The first fixture's game is marked as continuing but holds three cards: it cannot be a table.
        _scope.Relaunch();
        Services.Prefs.SetString(GameData.Key, Stored("GameData"));
        Assert.False(GameData.Instance.Continue);
        Assert.Single(_scope.ErrorsSinceStart());
    }
}
