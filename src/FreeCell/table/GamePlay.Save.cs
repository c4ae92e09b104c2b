using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>Writes the game into its record and stores it; cards in the hand go home first.</summary>
    public void SaveGameData()
    {
        CancelSelectedCards(true);
        Game.WriteRecord(option =>
        {
            // each card is stored where the table shows it
            if (ViewOf(new Card(option.CardSuit, option.Number)) is not { } view) return;
            option.Position = view.CurrentPosition;
            option.IsBack = IsTableau(option.Column) && view.IsBack;
        });
        Data.SaveData();
    }

    /// <summary>Puts the record's game in progress on the table: the game reads its board, the views are laid from it.</summary>
    public void GetGameData()
    {
        ClearCardList();
        var data = Data;
        var board = Game.ReadRecord(out string? problem);
        if (problem != null) Log.Error("free cells: " + problem);
        LayViews(board);
        Game.Resume(board);
        for (int f = 0; f < FoundationCount; f++) RefreshCollectCardCollider(8 + f);
        StepText.Text = Number(data.GameStep);
        ScoreText.Text = Number(data.GameScore);
        TimeText.Text = GameHelper.CaculateTime(data.PlayTotalTime, true);
        SetUndoStepStatus();
    }

    /// <summary>
    /// Puts a position on the table with no moves made: the views are made from the board and laid out at
    /// once (a test's or a benchmark's table).
    /// </summary>
    public void LayBoard(in Board board)
    {
        ClearCardList();
        LayViews(board);
        Game.SetBoard(board);
        for (int f = 0; f < FoundationCount; f++) RefreshCollectCardCollider(8 + f);
        for (int c = 0; c < ColumnCount; c++)
        {
            _spacing[c] = DealCardIntervalY;
            CalcColumnSpaceAvg(c);
            RefreshColumnSite(c, true, AllCardsOfColumn, false, 0);
        }
        RefreshAllColumnMask();
        SetUndoStepStatus();
    }

    // a view for every card of a board, under the holder of its place
    private void LayViews(in Board board)
    {
        bool big = Landscape;
        CardElement? Lay(Card card, int code, Node holder, Vector3 position)
        {
            var view = CreateCard(card.Suit, card.Rank, holder, position);
            if (view == null) return null;
            view.IsBack = false;
            view.CardColumn = code;
            view.SetCardSize(big);
            return view;
        }
        for (int c = 0; c < ColumnCount; c++)
            for (int k = 0; k < board.ColumnLength(c); k++)
                Lay(board.At(c, k), c, DealCardStorageTransforms[c], ColumnPlace(c) - new Vector3(0, k * DealCardIntervalY, 0));
        for (int f = 0; f < FoundationCount; f++)
        {
            var top = board.FoundationTop(f);
            for (int rank = 1; !top.IsNone && rank <= top.Rank; rank++)
                Lay(new Card(top.Suit, rank), 8 + f, CollectCardStorageTransform[f], GetEndPosition(f));
        }
        for (int i = 0; i < FreeCellCount; i++)
            if (!board.Cell(i).IsNone) Lay(board.Cell(i), 12 + i, TempAreaStorageTransforms[i], FreeCellPlace(i));
        _places.Changed();
    }
}
