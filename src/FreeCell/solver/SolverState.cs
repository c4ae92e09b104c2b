using FreeCell.Rules;
namespace FreeCell.Solver;

/// <summary>
/// The search's own compact position: 176 bytes. Bytes 0-7 the column lengths, 8-11 the free cells (a card
/// code or 0), 12-15 the foundation count of each suit, then eight columns of 20 card codes each
/// (number × 4 + suit). A column never holds more than 19 cards: seven dealt ones under a run that ends at most 12 lower.
/// </summary>
internal static class SolverState
{
    /// <summary>One position's bytes, copied as a value (far cheaper than copying an array for so few bytes).</summary>
    [System.Runtime.CompilerServices.InlineArray(Size)]
    public struct Bytes
    {
        private byte first;
    }

    public const int Size = 176;

    /// <summary>A whole position copied as one value of its size (unrolled, where a span's copy calls out for its length).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static void CopyState(ReadOnlySpan<byte> from, Span<byte> to) =>
        System.Runtime.InteropServices.MemoryMarshal.AsRef<Bytes>(to) = System.Runtime.InteropServices.MemoryMarshal.AsRef<Bytes>(from);
    public const int Len = 0, Cell = 8, Found = 12, Cols = 16, Stride = 20;
    public const int MaxEncoded = 6 + 8 + 52 + 8;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Rank(int code) => code >> 2;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Suit(int code) => code & 3;
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Colour(int code) => (code >> 1) & 1;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Top(ReadOnlySpan<byte> s, int col) => s[Len + col] == 0 ? 0 : s[Cols + col * Stride + s[Len + col] - 1];

    public static void FromLayout(SolverLayout layout, Span<byte> s)
    {
        s.Clear();
        for (int c = 0; c < 8; c++)
        {
            var column = layout.Columns[c];
            if (column.Count >= Stride) throw new ArgumentException("a column holds more cards than any reachable position");
            s[Len + c] = (byte)column.Count;
            for (int i = 0; i < column.Count; i++) s[Cols + c * Stride + i] = column[i].Code;
        }
        for (int i = 0; i < 4; i++) s[Cell + i] = layout.Cells[i]?.Code ?? 0;
        for (int k = 0; k < 4; k++) s[Found + k] = (byte)layout.FoundationBySuit[k];
    }

    public static SolverLayout ToLayout(ReadOnlySpan<byte> s)
    {
        var layout = new SolverLayout();
        for (int c = 0; c < 8; c++)
            for (int i = 0; i < s[Len + c]; i++) layout.Columns[c].Add(SolverCard.FromCode(s[Cols + c * Stride + i]));
        for (int i = 0; i < 4; i++) layout.Cells[i] = s[Cell + i] == 0 ? null : SolverCard.FromCode(s[Cell + i]);
        for (int k = 0; k < 4; k++) layout.FoundationBySuit[k] = s[Found + k];
        return layout;
    }

    public static int FoundationTotal(ReadOnlySpan<byte> s) => s[Found] + s[Found + 1] + s[Found + 2] + s[Found + 3];

    /// <summary>
    /// The canonical form: the foundations, the free cells in descending order, then the columns ordered by
    /// their bottom card (cards are unique, so that orders every non-empty column), each as its length and cards.
    /// Positions that differ only in the order of cells or columns give the same bytes.
    /// </summary>
    public static int Encode(ReadOnlySpan<byte> s, Span<byte> buf)
    {
        buf[0] = (byte)(s[Found] | (s[Found + 1] << 4));
        buf[1] = (byte)(s[Found + 2] | (s[Found + 3] << 4));
        SortCells(s, buf.Slice(2, 4));
        Span<int> order = stackalloc int[8];
        ColumnOrder(s, order);
        int n = 6;
        for (int j = 0; j < 8; j++)
        {
            int c = order[j], len = s[Len + c], b = Cols + c * Stride;
            buf[n++] = (byte)len;
            for (int i = 0; i < len; i++) buf[n + i] = s[b + i];
            n += len;
        }
        return n;
    }

