/*
 * Turns a piece of text into the bit sequence that Bzip2BlockDecoder.Decode reads back, field by
 * field in the same order. Encode runs the stages in sequence: RunLengths shrinks the piece, the
 * transform reorders it, MoveToFront turns it into symbols with their counts, and WriteCoded picks
 * tables and emits the codes. The header and byte map go out between the last two stages. State
 * passes only through arguments and rented arrays, which are longer than asked for and so are
 * always cut to the real length.
 */
using System.Buffers;
using System.Runtime.InteropServices;

namespace FreeCell.Bzip2;

/// <summary>
/// One bzip2 block from one piece of text: the run-length step, the Burrows-Wheeler transform (by suffix
/// sorting), move-to-front with the zero-run codes, and Huffman coding with up to six tables chosen per
/// fifty symbols. Work buffers are rented and given back, so a save allocates only its result.
/// </summary>
internal static class Bzip2BlockEncoder
{
    /// <summary>Bytes a 900 k block may hold after the run-length step.</summary>
    public const int MaxBlockBytes = 900_000 - 19;
    /// <summary>Text that always fits one block: the run-length step turns at most four bytes into five.</summary>
    public const int MaxPieceBytes = MaxBlockBytes / 5 * 4;

    public const ulong BlockMagic = 0x3141_5926_5359;
    /// <summary>
    /// The decoder switches tables after the same number of symbols, so the two constants must
    /// agree.
    /// </summary>
    private const int GroupSize = 50;
    private const int Passes = 4;

    /// <summary>Writes the block of <paramref name="piece"/> (at most <see cref="MaxPieceBytes"/>, not empty); gives its CRC.</summary>
    public static uint Encode(ReadOnlySpan<byte> piece, Bzip2BitWriter output, Bzip2Buffers buffers)
    {
        // Taken over the text before the run-length step, because the decoder checks it after
        // unpacking.
        uint crc = Bzip2Crc.Of(piece);
        // A first call with no room only measures, so that the arrays can be rented at the right
        // size before the second call fills them.
        int n = RunLengths(piece, []);
        byte[] block = buffers.Bytes.Rent(n);
        byte[] last = buffers.Bytes.Rent(n);
        int[] sa = buffers.Ints.Rent(n);
        try
        {
            RunLengths(piece, block);
            Span<bool> used = stackalloc bool[256];
            foreach (byte b in block.AsSpan(0, n)) used[b] = true;
            int origin = Bzip2Transform.Forward(block.AsSpan(0, n), last.AsSpan(0, n), sa.AsSpan(0, n), buffers);
            Span<int> counts = stackalloc int[258];
            counts.Clear();
            int inUse = 0;
            foreach (bool u in used) if (u) inUse++;
            // the sorted order is done with: its room holds the symbols (at most n + 1 of them, two to an int)
            Span<ushort> symbols = MemoryMarshal.Cast<int, ushort>(sa.AsSpan(0, n));
            // For n of at least 1, n ints give 2n symbol slots, enough for n + 1. An empty piece
            // would leave no slot for the end symbol.
            int count = MoveToFront(last.AsSpan(0, n), used, symbols, counts);

            output.Write48(BlockMagic);
            output.Write(32, crc);
            // The decoder reads this bit as its randomised flag; zero keeps it from toggling the
            // bytes.
            output.Write(1, 0);
            output.Write(24, (uint)origin);
            WriteMap(used, output);
            // The alphabet has inUse + 2 symbols: two run digits, inUse - 1 positions (position 0
            // is coded as a run) and the end symbol.
            WriteCoded(symbols[..count], counts[..(inUse + 2)], output, buffers.Bytes);
        }
        finally
        {
            buffers.Bytes.Return(block);
            buffers.Bytes.Return(last);
            buffers.Ints.Return(sa);
        }
        return crc;
    }

    /// <summary>Runs of 4 to 255 equal bytes become four of them and a count of the rest; with no room given, only counts.</summary>
    private static int RunLengths(ReadOnlySpan<byte> text, Span<byte> block)
    {
        int n = 0, i = 0;
        while (i < text.Length)
        {
            byte b = text[i];
            // The cap keeps the count byte at 251 or less. A run of 300 splits into 255 and 45,
            // giving ten bytes with counts 251 and 41.
            int run = 1;
            while (run < 255 && i + run < text.Length && text[i + run] == b) run++;
            i += run;
            if (run < 4)
            {
                if (!block.IsEmpty) block.Slice(n, run).Fill(b);
                n += run;
                continue;
            }
            if (!block.IsEmpty)
            {
                block[n] = block[n + 1] = block[n + 2] = block[n + 3] = b;
                // A run of exactly four still needs its zero count, since the decoder takes
                // whatever byte follows four equal ones as a count.
                block[n + 4] = (byte)(run - 4);
            }
            n += 5;
        }
        return n;
    }

