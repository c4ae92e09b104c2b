using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float CollectStepTime = 0.1f;

    /// <summary>A step of the collection chain is due.</summary>
    public bool doubleClickForCollect { get; private set; }
    /// <summary>Time left before the next step of the chain.</summary>
    private float doubleClickForCollectDelay;
    /// <summary>Blinks left of the win banner.</summary>
    private int showwinTextCount;

    /// <summary>Starts a collection chain: one card to a foundation every 0.1 s while any fits.</summary>
    public void OnDoubleClickAction()
    {
        Game.StartClock();
        CancelSelectedCards(true);
        doubleClickForCollect = true;
    }

    /// <summary>One frame of the collection chain: the game names the next card to go up.</summary>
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
        MaskForCheck.Enabled = true;
        bool moved = false;
        if (Game.NextCollect(out var move))
        {
            if (move.From.IsColumn)
            {
                moved = CheckCollectCard(move.From.Index);
                if (moved) RefreshAllColumnMask();
            }
            else moved = CheckTempAreaToCollect(move.From.Index);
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

    /// <summary>Moves the exposed card of tableau column column to a foundation if it fits.</summary>
    public bool CheckCollectCard(int column)
    {
        if (!IsTableau(column)) return false;
        var list = ColumnViews(column);
        if (list.Count == 0) return false;
        var card = list[^1];
        if (!Game.CollectMoveFrom(Place.Column(column), out var move) || !Game.Play(move))
        {
            SetUndoStepStatus();
            return false;
        }
        CollectTo(card, 8 + move.To.Index);
        ReLayColumn(column);
        return true;
    }

    /// <summary>Moves the card of free cell column (0 to 3) to a foundation if it fits.</summary>
    public bool CheckTempAreaToCollect(int column)
    {
        if (column < 0 || column >= FreeCellCount) return false;
        var card = CellView(column);
        if (card == null) return false;
        if (!Game.CollectMoveFrom(Place.FreeCell(column), out var move) || !Game.Play(move))
        {
            SetUndoStepStatus();
            return false;
        }
        CollectTo(card, 8 + move.To.Index);
        RefreshAllColumnMask();
        return true;
    }

    // the card the board has just put on a foundation flies there
    private void CollectTo(CardElement card, int target)
    {
        card.CardColumn = target;
        FlyTo(card, GetEndPosition(target - 8));
        PlayCardCollectSound();
        RefreshCollectCardCollider(target);
        SetUndoStepStatus();
    }

    /// <summary>
    /// The auto-complete test, as the game answers it: could every remaining card reach the foundations by
    /// taking exposed cards and free-cell cards alone? Shows the auto-complete button when so, hides it otherwise.
    /// </summary>
    public void CheckAutoCollect() => AutoCompleteAction(Game.CanAutoComplete);

    /// <summary>Slides the auto-complete button in (complete) or out; a slide under way is left alone.</summary>
    public void AutoCompleteAction(bool complete)
    {
        var node = BtnAutoComplete.Node;
        float y = node.LocalPosition.y;
        if (complete && y <= -100) node.MoveYTo(150, 0.5f);
        else if (!complete && y > 100) node.MoveYTo(-150, 0.5f);
    }

    /// <summary>Declares the win when every foundation holds 13 cards (the game decides; <see cref="OnWon"/> shows it).</summary>
    public bool CheckGameWin() => Game.CheckWin();

    private void OnWon()
    {
        AutoCompleteAction(false);
        MaskForWin.Enabled = true;
        WinText.Node.SetActive(true);
        PlaySound("win");
        showwinTextCount = 5;
        OnGameWon();
    }

    /// <summary>Declares the loss: no move is left. The board and the status stay as they are.</summary>
    public void GameLost() => Game.DeclareLost();

    private void OnLost()
    {
        MaskForCheck.Enabled = false;
        Log.Info("lost");
        GameHistoryBook.Lost(Data);
        OpenTablePanel("Prefabs/Panel/GameOverPanel");
    }

    /// <summary>Creates a panel from its template at the top level of the scene.</summary>
    private static void OpenTablePanel(string path) => Engine.Current?.Resources.Instantiate(path);

}