    /// <summary>
    /// A 64-bit key of the position that ignores the order of the columns and of the cells: a sum of one random
    /// value for each column's bottom card, for each card and the card it lies on (cards are unique, so these
    /// pairs and the bottom cards give back every column), for each card in a cell and for each foundation's
    /// height. A move changes a few of the terms, so a child's key comes from its parent's (see <see cref="MoveKey"/>).
    /// </summary>
    public static ulong Key(ReadOnlySpan<byte> s)
    {
        var keys = KeyTerms;
        ulong key = 0;
        for (int suit = 0; suit < 4; suit++) key += keys[FoundationTerm + suit * 16 + s[Found + suit]];
        for (int i = 0; i < 4; i++) key += keys[CellTerm + s[Cell + i]];
        for (int c = 0; c < 8; c++)
        {
            int len = s[Len + c], b = Cols + c * Stride;
            if (len == 0) continue;
            key += keys[BottomTerm + s[b]];
            for (int i = 1; i < len; i++) key += keys[(s[b + i] << 6) | s[b + i - 1]];
        }
        return key;
    }

    /// <summary>
    /// What a move adds to the key of the position it is played in, before any card goes up by itself after it.
    /// Only the card at the bottom of what moves changes what it lies on; the cards above it keep theirs.
    /// </summary>
    public static ulong MoveKey(ReadOnlySpan<byte> s, int move)
    {
        int from = move & 15, to = (move >> 4) & 15;
        return MoveKey(s, move, Cols + from * Stride, Cols + to * Stride);
    }

    /// <summary>As <see cref="MoveKey(ReadOnlySpan{byte}, int)"/> in a compacted position (see <see cref="Compact"/>).</summary>
    public static ulong CompactMoveKey(ReadOnlySpan<byte> packed, int move)
    {
        int from = move & 15, to = (move >> 4) & 15;
        return MoveKey(packed, move, from < 8 ? CompactColumn(packed, from) : 0, to < 8 ? CompactColumn(packed, to) : 0);
    }

    /// <summary>The key terms a move changes; the cards of its source and target columns begin at fromBase and toBase.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ulong MoveKey(ReadOnlySpan<byte> s, int move, int fromBase, int toBase)
    {
        var keys = KeyTerms;
        int from = move & 15, to = (move >> 4) & 15, count = move >> 8, code;
        ulong key = 0;
        if (from < 8)
        {
            int left = s[Len + from] - count, b = fromBase;
            code = s[b + left];
            key -= keys[left == 0 ? BottomTerm + code : (code << 6) | s[b + left - 1]];
        }
        else if (from < 12)
        {
            int suit = from - 8, up = s[Found + suit];
            code = (up << 2) | suit;
            key += keys[FoundationTerm + suit * 16 + up - 1] - keys[FoundationTerm + suit * 16 + up];
        }
        else
        {
            code = s[Cell + from - 12];
            key += keys[CellTerm] - keys[CellTerm + code];
        }
        if (to < 8)
        {
            int tl = s[Len + to];
            key += keys[tl == 0 ? BottomTerm + code : (code << 6) | s[toBase + tl - 1]];
        }
        else if (to == 8)
        {
            int suit = code & 3, up = s[Found + suit];
            key += keys[FoundationTerm + suit * 16 + up + 1] - keys[FoundationTerm + suit * 16 + up];
        }
        else key += keys[CellTerm + code] - keys[CellTerm];
        return key;
    }

    // the terms of the key: a card on a card (its code × 64 + the code under it), then a column's bottom card,
    // a cell (code 0 when empty) and a foundation (suit × 16 + height)
    private const int BottomTerm = 64 * 64, CellTerm = BottomTerm + 64, FoundationTerm = CellTerm + 64;
    private static readonly ulong[] KeyTerms = MakeKeyTerms();

    private static ulong[] MakeKeyTerms()
    {
        var terms = new ulong[FoundationTerm + 64];
        ulong x = 0x9E3779B97F4A7C15UL;
        for (int i = 0; i < terms.Length; i++)
        {
            // splitmix64: fixed, so every run keys alike
            x += 0x9E3779B97F4A7C15UL;
            ulong z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            terms[i] = z ^ (z >> 31);
        }
        return terms;
    }

