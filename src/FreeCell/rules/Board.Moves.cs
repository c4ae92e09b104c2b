using System.Runtime.CompilerServices;

namespace FreeCell.Rules;

public partial struct Board
{
    /// <summary>
    /// The most moves <see cref="LegalMoves"/> can write: each of the 16 sources reaches at most 15 other
    /// places, and a column source at most 13 run lengths into each empty column (8 × (7 × 13 + 8) + 8 × 15 = 912).
    /// </summary>
    public const int MoveBufferSize = 1024;

    /// <summary>Empty free cells, 0 to 4.</summary>
    public readonly int EmptyCells
    {
        get
        {
            int f = 0;
            for (int i = 0; i < FreeCellCount; i++) if (_cells[i].IsNone) f++;
            return f;
        }
    }

    /// <summary>Empty tableau columns, 0 to 8.</summary>
    public readonly int EmptyColumns
    {
        get
        {
            int e = 0;
            for (int c = 0; c < ColumnCount; c++) if (_lengths[c] == 0) e++;
            return e;
        }
    }

    /// <summary>The longest run that may move onto a card: (empty cells + 1) × 2^(empty columns).</summary>
    public readonly int MaxMoveNumber => Capacity(EmptyCells, EmptyColumns);

    /// <summary>The longest run that may move into an empty column: (empty cells + 1) × 2^(empty columns − 1); 0 when there is no empty column.</summary>
    public readonly int MaxNumberToEmpty => CapacityToEmpty(EmptyCells, EmptyColumns);

    public static int Capacity(int emptyCells, int emptyColumns) => (emptyCells + 1) << emptyColumns;

    public static int CapacityToEmpty(int emptyCells, int emptyColumns) => emptyColumns == 0 ? 0 : (emptyCells + 1) << (emptyColumns - 1);

    /// <summary>
    /// <see cref="MaxNumberToEmpty"/> while the cards a move takes are lifted from its source: a column left
    /// empty counts as empty, a cell left empty as free. This is the capacity the move into an empty column is checked against.
    /// </summary>
    public readonly int MaxNumberToEmptyWithout(Place from, int count)
    {
        int f = EmptyCells, e = EmptyColumns;
        if (from.IsFreeCell) f++;
        else if (from.IsColumn && _lengths[from.Index] == count) e++;
        return CapacityToEmpty(f, e);
    }

    /// <summary>
    /// The index of the first (deepest) card of a column's movable run: the longest tail ending at the exposed
    /// card in which each card is one lower than the card beneath it and of the other colour, cut to at most
    /// <see cref="MaxMoveNumber"/> cards. -1 for an empty column.
    /// </summary>
    public readonly int RunStart(int column) => RunStart(column, MaxMoveNumber);

    /// <summary><see cref="RunStart(int)"/> for a capacity already known.</summary>
    public readonly int RunStart(int column, int maxMoveNumber)
    {
        int n = _lengths[column];
        if (n == 0) return -1;
        ReadOnlySpan<Card> cards = _columns[column];
        int i = n - 1;
        while (i > 0 && n - i < maxMoveNumber && cards[i].GoesOn(cards[i - 1])) i--;
        return i;
    }

    /// <summary>Whether a card may go onto a foundation: an ace onto an empty one, else the next card of the top's suit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool FitsFoundation(Card card, int foundation)
    {
        return card.Follows(_foundations[foundation]);
    }

    /// <summary>The foundation a card goes to by itself: an ace to the first empty one, another card to the one it continues; -1 for none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int CollectTarget(Card card)
    {
        if (card.IsNone) return -1;
        for (int f = 0; f < FoundationCount; f++) if (FitsFoundation(card, f)) return f;
        return -1;
    }

