using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    // The capacities count the places as the table shows them: a column or cell whose cards are all in the
    // player's hand counts as empty while they are held. With nothing held that is the board's own count.
    private int EmptyFreeCells
    {
        get
        {
            int f = 0;
            for (int i = 0; i < FreeCellCount; i++) if (TempAreaPokerCards[i] == null) f++;
            return f;
        }
    }

    private int EmptyColumns
    {
        get
        {
            int e = 0;
            for (int c = 0; c < ColumnCount; c++) if (DealCardTotalList[c].Count == 0) e++;
            return e;
        }
    }

    /// <summary>The longest run that may move onto a card: (free cells + 1) × 2^(empty columns).</summary>
    public int MaxMoveNumber => Board.Capacity(EmptyFreeCells, EmptyColumns);

    /// <summary>The longest run that may move into an empty column; 0 when there is no empty column.</summary>
    public int MaxNumberToEmpty => Board.CapacityToEmpty(EmptyFreeCells, EmptyColumns);

    /// <summary>The press handler of every card: lift the movable run from the pressed card.</summary>
    public void OnCardSelectedAction(CardElement cardElement)
    {
        if (Data.GameStatus != GameStatus.Playing) return;
        if (!Data.CalcTime) Data.CalcTime = true;
        if (SelectedCardsList.Count > 0)
        {
            BackToTheStartColumn(true);
            ClearSelection();
        }
        int column = cardElement.CardColumn;
        if (IsTableau(column))
        {
            int index = DealCardTotalList[column].IndexOf(cardElement);
            // A card its column does not hold lifts nothing (lifting from the bottom would take others).
            if (index < 0) return;
            RefreshSelected(index);
        }
        else RefreshSelected(-1);
    }

    /// <summary>Lifts cards from the place <see cref="SelectedCardColumn"/>; cardindex is the pressed card's index in its column, or -1.</summary>
    public void RefreshSelected(int cardindex)
    {
        int column = SelectedCardColumn;
        if (IsTableau(column))
        {
            var list = DealCardTotalList[column];
            int start = cardindex == -1 ? 0 : cardindex;
            if (start < CardListAbleToMoveNumber[column] || start >= list.Count) return;
            for (int i = start; i < list.Count; i++)
                if (list[i].IsBack) return;
            for (int i = start; i < list.Count; i++) SelectedCardsList.Add(list[i]);
            list.RemoveRange(start, list.Count - start);
            SetSelectCardsMoveStatus(column);
        }
        else if (IsFoundation(column))
        {
            var f = CollectCardTotalList[column - 8];
            if (f.Count == 0) return;
            SelectedCardsList.Add(f[^1]);
            f.RemoveAt(f.Count - 1);
            RefreshCollectCardCollider(column);
            SetSelectCardsMoveStatus(column);
        }
        else if (IsFreeCell(column))
        {
            var card = TempAreaPokerCards[column - 12];
            if (card == null) return;
            SelectedCardsList.Add(card);
            TempAreaPokerCards[column - 12] = null;
            SetSelectCardsMoveStatus(column);
        }
        else return;

        foreach (var card in SelectedCardsList)
        {
            // a card still flying lands first, so its landing cannot pull it out of the hand
            card.mTransform.KillTweens(complete: true);
            card.DragThisCard = false;
            card.CardDrag.IsEnable = true;
            card.SetParent(SelectCardStorageTransform, SiblingSite.Last);
        }
    }

    /// <summary>Where the held cards may go; column is the place they came from.</summary>
    public void SetSelectCardsMoveStatus(int column)
    {
        for (int i = 0; i < 16; i++) DealCardsMoveInAllowState[i] = false;
        if (column < -1 || SelectedCardsList.Count == 0) return;
        // the held cards all come from place column, so every other place reads the same on the board
        var first = SelectedCardsList[0].Card;
        var last = SelectedCardsList[^1].Card;
        int held = SelectedCardsList.Count;
        int toEmpty = MaxNumberToEmpty;
        for (int c = 0; c < ColumnCount; c++)
        {
            if (c == column) continue;
            var below = Board.Exposed(c);
            DealCardsMoveInAllowState[c] = below.IsNone ? toEmpty >= held : first.GoesOn(below);
        }
        for (int c = 8; c < 12; c++)
        {
            if (c == column) continue;
            DealCardsMoveInAllowState[c] = Board.FitsFoundation(last, c - 8);
        }
        for (int c = 12; c < 16; c++)
            DealCardsMoveInAllowState[c] = c != column && held == 1 && Board.Cell(c - 12).IsNone;
    }

    /// <summary>Whether a card may go onto foundation f (0 to 3): an ace on an empty one, else the next of its suit.</summary>
    private bool FitsFoundation(CardElement card, int f) => Board.FitsFoundation(card.Card, f);

    /// <summary>The colour test for putting fromcard on tocard, by the parity of their numbers.</summary>
    public bool CheckCardColor(CardElement fromcard, CardElement tocard)
    {
        bool sameParity = (fromcard.CardNumber & 1) == (tocard.CardNumber & 1);
        return sameParity ? fromcard.CardColor == tocard.CardColor : fromcard.CardColor != tocard.CardColor;
    }

    /// <summary>Puts the held cards back where they came from (at once with quicksite) and empties the hand.</summary>
    public void CancelSelectedCards(bool quicksite)
    {
        if (SelectedCardsList.Count == 0) return;
        BackToTheStartColumn(quicksite);
        ClearSelection();
    }

    private void ClearSelection()
    {
        foreach (var c in SelectedCardsList) c.DragThisCard = false;
        SelectedCardsList.Clear();
    }
}
