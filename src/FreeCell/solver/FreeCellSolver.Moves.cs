using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static FreeCell.Solver.SolverState;

namespace FreeCell.Solver;

public sealed partial class FreeCellSolver
{
    /// <summary>
    /// Room for every move of a position: no more than 16 between columns (a column's exposed card takes at most
    /// the two cards one lower of the other colour), 12 up, 8 into a cell, 12 from the cells, 96 into an empty
    /// column and 16 taken back.
    /// </summary>
    internal const int MaxMoves = 256;

    /// <summary>Every move the game allows, except those that lead back to the same position.</summary>
    /// <remarks>
    /// A narrow look (the quick ones before the search that runs to the end) leaves out moves that are seldom
    /// needed: a card into a cell or an empty column while it fits a column, a card into a cell off the card
    /// it belongs on (one higher, of the other colour) unless the card under it can go up, and into an empty
    /// column any tail of a run but the longest. It never proves a position lost.
    /// With takeBack (the search that runs to the end), the top card of a foundation also comes back down: onto
    /// a column it fits, into an empty column or a cell. Aces are left up (see <see cref="IsSafeUp"/>).
    /// The search spends a fifth of its time here, so the position and the list are read and written without
    /// bounds checks, once both are known to be whole.
    /// </remarks>
    internal static int Moves(ReadOnlySpan<byte> position, Span<int> list, bool narrow = false, bool takeBack = false) =>
        Moves(position, list, narrow, takeBack, default);

    /// <summary>As <see cref="Moves(ReadOnlySpan{byte}, Span{int}, bool, bool)"/>, with the length of the ordered run at the end of each column known (eight of them) or counted here (none).</summary>
    internal static int Moves(ReadOnlySpan<byte> position, Span<int> list, bool narrow, bool takeBack, ReadOnlySpan<int> runs)
    {
        if (position.Length < Size || list.Length < MaxMoves || (runs.Length != 0 && runs.Length != 8))
            throw new ArgumentException("a whole position, room for every move and the runs of all columns or none");
        ref byte s = ref MemoryMarshal.GetReference(position);
        ref int moves = ref MemoryMarshal.GetReference(list);
        int n = 0;
        int freeCells = 0, emptyCols = 0, firstEmpty = -1, firstCell = -1;
        // the exposed cards, and the columns whose exposed card has a given number and colour, as bits: the
        // places a card can go
        // on the stack as values, not stackalloc: a method that allocates on the stack is compiled once, up front,
        // never again with what its branches did
        var tops = new Ints8();
        var takerBits = new Ints32(); // zeroed
        ref int top = ref MemoryMarshal.GetReference((Span<int>)tops);
        ref int takers = ref MemoryMarshal.GetReference((Span<int>)takerBits);
        for (int c = 0; c < 8; c++)
        {
            int len = At(ref s, Len + c);
            if (len == 0)
            {
                Unsafe.Add(ref top, c) = 0;
                emptyCols++;
                if (firstEmpty < 0) firstEmpty = c;
                continue;
            }
            int t = At(ref s, Cols + c * Stride + len - 1);
            Unsafe.Add(ref top, c) = t;
            Unsafe.Add(ref takers, ((t >> 2) << 1) | Colour(t)) |= 1 << c;
        }
        for (int i = 3; i >= 0; i--)
            if (At(ref s, Cell + i) == 0)
            {
                freeCells++;
                firstCell = i;
            }
        int lift = (freeCells + 1) << emptyCols;
        int toEmpty = emptyCols > 0 ? (freeCells + 1) << (emptyCols - 1) : 0;

        // free cells: up, onto a column, into an empty column
        for (int i = 0; i < 4; i++)
        {
            int code = At(ref s, Cell + i);
            if (code == 0) continue;
            if (Fits(ref s, code)) Unsafe.Add(ref moves, n++) = Pack(12 + i, Up, 1);
            int onto = Unsafe.Add(ref takers, (((code >> 2) + 1) << 1) | (Colour(code) ^ 1));
            for (int m = onto; m != 0; m &= m - 1)
                Unsafe.Add(ref moves, n++) = Pack(12 + i, BitOperations.TrailingZeroCount(m), 1);
            if (firstEmpty >= 0 && !(narrow && onto != 0)) Unsafe.Add(ref moves, n++) = Pack(12 + i, firstEmpty, 1);
        }

        for (int c = 0; c < 8; c++)
        {
            int t = Unsafe.Add(ref top, c);
            if (t == 0) continue;
            int len = At(ref s, Len + c), bottom = Cols + c * Stride;
            if (Fits(ref s, t)) Unsafe.Add(ref moves, n++) = Pack(c, Up, 1);
            // the run as far as it can move (or two cards, to see whether the top one lies on its card)
            int whole = lift <= 1 ? 1 : runs.Length != 0 ? Math.Min(runs[c], Math.Max(lift, 2)) : RunLength(position, c, Math.Max(lift, 2));
            int run = Math.Min(whole, lift), rank = t >> 2, colour = Colour(t);
            // onto a card: the run's k-th card from the top goes on an exposed card one higher, of the other colour
            bool skipCell = false; // a narrow look: not into a cell
            for (int k = 1; k <= run && rank + k <= 13; k++)
            {
                int cardColour = colour ^ ((k - 1) & 1);
                int onto = Unsafe.Add(ref takers, ((rank + k) << 1) | (cardColour ^ 1)) & ~(1 << c);
                if (k == 1 && onto != 0) skipCell = narrow;
                for (int m = onto; m != 0; m &= m - 1)
                    Unsafe.Add(ref moves, n++) = Pack(c, BitOperations.TrailingZeroCount(m), k);
            }
            // a narrow look keeps a card on the card it belongs on, unless the card under it can go up
            if (narrow && whole >= 2 && !Fits(ref s, At(ref s, bottom + len - 2))) skipCell = true;
            // into an empty column: any tail of the run the capacity allows, never the whole column
            if (firstEmpty >= 0)
            {
                int most = Math.Min(Math.Min(run, toEmpty), len - 1);
                for (int k = narrow ? Math.Max(most, 1) : 1; k <= most; k++) Unsafe.Add(ref moves, n++) = Pack(c, firstEmpty, k);
            }
            // into a cell
            if (firstCell >= 0 && !skipCell) Unsafe.Add(ref moves, n++) = Pack(c, 12 + firstCell, 1);
        }

        if (takeBack)
            for (int suit = 0; suit < 4; suit++)
            {
                int rank = At(ref s, Found + suit);
                if (rank < 2) continue;
                int colour = (suit >> 1) & 1;
                for (int m = rank < 13 ? Unsafe.Add(ref takers, ((rank + 1) << 1) | (colour ^ 1)) : 0; m != 0; m &= m - 1)
                    Unsafe.Add(ref moves, n++) = Pack(FromFoundation + suit, BitOperations.TrailingZeroCount(m), 1);
                if (firstEmpty >= 0) Unsafe.Add(ref moves, n++) = Pack(FromFoundation + suit, firstEmpty, 1);
                if (firstCell >= 0) Unsafe.Add(ref moves, n++) = Pack(FromFoundation + suit, 12 + firstCell, 1);
            }
        return n;
    }

    [InlineArray(8)]
    private struct Ints8
    {
        private int first;
    }

    [InlineArray(32)]
    private struct Ints32
    {
        private int first;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int At(ref byte s, int index) => Unsafe.Add(ref s, index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Fits(ref byte s, int code) => Unsafe.Add(ref s, Found + (code & 3)) == (code >> 2) - 1;
}
