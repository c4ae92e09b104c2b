using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The player's lifetime statistics. One per process (<see cref="Instance"/>); written only by the
/// save step of the game.
/// </summary>
public class StatisticsData
{
    public const string Key = "StatisticsData";

    /// <summary>Games started (daily challenges from the calendar are not counted).</summary>
    public int PlayCounts;
    /// <summary>Games won, daily challenges included.</summary>
    public int WonCounts;
    /// <summary>The highest final score of a won game.</summary>
    public int HighScore;
    /// <summary>The shortest time (seconds) of a won game; 0 = none yet.</summary>
    public int BestTime;
    /// <summary>The fewest moves of a won game; 0 = none yet.</summary>
    public int BestStep;
    /// <summary>Consecutive wins since the streak was last broken.</summary>
    public int WinStreak;
    /// <summary>Seconds played in all won games; starts again from 0 rather than overflow.</summary>
    public int TotalTime;
    /// <summary>The highest <see cref="WinStreak"/> reached.</summary>
    public int BestStreak;

    /// <summary>The record of this run (<see cref="GameRecords"/>), loaded from the store on first use; all zeros when nothing usable is stored.</summary>
    public static StatisticsData Instance => GameRecords.Current.Statistics;

    internal static StatisticsData Load()
    {
        StatisticsData? record = SaveDataHelper.Get<StatisticsData>(Key);
        if (record is null) return new StatisticsData();
        // No count, best time or move count, total or streak is ever below 0 (the total starts again from 0
        // rather than overflow): one that is was damaged, reads as 0, and the stored text is kept aside. (The
        // high score is left as it is: a game's score may be below 0, and stored records hold such.)
        var wrong = new List<string>();
        int Checked(int value, string name)
        {
            if (value >= 0) return value;
            wrong.Add($"{name} {value}");
            return 0;
        }
        record.PlayCounts = Checked(record.PlayCounts, nameof(PlayCounts));
        record.WonCounts = Checked(record.WonCounts, nameof(WonCounts));
        record.BestTime = Checked(record.BestTime, nameof(BestTime));
        record.BestStep = Checked(record.BestStep, nameof(BestStep));
        record.WinStreak = Checked(record.WinStreak, nameof(WinStreak));
        record.TotalTime = Checked(record.TotalTime, nameof(TotalTime));
        record.BestStreak = Checked(record.BestStreak, nameof(BestStreak));
        if (wrong.Count > 0)
            Log.Error($"StatisticsData: {string.Join(", ", wrong)} cannot be; taken as 0, the rest kept"
                + SaveDataHelper.Kept(Services.Prefs, Key));
        return record;
    }

    /// <summary>Forgets the loaded record, as a new process would (every boot starts with none loaded).</summary>
    internal static void ResetInstance() => GameRecords.Current.Forget(statistics: true);

    public void Save() => SaveDataHelper.SaveData(Key, this);

    public void Reset()
    {
        PlayCounts = 0;
        WonCounts = 0;
        HighScore = 0;
        BestTime = 0;
        BestStep = 0;
        WinStreak = 0;
        TotalTime = 0;
        BestStreak = 0;
    }

    public void AddPlayCount() => PlayCounts++;

    public void AddWinCount() => WonCounts++;

    public void AddWinStreakCount() => WinStreak++;

    public int PlayGameTotalCount() => PlayCounts;

    /// <summary>
    /// Books a won game, as both win panels do the moment they open: adds the time bonus to the game's
    /// <see cref="GameData.GameScore"/> (its final score), updates the bests, the total time and the streaks.
    /// True when the game set a record (score, time or moves; ties are no record, a longer streak alone neither).
    /// </summary>
    public bool ApplyWin(GameData game)
    {
        int seconds = game.PlayTotalTime;
        bool record = false;

        AddWinCount();
        if (seconds > 0) game.GameScore += 1_000_000 / seconds;
        if (HighScore < game.GameScore)
        {
            HighScore = game.GameScore;
            record = true;
        }
        if (BestTime == 0 || seconds < BestTime)
        {
            BestTime = seconds;
            record = true;
        }
        if ((long)TotalTime + seconds >= int.MaxValue) TotalTime = 0;
        TotalTime += seconds;
        if (BestStep == 0 || game.GameStep < BestStep)
        {
            BestStep = game.GameStep;
            record = true;
        }
        AddWinStreakCount();
        if (BestStreak == 0 || BestStreak < WinStreak) BestStreak = WinStreak;
        return record;
    }
}
