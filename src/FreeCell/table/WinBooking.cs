using System.Globalization;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>What booking a won game found: a new record, and for a daily challenge whether its day was marked.</summary>
public sealed record BookedWin(bool Record, bool DayRecorded, bool FirstSolution, int DayState);

/// <summary>
/// Books a won game the moment its last card lands, not when its win panel opens 1.5 s later: the statistics
/// (and the daily challenge's day, while the network time is known) are updated and written at once, with the
/// game marked finished, so closing the window or a crash in that gap still counts the win, and only once.
/// The win panel then shows what was booked.
/// </summary>
public static class WinBooking
{
    // the win booked and not yet shown, of the present run
    private static readonly SessionValue<BookedWin> Pending = new();


    /// <summary>Books the game on the table as won and saves everything.</summary>
    public static BookedWin Book()
    {
        var game = GameData.Instance;
        // a game the demo moved cards in is no win of the player's: not booked, no record, no day marked
        bool demo = SolverDemo.PlayedInThisGame;
        bool record = !demo && StatisticsData.Instance.ApplyWin(game);
        GameHistoryBook.Won(game, demo);
        WinPar.AfterWin(game);
        Log.Info(demo ? "win not booked: the demo played"
            : "win booked: score " + game.GameScore.ToString(CultureInfo.InvariantCulture) + (record ? ", a record" : ", no record"));
        bool recorded = false, first = false;
        int state = 0;
        if (!demo && game.DailyGame && TimeManager.Instance is { SyncSuccess: true } time)
        {
            // a day the calendar no longer shows was pruned: a first solution cannot be told from a repeat
            if (!DailyProgress.InCalendar(game.DailyGameTime, time.Now))
                Log.Info("daily win not recorded: " + game.DailyGameTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + " has left the calendar");
            else
            {
                (first, state) = DailyProgress.RecordWin(game.DailyGameTime, time.Now);
                recorded = true;
                Log.Info("daily win recorded: " + game.DailyGameTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture)
                         + " state " + state.ToString(CultureInfo.InvariantCulture) + (first ? ", first solution" : ""));
            }
        }
        // the finished game is not resumed
        game.Continue = false;
        Pending.Value = new BookedWin(record, recorded, first, state);
        PanelLinks.SaveAll();
        return Pending.Value;
    }

    /// <summary>The booking of the game just won, handed to its win panel once; booked now when there is none.</summary>
    public static BookedWin TakeOrBook()
    {
        var booked = Pending.Value ?? Book();
        Pending.Value = null;
        return booked;
    }
}