    /// <summary>Move-to-front over the bytes in use, zero runs written as RUNA/RUNB digits, then the end symbol.</summary>
    private static int MoveToFront(ReadOnlySpan<byte> last, ReadOnlySpan<bool> used, Span<ushort> symbols, Span<int> counts)
    {
        Span<byte> index = stackalloc byte[256];
        Span<byte> order = stackalloc byte[256];
        int inUse = 0;
        for (int b = 0; b < 256; b++)
            if (used[b])
            {
                // Bytes are renumbered by rank among those in use, which is the order in which the
                // decoder rebuilds its alphabet from the map.
                index[b] = (byte)inUse;
                order[inUse] = (byte)inUse;
                inUse++;
            }
        int n = 0, zeros = 0;
        foreach (byte raw in last)
        {
            byte c = index[raw];
            if (order[0] == c)
            {
                zeros++;
                continue;
            }
            if (zeros > 0)
            {
                // The pending run must go out before the next symbol, or the decoder would fill it
                // with the wrong front byte.
                n = Zeros(zeros, symbols, n, counts);
                zeros = 0;
            }
            int j = order.IndexOf(c);
            order[..j].CopyTo(order[1..]);
            order[0] = c;
            // Shifted by one because 0 and 1 are run digits; j is at least 1 here, so the symbol
            // is at least 2. With order 0, 1, 2 and c = 2, symbol 3 is written and the order
            // becomes 2, 0, 1.
            symbols[n++] = (ushort)(j + 1);
            counts[j + 1]++;
        }
        if (zeros > 0) n = Zeros(zeros, symbols, n, counts);
        symbols[n++] = (ushort)(inUse + 1);
        counts[inUse + 1]++;
        return n;
    }

    private static int Zeros(int run, Span<ushort> symbols, int n, Span<int> counts)
    {
        while (run > 0)
        {
            // Digits go out lowest place first. A run of 5 gives RUNA (1), leaving 2, then RUNB (2
            // at weight 2): 1 + 4 = 5.
            int digit = (run & 1) != 0 ? 0 : 1; // RUNA counts one, RUNB two, at each place
            symbols[n++] = (ushort)digit;
            counts[digit]++;
            run = (run - 1 - digit) >> 1;
        }
        return n;
    }

    /// <summary>
    /// A 16-bit word marks which ranges of sixteen values occur, then each marked range gets its
    /// own word. Byte 0x41 alone sets 0x0800 in the first and 0x4000 in the second.
    /// </summary>
    private static void WriteMap(ReadOnlySpan<bool> used, Bzip2BitWriter output)
    {
        uint ranges = 0;
        for (int r = 0; r < 16; r++)
            for (int k = 0; k < 16; k++)
                if (used[r * 16 + k]) ranges |= 0x8000u >> r;
        output.Write(16, ranges);
        for (int r = 0; r < 16; r++)
        {
            if ((ranges & (0x8000u >> r)) == 0) continue;
            uint bits = 0;
            for (int k = 0; k < 16; k++)
                if (used[r * 16 + k]) bits |= 0x8000u >> k;
            output.Write(16, bits);
        }
    }

    /// <summary>
    /// The format allows 2 to 6 tables and the decoder rejects other numbers. Each table also costs
    /// its written lengths, so short blocks get fewer.
    /// </summary>
    private static int TableCount(int symbols) => symbols switch { < 200 => 2, < 600 => 3, < 1200 => 4, < 2400 => 5, _ => 6 };

