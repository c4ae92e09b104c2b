using static FreeCell.Solver.SolverState;

namespace FreeCell.Solver;

/// <summary>
/// How far a position looks from the win (lower is better): cards still to go up, cards lying above a lower
/// card (each must move before that one can go up), cards above the next card of each suit, taken free cells,
/// empty columns. A child differs from its parent in a few columns, so only those are counted again.
/// </summary>
internal sealed class SolverEstimate
{
    /// <summary>The weights of one way of looking: remaining, blocked, depth of the next cards, taken cells, empty columns, moves made.</summary>
    public readonly record struct Weights(int Remaining, int Blocked, int Depth, int Cell, int Empty, int Moves);

    public Weights W = new(6, 3, 1, 4, 6, 1);

    public int MoveWeight => W.Moves;

    private readonly int[] blocked = new int[8];
    private readonly int[] depth = new int[8];
    private ulong next;

    /// <summary>The next card each suit needs, as a bit per card code (number × 4 + suit).</summary>
    private static ulong NextCards(ReadOnlySpan<byte> s) =>
        (1UL << (((s[Found] + 1) << 2) | 0)) | (1UL << (((s[Found + 1] + 1) << 2) | 1))
        | (1UL << (((s[Found + 2] + 1) << 2) | 2)) | (1UL << (((s[Found + 3] + 1) << 2) | 3));

    public void Prepare(ReadOnlySpan<byte> parent)
    {
        next = NextCards(parent);
        for (int c = 0; c < 8; c++) Column(parent, c, next, out blocked[c], out depth[c]);
    }

    /// <summary>The estimate of a child of the prepared parent; dirty marks the columns that changed. Won when nothing is blocked.</summary>
    public int Child(ReadOnlySpan<byte> s, int dirty, out bool won)
    {
        ulong childNext = NextCards(s);
        if (childNext != next) dirty = 0xFF;
        int b = 0, d = 0, empty = 0;
        for (int c = 0; c < 8; c++)
        {
            empty += s[Len + c] == 0 ? 1 : 0;
            if ((dirty & (1 << c)) == 0)
            {
                b += blocked[c];
                d += depth[c];
            }
            else
            {
                Column(s, c, childNext, out int cb, out int cd);
                b += cb;
                d += cd;
            }
        }
        won = b == 0;
        int cells = (s[Cell] != 0 ? 1 : 0) + (s[Cell + 1] != 0 ? 1 : 0) + (s[Cell + 2] != 0 ? 1 : 0) + (s[Cell + 3] != 0 ? 1 : 0);
        return (52 - FoundationTotal(s)) * W.Remaining + b * W.Blocked + d * W.Depth + cells * W.Cell - empty * W.Empty + 100;
    }

    private static void Column(ReadOnlySpan<byte> s, int c, ulong next, out int blocked, out int depth)
    {
        int len = s[Len + c];
        var col = s.Slice(Cols + c * Stride, len);
        int min = 64, b = 0, d = 0;
        for (int i = 0; i < col.Length; i++)
        {
            int rank = col[i] & ~3;
            b += rank > min ? 1 : 0;
            min = Math.Min(min, rank);
            d += (int)((next >> col[i]) & 1) * (len - 1 - i);
        }
        blocked = b;
        depth = d;
    }
}
