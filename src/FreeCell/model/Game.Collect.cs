using FreeCell.Rules;

namespace FreeCell.Model;

public sealed partial class Game
{
    /// <summary>The foundation (0 to 3) an exposed card goes to, or -1: an ace to the first empty one, else the one it continues.</summary>
    public int CollectTarget(Card card) => _board.CollectTarget(card);

    /// <summary>The move that sends the exposed card of a place to its foundation, if it fits there.</summary>
    public bool CollectMoveFrom(Place from, out Move move)
    {
        move = default;
        if (from.IsFoundation) return false;
        int f = _board.CollectTarget(_board.Top(from));
        if (f < 0) return false;
        move = new Move(from, Place.Foundation(f));
        return true;
    }

    /// <summary>The collection chain's next step: the first column, else the first free cell, whose card goes up.</summary>
    public bool NextCollect(out Move move) => _board.NextCollectMove(out move);

    /// <summary>
    /// The auto-complete test: could every remaining card reach the foundations by taking exposed cards and
    /// free-cell cards alone? A won game has nothing left to complete.
    /// </summary>
    public bool CanAutoComplete => !_board.IsWon && _board.CanCollectAll();
}