    /// <summary>
    /// Whether a move is legal as the table plays it. A column gives the last <see cref="Move.Count"/> cards when
    /// they lie within its movable run; a cell or foundation gives its one card. Onto a card the deepest moved
    /// card must be one lower and of the other colour; into an empty column the run must not be longer than
    /// <see cref="MaxNumberToEmptyWithout"/>; onto a foundation or into a cell goes one card (a foundation takes
    /// the next card of its suit or an ace when empty, a cell must be empty). Moves off a foundation are legal.
    /// </summary>
    public readonly bool CanMove(Move move)
    {
        int n = move.Count;
        if (n < 1 || move.From == move.To) return false;
        var from = move.From;
        Card first;
        if (from.IsColumn)
        {
            int len = _lengths[from.Index];
            if (n > len || len - n < RunStart(from.Index)) return false;
            first = _columns[from.Index][len - n];
        }
        else
        {
            if (n != 1) return false;
            first = Top(from);
            if (first.IsNone) return false;
        }
        var to = move.To;
        switch (to.Kind)
        {
            case PlaceKind.Column:
                var below = Exposed(to.Index);
                return below.IsNone ? MaxNumberToEmptyWithout(from, n) >= n : first.GoesOn(below);
            case PlaceKind.Foundation:
                return n == 1 && FitsFoundation(first, to.Index);
            default:
                return n == 1 && _cells[to.Index].IsNone;
        }
    }

    /// <summary>
    /// Writes every legal move (<see cref="CanMove"/>) into <paramref name="moves"/> and answers how many.
    /// Order: sources by code (columns, foundations, cells); from a column, targets by code, a longer run before a
    /// shorter one into an empty column. <see cref="MoveBufferSize"/> is always enough. Allocates nothing.
    /// </summary>
    public readonly int LegalMoves(Span<Move> moves)
    {
        int count = 0;
        int f = EmptyCells, e = EmptyColumns;
        int max = Capacity(f, e);
        for (int c = 0; c < ColumnCount; c++)
        {
            int n = _lengths[c];
            if (n == 0) continue;
            ReadOnlySpan<Card> cards = _columns[c];
            int start = RunStart(c, max);
            var exposed = cards[n - 1];
            var from = Place.Of(c);
            for (int d = 0; d < ColumnCount; d++)
            {
                if (d == c) continue;
                int m = _lengths[d];
                if (m > 0)
                {
                    // the run card one lower than the target's exposed card, if the run reaches it
                    var below = _columns[d][m - 1];
                    int k = below.Rank - 1 - exposed.Rank;
                    if (k >= 0 && n - 1 - k >= start && cards[n - 1 - k].GoesOn(below))
                        moves[count++] = new Move(from, Place.Of(d), k + 1);
                }
                else
                {
                    int toEmpty = CapacityToEmpty(f, e);
                    for (int len = n - start; len >= 1; len--)
                        if (len <= (len == n ? CapacityToEmpty(f, e + 1) : toEmpty))
                            moves[count++] = new Move(from, Place.Of(d), len);
                }
            }
            for (int t = 0; t < FoundationCount; t++)
                if (FitsFoundation(exposed, t)) moves[count++] = new Move(from, Place.Of(8 + t));
            for (int t = 0; t < FreeCellCount; t++)
                if (_cells[t].IsNone) moves[count++] = new Move(from, Place.Of(12 + t));
        }
        for (int s = 0; s < FoundationCount; s++)
            if (!_foundations[s].IsNone) count = SingleCardMoves(Place.Of(8 + s), _foundations[s], f, e, moves, count);
        for (int s = 0; s < FreeCellCount; s++)
            if (!_cells[s].IsNone) count = SingleCardMoves(Place.Of(12 + s), _cells[s], f + 1, e, moves, count);
        return count;
    }

    private readonly int SingleCardMoves(Place from, Card card, int emptyCells, int emptyColumns, Span<Move> moves, int count)
    {
        for (int d = 0; d < ColumnCount; d++)
        {
            var below = Exposed(d);
            if (below.IsNone ? CapacityToEmpty(emptyCells, emptyColumns) >= 1 : card.GoesOn(below))
                moves[count++] = new Move(from, Place.Of(d));
        }
        for (int t = 0; t < FoundationCount; t++)
            if (8 + t != from.Code && FitsFoundation(card, t)) moves[count++] = new Move(from, Place.Of(8 + t));
        for (int t = 0; t < FreeCellCount; t++)
            if (12 + t != from.Code && _cells[t].IsNone) moves[count++] = new Move(from, Place.Of(12 + t));
        return count;
    }
}
