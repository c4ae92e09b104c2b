using FreeCell.Rules;
using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Bench;

/// <summary>
/// The save step (settings, statistics and a mid-game table, each written to prefs.json and flushed to the
/// disk), unchanged since the last save and all changed, and the start-up load of the same three records
/// from a new store.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PersistenceBench
{
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "freecell-bench-persistence-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Services.Prefs = new PreferenceStore(_dir);
        ForgetRecords();
        FillRecords();
        SaveAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ForgetRecords();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void SaveAll()
    {
        PermanentData.Instance.Save();
        StatisticsData.Instance.Save();
        GameData.Instance.SaveData();
    }

    /// <summary>The save step after a move: every record changed since the last save (as after a won game), so all three are compressed.</summary>
    [Benchmark]
    public void SaveAllChanged()
    {
        PermanentData.Instance.Launch++;
        StatisticsData.Instance.TotalTime++;
        GameData.Instance.PlayTotalTime++;
        SaveAll();
    }

    /// <summary>The same three records turned into their stored texts, without the store or the disk.</summary>
    [Benchmark]
    public int EncodeAll() =>
        GZipHelper.CompressUtf8(XmlHelper.SerializeObjectToUtf8(PermanentData.Instance)).Length
        + GZipHelper.CompressUtf8(XmlHelper.SerializeObjectToUtf8(StatisticsData.Instance)).Length
        + GZipHelper.CompressUtf8(XmlHelper.SerializeObjectToUtf8(GameData.Instance)).Length;

    /// <summary>The file part of the save step: prefs.json with the three records written and flushed to the disk.</summary>
    [Benchmark]
    public void WriteStore()
    {
        Services.Prefs.SetInt("bench", Services.Prefs.GetInt("bench") + 1); // a changed store: the file is written
        Services.Prefs.Save();
    }

    /// <summary>The XML part of the save step: the three records to their UTF-8 bytes.</summary>
    [Benchmark]
    public int WriteXmlAll() =>
        XmlHelper.SerializeObjectToUtf8(PermanentData.Instance).Length
        + XmlHelper.SerializeObjectToUtf8(StatisticsData.Instance).Length
        + XmlHelper.SerializeObjectToUtf8(GameData.Instance).Length;

    [Benchmark]
    public int LoadAll()
    {
        Services.Prefs = new PreferenceStore(_dir);
        ForgetRecords();
        return PermanentData.Instance.Launch + StatisticsData.Instance.PlayCounts + GameData.Instance.PokerCardOptionsLists.Count;
    }

    private static void ForgetRecords()
    {
        GameData.ResetInstance();
        PermanentData.ResetInstance();
        StatisticsData.ResetInstance();
    }

    /// <summary>A table halfway through a game with a long undo history, and two months of daily progress.</summary>
    internal static void FillRecords()
    {
        GameData game = GameData.Instance;
        game.Continue = true;
        game.GameStatus = GameStatus.Playing;
        game.GameStep = 120;
        game.GameScore = 640;
        game.PlayTotalTime = 512;
        for (int k = 0; k < 52; k++) game.CardRecordList.Add(new CardRecord(k % 13 + 1, (CardSuit)(k / 13)));
        for (int i = 0; i < GameData.CardListCount; i++) game.PokerCardOptionsLists.Add(new List<CardOption>());
        var cells = new CardOption?[GameData.FreeCellCount];
        int dealt = 0;
        foreach (CardSuit suit in Enum.GetValues<CardSuit>())
            for (int n = 1; n <= 13; n++)
            {
                if (n <= 3)
                {
                    int f = 8 + (int)suit;
                    game.PokerCardOptionsLists[f].Add(new CardOption(suit, n, f, false, new Vector3(86.5f + 90 * (int)suit, 560, 0)));
                }
                else if (n == 13 && suit != CardSuit.Club)
                {
                    cells[(int)suit] = new CardOption(suit, n, 12 + (int)suit, false, new Vector3(-271.5f + 90 * (int)suit, 560, 0));
                }
                else
                {
                    int column = dealt++ % 8;
                    int depth = game.PokerCardOptionsLists[column].Count;
                    game.PokerCardOptionsLists[column].Add(new CardOption(suit, n, column, false, new Vector3(-271.5f + 90 * column, 300 - 40.25f * depth, 0)));
                }
            }
        game.TempCardElementList = GameData.FreeCellText(cells);
        for (int m = 0; m < 120; m++) game.StepActionList.Add(new UserAction(m % 8, m % 3 == 0 ? 12 + m % 4 : (m + 3) % 8, 1));

        PermanentData settings = PermanentData.Instance;
        settings.Launch = 57;
        settings.OpenGameDateTime = new DateTime(2026, 12, 22, 21, 30, 0, DateTimeKind.Local);
        var day = new DateTime(2026, 11, 1);
        for (int d = 0; d < 53; d++) settings.DailyDataDictionary[day.AddDays(d).Ticks] = d % 3;
        for (int m = 1; m <= 12; m++) settings.MonthDataDictionary[PermanentData.MonthKey(new DateTime(2026, m, 1))] = m;

        StatisticsData stats = StatisticsData.Instance;
        stats.PlayCounts = 310;
        stats.WonCounts = 204;
        stats.HighScore = 41230;
        stats.TotalTime = 98213;
    }
}