    /// <summary>The columns in canonical order: descending bottom card, empty columns last in table order.</summary>
    public static void ColumnOrder(ReadOnlySpan<byte> s, Span<int> order)
    {
        Span<int> key = stackalloc int[8];
        for (int c = 0; c < 8; c++)
        {
            order[c] = c;
            key[c] = s[Len + c] == 0 ? -1 - c : s[Cols + c * Stride] * 16;
        }
        // insertion sort on eight keys, largest first
        for (int i = 1; i < 8; i++)
        {
            int o = order[i], k = key[i], j = i - 1;
            while (j >= 0 && key[j] < k)
            {
                key[j + 1] = key[j];
                order[j + 1] = order[j];
                j--;
            }
            key[j + 1] = k;
            order[j + 1] = o;
        }
    }

    /// <summary>The four cells in descending order, by a fixed network of five exchanges.</summary>
    private static void SortCells(ReadOnlySpan<byte> s, Span<byte> to)
    {
        int a = s[Cell], b = s[Cell + 1], c = s[Cell + 2], d = s[Cell + 3], t;
        if (a < b) { t = a; a = b; b = t; }
        if (c < d) { t = c; c = d; d = t; }
        if (a < c) { t = a; a = c; c = t; }
        if (b < d) { t = b; b = d; d = t; }
        if (b < c) { t = b; b = c; c = t; }
        to[0] = (byte)a;
        to[1] = (byte)b;
        to[2] = (byte)c;
        to[3] = (byte)d;
    }

    /// <summary>Most bytes of a compacted position: its lengths, cells and foundations, and 52 cards.</summary>
    public const int MaxCompact = Cols + 52;

    /// <summary>
    /// A position compacted: as it is, without the room above the columns' ends: the lengths, cells and foundations as they
    /// are, then each column's cards from the left. A quick look stores its positions so (a third of the bytes).
    /// </summary>
    public static int Compact(ReadOnlySpan<byte> s, Span<byte> into)
    {
        if (s.Length < Size || into.Length < MaxCompact) throw new ArgumentException("a whole position, and room for its cards");
        ref byte from = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(s);
        ref byte to = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(into);
        System.Runtime.CompilerServices.Unsafe.CopyBlockUnaligned(ref to, ref from, Cols);
        int n = Cols;
        for (int c = 0; c < 8; c++)
        {
            int len = System.Runtime.CompilerServices.Unsafe.Add(ref from, Len + c);
            // a column's whole slot where there is room after its cards (the next column writes over the rest)
            if (n + Stride <= into.Length)
                System.Runtime.CompilerServices.Unsafe.CopyBlockUnaligned(ref System.Runtime.CompilerServices.Unsafe.Add(ref to, n),
                    ref System.Runtime.CompilerServices.Unsafe.Add(ref from, Cols + c * Stride), Stride);
            else s.Slice(Cols + c * Stride, len).CopyTo(into.Slice(n));
            n += len;
        }
        return n;
    }

    /// <summary>The position a compacted one stands for, every place above a column's end 0.</summary>
    public static void Expand(ReadOnlySpan<byte> packed, Span<byte> s)
    {
        s.Clear();
        packed.Slice(0, Cols).CopyTo(s);
        int n = Cols;
        for (int c = 0; c < 8; c++)
        {
            int len = packed[Len + c];
            packed.Slice(n, len).CopyTo(s.Slice(Cols + c * Stride));
            n += len;
        }
    }

    /// <summary>Where column c's cards begin in a compacted position: after those of the columns left of it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int CompactColumn(ReadOnlySpan<byte> packed, int c)
    {
        // the lengths are bytes of one long: the low c of them summed by one multiplication
        ulong lengths = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(packed) & ((1UL << (c * 8)) - 1);
        return Cols + (int)((lengths * 0x0101010101010101UL) >> 56);
    }

    public static void Decode(ReadOnlySpan<byte> enc, Span<byte> s)
    {
        s.Clear();
        s[Found] = (byte)(enc[0] & 15);
        s[Found + 1] = (byte)(enc[0] >> 4);
        s[Found + 2] = (byte)(enc[1] & 15);
        s[Found + 3] = (byte)(enc[1] >> 4);
        for (int i = 0; i < 4; i++) s[Cell + i] = enc[2 + i];
        int n = 6;
        for (int c = 0; c < 8; c++)
        {
            int len = enc[n++];
            s[Len + c] = (byte)len;
            int b = Cols + c * Stride;
            for (int i = 0; i < len; i++) s[b + i] = enc[n + i];
            n += len;
        }
    }

