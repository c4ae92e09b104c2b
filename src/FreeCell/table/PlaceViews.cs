using FreeCell.Rules;

namespace FreeCell.Table;

/// <summary>
/// The card views of the places of a table, read from the game's board: each column's, foundation's and free
/// cell's, less the cards in the player's hand (which the board still has where they were lifted from). They are
/// read again only after the board or the hand changed (<see cref="Changed"/>).
/// </summary>
internal sealed class PlaceViews
{
    private readonly GamePlay _table;
    // the cards in the player's hand: element 0 was pressed, the last is the exposed end of the run
    private readonly List<CardElement> _hand = new();
    private readonly List<CardElement>[] _columns = NewLists(GamePlay.ColumnCount);
    private readonly List<CardElement>[] _foundations = NewLists(GamePlay.FoundationCount);
    private readonly CardElement?[] _cells = new CardElement?[GamePlay.FreeCellCount];
    private int _shownVersion, _readVersion = -1;

    public PlaceViews(GamePlay table) => _table = table;

    private static List<CardElement>[] NewLists(int n)
    {
        var lists = new List<CardElement>[n];
        for (int i = 0; i < n; i++) lists[i] = new List<CardElement>();
        return lists;
    }

    /// <summary>The cards in the player's hand: element 0 was pressed, the last is the exposed end of the run.</summary>
    public IReadOnlyList<CardElement> Hand => _hand;

    public IReadOnlyList<IReadOnlyList<CardElement>> Columns
    {
        get
        {
            Read();
            return _columns;
        }
    }

    public IReadOnlyList<IReadOnlyList<CardElement>> Foundations
    {
        get
        {
            Read();
            return _foundations;
        }
    }

    public IReadOnlyList<CardElement?> Cells
    {
        get
        {
            Read();
            return _cells;
        }
    }

    public IReadOnlyList<CardElement> Column(int column)
    {
        Read();
        return _columns[column];
    }

    public IReadOnlyList<CardElement> Foundation(int foundation)
    {
        Read();
        return _foundations[foundation];
    }

    public CardElement? Cell(int cell)
    {
        Read();
        return _cells[cell];
    }

    /// <summary>The board or the hand changed: the places are read again when next asked for.</summary>
    public void Changed() => _shownVersion++;

    private void Read()
    {
        if (_readVersion == _shownVersion) return;
        _readVersion = _shownVersion;
        ref readonly var board = ref _table.Board;
        int held = _hand.Count, from = held > 0 ? _hand[0].CardColumn : GamePlay.NoPlace;
        for (int c = 0; c < GamePlay.ColumnCount; c++)
        {
            var list = _columns[c];
            list.Clear();
            int n = board.ColumnLength(c) - (from == c ? held : 0);
            for (int k = 0; k < n; k++)
                if (_table.ViewOf(board.At(c, k)) is { } view) list.Add(view);
        }
        for (int f = 0; f < GamePlay.FoundationCount; f++)
        {
            var list = _foundations[f];
            list.Clear();
            var top = board.FoundationTop(f);
            int n = top.IsNone ? 0 : top.Rank - (from == 8 + f ? 1 : 0);
            for (int rank = 1; rank <= n; rank++)
                if (_table.ViewOf(new Card(top.Suit, rank)) is { } view) list.Add(view);
        }
        for (int i = 0; i < GamePlay.FreeCellCount; i++)
            _cells[i] = from == 12 + i ? null : _table.ViewOf(board.Cell(i));
    }

    // ---- the hand ----

    public void Hold(CardElement card)
    {
        _hand.Add(card);
        Changed();
    }

    public void LetGo(int index, int count)
    {
        _hand.RemoveRange(index, count);
        Changed();
    }

    public void EmptyHand()
    {
        if (_hand.Count == 0) return;
        _hand.Clear();
        Changed();
    }
}
