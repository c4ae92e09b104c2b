using System.Buffers;

namespace FreeCell.Bzip2;

/// <summary>
/// Reading a stream finds the block marks at any bit, unpacks the blocks side by side, and keeps only a chain
/// of blocks that runs from the header to the end mark with every CRC right; anything else is read one block
/// after the other, which is also the way every short stream goes.
/// </summary>
internal static partial class Bzip2Blocks
{
    /// <summary>The text of one stream, and the first byte after the stream.</summary>
    public readonly record struct Unpacked(byte[] Text, int End);

    /// <summary>Whether a stream header (<c>BZh</c> and a block size digit) starts at <paramref name="start"/>.</summary>
    public static bool IsHeader(byte[] packed, int start, int end) =>
        end - start >= 4 && packed[start] == 'B' && packed[start + 1] == 'Z' && packed[start + 2] == 'h' && packed[start + 3] is >= (byte)'1' and <= (byte)'9';

    /// <summary>
    /// The text of the stream that starts at <paramref name="start"/> of <paramref name="packed"/> (whose bytes
    /// end at <paramref name="end"/>); throws <see cref="Bzip2Exception"/> on a damaged stream and on one whose
    /// text, after the <paramref name="before"/> bytes unpacked from earlier streams, would pass
    /// <paramref name="maxBytes"/>.
    /// </summary>
    public static Unpacked Decompress(byte[] packed, int start, int end, int maxBytes, long before = 0)
    {
        if (!IsHeader(packed, start, end)) throw new Bzip2Exception("not a bzip2 stream");
        var limit = new Limit(maxBytes, before);
        int maxBlock = (packed[start + 3] - '0') * 100_000;
        if (end - start >= ParallelFrom && InParallel(packed, start, end, maxBlock, limit) is { } whole) return whole;
        return OneAfterAnother(packed, start, end, maxBlock, limit);
    }

    /// <summary>The cap on the text of all the streams read together, and what earlier streams took of it.</summary>
    private readonly record struct Limit(int MaxBytes, long Before)
    {
        public void Check(long total)
        {
            if (Before + total > MaxBytes) throw Bzip2Exception.TooLarge(MaxBytes);
        }

        public bool Allows(long total) => Before + total <= MaxBytes;
    }

    /// <summary>
    /// Block after block. A stream of one block is unpacked as it is read; one of several is read twice, first
    /// for the length of its text (so a bomb is refused before its text is allocated), then for the text.
    /// </summary>
    private static Unpacked OneAfterAnother(byte[] packed, int start, int end, int maxBlock, Limit limit)
    {
        byte[] coded = ArrayPool<byte>.Shared.Rent(Math.Min(maxBlock, FirstCodedBytes));
        try
        {
            byte[]? text = null;
            long first = start * 8L + HeaderBits, bit = first, total = 0;
            uint combined = 0;
            int blocks = 0, after;
            while (true)
            {
                var reader = new Bzip2BitReader(packed, end, bit);
                ulong mark = reader.Read48();
                if (mark == EndMagic)
                {
                    uint stored = reader.Read(32);
                    reader.CheckEnd();
                    if (stored != combined) throw new Bzip2Exception("the bzip2 stream's CRC does not match its blocks");
                    after = (int)((reader.Position + 7) >> 3);
                    break;
                }
                if (mark != Bzip2BlockEncoder.BlockMagic) throw new Bzip2Exception("the bzip2 stream holds no block where one should start");
                Bzip2BlockDecoder.Block block = Bzip2BlockDecoder.Decode(packed, end, bit, maxBlock, ref coded, Bzip2Buffers.Shared);
                total += block.Unpacked;
                limit.Check(total);
                if (blocks == 0 && new Bzip2BitReader(packed, end, block.End).Read48() == EndMagic)
                {
                    text = new byte[block.Unpacked];
                    Bzip2BlockDecoder.Unpack(coded.AsSpan(0, block.Length), text, block.Crc);
                }
                combined = Bzip2Crc.Combine(combined, block.Crc);
                blocks++;
                bit = block.End;
            }
            if (text is not null || blocks == 0) return new Unpacked(text ?? [], after);

            text = new byte[total];
            bit = first;
            for (int b = 0, at = 0; b < blocks; b++)
            {
                Bzip2BlockDecoder.Block block = Bzip2BlockDecoder.Decode(packed, end, bit, maxBlock, ref coded, Bzip2Buffers.Shared);
                Bzip2BlockDecoder.Unpack(coded.AsSpan(0, block.Length), text.AsSpan(at, block.Unpacked), block.Crc);
                at += block.Unpacked;
                bit = block.End;
            }
            return new Unpacked(text, after);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(coded);
        }
    }

