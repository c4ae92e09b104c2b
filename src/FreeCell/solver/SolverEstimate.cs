using static FreeCell.Solver.SolverState;

namespace FreeCell.Solver;

/// <summary>
/// How far a position looks from the win (lower is better): cards still to go up, cards lying above a lower
/// card (each must move before that one can go up), cards above the next card of each suit, taken free cells,
/// empty columns, cards that do not lie on the card they belong on. A child differs from its parent in a few columns, so only those are counted again.
/// </summary>
internal sealed class SolverEstimate
{
    /// <summary>
    /// The weights of one way of looking: remaining, blocked, depth of the next cards, taken cells, empty columns,
    /// moves made, and breaks: the cards of the columns that do not lie on a card one higher of the other colour.
    /// </summary>
    public readonly record struct Weights(int Remaining, int Blocked, int Depth, int Cell, int Empty, int Moves, int Breaks = 0);

    public Weights W = new(6, 3, 1, 4, 6, 1);

    public int MoveWeight => W.Moves;

    private readonly int[] blocked = new int[8];
    // where each card of the parent lies: column × 32 + index, or -1 in a free cell (or up)
    private readonly int[] where = new int[64];

    // per column of the parent, for each height i: the cards blocked among the lowest i, their lowest rank × 256
    // and their breaks × 65536
    // (blocked, per column and in total, is the count of blocked cards plus 256 × the breaks' weighted share)
    private readonly int[] below = new int[8 * (Stride + 1)];
    private readonly int[] parentLength = new int[8];
    private readonly int[] runs = new int[8];

    /// <summary>The length of the ordered run at the end of each column of the parent (each card one lower and of the other colour).</summary>
    public ReadOnlySpan<int> Runs => runs;
    private int parentBlocked, parentEmpty, parentCells, parentUp, parentDepth;
    // the next card of each suit in the parent: column × 32 + index, -1 in a free cell, -2 when the suit is all up
    private readonly int[] nextAt = new int[4];

