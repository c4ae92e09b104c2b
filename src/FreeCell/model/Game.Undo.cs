using FreeCell.Rules;

namespace FreeCell.Model;

public sealed partial class Game
{
    public const int UndoPoints = 5;

    // the moves taken back, the last one taken back last: the first to be made again
    private readonly List<UserAction> _redo = new();
    // the move being made again, while a redo plays it
    private UserAction? _redoing;
    private bool _redone;

    /// <summary>The moves taken back that can be made again, the next one last.</summary>
    public IReadOnlyList<UserAction> Redoable => _redo;

    /// <summary>Whether the board can take a recorded move back: its cards lie where it put them and their old place can hold them.</summary>
    public bool CanTakeBack(UserAction action) => Move.FromUserAction(action, out var move) && _board.CanUndo(move);

    /// <summary>The most recent move, if the board can take it back.</summary>
    public bool CanUndo(out Move move)
    {
        move = default;
        return _moves.Count > 0 && Move.FromUserAction(_moves[^1], out move) && _board.CanUndo(move);
    }

    /// <summary>
    /// Takes back the most recent move: the board takes it back, it leaves the undo stack for the redo stack,
    /// a step is counted and the score loses 5 and gives back the move's foundation points. False when there is
    /// none or the board cannot take it back; then nothing changes.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo(out var move)) return false;
        var action = _moves[^1];
        _moves.RemoveAt(_moves.Count - 1);
        _board.Undo(move);
        _redo.Add(action);
        if (move.To.IsFoundation) AddScore(-FoundationPoints);
        if (move.From.IsFoundation) AddScore(FoundationPoints);
        AddScore(-UndoPoints);
        AddStep();
        Undone?.Invoke(move);
        RaiseChanged();
        return true;
    }

    /// <summary>
    /// Makes the last move taken back again: <paramref name="play"/> makes it as the table makes any move (it ends
    /// in <see cref="Play"/>). When the move does not fit the board, or play made no move or another one, nothing
    /// can be made again any more and the answer is false.
    /// </summary>
    public bool Redo(Func<Move, bool> play)
    {
        if (_redo.Count == 0) return false;
        var action = _redo[^1];
        if (!Move.FromUserAction(action, out var move) || !_board.CanMove(move))
        {
            ForgetRedo();
            return false;
        }
        int moves = _moves.Count, steps = Steps;
        _redoing = action;
        _redone = false;
        try { play(move); }
        finally { _redoing = null; }
        if (!_redone || _moves.Count != moves + 1 || Steps != steps + 1)
        {
            ForgetRedo();
            return false;
        }
        _redone = false;
        Redone?.Invoke(move);
        return true;
    }

    /// <summary>Empties the redo stack: the table is no longer where the moves were taken back.</summary>
    public void ForgetRedo()
    {
        if (_redo.Count == 0) return;
        _redo.Clear();
        RaiseChanged();
    }
}