    /// <summary>
    /// Streams with more block marks than this are read block after block: a long record has about a hundred
    /// blocks, and thousands of tiny ones gain nothing from being read side by side.
    /// </summary>
    private const int MostMarks = 4096;
    /// <summary>What the side-by-side reading holds for each block mark besides its bytes: its place, its block, the reference.</summary>
    private const int HeldPerMark = 64;
    /// <summary>What one kept array of a block's bytes costs beyond its length.</summary>
    private const int HeldPerArray = 32;
    /// <summary>A block's bytes are moved to an array of their own size when the rented one is larger by more than this.</summary>
    private const int TrimSlack = FirstCodedBytes;

    /// <summary>
    /// Every block mark decoded side by side; null unless the decoded blocks chain from the header to the end
    /// mark, every CRC matches and the whole fits the cap (the caller then reads the stream block after block,
    /// which finds the fault or the rare mark inside a block's data). What this holds while it reads (the
    /// marks, the decoded blocks' bytes) counts against twice the cap, so a stream of very many tiny blocks is
    /// read block after block instead, in little memory.
    /// </summary>
    private static Unpacked? InParallel(byte[] packed, int start, int end, int maxBlock, Limit limit)
    {
        // the bytes of a text at the cap, run-length coded, take at most a quarter more than the text
        long budget = 2L * Math.Max(0, limit.MaxBytes - limit.Before);
        long first = start * 8L + HeaderBits;
        List<long>? marks = FindMarks(packed, start, end, (int)Math.Min(MostMarks, budget / HeldPerMark));
        if (marks is null || marks.Count < 2 || marks[0] != first) return null;
        Bzip2Buffers buffers = Bzip2Buffers.ForLargeRecord();
        var blocks = new Bzip2BlockDecoder.Block?[marks.Count];
        var coded = new byte[]?[marks.Count];
        var pooled = new bool[marks.Count];
        long produced = 0, held = (long)marks.Count * HeldPerMark;
        bool tooMuch = false;
        try
        {
            Parallel.For(0, marks.Count, i =>
            {
                if (Volatile.Read(ref tooMuch)) return;
                byte[] mine = buffers.Bytes.Rent(Math.Min(maxBlock, FirstCodedBytes));
                bool kept = false;
                try
                {
                    Bzip2BlockDecoder.Block block = Bzip2BlockDecoder.Decode(packed, end, marks[i], maxBlock, ref mine, buffers);
                    if (!limit.Allows(Interlocked.Add(ref produced, block.Unpacked))) Volatile.Write(ref tooMuch, true);
                    if (mine.Length - block.Length > TrimSlack)
                    {
                        // a small block keeps only its own bytes, not a rented array the size of a large one
                        coded[i] = mine.AsSpan(0, block.Length).ToArray();
                    }
                    else
                    {
                        coded[i] = mine;
                        pooled[i] = kept = true;
                    }
                    if (Interlocked.Add(ref held, coded[i]!.Length + HeldPerArray) > budget) Volatile.Write(ref tooMuch, true);
                    blocks[i] = block;
                }
                catch (Bzip2Exception)
                {
                    // not a block after all, or a damaged one: the chain shows which
                }
                finally
                {
                    if (!kept) buffers.Bytes.Return(mine);
                }
            });
            if (tooMuch) return null;

            var chain = new List<int>();
            long bit = first, total = 0;
            uint combined = 0;
            while (true)
            {
                int i = marks.BinarySearch(bit);
                if (i < 0)
                {
                    if (bit + EndBits > end * 8L) return null;
                    var reader = new Bzip2BitReader(packed, end, bit);
                    if (reader.Read48() != EndMagic || reader.Read(32) != combined) return null;
                    break;
                }
                if (blocks[i] is not { } block) return null;
                chain.Add(i);
                total += block.Unpacked;
                combined = Bzip2Crc.Combine(combined, block.Crc);
                bit = block.End;
            }
            if (!limit.Allows(total)) return null;

            byte[] text = new byte[total];
            var offsets = new int[chain.Count];
            for (int k = 1; k < chain.Count; k++) offsets[k] = offsets[k - 1] + blocks[chain[k - 1]]!.Value.Unpacked;
            bool crcsMatch = true;
            Parallel.For(0, chain.Count, k =>
            {
                Bzip2BlockDecoder.Block block = blocks[chain[k]]!.Value;
                try
                {
                    Bzip2BlockDecoder.Unpack(coded[chain[k]].AsSpan(0, block.Length), text.AsSpan(offsets[k], block.Unpacked), block.Crc);
                }
                catch (Bzip2Exception)
                {
                    Volatile.Write(ref crcsMatch, false);
                }
            });
            if (!crcsMatch) return null;
            // Only a text cut as this codec cuts its own (so UTF-8 text, in pieces no shorter than it cuts) can
            // share pieces with the next packing.
            if (total > Threshold && chain.Count <= total / Bzip2Pieces.MinBytes + 1 && System.Text.Unicode.Utf8.IsValid(text))
                Remember(packed, end, text, marks, chain, blocks, offsets);
            return new Unpacked(text, (int)((bit + EndBits + 7) >> 3));
        }
        finally
        {
            for (int i = 0; i < coded.Length; i++)
                if (pooled[i]) buffers.Bytes.Return(coded[i]!);
        }
    }

