/*
 * Checks the arithmetic of StatisticsData when a game is won. ApplyWin takes the finished game,
 * adds a time bonus to its score, updates the counts, bests, streaks and total time, and returns
 * whether a best was beaten. The table drives it through first wins, ties, zero seconds and the
 * upper end of the total, and the remaining tests cover streaks, Reset and the single counters.
 */
using FreeCell.Persistence;
namespace FreeCell.Tests.Persistence;

public sealed class StatisticsWinTests
{
    // Statistics before the win as (won, high, bestTime, bestStep, streak, total, bestStreak);
    // the game as (score, steps, seconds); then the final score, whether it is a record, and the statistics after.
    public static TheoryData<string, int[], int[], int, bool, int[]> Wins => new()
    {
        { "first win sets every best", [0, 0, 0, 0, 0, 0, 0], [500, 90, 100], 10500, true, [1, 10500, 100, 90, 1, 100, 1] },
        { "3-second game earns 333333", [4, 900000, 50, 80, 2, 1000, 5], [0, 120, 3], 333333, true, [5, 900000, 3, 80, 3, 1003, 5] },
        { "0-second game keeps its score", [1, 50, 40, 70, 0, 40, 1], [-30, 60, 0], -30, true, [2, 50, 0, 60, 1, 40, 1] },
        { "after a 0-second best the next time replaces it", [2, 50, 0, 60, 1, 40, 1], [0, 61, 100], 10000, true, [3, 10000, 100, 60, 2, 140, 2] },
        { "ties are no record", [3, 10100, 100, 90, 1, 500, 4], [100, 90, 100], 10100, false, [4, 10100, 100, 90, 2, 600, 4] },
        { "a longer streak alone is no record", [3, 99999, 10, 10, 6, 500, 6], [0, 50, 200], 5000, false, [4, 99999, 10, 10, 7, 700, 7] },
        { "negative score stays below the high score", [1, 0, 0, 0, 0, 0, 0], [-20000, 40, 100], -10000, true, [2, 0, 100, 40, 1, 100, 1] },
        { "total reaching the largest value starts again", [5, 1, 1, 1, 0, 2147483000, 9], [0, 5, 647], 1545, true, [6, 1545, 1, 1, 1, 647, 9] },
        { "total passing the largest value starts again", [5, 1, 1, 1, 0, 2147483000, 9], [0, 5, 700], 1428, true, [6, 1428, 1, 1, 1, 700, 9] },
        { "total just below the largest value adds up", [5, 1, 1, 1, 0, 2147483000, 9], [0, 5, 646], 1547, true, [6, 1547, 1, 1, 1, 2147483646, 9] },
    };

    /// <summary>
    /// The bonus is 1000000 divided by the seconds, rounded down: 647 seconds give 1545, and 0
    /// seconds give none. A best time or step of 0 counts as not set, so the next win replaces it.
    /// The total starts again at the game's own seconds once the sum reaches int.MaxValue:
    /// 2147483000 + 647 becomes 647, but + 646 stays 2147483646.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wins))]
    public void Win_update(string why, int[] before, int[] game, int finalScore, bool record, int[] after)
    {
        _ = why;
        var stats = new StatisticsData
        {
            PlayCounts = 7,
            WonCounts = before[0], HighScore = before[1], BestTime = before[2], BestStep = before[3],
            WinStreak = before[4], TotalTime = before[5], BestStreak = before[6],
        };
        var data = new GameData { GameScore = game[0], GameStep = game[1], PlayTotalTime = game[2] };

        // The return value covers score, time and steps. Equal values and a longer streak give
        // false.
        Assert.Equal(record, stats.ApplyWin(data));

        // ApplyWin writes the score with its bonus back into the game, so calling it twice on one
        // game would add the bonus twice.
        Assert.Equal(finalScore, data.GameScore);
        Assert.Equal(after, new[] { stats.WonCounts, stats.HighScore, stats.BestTime, stats.BestStep, stats.WinStreak, stats.TotalTime, stats.BestStreak });
        // A win leaves the play count alone; that is AddPlayCount's work.
        Assert.Equal(7, stats.PlayCounts);
    }

    [Fact]
    public void Best_streak_follows_the_streak_up_and_stays_when_it_breaks()
    {
        var stats = new StatisticsData();
        for (int i = 0; i < 3; i++) stats.ApplyWin(new GameData { PlayTotalTime = 100, GameStep = 50 });
        stats.WinStreak = 0; // the game-over panel breaks the streak
        stats.ApplyWin(new GameData { PlayTotalTime = 100, GameStep = 50 });
        // Three wins, a break and one more win: the streak is 1 and the best stays 3.
        Assert.Equal((1, 3), (stats.WinStreak, stats.BestStreak));
    }

    [Fact]
    public void After_a_reset_every_member_is_zero_and_the_next_win_is_a_record()
    {
        // Each member gets its own nonzero value, so one that Reset forgets shows up in the
        // comparison.
        var stats = new StatisticsData { PlayCounts = 9, WonCounts = 8, HighScore = 7, BestTime = 6, BestStep = 5, WinStreak = 4, TotalTime = 3, BestStreak = 2 };
        stats.Reset();
        Assert.Equal(new int[8], new[] { stats.PlayCounts, stats.WonCounts, stats.HighScore, stats.BestTime, stats.BestStep, stats.WinStreak, stats.TotalTime, stats.BestStreak });
        // Even a slow game of 5000 seconds is a record now, since all bests are unset.
        Assert.True(stats.ApplyWin(new GameData { GameScore = 10, GameStep = 300, PlayTotalTime = 5000 }));
    }

    [Fact]
    public void Counters()
    {
        var stats = new StatisticsData();
        stats.AddPlayCount();
        stats.AddPlayCount();
        stats.AddWinCount();
        stats.AddWinStreakCount();
        // The total is 2, the play count, and not 3 for plays and wins together.
        Assert.Equal((2, 1, 1, 2), (stats.PlayCounts, stats.WonCounts, stats.WinStreak, stats.PlayGameTotalCount()));
    }
}
