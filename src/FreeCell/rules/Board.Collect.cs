namespace FreeCell.Rules;

public partial struct Board
{
    /// <summary>
    /// The collection step: the first column 0-7 whose exposed card goes to a foundation, else the first free
    /// cell 0-3 whose card does (<see cref="CollectTarget"/>), as a move; false when nothing fits.
    /// </summary>
    public readonly bool NextCollectMove(out Move move)
    {
        for (int c = 0; c < ColumnCount; c++)
        {
            int f = CollectTarget(Exposed(c));
            if (f < 0) continue;
            move = new Move(Place.Column(c), Place.Foundation(f));
            return true;
        }
        for (int i = 0; i < FreeCellCount; i++)
        {
            int f = CollectTarget(_cells[i]);
            if (f < 0) continue;
            move = new Move(Place.FreeCell(i), Place.Foundation(f));
            return true;
        }
        move = default;
        return false;
    }

    /// <summary>
    /// The auto-complete test: could every card on the table reach the foundations by taking exposed cards and
    /// free-cell cards alone, in passes (each column gives at most one card per pass, peeled from its exposed
    /// card down)? The simulated foundation tops are left in <paramref name="tops"/> (4 entries; none for an
    /// empty one). A board already won answers true. Changes nothing and allocates nothing.
    /// </summary>
    public readonly bool CanCollectAll(Span<Card> tops)
    {
        for (int f = 0; f < FoundationCount; f++) tops[f] = _foundations[f];
        Span<int> pointer = stackalloc int[ColumnCount];
        Span<bool> used = stackalloc bool[FreeCellCount];
        for (int c = 0; c < ColumnCount; c++) pointer[c] = _lengths[c] - 1;
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int c = 0; c < ColumnCount; c++)
            {
                if (pointer[c] < 0) continue;
                if (Offer(tops, _columns[c][pointer[c]]))
                {
                    pointer[c]--;
                    changed = true;
                }
            }
            for (int i = 0; i < FreeCellCount; i++)
            {
                if (_cells[i].IsNone || used[i]) continue;
                if (Offer(tops, _cells[i]))
                {
                    used[i] = true;
                    changed = true;
                }
            }
        }
        for (int f = 0; f < FoundationCount; f++) if (tops[f].Rank != 13) return false;
        return true;
    }

    /// <summary><see cref="CanCollectAll(Span{Card})"/> without the tops.</summary>
    public readonly bool CanCollectAll()
    {
        Span<Card> tops = stackalloc Card[FoundationCount];
        return CanCollectAll(tops);
    }

    // an ace takes the first empty record, another card the record of its suit one lower
    private static bool Offer(Span<Card> tops, Card card)
    {
        for (int r = 0; r < tops.Length; r++)
        {
            var top = tops[r];
            if (card.Rank == 1 ? top.IsNone : !top.IsNone && top.Suit == card.Suit && top.Rank + 1 == card.Rank)
            {
                tops[r] = card;
                return true;
            }
        }
        return false;
    }
}
