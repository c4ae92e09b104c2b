using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float UndoInterval = 0.2f;

    /// <summary>Time until the next undo is allowed.</summary>
    public float undoCheckTime = UndoInterval;

    /// <summary>The Undo button: take back the most recent move.</summary>
    public void OnUndoRelease()
    {
        if (Data.GameStatus != GameStatus.Playing) return;
        if (!Data.CalcTime) Data.CalcTime = true;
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
        action.Undo();
        GameHistoryBook.Undid();
        ScoreChange(-5);
        StepAdd();
        PlaySound("undo");
        SetUndoStepStatus();
        CheckAutoCollect();
    }

    /// <summary>Whether the board can take a recorded move back: its cards lie where it put them and their old place can hold them.</summary>
    public bool CanTakeBack(UserAction action) => Move.FromUserAction(action, out var move) && Board.CanUndo(move);

    /// <summary>
    /// Takes back one recorded move: the views fly back, the board takes it back, and the record leaves the stack.
    /// A move the board cannot take back changes nothing and logs one error line.
    /// </summary>
    internal void UndoAction(UserAction action)
    {
        if (!Move.FromUserAction(action, out var move) || !Board.CanUndo(move))
        {
            Log.Error("Error, " + Node.Name + ": the move " + action + " cannot be taken back");
            return;
        }
        if (showHint) StopHintDisplay();
        if (IsTableau(action.From)) UndoFormColumn(action);
        else if (IsFreeCell(action.From)) UndoFromTempArea(action);
        else UndoFromCollectList(action);
        Board.Undo(move);
        if (Tracing) Log.Info("undo " + action);
        int at = UserActionList.LastIndexOf(action);
        if (at >= 0) UserActionList.RemoveAt(at);
    }

    /// <summary>Takes back a move whose cards left tableau column From.</summary>
    public void UndoFormColumn(UserAction action)
    {
        int from = action.From, to = action.To;
        if (to < 0) return;
        if (IsTableau(to))
        {
            var list = DealCardTotalList[to];
            int n = action.MoveCount;
            if (list.Count < n)
            {
                Log.Error("Error, " + Node.Name);
                return;
            }
            var cards = list.GetRange(list.Count - n, n).ToArray();
            list.RemoveRange(list.Count - n, n);
            AppendToColumn(from, cards, Placement.Fly);
            RefreshAllColumnMask();
            ReLayColumn(to);
        }
        else if (IsFoundation(to))
        {
            var f = CollectCardTotalList[to - 8];
            if (f.Count == 0)
            {
                Log.Error("Error, " + Node.Name);
                return;
            }
            var card = f[^1];
            f.RemoveAt(f.Count - 1);
            AppendToColumn(from, new[] { card }, Placement.Fly);
            ScoreChange(-10);
            RefreshCollectCardCollider(to);
            RefreshAllColumnMask();
        }
        else if (IsFreeCell(to))
        {
            var card = TempAreaPokerCards[to - 12];
            if (card == null)
            {
                Log.Error("TempArea PokerCard is null. " + Node.Name);
                return;
            }
            TempAreaPokerCards[to - 12] = null;
            AppendToColumn(from, new[] { card }, Placement.Fly);
            RefreshAllColumnMask();
        }
    }

    /// <summary>Takes back a move whose card left foundation From: the card flies back onto it.</summary>
    public void UndoFromCollectList(UserAction action)
    {
        int from = action.From, to = action.To;
        CardElement? card = null;
        if (IsTableau(to)) card = DealCardTotalList[to].Count > 0 ? DealCardTotalList[to][^1] : null;
        else if (IsFoundation(to)) card = CollectCardTotalList[to - 8].Count > 0 ? CollectCardTotalList[to - 8][^1] : null;
        else if (IsFreeCell(to)) card = TempAreaPokerCards[to - 12];
        // the card must continue the foundation it goes back to
        if (card == null || !FitsFoundation(card, from - 8))
        {
            Log.Error("Error, " + Node.Name);
            return;
        }
        if (IsTableau(to))
        {
            DealCardTotalList[to].RemoveAt(DealCardTotalList[to].Count - 1);
            ReLayColumn(to);
            ScoreChange(10);
        }
        else if (IsFoundation(to))
        {
            CollectCardTotalList[to - 8].RemoveAt(CollectCardTotalList[to - 8].Count - 1);
            RefreshCollectCardCollider(to);
        }
        else
        {
            TempAreaPokerCards[to - 12] = null;
            ScoreChange(10);
        }
        card.CardColumn = from;
        CollectCardTotalList[from - 8].Add(card);
        FlyTo(card, GetEndPosition(from - 8));
        RefreshCollectCardCollider(from);
        RefreshAllColumnMask();
    }

    /// <summary>Takes back a move whose card left free cell From: the card flies back into it.</summary>
    public void UndoFromTempArea(UserAction action)
    {
        int from = action.From, to = action.To;
        int cell = from - 12;
        if (TempAreaPokerCards[cell] != null)
        {
            Log.Error("Error, " + Node.Name);
            return;
        }
        CardElement? card;
        if (IsFoundation(to))
        {
            var f = CollectCardTotalList[to - 8];
            if (f.Count == 0) { Log.Error("Error"); return; }
            card = f[^1];
            f.RemoveAt(f.Count - 1);
            ScoreChange(-10);
            RefreshCollectCardCollider(to);
        }
        else if (IsFreeCell(to))
        {
            card = TempAreaPokerCards[to - 12];
            if (card == null) { Log.Error("Error, " + Node.Name); return; }
            TempAreaPokerCards[to - 12] = null;
        }
        else if (IsTableau(to))
        {
            var list = DealCardTotalList[to];
            if (list.Count == 0) { Log.Error("Error, " + Node.Name); return; }
            card = list[^1];
            list.RemoveAt(list.Count - 1);
            ReLayColumn(to);
        }
        else return;
        card.CardColumn = from;
        TempAreaPokerCards[cell] = card;
        FlyTo(card, FreeCellPlace(cell));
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

    /// <summary>One more step (a move or an undo), shown at once.</summary>
    public void StepAdd()
    {
        Data.GameStep++;
        StepText.Text = Data.GameStep.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds to the score and shows it; 0 changes nothing.</summary>
    public void ScoreChange(int score)
    {
        if (score == 0) return;
        Data.GameScore += score;
        ScoreText.Text = Data.GameScore.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Taking back a recorded move.</summary>
public static class UserActionUndo
{
    /// <summary>Takes this move back on the table and removes it from the undo stack.</summary>
    public static void Undo(this UserAction action) => GamePlay.Instance?.UndoAction(action);
}
