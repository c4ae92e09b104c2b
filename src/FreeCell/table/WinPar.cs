using FreeCell.Persistence;
using FreeCell.Solver;

namespace FreeCell.Table;

/// <summary>
/// The solver's par for the deal just won: a search for a short solution of the dealt position, begun in the
/// background as the last card lands (while the solver line is shown; otherwise on the win panel's key), so
/// the panel opens at once and adds the count when it is known.
/// </summary>
public static class WinPar
{
    private static ShorterLook? _look;
    private static int _deal = int.MinValue;

    // a boot stops the last run's search, which would otherwise go on in the background
    static WinPar() => FreeCell.Platform.ProcessStatics.Register(Forget);

    /// <summary>The search for this deal, begun now unless it runs or ran already.</summary>
    public static ShorterLook Begin(int deal)
    {
        if (_look != null && _deal == deal) return _look;
        _look?.Cancel();
        _deal = deal;
        return _look = ShorterLook.Begin(SolverLayout.FromDeal(deal));
    }

    /// <summary>The search of a deal, when one was begun.</summary>
    public static ShorterLook? Of(int deal) => _deal == deal ? _look : null;

    /// <summary>Begins the search for the game on the table after its win, when the solver line is on.</summary>
    internal static void AfterWin(GameData game)
    {
        if (SolverStatus.Shown) Begin(game.RandomDealNumber);
    }

    public static void Forget()
    {
        _look?.Cancel();
        _look = null;
        _deal = int.MinValue;
    }
}