    /// <summary>
    /// Whether a card goes up by itself. With acesOnly (the search that runs to the end, whose "cannot be won"
    /// must hold under every move), aces alone: a lower card taken back from a foundation could want the card
    /// it lay on, but nothing is ever put on an ace, so an ace up loses nothing, whatever comes down later.
    /// Otherwise (the quick looks, which prove nothing and only find wins that are checked) an ace, and any card
    /// once both cards of the other colour two lower are up: the columns seldom want it any more, and a look
    /// that does without it is far shorter.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool IsSafeUp(ReadOnlySpan<byte> s, int code, bool acesOnly = false)
    {
        int rank = Rank(code), suit = Suit(code);
        if (s[Found + suit] != rank - 1) return false;
        if (rank <= 1) return true;
        if (acesOnly) return false;
        int other = suit < 2 ? 2 : 0;
        return s[Found + other] >= rank - 2 && s[Found + other + 1] >= rank - 2;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool FitsUp(ReadOnlySpan<byte> s, int code) => s[Found + Suit(code)] == Rank(code) - 1;

    /// <summary>Plays every safe card up, columns before cells, until none is left; returns how many went.</summary>
    public static int PlaySafe(Span<byte> s, bool acesOnly = false)
    {
        int dirty = 0;
        return PlaySafe(s, ref dirty, acesOnly);
    }

    /// <summary>As <see cref="PlaySafe(Span{byte})"/>, adding a bit to dirty for each column it took a card from.</summary>
    public static int PlaySafe(Span<byte> s, ref int dirty, bool acesOnly = false)
    {
        int moved = 0;
        bool again = true;
        while (again)
        {
            again = false;
            for (int c = 0; c < 8; c++)
            {
                int len = s[Len + c];
                if (len == 0) continue;
                int code = s[Cols + c * Stride + len - 1];
                if (IsSafeUp(s, code, acesOnly))
                {
                    s[Found + Suit(code)]++;
                    s[Len + c] = (byte)(len - 1);
                    s[Cols + c * Stride + len - 1] = 0;
                    dirty |= 1 << c;
                    moved++;
                    again = true;
                }
            }
            for (int i = 0; i < 4; i++)
            {
                int code = s[Cell + i];
                if (code != 0 && IsSafeUp(s, code, acesOnly))
                {
                    s[Found + Suit(code)]++;
                    s[Cell + i] = 0;
                    moved++;
                    again = true;
                }
            }
        }
        return moved;
    }

    /// <summary>True when every remaining card can go up by collecting alone: each column descends from its bottom card.</summary>
    public static bool CollectsAlone(ReadOnlySpan<byte> s)
    {
        for (int c = 0; c < 8; c++)
        {
            int len = s[Len + c], b = Cols + c * Stride;
            for (int i = 1; i < len; i++)
                if (Rank(s[b + i]) > Rank(s[b + i - 1])) return false;
        }
        return true;
    }

    public static int EmptyCells(ReadOnlySpan<byte> s)
    {
        int f = 0;
        for (int i = 0; i < 4; i++) if (s[Cell + i] == 0) f++;
        return f;
    }

    public static int EmptyColumns(ReadOnlySpan<byte> s)
    {
        int e = 0;
        for (int c = 0; c < 8; c++) if (s[Len + c] == 0) e++;
        return e;
    }

    /// <summary>The length of the ordered run at the end of a column (each card one lower and of the other colour), counted up to most.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int RunLength(ReadOnlySpan<byte> s, int col, int most = Stride)
    {
        int len = s[Len + col];
        if (len == 0) return 0;
        int b = Cols + col * Stride, run = 1;
        for (int i = len - 1; i > 0 && run < most; i--)
        {
            int upper = s[b + i], lower = s[b + i - 1];
            if (Rank(lower) != Rank(upper) + 1 || Colour(lower) == Colour(upper)) break;
            run++;
        }
        return run;
    }
}
