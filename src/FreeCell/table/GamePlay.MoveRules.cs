using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>Column code of the card pressed last; -2 before the first press.</summary>
    public int SelectedCardColumn { get; internal set; } = NotOnTable;

    /// <summary>The card pressed last; where it lies is the drop point.</summary>
    public Node? SelectedCardTransform { get; internal set; }

    // per column code 0 to 15: may the held cards go there (the game's answer when they were lifted)
    private readonly bool[] _mayDrop = new bool[Place.Count];

    /// <summary>Per column code 0 to 15: may the held cards go there.</summary>
    public IReadOnlyList<bool> DealCardsMoveInAllowState => _mayDrop;

    // The capacities count the places as the table shows them: a column or cell whose cards are all in the
    // player's hand counts as empty while they are held. With nothing held that is the board's own count.
    private int EmptyFreeCells
    {
        get
        {
            int f = 0;
            for (int i = 0; i < FreeCellCount; i++) if (CellView(i) == null) f++;
            return f;
        }
    }

    private int EmptyColumns
    {
        get
        {
            int e = 0;
            for (int c = 0; c < ColumnCount; c++) if (ColumnViews(c).Count == 0) e++;
            return e;
        }
    }

    /// <summary>The longest run that may move onto a card: (free cells + 1) × 2^(empty columns).</summary>
    public int MaxMoveNumber => Board.Capacity(EmptyFreeCells, EmptyColumns);

    /// <summary>The longest run that may move into an empty column; 0 when there is no empty column.</summary>
    public int MaxNumberToEmpty => Board.CapacityToEmpty(EmptyFreeCells, EmptyColumns);

    /// <summary>Per column, the index of the first card of its movable run; -1 for an empty column.</summary>
    public int RunStart(int column) => Board.RunStart(column);

    private void ResetMoveStates() => Array.Clear(_mayDrop);

    /// <summary>The press handler of every card: lift the movable run from the pressed card.</summary>
    public void OnCardSelectedAction(CardElement cardElement)
    {
        if (Data.GameStatus != GameStatus.Playing) return;
        Game.StartClock();
        if (_places.Hand.Count > 0)
        {
            BackToTheStartColumn(true);
            ClearSelection();
        }
        int column = cardElement.CardColumn;
        if (IsTableau(column))
        {
            int index = IndexIn(ColumnViews(column), cardElement);
            // A card its column does not hold lifts nothing (lifting from the bottom would take others).
            if (index < 0) return;
            RefreshSelected(index);
        }
        else RefreshSelected(-1);
    }

    private static int IndexIn(IReadOnlyList<CardElement> list, CardElement card)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], card)) return i;
        return -1;
    }

    /// <summary>Lifts cards from the place <see cref="SelectedCardColumn"/>; cardindex is the pressed card's index in its column, or -1.</summary>
    public void RefreshSelected(int cardindex)
    {
        int column = SelectedCardColumn;
        if (IsTableau(column))
        {
            var list = ColumnViews(column);
            int start = cardindex == -1 ? 0 : cardindex;
            if (start < Board.RunStart(column) || start >= list.Count) return;
            for (int i = start; i < list.Count; i++)
                if (list[i].IsBack) return;
            var lifted = new CardElement[list.Count - start];
            for (int i = start; i < list.Count; i++) lifted[i - start] = list[i];
            foreach (var card in lifted) _places.Hold(card);
            SetSelectCardsMoveStatus(column);
        }
        else if (IsFoundation(column))
        {
            var f = _places.Foundation(column - 8);
            if (f.Count == 0) return;
            _places.Hold(f[^1]);
            RefreshCollectCardCollider(column);
            SetSelectCardsMoveStatus(column);
        }
        else if (IsFreeCell(column))
        {
            var card = CellView(column - 12);
            if (card == null) return;
            _places.Hold(card);
            SetSelectCardsMoveStatus(column);
        }
        else return;

        foreach (var card in _places.Hand)
        {
            // a card still flying lands first, so its landing cannot pull it out of the hand
            card.mTransform.KillTweens(complete: true);
            card.DragThisCard = false;
            card.CardDrag.IsEnable = true;
            card.SetParent(SelectCardStorageTransform, SiblingSite.Last);
        }
    }

    /// <summary>Where the held cards may go, as the game answers; column is the place they came from.</summary>
    public void SetSelectCardsMoveStatus(int column)
    {
        ResetMoveStates();
        if (_places.Hand.Count == 0 || !Place.TryFromCode(column, out var from)) return;
        for (int c = 0; c < Place.Count; c++) _mayDrop[c] = Game.MayDrop(from, _places.Hand.Count, Place.FromCode(c));
    }

    /// <summary>Whether the held cards may go to a place, as the game answers from its board.</summary>
    private bool HeldMayGo(int code) =>
        _places.Hand.Count > 0 && Place.TryFromCode(_places.Hand[0].CardColumn, out var from) && Place.TryFromCode(code, out var to)
        && Game.MayDrop(from, _places.Hand.Count, to);

    /// <summary>Puts the held cards back where they came from (at once with quicksite) and empties the hand.</summary>
    public void CancelSelectedCards(bool quicksite)
    {
        if (_places.Hand.Count == 0) return;
        BackToTheStartColumn(quicksite);
        ClearSelection();
    }

    private void ClearSelection()
    {
        foreach (var c in _places.Hand) c.DragThisCard = false;
        _places.EmptyHand();
    }
}
