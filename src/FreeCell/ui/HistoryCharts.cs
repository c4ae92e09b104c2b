using System.Globalization;
using FreeCell.Persistence;

namespace FreeCell.Ui;

/// <summary>
/// The numbers behind the history page's charts, from the history alone (oldest game first). Every game
/// counts towards the win rate; only a game won by the player is a win (one the demo finished is not).
/// </summary>
public static class HistoryCharts
{
    /// <summary>Games the win-rate line spans at most: the newest ones.</summary>
    public const int RateSpan = 500;

    /// <summary>Won games the time and moves plots show at most: the newest ones.</summary>
    public const int WonSpan = 200;

    public const int StripSpan = 100;
    public const int TableRows = 20;

    public static bool IsWin(GameHistoryEntry game) => game.Result == GameResult.Won;

    /// <summary>
    /// For each of the newest <see cref="RateSpan"/> games, the share of wins among the window of games ending
    /// with it (fewer at the very start of the history), 0 to 1.
    /// </summary>
    public static float[] RollingWinRate(IReadOnlyList<GameHistoryEntry> games, int window)
    {
        int first = Math.Max(0, games.Count - RateSpan);
        var rates = new float[games.Count - first];
        int wins = 0;
        // the wins in the window before the first game shown
        for (int i = Math.Max(0, first - window); i < first; i++) wins += IsWin(games[i]) ? 1 : 0;
        for (int i = first; i < games.Count; i++)
        {
            wins += IsWin(games[i]) ? 1 : 0;
            if (i - window >= 0) wins -= IsWin(games[i - window]) ? 1 : 0;
            rates[i - first] = (float)wins / Math.Min(window, i + 1);
        }
        return rates;
    }

    /// <summary>One won game of the time and moves plots.</summary>
    public readonly record struct WonPoint(int Time, int Moves);

    /// <summary>The newest <see cref="WonSpan"/> won games, oldest first, and which of them is best by time and by moves (the first such).</summary>
    public static (WonPoint[] Points, int BestTime, int BestMoves) WonGames(IReadOnlyList<GameHistoryEntry> games)
    {
        var won = new List<WonPoint>();
        for (int i = games.Count - 1; i >= 0 && won.Count < WonSpan; i--)
            if (IsWin(games[i])) won.Add(new WonPoint(games[i].Time, games[i].Moves));
        won.Reverse();
        int bestTime = -1, bestMoves = -1;
        for (int k = 0; k < won.Count; k++)
        {
            if (bestTime < 0 || won[k].Time < won[bestTime].Time) bestTime = k;
            if (bestMoves < 0 || won[k].Moves < won[bestMoves].Moves) bestMoves = k;
        }
        return (won.ToArray(), bestTime, bestMoves);
    }

    /// <summary>The results of the newest <see cref="StripSpan"/> games, oldest first.</summary>
    public static GameResult[] Strip(IReadOnlyList<GameHistoryEntry> games)
    {
        int first = Math.Max(0, games.Count - StripSpan);
        var strip = new GameResult[games.Count - first];
        for (int i = first; i < games.Count; i++) strip[i - first] = games[i].Result;
        return strip;
    }

    /// <summary>One row of the table of the newest games, as shown.</summary>
    public readonly record struct Row(string Date, string Deal, string Result, string Moves, string Time, string Score, GameHistoryEntry Game);

    /// <summary>The newest <see cref="TableRows"/> games, newest first; dates in the device's local time.</summary>
    public static Row[] LastGames(IReadOnlyList<GameHistoryEntry> games, Func<string, string> text, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var rows = new List<Row>();
        for (int i = games.Count - 1; i >= 0 && rows.Count < TableRows; i--)
        {
            var g = games[i];
            var ended = g.Ended.Kind == DateTimeKind.Local ? g.Ended : TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(g.Ended, DateTimeKind.Utc), zone);
            rows.Add(new Row(
                ended.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                g.IsDaily ? text("History.Daily") : g.Deal.ToString(CultureInfo.InvariantCulture),
                text(g.Result switch
                {
                    GameResult.Won => "History.Won",
                    GameResult.Lost => "History.Lost",
                    GameResult.Abandoned => "History.Abandoned",
                    _ => "History.Demo",
                }),
                g.Moves.ToString(CultureInfo.InvariantCulture),
                TimeText.Clock(g.Time, false),
                g.Score.ToString(CultureInfo.InvariantCulture),
                g));
        }
        return rows.ToArray();
    }
}
