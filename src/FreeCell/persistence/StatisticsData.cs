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

    private static StatisticsData? _instance;

    /// <summary>The record, loaded from the store on first use; all zeros when nothing usable is stored.</summary>
    public static StatisticsData Instance => _instance ??= SaveDataHelper.Get<StatisticsData>(Key) ?? new StatisticsData();

    /// <summary>Forgets the loaded record, as a new process would (each boot of the engine calls it).</summary>
    internal static void ResetInstance() => _instance = null;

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
