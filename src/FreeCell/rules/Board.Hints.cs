namespace FreeCell.Rules;

public partial struct Board
{
    /// <summary>The most finds <see cref="FindHints"/> can write (8 + 8 + 16 + 4 + 1).</summary>
    public const int HintBufferSize = 40;

    /// <summary>
    /// The hint search, every find written in order: (1) <see cref="ColumnCardsToFoundations"/>, (2)
    /// <see cref="RunsOntoColumns"/>, (3) <see cref="CellCardsToFoundations"/>, (4) <see cref="CellCardsOntoColumns"/>,
    /// then only when nothing was found (5) <see cref="FirstEmptyCell"/>, else (6) <see cref="FirstEmptyColumn"/>.
    /// Moves off a foundation are never suggested. Answers the number written.
    /// </summary>
    public readonly int FindHints(Span<Hint> hints)
    {
        int count = ColumnCardsToFoundations(hints, true);
        count += RunsOntoColumns(hints[count..], true);
        count += CellCardsToFoundations(hints[count..], true);
        count += CellCardsOntoColumns(hints[count..], true);
        if (count > 0) return count;
        count = FirstEmptyCell(hints, true);
        return count > 0 ? count : FirstEmptyColumn(hints, true);
    }

    /// <summary>Whether the hint search finds anything: a move, an empty cell or an empty column. Records nothing.</summary>
    public readonly bool HasHint() =>
        ColumnCardsToFoundations(default, false) > 0 || RunsOntoColumns(default, false) > 0 || CellCardsToFoundations(default, false) > 0
        || CellCardsOntoColumns(default, false) > 0 || FirstEmptyCell(default, false) > 0 || FirstEmptyColumn(default, false) > 0;

    // Each search writes its finds when record is set and answers how many; without record it stops at its
    // first find, writes nothing and answers 1.

    /// <summary>Each column's exposed card that goes to a foundation (<see cref="CollectTarget"/>): at most one per column.</summary>
    public readonly int ColumnCardsToFoundations(Span<Hint> hints, bool record)
    {
        int count = 0;
        for (int c = 0; c < ColumnCount; c++)
        {
            int f = CollectTarget(Exposed(c));
            if (f < 0) continue;
            if (!record) return 1;
            hints[count++] = Hint.Move(Place.Of(c), Place.Of(8 + f), _lengths[c] - 1);
        }
        return count;
    }

    /// <summary>Each column's whole movable run onto the first other non-empty column it fits (parts of a run are not tried).</summary>
    public readonly int RunsOntoColumns(Span<Hint> hints, bool record)
    {
        int count = 0;
        int max = MaxMoveNumber;
        Span<Card> exposed = stackalloc Card[ColumnCount];
        for (int c = 0; c < ColumnCount; c++) exposed[c] = Exposed(c);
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
        return count;
    }

    /// <summary>Each cell card onto every foundation it fits (an ace with two empty foundations gives two).</summary>
    public readonly int CellCardsToFoundations(Span<Hint> hints, bool record)
    {
        int count = 0;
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
        return count;
    }

    /// <summary>Each cell card onto the first non-empty column it fits.</summary>
    public readonly int CellCardsOntoColumns(Span<Hint> hints, bool record)
    {
        int count = 0;
        for (int i = 0; i < FreeCellCount; i++)
        {
            var card = _cells[i];
            if (card.IsNone) continue;
            for (int c = 0; c < ColumnCount; c++)
            {
                if (!card.GoesOn(Exposed(c))) continue;
                if (!record) return 1;
                hints[count++] = Hint.Move(Place.Of(12 + i), Place.Of(c), 1);
                break;
            }
        }
        return count;
    }

    /// <summary>The first empty free cell, pointed at.</summary>
    public readonly int FirstEmptyCell(Span<Hint> hints, bool record)
    {
        for (int i = 0; i < FreeCellCount; i++)
            if (_cells[i].IsNone)
            {
                if (record) hints[0] = Hint.EmptyPlace(Place.Of(12 + i));
                return 1;
            }
        return 0;
    }

    /// <summary>The first empty tableau column, pointed at.</summary>
    public readonly int FirstEmptyColumn(Span<Hint> hints, bool record)
    {
        for (int c = 0; c < ColumnCount; c++)
            if (_lengths[c] == 0)
            {
                if (record) hints[0] = Hint.EmptyPlace(Place.Of(c));
                return 1;
            }
        return 0;
    }
}