    /// <summary>
    /// Takes the parent whose children are weighed next. Only the columns in changed differ from the parent
    /// prepared last (all of them, 255, after a jump to another part of the search); the rest are kept.
    /// </summary>
    public void Prepare(ReadOnlySpan<byte> parent, int changed = 255)
    {
        // a card's place is kept until its column changes: every card in a column has its place right, and a
        // card in a cell is told by its old place no longer holding it
        // the tables in locals: a field is read again after every store into an array
        var below = this.below.AsSpan();
        var where = this.where.AsSpan();
        var blocked = this.blocked.AsSpan();
        var parentLength = this.parentLength.AsSpan();
        int breakWeight = W.Breaks * 256;
        // the totals are kept with the columns: a column counted again takes its old share out
        int totalBlocked = 0, totalEmpty = 0;
        if (changed != 255)
        {
            totalBlocked = parentBlocked;
            totalEmpty = parentEmpty;
            for (int m = changed; m != 0; m &= m - 1)
            {
                int c = System.Numerics.BitOperations.TrailingZeroCount(m);
                totalBlocked -= blocked[c];
                totalEmpty -= parentLength[c] == 0 ? 1 : 0;
            }
        }
        for (int m = changed; m != 0; m &= m - 1)
        {
            int c = System.Numerics.BitOperations.TrailingZeroCount(m);
            int len = parent[Len + c], b = Cols + c * Stride, at = c * (Stride + 1);
            int min = 64, count = 0, breaks = 0, last = 0, runStart = 0;
            below[at] = 64 << 8;
            var column = parent.Slice(b, len);
            for (int i = 0; i < column.Length; i++)
            {
                int code = column[i], rank = code & ~3;
                where[code] = c * 32 + i;
                count += rank > min ? 1 : 0;
                if (!Follows(last, code))
                {
                    breaks++;
                    runStart = i;
                }
                last = code;
                min = Math.Min(min, rank);
                below[at + i + 1] = count | (min << 8) | (breaks << 16);
            }
            runs[c] = len - runStart;
            int columnBlocked = count + breaks * breakWeight;
            blocked[c] = columnBlocked;
            parentLength[c] = len;
            totalBlocked += columnBlocked;
            totalEmpty += len == 0 ? 1 : 0;
        }
        parentBlocked = totalBlocked;
        parentEmpty = totalEmpty;
        parentCells = (parent[Cell] != 0 ? 1 : 0) + (parent[Cell + 1] != 0 ? 1 : 0) + (parent[Cell + 2] != 0 ? 1 : 0) + (parent[Cell + 3] != 0 ? 1 : 0);
        parentUp = FoundationTotal(parent);
        parentDepth = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            int up = parent[Found + suit];
            if (up == 13)
            {
                nextAt[suit] = -2;
                continue;
            }
            int code = ((up + 1) << 2) | suit, at = where[code], c = at >> 5, i = at & 31;
            bool there = at >= 0 && i < parentLength[c] && parent[Cols + c * Stride + i] == code;
            nextAt[suit] = there ? at : -1;
            if (there) parentDepth += parentLength[c] - 1 - i;
        }
    }

    /// <summary>A move's value when the estimate cannot weigh it without playing it (see <see cref="ChildOf"/>).</summary>
    public const int Unweighed = int.MinValue;

    /// <summary>
    /// The estimate of the child a move of the prepared parent makes, worked out from the parent without playing
    /// the move: exactly <see cref="Child"/> of the child. <see cref="Unweighed"/> for the moves that change the
    /// foundations: a card that goes up or comes down, or one the move uncovers that then goes up by itself.
    /// </summary>
    public int ChildOf(ReadOnlySpan<byte> p, int move, bool acesOnly, out bool won)
    {
        int from = move & 15, to = (move >> 4) & 15, count = move >> 8;
        won = false;
        if (to == SolverMove.Foundation || from is >= 8 and < 12) return Unweighed;
        int b = parentBlocked, empty = parentEmpty, cells = parentCells, sourceLeft = 0, added;
        var below = this.below;
        if (from < 8)
        {
            int len = parentLength[from];
            sourceLeft = len - count;
            if (sourceLeft > 0 && IsSafeUp(p, p[Cols + from * Stride + sourceLeft - 1], acesOnly)) return Unweighed;
            int kept = below[from * (Stride + 1) + sourceLeft];
            b += (kept & 255) + (kept >> 16) * W.Breaks * 256 - blocked[from];
            if (sourceLeft == 0) empty++;
            added = count;
        }
        else
        {
            cells--;
            added = 1;
        }
        if (to < 8)
        {
            int tl = parentLength[to];
            var put = from < 8 ? p.Slice(Cols + from * Stride + sourceLeft, added) : p.Slice(Cell + from - 12, 1);
            b += BlockedWith(to, tl, tl == 0 ? 0 : p[Cols + to * Stride + tl - 1], put) - blocked[to];
            if (tl == 0) empty--;
        }
        else cells++;
        int d = 0;
        if (W.Depth != 0)
        {
            // a next card keeps its depth unless it lies under the cards that left its column, or in the column
            // that took cards
            d = parentDepth;
            for (int suit = 0; suit < 4; suit++)
            {
                int at = nextAt[suit];
                if (at < 0) continue;
                int c = at >> 5;
                if (c == from && (at & 31) < sourceLeft) d -= count;
                else if (c == to) d += added;
            }
        }
        int weighted = b;
        b = weighted & 255;
        won = b == 0;
        return (52 - parentUp) * W.Remaining + b * W.Blocked + (weighted >> 8) + d * W.Depth + cells * W.Cell - empty * W.Empty + 100;
    }

    /// <summary>
    /// Blocked cards of a changed column of a child: a move and the safe cards after it only take cards off the
    /// end of a column and put cards on it, so the lowest cards up to the shorter of the two lengths are the parent's.
    /// </summary>
    private int BlockedAfter(ReadOnlySpan<byte> s, int c)
    {
        int len = s[Len + c], kept = Math.Min(len, parentLength[c]), b = Cols + c * Stride;
        return BlockedWith(c, kept, kept == 0 ? 0 : s[b + kept - 1], s.Slice(b + kept, len - kept));
    }

    /// <summary>
    /// Blocked cards of column c of the parent cut to its lowest kept cards (the top one last), with the cards
    /// put on it.
    /// </summary>
    private int BlockedWith(int c, int kept, int last, ReadOnlySpan<byte> put)
    {
        int st = below[c * (Stride + 1) + kept];
        int count = st & 255, min = (st >> 8) & 255, breaks = st >> 16;
        foreach (int code in put)
        {
            int rank = code & ~3;
            count += rank > min ? 1 : 0;
            breaks += Follows(last, code) ? 0 : 1;
            last = code;
            min = Math.Min(min, rank);
        }
        return count + breaks * W.Breaks * 256;
    }

    /// <summary>Whether a card lies on the card it belongs on: one higher, of the other colour.</summary>
    private static bool Follows(int lower, int code) => lower != 0 && (lower >> 2) == (code >> 2) + 1 && ((lower ^ code) & 2) != 0;

    /// <summary>The estimate of a child of the prepared parent; dirty marks the columns that changed. Won when nothing is blocked.</summary>
    public int Child(ReadOnlySpan<byte> s, int dirty, out bool won)
    {
        int b = parentBlocked, empty = parentEmpty;
        for (int m = dirty; m != 0; m &= m - 1)
        {
            int c = System.Numerics.BitOperations.TrailingZeroCount(m);
            empty += (s[Len + c] == 0 ? 1 : 0) - (parentLength[c] == 0 ? 1 : 0);
            b += BlockedAfter(s, c) - blocked[c];
        }
        int weighted = b;
        b = weighted & 255;
        won = b == 0;
        int d = 0;
        for (int suit = W.Depth == 0 ? 4 : 0; suit < 4; suit++)
        {
            int up = s[Found + suit];
            if (up < 13) d += Depth(s, ((up + 1) << 2) | suit, dirty);
        }
        int cells = (s[Cell] != 0 ? 1 : 0) + (s[Cell + 1] != 0 ? 1 : 0) + (s[Cell + 2] != 0 ? 1 : 0) + (s[Cell + 3] != 0 ? 1 : 0);
        return (52 - FoundationTotal(s)) * W.Remaining + b * W.Blocked + (weighted >> 8) + d * W.Depth + cells * W.Cell - empty * W.Empty + 100;
    }

    /// <summary>
    /// How many cards lie on a card in the child: found where the parent had it (cards are unique, so the card
    /// in that place tells), else looked for in the columns the move changed.
    /// </summary>
    private int Depth(ReadOnlySpan<byte> s, int code, int dirty)
    {
        int at = where[code];
        int c = at >> 5, index = at & 31;
        if (at >= 0 && s[Cols + c * Stride + index] == code) return s[Len + c] - 1 - index;
        // not where the parent had it: it moved with a changed column, or it lay in a free cell (its old place
        // kept from before), where it stays or whence it went onto the end of a column
        if (at < 0 || (dirty & (1 << c)) == 0) return 0;
        for (int m = dirty; m != 0; m &= m - 1)
        {
            int col = System.Numerics.BitOperations.TrailingZeroCount(m), len = s[Len + col], bs = Cols + col * Stride;
            for (int i = 0; i < len; i++)
                if (s[bs + i] == code) return len - 1 - i;
        }
        return 0;
    }
}
