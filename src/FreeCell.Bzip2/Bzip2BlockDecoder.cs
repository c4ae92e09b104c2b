using System.Buffers;

namespace FreeCell.Bzip2;

/// <summary>
/// One bzip2 block back to its text, in two steps: <see cref="Decode"/> reads the block's tables and symbols
/// and undoes the Burrows-Wheeler transform, giving the run-length coded bytes and the length they unpack
/// to; <see cref="Unpack"/> then writes the text where the caller wants it and checks the block's CRC. The
/// length is known before anything the size of the text is allocated, so a bomb is refused for free.
/// Anything that does not follow the format throws <see cref="Bzip2Exception"/>.
/// </summary>
internal static class Bzip2BlockDecoder
{
    private const int GroupSize = 50;
    private const int MaxSelectors = 18_002;
    private const int LookupBits = 10;

    /// <summary>A decoded block: where its bits end, its run-length coded bytes, the text's length and its CRC.</summary>
    public readonly record struct Block(long End, int Length, int Unpacked, uint Crc);

    /// <summary>
    /// Decodes the block whose mark starts at <paramref name="bit"/> into <paramref name="coded"/>, a rented
    /// array that is swapped for a bigger one while the block grows (up to <paramref name="maxBlock"/> bytes).
    /// </summary>
    public static Block Decode(byte[] data, int length, long bit, int maxBlock, ref byte[] coded, Bzip2Buffers buffers)
    {
        var bits = new Bzip2BitReader(data, length, bit);
        if (bits.Read48() != Bzip2BlockEncoder.BlockMagic) throw new Bzip2Exception("no bzip2 block mark");
        uint crc = bits.Read(32);
        bool randomised = bits.Read(1) != 0;
        int origin = (int)bits.Read(24);

        Span<byte> alphabet = stackalloc byte[256];
        int inUse = 0;
        uint ranges = bits.Read(16);
        for (int r = 0; r < 16; r++)
        {
            if ((ranges & (0x8000u >> r)) == 0) continue;
            uint one = bits.Read(16);
            for (int k = 0; k < 16; k++)
                if ((one & (0x8000u >> k)) != 0) alphabet[inUse++] = (byte)(r * 16 + k);
        }
        if (inUse == 0) throw new Bzip2Exception("a bzip2 block uses no bytes");
        int alpha = inUse + 2;

        int tables = (int)bits.Read(3);
        if (tables is < 2 or > 6) throw new Bzip2Exception("a bzip2 block has a wrong number of tables");
        int selectorCount = (int)bits.Read(15);
        if (selectorCount == 0) throw new Bzip2Exception("a bzip2 block has no selectors");
        Span<byte> selectors = stackalloc byte[MaxSelectors];
        Span<byte> recent = stackalloc byte[6];
        for (int t = 0; t < 6; t++) recent[t] = (byte)t;
        for (int i = 0; i < selectorCount; i++)
        {
            int j = 0;
            while (bits.Read(1) == 1)
                if (++j >= tables) throw new Bzip2Exception("a bzip2 selector names no table");
            byte v = recent[j];
            for (int k = j; k > 0; k--) recent[k] = recent[k - 1];
            recent[0] = v;
            if (i < MaxSelectors) selectors[i] = v;
            if ((i & 63) == 0) bits.CheckEnd();
        }
        selectorCount = Math.Min(selectorCount, MaxSelectors);

        HuffmanTables decoders = t_tables ??= new HuffmanTables();
        Span<byte> lengths = stackalloc byte[258];
        for (int t = 0; t < tables; t++)
        {
            int current = (int)bits.Read(5);
            for (int s = 0; s < alpha; s++)
            {
                while (true)
                {
                    if (current is < 1 or > Bzip2Huffman.MaxCodeLength) throw new Bzip2Exception("a bzip2 code length is out of range");
                    if (bits.Read(1) == 0) break;
                    current += bits.Read(1) == 0 ? 1 : -1;
                }
                lengths[s] = (byte)current;
            }
            bits.CheckEnd();
            decoders.Build(t, lengths[..alpha]);
        }

        // the symbols: move-to-front indices and runs of the front byte
        Span<byte> order = stackalloc byte[256];
        alphabet[..inUse].CopyTo(order);
        Span<int> counts = stackalloc int[256];
        counts.Clear();
        int n = 0, group = -1, left = 0, table = 0, run = 0, weight = 1, end = alpha - 1;
        while (true)
        {
            if (left == 0)
            {
                if (++group >= selectorCount) throw new Bzip2Exception("a bzip2 block runs past its selectors");
                table = selectors[group];
                left = GroupSize;
                bits.CheckEnd();
            }
            left--;
            int symbol = decoders.Next(table, ref bits);
            if (symbol <= 1)
            {
                if (weight > 1 << 21) throw new Bzip2Exception("a bzip2 run is too long");
                run += (symbol + 1) * weight;
                weight <<= 1;
                continue;
            }
            if (run > 0)
            {
                if (run > maxBlock - n) throw new Bzip2Exception("a bzip2 block is larger than its stream allows");
                if (n + run > coded.Length) Grow(ref coded, n, n + run, maxBlock, buffers.Bytes);
                byte front = order[0];
                coded.AsSpan(n, run).Fill(front);
                counts[front] += run;
                n += run;
                run = 0;
                weight = 1;
            }
            if (symbol == end) break;
            if (n >= maxBlock) throw new Bzip2Exception("a bzip2 block is larger than its stream allows");
            if (n == coded.Length) Grow(ref coded, n, n + 1, maxBlock, buffers.Bytes);
            int index = symbol - 1;
            byte b = order[index];
            order[..index].CopyTo(order[1..]);
            order[0] = b;
            coded[n++] = b;
            counts[b]++;
        }
        bits.CheckEnd();
        if (origin >= n) throw new Bzip2Exception("a bzip2 block's origin lies outside it");

        // the transform undone: each entry keeps its byte in the low eight bits and the next row above them
        Span<int> next = stackalloc int[256];
        for (int c = 0, sum = 0; c < 256; c++)
        {
            next[c] = sum;
            sum += counts[c];
        }
        int[] links = buffers.Ints.Rent(n);
        for (int i = 0; i < n; i++) links[i] = coded[i];
        for (int i = 0; i < n; i++) links[next[coded[i]]++] |= i << 8;
        int row = links[origin] >> 8;
        for (int i = 0; i < n; i++)
        {
            int e = links[row];
            coded[i] = (byte)e;
            row = e >> 8;
        }
        buffers.Ints.Return(links);
        if (randomised) Bzip2Randomisation.Toggle(coded.AsSpan(0, n));
        return new Block(bits.Position, n, UnpackedLength(coded.AsSpan(0, n)), crc);
    }

