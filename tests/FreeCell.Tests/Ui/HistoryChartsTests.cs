using FreeCell.Persistence;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The numbers behind the history page's charts, against histories written as one letter a game (W won, L lost, A abandoned, D the demo's).</summary>
public sealed class HistoryChartsTests
{
    private static List<GameHistoryEntry> History(string results, int time = 300, int moves = 100)
    {
        var start = new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Utc);
        return results.Select((r, i) => new GameHistoryEntry
        {
            Deal = 100 + i,
            Started = start.AddDays(i),
            Ended = start.AddDays(i).AddMinutes(10),
            Result = r switch { 'W' => GameResult.Won, 'L' => GameResult.Lost, 'A' => GameResult.Abandoned, _ => GameResult.Demo },
            Time = time - i,
            Moves = moves + (i * 7) % 5,
            Score = 1000 + i,
        }).ToList();
    }

    public static TheoryData<string, int, float[]> Rates => new()
    {
        { "", 10, [] },
        { "W", 10, [1f] },
        { "LW", 10, [0f, 0.5f] },
        // the window fills, then slides: a demo's or an abandoned game is no win
        { "WWLDA", 3, [1f, 1f, 2 / 3f, 1 / 3f, 0f] },
        { "LLLWWW", 2, [0f, 0f, 0f, 0.5f, 1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_rolling_win_rate_counts_the_wins_of_the_window_ending_with_each_game(string results, int window, float[] expected)
    {
        var rates = HistoryCharts.RollingWinRate(History(results), window);
        Assert.Equal(expected.Length, rates.Length);
        for (int i = 0; i < rates.Length; i++) Assert.Equal(expected[i], rates[i], 5);
    }

    [Fact]
    public void The_rate_line_spans_the_newest_games_with_the_window_reaching_back_before_them()
    {
        // 560 games: 300 won, then 260 lost; the line shows the last 500, whose first window of 50 holds
        // the 50 games ending with game 60, all won, and whose 41st the first loss
        var games = History(new string('W', 300) + new string('L', 260));
        var rates = HistoryCharts.RollingWinRate(games, 50);
        Assert.Equal(HistoryCharts.RateSpan, rates.Length);
        Assert.Equal(1f, rates[0]);
        Assert.Equal(1f, rates[239]);
        Assert.Equal(49 / 50f, rates[240], 5);
        Assert.Equal(0f, rates[^1]);
    }

    [Fact]
    public void Won_games_give_their_time_and_moves_oldest_first_with_the_first_best_of_each()
    {
        // times fall by one a game, so the newest win is the quickest; moves run 100,102,104,101,103,...
        var games = History("WLWWAWDW");
        var (points, bestTime, bestMoves) = HistoryCharts.WonGames(games);
        Assert.Equal(new[] { 300, 298, 297, 295, 293 }, points.Select(p => p.Time));
        Assert.Equal(new[] { 100, 104, 101, 100, 104 }, points.Select(p => p.Moves));
        Assert.Equal(4, bestTime);
        Assert.Equal(0, bestMoves);

        var none = HistoryCharts.WonGames(History("LLA"));
        Assert.Empty(none.Points);
        Assert.Equal((-1, -1), (none.BestTime, none.BestMoves));

        // no more than the newest 200 wins
        var many = HistoryCharts.WonGames(History(new string('W', 250)));
        Assert.Equal(HistoryCharts.WonSpan, many.Points.Length);
        Assert.Equal(300 - 249, many.Points[^1].Time);
    }

    [Fact]
    public void The_strip_holds_the_newest_hundred_results_oldest_first()
    {
        var strip = HistoryCharts.Strip(History(new string('L', 30) + new string('W', 95) + "AD"));
        Assert.Equal(100, strip.Length);
        Assert.Equal(GameResult.Lost, strip[0]);
        Assert.Equal(GameResult.Lost, strip[2]);
        Assert.Equal(GameResult.Won, strip[3]);
        Assert.Equal(new[] { GameResult.Abandoned, GameResult.Demo }, strip[^2..]);
        Assert.Equal(new[] { GameResult.Won }, HistoryCharts.Strip(History("W")));
    }

    [Fact]
    public void The_table_lists_the_newest_twenty_newest_first_as_shown()
    {
        var games = History(new string('L', 25) + "WD");
        games[^1].Daily = "2026-03-27";
        games[^2].Time = 3725;
        var rows = HistoryCharts.LastGames(games, key => "<" + key + ">", TimeZoneInfo.CreateCustomTimeZone("plus1", TimeSpan.FromHours(1), "plus1", "plus1"));
        Assert.Equal(HistoryCharts.TableRows, rows.Length);
        // ended 23:40 UTC: the next day where the player lives
        Assert.Equal(("2026-03-28", "<History.Daily>", "<History.Demo>", "102", "1026"), (rows[0].Date, rows[0].Deal, rows[0].Result, rows[0].Moves, rows[0].Score));
        Assert.Equal(("125", "<History.Won>", "01:02:05"), (rows[1].Deal, rows[1].Result, rows[1].Time));
        Assert.Equal(("107", "<History.Lost>", "04:53"), (rows[^1].Deal, rows[^1].Result, rows[^1].Time));
        Assert.Same(games[^1], rows[0].Game);
    }
}
