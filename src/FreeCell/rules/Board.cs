using System.Runtime.CompilerServices;

namespace FreeCell.Rules;

/// <summary>
/// The position of one game as a plain value: eight tableau columns, four free cells and four foundations.
/// A column lists its cards from the deepest (index 0, dealt first) to the exposed one; a foundation is
/// known by its top card (it holds the ace up to that card of one suit); a free cell holds one card or none.
/// The board is a struct of fixed arrays: copying it is one block copy, and nothing on it allocates.
/// The cards the player holds in the hand are the table's business: the board has them where they were lifted from.
/// </summary>
public partial struct Board
{
    public const int ColumnCount = 8;
    public const int FreeCellCount = 4;
    public const int FoundationCount = 4;
    /// <summary>The most cards one column can hold (a whole deck; legal play never builds more than 19).</summary>
    public const int MaxColumnLength = 52;

    private Columns _columns;
    private Lengths _lengths;
    private Four _cells;
    private Four _foundations;

    /// <summary>The number of cards of a column.</summary>
    public readonly int ColumnLength(int column) => _lengths[column];

    /// <summary>The card at an index of a column (0 the deepest).</summary>
    public readonly Card At(int column, int index) =>
        (uint)index < _lengths[column] ? _columns[column][index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The exposed card of a column, or <see cref="Card.None"/> when it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Card Exposed(int column)
    {
        int n = _lengths[column];
        return n == 0 ? Card.None : _columns[column][n - 1];
    }

    /// <summary>The card of a free cell, or <see cref="Card.None"/>.</summary>
    public readonly Card Cell(int cell) => _cells[cell];

    /// <summary>The top card of a foundation, or <see cref="Card.None"/> when it is empty.</summary>
    public readonly Card FoundationTop(int foundation) => _foundations[foundation];

    /// <summary>The number of cards on a foundation (its top card's rank).</summary>
    public readonly int FoundationHeight(int foundation) => _foundations[foundation].Rank;

    /// <summary>The card a move would take from a place: a column's exposed card, a cell's card, a foundation's top.</summary>
    public readonly Card Top(Place place) => place.Kind switch
    {
        PlaceKind.Column => Exposed(place.Index),
        PlaceKind.Foundation => _foundations[place.Index],
        _ => _cells[place.Index],
    };

    /// <summary>The number of cards in a place.</summary>
    public readonly int CountAt(Place place) => place.Kind switch
    {
        PlaceKind.Column => _lengths[place.Index],
        PlaceKind.Foundation => _foundations[place.Index].Rank,
        _ => _cells[place.Index].IsNone ? 0 : 1,
    };

    /// <summary>The cards on the table: columns, cells and foundations.</summary>
    public readonly int CardCount
    {
        get
        {
            int n = 0;
            for (int c = 0; c < ColumnCount; c++) n += _lengths[c];
            for (int i = 0; i < FreeCellCount; i++) if (!_cells[i].IsNone) n++;
            for (int f = 0; f < FoundationCount; f++) n += _foundations[f].Rank;
            return n;
        }
    }

    /// <summary>All four foundations hold thirteen cards.</summary>
    public readonly bool IsWon
    {
        get
        {
            for (int f = 0; f < FoundationCount; f++) if (_foundations[f].Rank != 13) return false;
            return true;
        }
    }

    // ---- building a board ----

    /// <summary>Puts a card on the end of a column (no rule is checked).</summary>
    public void AddToColumn(int column, Card card)
    {
        int n = _lengths[column];
        if (n >= MaxColumnLength) throw new InvalidOperationException("column " + column + " is full");
        if (card.IsNone) throw new ArgumentException("no card", nameof(card));
        _columns[column][n] = card;
        _lengths[column] = (byte)(n + 1);
    }

    /// <summary>Puts a card (or none) in a free cell.</summary>
    public void SetCell(int cell, Card card) => _cells[cell] = card;

    /// <summary>Makes a foundation hold the ace up to <paramref name="top"/> of its suit (none: empty).</summary>
    public void SetFoundationTop(int foundation, Card top) => _foundations[foundation] = top;

    /// <summary>Empties the board.</summary>
    public void Clear() => this = default;

    // ---- moves as transitions ----

    /// <summary>
    /// Carries out a move without checking the rules (see <see cref="CanMove"/>): the last
    /// <see cref="Move.Count"/> cards of a column, or the card of a cell or the top of a foundation, go to
    /// the end of the target column, into the target cell or onto the target foundation. Allocates nothing.
    /// </summary>
    public void Apply(Move move)
    {
        int from = move.From.Code, to = move.To.Code, n = move.Count;
        if (from < 8)
        {
            int start = _lengths[from] - n;
            if (to < 8)
            {
                int at = _lengths[to];
                Span<Card> source = _columns[from], target = _columns[to];
                source.Slice(start, n).CopyTo(target.Slice(at));
                _lengths[to] = (byte)(at + n);
            }
            else Put(to, _columns[from][start]);
            _lengths[from] = (byte)start;
            return;
        }
        Card card;
        if (from < 12)
        {
            card = _foundations[from - 8];
            _foundations[from - 8] = card.OneLower;
        }
        else
        {
            card = _cells[from - 12];
            _cells[from - 12] = Card.None;
        }
        if (to < 8)
        {
            int at = _lengths[to];
            _columns[to][at] = card;
            _lengths[to] = (byte)(at + 1);
        }
        else Put(to, card);
    }

    private void Put(int code, Card card)
    {
        if (code < 12) _foundations[code - 8] = card;
        else _cells[code - 12] = card;
    }

    /// <summary>
    /// Whether a move that was applied can be taken back on this board: its cards are where it put them, and
    /// the place they left can take them again (an empty cell, or the foundation they continue). The rules
    /// of play are not asked: a run goes back onto its column whatever lies there.
    /// </summary>
    public readonly bool CanUndo(Move move)
    {
        if (move.Count < 1 || move.From == move.To) return false;
        if (move.Count > 1 && !(move.From.IsColumn && move.To.IsColumn)) return false;
        if (CountAt(move.To) < move.Count) return false;
        var card = Top(move.To);
        return move.From.Kind switch
        {
            PlaceKind.Column => _lengths[move.From.Index] + move.Count <= MaxColumnLength,
            PlaceKind.FreeCell => _cells[move.From.Index].IsNone,
            // the card must continue the foundation it goes back to
            _ => FitsFoundation(card, move.From.Index),
        };
    }

    /// <summary>Takes back a move that was applied: its cards return to the place they came from. Unchecked, as <see cref="Apply"/>.</summary>
    public void Undo(Move move) => Apply(move.Reversed);

    /// <summary>Takes back a move when <see cref="CanUndo"/> allows it; otherwise changes nothing and answers false.</summary>
    public bool TryUndo(Move move)
    {
        if (!CanUndo(move)) return false;
        Undo(move);
        return true;
    }

    /// <summary>Whether two boards hold the same cards in the same places.</summary>
    public readonly bool SameAs(in Board other)
    {
        for (int c = 0; c < ColumnCount; c++)
        {
            int n = _lengths[c];
            if (n != other._lengths[c]) return false;
            ReadOnlySpan<Card> a = _columns[c], b = other._columns[c];
            if (!a[..n].SequenceEqual(b[..n])) return false;
        }
        for (int i = 0; i < 4; i++)
            if (_cells[i] != other._cells[i] || _foundations[i] != other._foundations[i]) return false;
        return true;
    }

    [InlineArray(MaxColumnLength)]
    private struct ColumnCards { private Card _card; }

    [InlineArray(ColumnCount)]
    private struct Columns { private ColumnCards _column; }

    [InlineArray(ColumnCount)]
    private struct Lengths { private byte _length; }

    [InlineArray(4)]
    private struct Four { private Card _card; }
}
