using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float CollectStepTime = 0.1f;

    /// <summary>A step of the collection chain is due.</summary>
    public bool doubleClickForCollect;
    /// <summary>Time left before the next step of the chain.</summary>
    public float doubleClickForCollectDelay;
    /// <summary>Blinks left of the win banner.</summary>
    public int showwinTextCount;

    /// <summary>Starts a collection chain: one card to a foundation every 0.1 s while any fits.</summary>
    public void OnDoubleClickAction()
    {
        if (!Data.CalcTime) Data.CalcTime = true;
        CancelSelectedCards(true);
        doubleClickForCollect = true;
    }

    /// <summary>One frame of the collection chain.</summary>
    internal void CollectStep(float dt)
    {
        if (doubleClickForCollectDelay > 0)
        {
            doubleClickForCollectDelay -= dt;
            Engine.Current?.WakeIn(MathF.Max(0, doubleClickForCollectDelay));
            return;
        }
        doubleClickForCollect = false;
        // cards in the hand go home first, so the chain never takes the card they were lifted from
        CancelSelectedCards(true);
        int n = UserActionList.Count;
        MaskForCheck.Enabled = true;
        bool moved = false;
        for (int c = 0; c < ColumnCount && !moved; c++)
        {
            CheckCollectCard(c);
            if (UserActionList.Count > n)
            {
                moved = true;
                RefreshAllColumnMask();
            }
        }
        for (int i = 0; i < FreeCellCount && !moved; i++)
        {
            if (TempAreaPokerCards[i] == null) continue;
            CheckTempAreaToCollect(i);
            moved = UserActionList.Count > n;
        }
        MaskForCheck.Enabled = false;
        doubleClickForCollectDelay = CollectStepTime;
        if (moved)
        {
            doubleClickForCollect = true;
            MaskForCheck.Enabled = true;
            Engine.Current?.WakeIn(CollectStepTime);
            CheckGameWin();
        }
        else Log.Info("collection chain over");
    }

    /// <summary>The foundation code an exposed card goes to, or -1: an ace to the first empty one, else the one it continues.</summary>
    private int CollectTarget(CardElement card)
    {
        int f = Board.CollectTarget(card.Card);
        return f < 0 ? -1 : 8 + f;
    }

    /// <summary>Moves the exposed card of tableau column column to a foundation if it fits.</summary>
    public void CheckCollectCard(int column)
    {
        if (!IsTableau(column)) return;
        var list = DealCardTotalList[column];
        if (list.Count == 0) return;
        var card = list[^1];
        int target = CollectTarget(card);
        if (target < 0)
        {
            SetUndoStepStatus();
            return;
        }
        list.RemoveAt(list.Count - 1);
        CollectTo(card, column, target);
        ReLayColumn(column);
    }

    /// <summary>Moves the card of free cell column (0 to 3) to a foundation if it fits.</summary>
    public void CheckTempAreaToCollect(int column)
    {
        if (column < 0 || column >= FreeCellCount) return;
        var card = TempAreaPokerCards[column];
        if (card == null) return;
        int target = CollectTarget(card);
        if (target < 0)
        {
            SetUndoStepStatus();
            return;
        }
        TempAreaPokerCards[column] = null;
        CollectTo(card, column + 12, target);
        RefreshAllColumnMask();
    }

    private void CollectTo(CardElement card, int from, int target)
    {
        card.CardColumn = target;
        FlyTo(card, GetEndPosition(target - 8));
        CollectCardTotalList[target - 8].Add(card);
        RecordMove(new UserAction(from, target, 1));
        StepAdd();
        ScoreChange(10);
        PlayCardCollectSound();
        RefreshCollectCardCollider(target);
        SetUndoStepStatus();
    }

    /// <summary>
    /// The auto-complete test: could every remaining card reach the foundations by taking exposed cards and
    /// free-cell cards alone? Shows the auto-complete button when so, hides it otherwise. Changes nothing.
    /// </summary>
    public void CheckAutoCollect()
    {
        var records = CardForCheckAutoCollect;
        while (records.Count < FoundationCount) records.Add(new CardRecord(-1, CardSuit.Heart));
        // a finished game has nothing left to complete
        if (Board.IsWon)
        {
            for (int f = 0; f < FoundationCount; f++) SetRecord(records[f], Board.FoundationTop(f));
            AutoCompleteAction(false);
            return;
        }
        Span<Card> tops = stackalloc Card[FoundationCount];
        bool all = Board.CanCollectAll(tops);
        for (int f = 0; f < FoundationCount; f++) SetRecord(records[f], tops[f]);
        AutoCompleteAction(all);
    }

    private static void SetRecord(CardRecord record, Card card)
    {
        record.CardNumber = card.IsNone ? -1 : card.Rank;
        record.CardSuit = card.IsNone ? CardSuit.Heart : card.Suit;
    }

    /// <summary>Slides the auto-complete button in (complete) or out; a slide under way is left alone.</summary>
    public void AutoCompleteAction(bool complete)
    {
        var node = BtnAutoComplete.Node;
        float y = node.LocalPosition.y;
        if (complete && y <= -100) node.MoveYTo(150, 0.5f);
        else if (!complete && y > 100) node.MoveYTo(-150, 0.5f);
    }

    /// <summary>Declares the win when every foundation holds 13 cards.</summary>
    public bool CheckGameWin()
    {
        if (!Board.IsWon) return false;
        if (Data.GameStatus == GameStatus.Win) return true;
        Data.GameStatus = GameStatus.Win;
        AutoCompleteAction(false);
        MaskForWin.Enabled = true;
        WinText.Node.SetActive(true);
        PlaySound("win");
        showwinTextCount = 5;
        OnGameWon();
        return true;
    }

    /// <summary>Declares the loss: no move is left. The board and the status stay as they are.</summary>
    public void GameLost()
    {
        if (CheckGameWin()) return;
        MaskForCheck.Enabled = false;
        Log.Info("lost");
        GameHistoryBook.Lost(Data);
        OpenTablePanel("Prefabs/Panel/GameOverPanel");
    }

    /// <summary>Creates a panel from its template at the top level of the scene.</summary>
    private static void OpenTablePanel(string path) => Engine.Current?.Resources.Instantiate(path);

    // Hook the table controller fills in: the win sequence (banner blinking, the win panel after 1.5 s).
    partial void OnGameWon();
}
