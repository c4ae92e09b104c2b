using FreeCell.Rules;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>
/// Enters each game into the <see cref="GameHistory"/> once: won or finished by the demo as its last card
/// lands, lost when no move is left, abandoned when another game begins over one with moves made. What the
/// history wants of the game in progress that the game record does not hold (when it began, its undos and
/// hints, whether it was entered) is kept under a preference key of its own, so a resumed game keeps it.
/// </summary>
public static class GameHistoryBook
{
    /// <summary>Preference key: "start-ticks undos hints entered" of the game in progress.</summary>
    public const string GameKey = "GameHistoryGame";

    /// <summary>The clock the entries are dated by (tests set their own).</summary>
    internal static Func<DateTime> Now { get => Clock.Value!; set => Clock.Value = value; }
    private static readonly SessionValue<Func<DateTime>> Clock = new(() => () => DateTime.UtcNow);


    private readonly record struct InProgress(long StartTicks, int Undos, int Hints, int Entered);

    private static InProgress Read()
    {
        var parts = Services.Prefs.GetString(GameKey, "").Split(' ');
        if (parts.Length == 4 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long start)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int undos)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int hints)
            && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int entered)
            && start >= DateTime.MinValue.Ticks && start <= DateTime.MaxValue.Ticks)
            return new InProgress(start, undos, hints, entered);
        return new InProgress(0, 0, 0, 0);
    }

    private static void Write(InProgress game) => Services.Prefs.SetString(GameKey, string.Create(CultureInfo.InvariantCulture,
        $"{game.StartTicks} {game.Undos} {game.Hints} {game.Entered}"));

    /// <summary>A game begins (not a resume): the one it replaces is entered as abandoned when it had moves and no end.</summary>
    public static void Begin(GameData replaced)
    {
        var old = Read();
        if (old.Entered == 0 && replaced.GameStatus == GameStatus.Playing && replaced.GameStep > 0)
            Enter(replaced, GameResult.Abandoned, old);
        Write(new InProgress(Now().Ticks, 0, 0, 0));
    }

    public static void Undid()
    {
        var game = Read();
        Write(game with { Undos = game.Undos + 1 });
    }

    public static void Hinted()
    {
        var game = Read();
        Write(game with { Hints = game.Hints + 1 });
    }

    /// <summary>The game on the table was won (by the demo when it moved in it).</summary>
    public static void Won(GameData game, bool demo)
    {
        var now = Read();
        // a game first given up as lost and then won after all is a win
        var history = GameHistory.Instance;
        if (now.Entered != 0 && history.Games.Count > 0 && history.Games[^1] is { Result: GameResult.Lost } last
            && last.Started.Ticks == StartOf(game, now).Ticks)
            history.Games.RemoveAt(history.Games.Count - 1);
        else if (now.Entered != 0) return;
        Enter(game, demo ? GameResult.Demo : GameResult.Won, now);
    }

    /// <summary>No move is left in the game on the table.</summary>
    public static void Lost(GameData game)
    {
        var now = Read();
        if (now.Entered != 0 || game.GameStatus != GameStatus.Playing) return;
        Enter(game, GameResult.Lost, now);
    }

    private static DateTime StartOf(GameData game, InProgress now) => now.StartTicks > 0
        ? new DateTime(now.StartTicks, DateTimeKind.Utc)
        : Now().AddSeconds(-Math.Max(0, game.PlayTotalTime));

    private static void Enter(GameData game, GameResult result, InProgress now)
    {
        var entry = new GameHistoryEntry
        {
            Deal = game.RandomDealNumber,
            Daily = game.DailyGame ? game.DailyGameTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : null,
            Started = StartOf(game, now),
            Ended = Now(),
            Result = result,
            Moves = game.GameStep,
            Time = game.PlayTotalTime,
            Score = game.GameScore,
            Undos = now.Undos,
            Hints = now.Hints,
        };
        GameHistory.Instance.Add(entry);
        Write(now with { StartTicks = entry.Started.Ticks, Entered = 1 });
        Log.Info("history: " + result + " deal " + entry.Deal.ToString(CultureInfo.InvariantCulture));
    }
}
