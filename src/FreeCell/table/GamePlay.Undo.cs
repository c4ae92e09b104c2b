using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float UndoInterval = 0.2f;

    /// <summary>Time until the next undo is allowed.</summary>
    public float undoCheckTime { get; internal set; } = UndoInterval;

    /// <summary>The Undo button: take back the most recent move.</summary>
    public void OnUndoRelease()
    {
        if (Data.GameStatus != GameStatus.Playing) return;
        Game.StartClock();
        if (UserActionList.Count == 0 || undoCheckTime > 0) return;
        var action = UserActionList[^1];
        // a move the board cannot take back is a failure: no points, no step, the record stays
        if (!CanTakeBack(action))
        {
            Log.Error("Error, " + Node.Name + ": the move " + action + " cannot be taken back");
            return;
        }
        undoCheckTime = UndoInterval;
        CancelSelectedCards(true);
        if (HintText.Text.Length > 0) HintText.Text = "";
        UndoAction(action);
        GameHistoryBook.Undid();
        PlaySound("undo");
        SetUndoStepStatus();
        CheckAutoCollect();
    }

    /// <summary>Whether the board can take a recorded move back: its cards lie where it put them and their old place can hold them.</summary>
    public bool CanTakeBack(UserAction action) => Game.CanTakeBack(action);

    /// <summary>
    /// Takes back the most recent move: the game takes it back (counting its step and points), then its cards fly
    /// back. Any other move, or one the board cannot take back, changes nothing and logs one error line.
    /// </summary>
    internal void UndoAction(UserAction action)
    {
        if (UserActionList.Count == 0 || !ReferenceEquals(UserActionList[^1], action) || !Game.CanUndo(out var move))
        {
            Log.Error("Error, " + Node.Name + ": the move " + action + " cannot be taken back");
            return;
        }
        if (showHint) StopHintDisplay();
        Game.Undo();
        if (Tracing) Log.Info("undo " + action);
        ShowTakenBack(move);
    }

    // the cards of a move the board has just taken back fly from where it put them to where they came from
    private void ShowTakenBack(Move move)
    {
        int from = move.From.Code, to = move.To.Code;
        if (move.From.IsColumn)
        {
            var list = ColumnViews(from);
            var cards = new CardElement[Math.Min(move.Count, list.Count)];
            for (int i = 0; i < cards.Length; i++) cards[i] = list[list.Count - cards.Length + i];
            AppendToColumn(from, cards, Placement.Fly);
            if (IsFoundation(to)) RefreshCollectCardCollider(to);
            RefreshAllColumnMask();
            if (IsTableau(to)) ReLayColumn(to);
            return;
        }
        if (IsTableau(to)) ReLayColumn(to);
        else if (IsFoundation(to)) RefreshCollectCardCollider(to);
        if (ViewOf(Board.Top(move.From)) is not { } card) return;
        card.CardColumn = from;
        _places.Changed();
        if (move.From.IsFoundation)
        {
            FlyTo(card, GetEndPosition(from - 8));
            RefreshCollectCardCollider(from);
        }
        else FlyTo(card, FreeCellPlace(from - 12));
        RefreshAllColumnMask();
    }

    /// <summary>Enables the Undo button while there are moves to take back, and disables it when there are none.</summary>
    public void SetUndoStepStatus()
    {
        if (UserActionList.Count > 0 && !BtnUndo.Interactable)
        {
            BtnUndo.Interactable = true;
            UndoText.Color = Color.white;
        }
        else if (UserActionList.Count == 0 && BtnUndo.Interactable)
        {
            BtnUndo.Interactable = false;
            UndoText.Color = BtnUndo.DisabledColor;
        }
    }

    /// <summary>One more step counted (the game shows it at once).</summary>
    public void StepAdd() => Game.AddStep();

    /// <summary>Adds to the score (the game shows it at once); 0 changes nothing.</summary>
    public void ScoreChange(int score) => Game.AddScore(score);
}

/// <summary>Taking back a recorded move.</summary>
public static class UserActionUndo
{
    /// <summary>Takes this move, the table's most recent, back on the table and off the undo stack.</summary>
    public static void Undo(this UserAction action) => GamePlay.Instance?.UndoAction(action);
}
