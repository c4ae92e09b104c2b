using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// Redo: the moves taken back in this game can be made again, the last one taken back first, as long as no other
/// move was made since. The game keeps them (its redo stack); a new deal, a replay or a resume forgets them.
/// A move made again goes as a tap on its cards would, to the place it went to before.
/// </summary>
public sealed class RedoMoves
{
    /// <summary>The moves that can be made again, the next one last.</summary>
    public IReadOnlyList<UserAction> Undone => GamePlay.Instance?.Game.Redoable ?? Array.Empty<UserAction>();

    /// <summary>Whether a move can be made again.</summary>
    public bool CanRedo => Undone.Count > 0;

    /// <summary>Nothing to look at: the game keeps its redo stack itself.</summary>
    public void Observe() { }

    /// <summary>
    /// Makes the next move again. A move that no longer fits the table (or is refused) is not made, and then
    /// nothing can be made again any more. No move to make again sounds the refusal.
    /// </summary>
    public bool Redo()
    {
        var table = GamePlay.Instance;
        if (table == null || GameData.Instance.GameStatus != GameStatus.Playing) return false;
        var game = table.Game;
        if (game.Redoable.Count == 0)
        {
            GamePlay.PlaySound("noplace");
            return false;
        }
        var action = game.Redoable[^1];
        table.CancelSelectedCards(true);
        bool tried = false;
        bool done = game.Redo(move =>
        {
            var card = FirstCard(table, move);
            if (card == null) return false;
            tried = true;
            // the table makes it as a drop would
            card.OnCardSelected();
            if (table.SelectedCardsList.Count == move.Count) table.OnCardRelease(-1, move.To.Code, false, true);
            else table.CancelSelectedCards(true);
            return true;
        });
        if (!done)
        {
            if (!tried) GamePlay.PlaySound("noplace");
            Log.Info("redo refused");
            return false;
        }
        Log.Info($"redo: {action.From} to {action.To} ({action.MoveCount})");
        return true;
    }

    // the card to press to lift the cards of the move: the deepest of them
    private static CardElement? FirstCard(GamePlay table, Move move)
    {
        var from = move.From;
        if (from.IsColumn)
        {
            var list = table.DealCardTotalList[from.Index];
            return move.Count >= 1 && list.Count >= move.Count ? list[list.Count - move.Count] : null;
        }
        if (from.IsFoundation)
        {
            var f = table.CollectCardTotalList[from.Index];
            return f.Count > 0 ? f[^1] : null;
        }
        return table.TempAreaPokerCards[from.Index];
    }
}
