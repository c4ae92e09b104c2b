using FreeCell.Rules;

namespace FreeCell.Model;

public sealed partial class Game
{
    public const int FoundationPoints = 10;

    /// <summary>
    /// Whether the top <paramref name="count"/> cards of a place, lifted into the hand, may be put down on another
    /// place: onto a column whose exposed card the first of them goes on, or into an empty column the capacity
    /// (counted with the cards lifted) allows; onto a foundation the last of them continues (the rest go home);
    /// one card into an empty free cell. Never back onto the place they came from.
    /// </summary>
    public bool MayDrop(Place from, int count, Place to)
    {
        if (to == from || count < 1 || count > _board.CountAt(from) && !from.IsFoundation) return false;
        var last = _board.Top(from);
        if (last.IsNone) return false;
        switch (to.Kind)
        {
            case PlaceKind.Column:
                var below = _board.Exposed(to.Index);
                if (below.IsNone) return _board.MaxNumberToEmptyWithout(from, count) >= count;
                var first = from.IsColumn ? _board.At(from.Index, _board.ColumnLength(from.Index) - count) : last;
                return first.GoesOn(below);
            case PlaceKind.Foundation:
                return _board.FitsFoundation(last, to.Index);
            default:
                return count == 1 && _board.Cell(to.Index).IsNone;
        }
    }

    /// <summary>
    /// How many of the top <paramref name="count"/> cards of a place, lifted, go onto the exposed card of a column:
    /// the tail from the card one lower than it. 0 when none goes; <paramref name="coloursMeet"/> says whether the
    /// first of them has the colour a card of its number needs there (if not, no card of the run can go).
    /// </summary>
    public int TailOnto(Place from, int count, int column, out bool coloursMeet)
    {
        coloursMeet = false;
        var below = _board.Exposed(column);
        if (below.IsNone || count < 1 || count > _board.CountAt(from)) return 0;
        int top = from.IsColumn ? _board.ColumnLength(from.Index) - count : 0;
        var first = from.IsColumn ? _board.At(from.Index, top) : _board.Top(from);
        coloursMeet = ColoursMeet(first, below);
        if (!coloursMeet) return 0;
        for (int k = 0; k < count; k++)
        {
            var card = from.IsColumn ? _board.At(from.Index, top + k) : first;
            if (card.Rank + 1 == below.Rank) return count - k;
        }
        return 0;
    }

    /// <summary>
    /// The colour test of a run's card against a column's exposed card, by the parity of their numbers: a card of
    /// the same parity must have the same colour, of the other parity the other colour.
    /// </summary>
    public static bool ColoursMeet(Card card, Card below) =>
        (card.Rank & 1) == (below.Rank & 1) ? card.IsRed == below.IsRed : card.IsRed != below.IsRed;

    /// <summary>Whether a move may be made now (<see cref="Board.CanMove"/>).</summary>
    public bool CanMove(Move move) => _board.CanMove(move);

    /// <summary>
    /// Makes a move if the board allows it: the board changes, the move goes on the undo stack, a step is counted
    /// and the score moves by the foundation points (off a foundation −10, onto one +10). False changes nothing.
    /// </summary>
    public bool Play(Move move)
    {
        if (!_board.CanMove(move)) return false;
        var action = move.ToUserAction();
        _moves.Add(action);
        _board.Apply(move);
        // a move made again from the redo stack keeps the rest of it; any other move ends it
        bool redone = _redoing is { } r && r.From == action.From && r.To == action.To && r.MoveCount == action.MoveCount && _redo.Count > 0;
        if (redone) _redo.RemoveAt(_redo.Count - 1);
        else _redo.Clear();
        _redone = redone;
        AddStep();
        if (move.From.IsFoundation) AddScore(-FoundationPoints);
        if (move.To.IsFoundation) AddScore(FoundationPoints);
        Moved?.Invoke(move, action);
        RaiseChanged();
        return true;
    }

    /// <summary>Declares the win when every foundation holds thirteen cards; true when the game is won.</summary>
    public bool CheckWin()
    {
        if (!_board.IsWon) return false;
        if (Status == Rules.GameStatus.Win) return true;
        SetStatus(Rules.GameStatus.Win);
        Won?.Invoke();
        return true;
    }

    /// <summary>Declares the loss, unless the game is won: the board and the status stay as they are.</summary>
    public void DeclareLost()
    {
        if (CheckWin()) return;
        Lost?.Invoke();
    }
}
