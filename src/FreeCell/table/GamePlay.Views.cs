using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// The views of the places, read from the board: each column's, foundation's and free cell's card views, less
/// the cards in the player's hand (which the board still has where they were lifted from). Read again only after
/// the board or the hand changed.
/// </summary>
public sealed partial class GamePlay
{
    // the cards in the player's hand: element 0 was pressed, the last is the exposed end of the run
    private readonly List<CardElement> _hand = new();
    private readonly List<CardElement>[] _columnViews = NewLists(ColumnCount);
    private readonly List<CardElement>[] _foundationViews = NewLists(FoundationCount);
    private readonly CardElement?[] _cellViews = new CardElement?[FreeCellCount];
    private int _shownVersion, _readVersion = -1;

    private static List<CardElement>[] NewLists(int n)
    {
        var lists = new List<CardElement>[n];
        for (int i = 0; i < n; i++) lists[i] = new List<CardElement>();
        return lists;
    }

    /// <summary>The cards in the player's hand: element 0 was pressed, the last is the exposed end of the run.</summary>
    public IReadOnlyList<CardElement> SelectedCardsList => _hand;

    /// <summary>The eight tableau columns as shown; index 0 of each is the deepest card, the last the exposed one.</summary>
    public IReadOnlyList<IReadOnlyList<CardElement>> DealCardTotalList
    {
        get
        {
            ReadViews();
            return _columnViews;
        }
    }

    /// <summary>The four foundations as shown; the last element is the top card.</summary>
    public IReadOnlyList<IReadOnlyList<CardElement>> CollectCardTotalList
    {
        get
        {
            ReadViews();
            return _foundationViews;
        }
    }

    /// <summary>The four free cells as shown; null for an empty cell.</summary>
    public IReadOnlyList<CardElement?> TempAreaPokerCards
    {
        get
        {
            ReadViews();
            return _cellViews;
        }
    }

    internal IReadOnlyList<CardElement> ColumnViews(int column)
    {
        ReadViews();
        return _columnViews[column];
    }

    private IReadOnlyList<CardElement> FoundationViews(int foundation)
    {
        ReadViews();
        return _foundationViews[foundation];
    }

    internal CardElement? CellView(int cell)
    {
        ReadViews();
        return _cellViews[cell];
    }

    /// <summary>The board or the hand changed: the places are read again when next asked for.</summary>
    private void ShownChanged() => _shownVersion++;

    private void ReadViews()
    {
        if (_readVersion == _shownVersion) return;
        _readVersion = _shownVersion;
        ref readonly var board = ref Board;
        int held = _hand.Count, from = held > 0 ? _hand[0].CardColumn : NoPlace;
        for (int c = 0; c < ColumnCount; c++)
        {
            var list = _columnViews[c];
            list.Clear();
            int n = board.ColumnLength(c) - (from == c ? held : 0);
            for (int k = 0; k < n; k++)
                if (ViewOf(board.At(c, k)) is { } view) list.Add(view);
        }
        for (int f = 0; f < FoundationCount; f++)
        {
            var list = _foundationViews[f];
            list.Clear();
            var top = board.FoundationTop(f);
            int n = top.IsNone ? 0 : top.Rank - (from == 8 + f ? 1 : 0);
            for (int rank = 1; rank <= n; rank++)
                if (ViewOf(new Card(top.Suit, rank)) is { } view) list.Add(view);
        }
        for (int i = 0; i < FreeCellCount; i++)
            _cellViews[i] = from == 12 + i ? null : ViewOf(board.Cell(i));
    }

    // ---- the hand ----

    private void Hold(CardElement card)
    {
        _hand.Add(card);
        ShownChanged();
    }

    private void LetGo(int index, int count)
    {
        _hand.RemoveRange(index, count);
        ShownChanged();
    }

    private void EmptyHand()
    {
        if (_hand.Count == 0) return;
        _hand.Clear();
        ShownChanged();
    }
}
