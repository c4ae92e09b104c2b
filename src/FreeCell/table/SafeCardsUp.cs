using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// The setting "Move safe cards up automatically" (off unless the player turns it on, under a preference
/// key of its own), and the table's part of it: after a move of the player's, each card that can go up and
/// that no card left in play could still want to lie on is sent to its foundation, one after another as
/// the collection does. Each such card is a collection move: it scores and counts as one, and an undo
/// takes it back; after an undo nothing goes up by itself, so the undo stays taken.
/// </summary>
public sealed class SafeCardsUp : Component
{
    public const string PreferenceKey = Settings.SafeCardsKey;
    /// <summary>The pause before a card goes up, so the card the player moved lands first.</summary>
    public const float StepTime = 0.15f;

    /// <summary>The setting, as the settings hold it (a change is stored and told to its watchers).</summary>
    public static bool On
    {
        get => Settings.Current.SafeCardsUp.Value;
        set => Settings.Current.Choose(Settings.Current.SafeCardsUp, value);
    }

    /// <summary>
    /// A card is safe to send up when it can go up and both cards of the other colour one rank lower are
    /// already on the foundations (an ace always is): nothing still in play could be put on it.
    /// </summary>
    public static bool IsSafe(in Board board, Card card)
    {
        if (card.IsNone || board.CollectTarget(card) < 0) return false;
        if (card.Rank <= 1) return true;
        int need = card.Rank - 1, found = 0;
        for (int f = 0; f < Board.FoundationCount; f++)
        {
            var top = board.FoundationTop(f);
            if (!top.IsNone && top.IsRed != card.IsRed && top.Rank >= need) found++;
        }
        return found == 2;
    }

    private IReadOnlyList<UserAction>? _seen;
    private int _seenCount;
    private float _wait = -1;

    protected internal override void Update(float dt)
    {
        var table = GamePlay.Instance;
        if (table == null) return;
        var moves = table.UserActionList;
        // a move was made (a player's, a redo, or one of ours): look again once it has landed; an undo or a new deal is left alone
        if (!ReferenceEquals(moves, _seen) || moves.Count < _seenCount) _wait = -1;
        else if (moves.Count > _seenCount) _wait = StepTime;
        _seen = moves;
        _seenCount = moves.Count;
        if (_wait < 0) return;
        _wait -= dt;
        if (_wait > 0)
        {
            Engine.Current?.WakeIn(_wait);
            return;
        }
        _wait = -1;
        if (On && Quiet(table)) SendOneUp(table);
    }

    /// <summary>Nothing else moves cards now: a game in play, no card in the hand, no deal, win, collection or demonstration under way.</summary>
    private static bool Quiet(GamePlay table) =>
        GameData.Instance.GameStatus == GameStatus.Playing && table.SelectedCardsList.Count == 0 && !table.doubleClickForCollect
        && TableShortcuts.TableTakesInput(table) && SolverStatus.Instance?.Current != SolverStatus.State.Showing;

    private static void SendOneUp(GamePlay table)
    {
        int before = table.UserActionList.Count;
        for (int c = 0; c < Board.ColumnCount; c++)
        {
            if (!IsSafe(table.Board, table.Board.Exposed(c))) continue;
            table.CheckCollectCard(c);
            if (Sent(table, before)) return;
        }
        for (int i = 0; i < Board.FreeCellCount; i++)
        {
            if (!IsSafe(table.Board, table.Board.Cell(i))) continue;
            table.CheckTempAreaToCollect(i);
            if (Sent(table, before)) return;
        }
    }

    private static bool Sent(GamePlay table, int before)
    {
        if (table.UserActionList.Count == before) return false;
        var a = table.UserActionList[^1];
        Log.Info($"safe card up: {a.From} to {a.To}");
        table.RefreshAllColumnMask();
        table.CheckGameWin();
        return true;
    }
}