    /// <summary>The tables, the selectors and the symbols.</summary>
    private static void WriteCoded(ReadOnlySpan<ushort> symbols, ReadOnlySpan<int> counts, Bzip2BitWriter output, ArrayPool<byte> pool)
    {
        int alpha = counts.Length, tables = TableCount(symbols.Length);
        // Rounded up, so 120 symbols make three groups, the last of 20. A full block gives at most
        // 18,000, within the 15-bit field and the decoder's limit.
        int groups = (symbols.Length + GroupSize - 1) / GroupSize;
        Span<byte> lengths = stackalloc byte[6 * 258];
        Span<int> tableCounts = stackalloc int[6 * 258];
        Span<ulong> packed = stackalloc ulong[258];
        byte[] selectors = pool.Rent(groups);
        try
        {
            // first guess: each table cheap for one slice of the symbols, by count
            int remaining = symbols.Length, from = 0;
            for (int t = 0; t < tables; t++)
            {
                // Each table aims for an equal part of what remains and takes at least one symbol
                // while any are left; the last takes the rest.
                int share = remaining / (tables - t), taken = 0, to = from;
                while (to < alpha && (taken < share || to == from)) taken += counts[to++];
                if (t == tables - 1) to = alpha;
                Span<byte> len = lengths.Slice(t * 258, alpha);
                // These are weights, not code lengths: a group's cost is 15 for each symbol
                // outside the slice. The first pass replaces them before anything is written.
                for (int s = 0; s < alpha; s++) len[s] = (byte)(s >= from && s < to ? 0 : 15);
                remaining -= taken;
                from = to;
            }

            // Each pass gives every group its cheapest table, then refits each table to the groups
            // that chose it. Ending on the refit makes the written lengths match the final
            // selectors.
            for (int pass = 0; pass < Passes; pass++)
            {
                for (int s = 0; s < alpha; s++)
                {
                    ulong p = 0;
                    // Six ten-bit fields share one ulong, so one addition per symbol prices all
                    // tables. Fifty lengths of at most 20 bits sum to 1000, below 1024, so no
                    // field carries into the next.
                    for (int t = 0; t < tables; t++) p |= (ulong)lengths[t * 258 + s] << (10 * t);
                    packed[s] = p;
                }
                tableCounts.Clear();
                for (int g = 0; g < groups; g++)
                {
                    ReadOnlySpan<ushort> group = symbols.Slice(g * GroupSize, Math.Min(GroupSize, symbols.Length - g * GroupSize));
                    ulong cost = 0;
                    foreach (ushort s in group) cost += packed[s];
                    int best = 0;
                    uint bestCost = uint.MaxValue;
                    for (int t = 0; t < tables; t++)
                    {
                        uint c = (uint)(cost >> (10 * t)) & 1023;
                        // On a tie the lower-numbered table wins.
                        if (c < bestCost)
                        {
                            bestCost = c;
                            best = t;
                        }
                    }
                    selectors[g] = (byte)best;
                    Span<int> chosen = tableCounts.Slice(best * 258, alpha);
                    foreach (ushort s in group) chosen[s]++;
                }
                for (int t = 0; t < tables; t++)
                    Bzip2Huffman.Lengths(tableCounts.Slice(t * 258, alpha), lengths.Slice(t * 258, alpha), Bzip2Huffman.MaxCodeLength);
            }

            output.Write(3, (uint)tables);
            output.Write(15, (uint)groups);
            Span<byte> recent = stackalloc byte[6];
            for (int t = 0; t < tables; t++) recent[t] = (byte)t;
            for (int g = 0; g < groups; g++)
            {
                byte v = selectors[g];
                int j = recent.IndexOf(v);
                // Moving the table to the front makes repeats cheap: the same table again costs
                // one bit, while position 2 costs 110.
                for (int k = j; k > 0; k--) recent[k] = recent[k - 1];
                recent[0] = v;
                output.Write(j + 1, ((1u << j) - 1) << 1); // j ones, then a zero
            }

            for (int t = 0; t < tables; t++)
            {
                ReadOnlySpan<byte> len = lengths.Slice(t * 258, alpha);
                int current = len[0];
                output.Write(5, (uint)current);
                foreach (byte target in len)
                {
                    // 10 raises the length by one, 11 lowers it and 0 accepts it, so going from 5
                    // to 7 writes 10 10 0. The decoder refuses lengths below 1, even for symbols
                    // this table never codes.
                    for (; current < target; current++) output.Write(2, 2);
                    for (; current > target; current--) output.Write(2, 3);
                    output.Write(1, 0);
                }
            }

            Span<uint> codes = stackalloc uint[6 * 258];
            // Code values are not written; the decoder rebuilds them from the lengths, counting up
            // by length and then by symbol, so both sides must number them alike.
            for (int t = 0; t < tables; t++) Bzip2Huffman.Codes(lengths.Slice(t * 258, alpha), codes.Slice(t * 258, alpha));
            for (int g = 0; g < groups; g++)
            {
                int at = selectors[g] * 258;
                ReadOnlySpan<ushort> group = symbols.Slice(g * GroupSize, Math.Min(GroupSize, symbols.Length - g * GroupSize));
                foreach (ushort s in group) output.Write(lengths[at + s], codes[at + s]);
            }
        }
        finally
        {
            pool.Return(selectors);
        }
    }
}
