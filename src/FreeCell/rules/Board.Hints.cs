namespace FreeCell.Rules;

public partial struct Board
{
    /// <summary>The most finds <see cref="FindHints"/> can write (8 + 8 + 16 + 4 + 1).</summary>
    public const int HintBufferSize = 40;

    /// <summary>
    /// The hint search, every find written in order: (1) each column's exposed card that goes to a foundation
    /// (<see cref="CollectTarget"/>); (2) each column's whole movable run onto the first other non-empty column
    /// it fits; (3) each cell card onto every foundation it fits; (4) each cell card onto the first non-empty
    /// column it fits; then only when nothing was found (5) the first empty cell, else (6) the first empty
    /// column. Moves off a foundation are never suggested. Answers the number written.
    /// </summary>
    public readonly int FindHints(Span<Hint> hints) => Search(hints, record: true);

    /// <summary>Whether the hint search finds anything: a move, an empty cell or an empty column. Records nothing.</summary>
    public readonly bool HasHint() => Search(default, record: false) > 0;

    private readonly int Search(Span<Hint> hints, bool record)
    {
        int count = 0;
        int max = MaxMoveNumber;
        Span<Card> exposed = stackalloc Card[ColumnCount];
        for (int c = 0; c < ColumnCount; c++) exposed[c] = Exposed(c);
        for (int c = 0; c < ColumnCount; c++)
        {
            int f = CollectTarget(exposed[c]);
            if (f < 0) continue;
            if (!record) return 1;
            hints[count++] = Hint.Move(Place.Of(c), Place.Of(8 + f), _lengths[c] - 1);
        }
        for (int i = 0; i < ColumnCount; i++)
        {
            if (_lengths[i] == 0) continue;
            int start = RunStart(i, max);
            var baseCard = _columns[i][start];
            for (int j = 0; j < ColumnCount; j++)
            {
                if (j == i || !baseCard.GoesOn(exposed[j])) continue;
                if (!record) return 1;
                hints[count++] = Hint.Move(Place.Of(i), Place.Of(j), start);
                break;
            }
        }
        for (int i = 0; i < FreeCellCount; i++)
        {
            var card = _cells[i];
            if (card.IsNone) continue;
            for (int f = 0; f < FoundationCount; f++)
            {
                if (!FitsFoundation(card, f)) continue;
                if (!record) return 1;
                hints[count++] = Hint.Move(Place.Of(12 + i), Place.Of(8 + f), 1);
            }
        }
        for (int i = 0; i < FreeCellCount; i++)
        {
            var card = _cells[i];
            if (card.IsNone) continue;
            for (int c = 0; c < ColumnCount; c++)
            {
                if (!card.GoesOn(exposed[c])) continue;
                if (!record) return 1;
                hints[count++] = Hint.Move(Place.Of(12 + i), Place.Of(c), 1);
                break;
            }
        }
        if (count > 0) return count;
        for (int i = 0; i < FreeCellCount; i++)
            if (_cells[i].IsNone)
            {
                if (record) hints[0] = Hint.EmptyPlace(Place.Of(12 + i));
                return 1;
            }
        for (int c = 0; c < ColumnCount; c++)
            if (_lengths[c] == 0)
            {
                if (record) hints[0] = Hint.EmptyPlace(Place.Of(c));
                return 1;
            }
        return 0;
    }
}