    private static void Grow(ref byte[] coded, int used, int need, int maxBlock, ArrayPool<byte> pool)
    {
        byte[] bigger = pool.Rent((int)Math.Min(maxBlock, Math.Max(need, 2L * coded.Length)));
        coded.AsSpan(0, used).CopyTo(bigger);
        pool.Return(coded);
        coded = bigger;
    }

    /// <summary>The length of the text that the run-length coded bytes stand for.</summary>
    private static int UnpackedLength(ReadOnlySpan<byte> coded)
    {
        int i = 0, total = 0, n = coded.Length;
        while (i < n)
        {
            byte b = coded[i];
            int r = 1;
            while (r < 4 && i + r < n && coded[i + r] == b) r++;
            i += r;
            total += r;
            if (r == 4 && i < n) total += coded[i++];
        }
        return total;
    }

    /// <summary>Writes the block's text (exactly <see cref="Block.Unpacked"/> bytes) and checks its CRC.</summary>
    public static void Unpack(ReadOnlySpan<byte> coded, Span<byte> text, uint crc)
    {
        int i = 0, o = 0, n = coded.Length;
        while (i < n)
        {
            byte b = coded[i];
            int r = 1;
            while (r < 4 && i + r < n && coded[i + r] == b) r++;
            i += r;
            if (r == 4 && i < n) r += coded[i++];
            text.Slice(o, r).Fill(b);
            o += r;
        }
        if (o != text.Length || Bzip2Crc.Of(text) != crc) throw new Bzip2Exception("a bzip2 block's CRC does not match its text");
    }

    /// <summary>Each thread's tables, set up again for every block it reads.</summary>
    [ThreadStatic] private static HuffmanTables? t_tables;

    /// <summary>The Huffman tables of one block: a first look-up of ten bits, then the longer codes by length.</summary>
    private sealed class HuffmanTables
    {
        private const int MaxAlpha = 258;
        private readonly ushort[] _lookup = new ushort[6 << LookupBits]; // symbol << 5 | length; 0 for a longer code
        private readonly int[] _first = new int[6 * 21];
        private readonly int[] _count = new int[6 * 21];
        private readonly int[] _offset = new int[6 * 21];
        private readonly ushort[] _sorted = new ushort[6 * MaxAlpha];

        public void Build(int t, ReadOnlySpan<byte> lengths)
        {
            Span<int> first = _first.AsSpan(t * 21, 21), count = _count.AsSpan(t * 21, 21), offset = _offset.AsSpan(t * 21, 21);
            count.Clear();
            _lookup.AsSpan(t << LookupBits, 1 << LookupBits).Clear();
            foreach (byte l in lengths) count[l]++;
            long room = 1L << Bzip2Huffman.MaxCodeLength;
            for (int l = 1; l <= Bzip2Huffman.MaxCodeLength; l++) room -= (long)count[l] << (Bzip2Huffman.MaxCodeLength - l);
            if (room < 0) throw new Bzip2Exception("a bzip2 table has more codes than bits");
            int code = 0, at = 0;
            for (int l = 1; l <= Bzip2Huffman.MaxCodeLength; l++)
            {
                first[l] = code;
                offset[l] = at;
                for (int s = 0; s < lengths.Length; s++)
                {
                    if (lengths[s] != l) continue;
                    _sorted[t * MaxAlpha + at++] = (ushort)s;
                    if (l <= LookupBits)
                    {
                        int from = code << (LookupBits - l);
                        _lookup.AsSpan((t << LookupBits) + from, 1 << (LookupBits - l)).Fill((ushort)((s << 5) | l));
                    }
                    code++;
                }
                code <<= 1;
            }
        }

        public int Next(int t, ref Bzip2BitReader bits)
        {
            uint peek = bits.Peek(Bzip2Huffman.MaxCodeLength);
            int e = _lookup[(t << LookupBits) + (int)(peek >> (Bzip2Huffman.MaxCodeLength - LookupBits))];
            if (e != 0)
            {
                bits.Skip(e & 31);
                return e >> 5;
            }
            for (int l = LookupBits + 1; l <= Bzip2Huffman.MaxCodeLength; l++)
            {
                int i = t * 21 + l;
                uint index = (peek >> (Bzip2Huffman.MaxCodeLength - l)) - (uint)_first[i];
                if (index < (uint)_count[i])
                {
                    bits.Skip(l);
                    return _sorted[t * MaxAlpha + _offset[i] + (int)index];
                }
            }
            throw new Bzip2Exception("a bzip2 code that its table does not hold");
        }
    }
}