    /// <summary>
    /// Keeps the blocks of a long text just read, with their texts, so that packing it again after a small
    /// change codes only the pieces the change touched (when this codec wrote the stream, its pieces are cut alike).
    /// </summary>
    private static void Remember(byte[] packed, int end, byte[] text, List<long> marks, List<int> chain,
        Bzip2BlockDecoder.Block?[] blocks, int[] offsets)
    {
        var pieces = new Bzip2PieceCache.Piece[chain.Count];
        for (int k = 0; k < chain.Count; k++)
        {
            Bzip2BlockDecoder.Block block = blocks[chain[k]]!.Value;
            long from = marks[chain[k]];
            pieces[k] = new Bzip2PieceCache.Piece(text.AsSpan(offsets[k], block.Unpacked).ToArray(),
                Bzip2PieceCache.CopyBits(packed, end, from, block.End), block.End - from, block.Crc);
        }
        Bzip2PieceCache.Last = new Bzip2PieceCache(pieces);
    }

    /// <summary>The values that the byte before the newest can take when a block or end mark ends in the newest.</summary>
    private static readonly bool[] InMark = MakeInMark();

    private static bool[] MakeInMark()
    {
        var values = new bool[256];
        for (int shift = 0; shift < 8; shift++)
        {
            values[(int)((Bzip2BlockEncoder.BlockMagic >> (8 - shift)) & 0xFF)] = true;
            values[(int)((EndMagic >> (8 - shift)) & 0xFF)] = true;
        }
        return values;
    }

    /// <summary>
    /// The bit positions of every block mark after the header of the stream at <paramref name="start"/>, in
    /// order, up to the first end-of-stream mark (so not into a stream after it); null when there are more than
    /// <paramref name="most"/>.
    /// </summary>
    private static List<long>? FindMarks(byte[] packed, int start, int end, int most)
    {
        const ulong mask = (1UL << 48) - 1;
        var marks = new List<long>();
        ulong window = 0;
        // eight bits at a time; a mark ends in the newest byte at one of eight shifts, and only a few values of
        // the byte before it can lie inside one, so most bytes need no look at the shifts
        ReadOnlySpan<bool> inMark = InMark;
        for (int i = start + 4; i < end; i++)
        {
            window = (window << 8) | packed[i];
            if (!inMark[packed[i - 1]]) continue;
            int have = (i - start - 3) * 8;
            for (int shift = 7; shift >= 0; shift--)
            {
                if (have < 48 + shift) continue;
                ulong bits = (window >> shift) & mask;
                if (bits == EndMagic) return marks;
                if (bits != Bzip2BlockEncoder.BlockMagic) continue;
                if (marks.Count == most) return null;
                marks.Add((i + 1) * 8L - shift - 48);
            }
        }
        return marks;
    }
}
