using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Bench;

/// <summary>
/// The game history at its full 10,000 games: its save after a game was added (compressed again and written),
/// its load from a new store, and the save step of the three other records with the history in the store but
/// unchanged (not compressed again; the file still holds its text), beside the same step with no history at all.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class HistoryBench
{
    private string _dir = "";

    /// <summary>Whether the store holds a history of 10,000 games.</summary>
    [Params(false, true)]
    public bool WithHistory;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "freecell-bench-history-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Services.Prefs = new PreferenceStore(_dir);
        Forget();
        PersistenceBench.FillRecords();
        if (WithHistory)
        {
            var history = GameHistory.Instance;
            var rng = new Random(3);
            var start = new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Utc);
            for (int n = 0; n < GameHistory.MaxEntries; n++)
                history.Add(Entry(rng, start.AddMinutes(n * 37)));
        }
        SaveStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Forget();
        Directory.Delete(_dir, recursive: true);
    }

    private static GameHistoryEntry Entry(Random rng, DateTime started) => new()
    {
        Deal = rng.Next(1_000_001),
        Daily = rng.Next(10) == 0 ? started.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : null,
        Started = started,
        Ended = started.AddSeconds(60 + rng.Next(900)),
        Result = (GameResult)rng.Next(4),
        Moves = 70 + rng.Next(80),
        Time = 60 + rng.Next(900),
        Score = rng.Next(20_000),
        Undos = rng.Next(6),
        Hints = rng.Next(3),
    };

    /// <summary>The game's save step: the three records and the history (written only when it changed), one write of the file.</summary>
    private static void SaveStep()
    {
        using var batch = SaveDataHelper.Batch();
        PermanentData.Instance.Save();
        StatisticsData.Instance.Save();
        GameHistory.SaveLoaded();
        GameData.Instance.SaveData();
    }

    /// <summary>The save after a move: the game changed, the history did not; the file is written.</summary>
    [Benchmark]
    public void SaveStepUnchangedHistory()
    {
        GameData.Instance.PlayTotalTime++;
        SaveStep();
    }

    /// <summary>The save after a finished game: one game added (the oldest dropped), the whole history compressed again.</summary>
    [Benchmark]
    public void SaveAfterAGame()
    {
        // without the full history: a history of one game
        if (!WithHistory) GameHistory.Instance.Clear();
        GameHistory.Instance.Add(new GameHistoryEntry { Deal = 617, Result = GameResult.Won, Moves = 90, Time = 200 });
        SaveStep();
    }

    /// <summary>The start-up load of the history from a new store.</summary>
    [Benchmark]
    public int LoadHistory()
    {
        Services.Prefs = new PreferenceStore(_dir);
        GameHistory.ResetInstance();
        return GameHistory.Instance.Games.Count;
    }

    private static void Forget()
    {
        GameData.ResetInstance();
        PermanentData.ResetInstance();
        StatisticsData.ResetInstance();
        GameHistory.ResetInstance();
    }
}
