using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// Redo: the moves taken back by undo (by the button or Ctrl+Z) can be made again, most recently undone
/// first, until a new move is made. A redo is the move itself, made again through the same release a
/// drop makes, so it counts as a move and scores as the move did. Nothing of it is stored: a resumed game
/// has nothing to redo.
///
/// It watches the undo stack instead of being told: a record gone from the top with one more step on the
/// counter is an undo; a record added that it did not add itself is a new move; anything else (a new deal,
/// a replay, a cleared table) forgets what could be redone.
/// </summary>
public sealed class RedoMoves
{
    private readonly List<UserAction> _undone = new();
    private List<UserAction> _seen = new();
    private GamePlay? _table;
    private int _seenSteps;

    /// <summary>Moves that can be redone, the next one last.</summary>
    public IReadOnlyList<UserAction> Undone => _undone;

    public bool CanRedo
    {
        get
        {
            Observe();
            return _undone.Count > 0;
        }
    }

    /// <summary>Brings the record of undone moves up to date with the table (every frame, and before a redo).</summary>
    public void Observe()
    {
        var table = GamePlay.Instance;
        var data = GameData.Instance;
        if (table == null)
        {
            Forget(null, 0);
            return;
        }
        var now = table.UserActionList;
        if (!ReferenceEquals(table, _table))
        {
            Forget(table, data.GameStep);
            return;
        }
        if (now.Count == _seen.Count && Same(now, _seen, now.Count)) return;

        if (now.Count < _seen.Count && Same(now, _seen, now.Count) && data.GameStep == _seenSteps + (_seen.Count - now.Count))
        {
            // undos: the last one taken back is the first to come again
            for (int i = _seen.Count - 1; i >= now.Count; i--) _undone.Add(_seen[i]);
        }
        else if (now.Count > _seen.Count && Same(now, _seen, _seen.Count)) _undone.Clear(); // a new move
        else _undone.Clear(); // a new deal, a replay, a cleared table
        Remember(now, data.GameStep);
    }

    private static bool Same(List<UserAction> a, List<UserAction> b, int count)
    {
        for (int i = 0; i < count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void Remember(List<UserAction> now, int steps)
    {
        _seen = new List<UserAction>(now);
        _seenSteps = steps;
    }

    private void Forget(GamePlay? table, int steps)
    {
        _table = table;
        _undone.Clear();
        _seen = table != null ? new List<UserAction>(table.UserActionList) : new List<UserAction>();
        _seenSteps = steps;
    }

    /// <summary>Makes the most recently undone move again; false (with "noplace") when there is none or the table cannot take it.</summary>
    public bool Redo()
    {
        Observe();
        var table = GamePlay.Instance;
        if (table == null || GameData.Instance.GameStatus != GameStatus.Playing) return false;
        if (_undone.Count == 0)
        {
            GamePlay.PlaySound("noplace");
            return false;
        }
        var action = _undone[^1];
        table.CancelSelectedCards(true);
        // the board says whether the move can be made again here; the table then makes it as a drop would
        var card = Move.FromUserAction(action, out var move) && table.Board.CanMove(move) ? FirstCard(table, action) : null;
        int steps = GameData.Instance.GameStep, moves = table.UserActionList.Count;
        if (card != null)
        {
            card.OnCardSelected();
            if (table.SelectedCardsList.Count == action.MoveCount)
                table.OnCardRelease(-1, action.To, false, true);
            else table.CancelSelectedCards(true);
        }
        bool done = table.UserActionList.Count == moves + 1 && GameData.Instance.GameStep == steps + 1;
        if (!done)
        {
            // the table is no longer where the move was undone: nothing can be redone any more
            if (card == null) GamePlay.PlaySound("noplace");
            _undone.Clear();
            Remember(table.UserActionList, GameData.Instance.GameStep);
            Log.Info("redo refused");
            return false;
        }
        _undone.RemoveAt(_undone.Count - 1);
        Remember(table.UserActionList, GameData.Instance.GameStep);
        Log.Info($"redo: {action.From} to {action.To} ({action.MoveCount})");
        return true;
    }

    /// <summary>The card a press would be on to pick up the move's cards again.</summary>
    private static CardElement? FirstCard(GamePlay table, UserAction action)
    {
        int from = action.From;
        if (from is >= 0 and <= 7)
        {
            var list = table.DealCardTotalList[from];
            return action.MoveCount >= 1 && list.Count >= action.MoveCount ? list[list.Count - action.MoveCount] : null;
        }
        if (from is >= 8 and <= 11)
        {
            var f = table.CollectCardTotalList[from - 8];
            return f.Count > 0 ? f[^1] : null;
        }
        if (from is >= 12 and <= 15) return table.TempAreaPokerCards[from - 12];
        return null;
    }
}
