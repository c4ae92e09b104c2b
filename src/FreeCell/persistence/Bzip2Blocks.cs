using System.Buffers;

namespace FreeCell.Persistence;

/// <summary>
/// Whole bzip2 streams with 900 k blocks, as the records are stored. A long game's record is cut into
/// pieces that are compressed side by side and their blocks laid end to end behind one header, with the
/// end-of-stream mark and the CRC combined over all blocks: still one ordinary stream. Reading finds the
/// block marks at any bit, unpacks the blocks side by side, and keeps only a chain of blocks that runs from
/// the header to the end mark with every CRC right; anything else is read one block after the other, which
/// is also the way every small record goes.
/// </summary>
internal static class Bzip2Blocks
{
    /// <summary>Texts longer than this are compressed in pieces.</summary>
    public const int Threshold = PieceBytes;
    /// <summary>About this many bytes a piece: enough pieces to keep the cores busy, big enough to compress well.</summary>
    public const int PieceBytes = 450_000;
    /// <summary>Streams at least this long are searched for block marks to unpack side by side.</summary>
    public const int ParallelFrom = 32 * 1024;
    /// <summary>Room first rented for a block's bytes, so a small record does not hold a 900 k block's worth.</summary>
    private const int FirstCodedBytes = 64 * 1024;

    public const ulong EndMagic = 0x1772_4538_5090;
    private const int HeaderBits = 32; // "BZh9"

    /// <summary>Compresses <paramref name="text"/> into one stream and hands its bytes to <paramref name="use"/>.</summary>
    public static TResult Compress<TResult>(ReadOnlySpan<byte> text, Func<ReadOnlySpan<byte>, TResult> use)
    {
        Bzip2Buffers buffers = text.Length > Threshold ? Bzip2Buffers.ForLargeRecord() : Bzip2Buffers.Shared;
        using var output = new Bzip2BitWriter(text.Length / 4 + 64, buffers.Bytes);
        output.Write(32, 0x425A_6839); // "BZh9"
        uint combined = 0;
        if (text.Length > Threshold) combined = CompressInPieces(text, output, buffers);
        else if (text.Length > 0) combined = Bzip2BlockEncoder.Encode(text, output, buffers);
        output.Write48(EndMagic);
        output.Write(32, combined);
        return use(output.Finish());
    }

    private static uint CompressInPieces(ReadOnlySpan<byte> text, Bzip2BitWriter output, Bzip2Buffers buffers)
    {
        List<int> ends = Bzip2Pieces.Ends(text);
        int pieces = ends.Count;
        byte[] copy = buffers.Bytes.Rent(text.Length);
        text.CopyTo(copy);
        var found = new Bzip2PieceCache.Piece?[pieces];
        Bzip2PieceCache? last = Bzip2PieceCache.Last;
        var fresh = new List<int>(pieces);
        for (int i = 0; i < pieces; i++)
        {
            int start = i == 0 ? 0 : ends[i - 1];
            found[i] = last?.Find(text[start..ends[i]]);
            if (found[i] is null) fresh.Add(i);
        }
        Interlocked.Add(ref _piecesEncoded, fresh.Count);
        try
        {
            Parallel.For(0, fresh.Count, k =>
            {
                int i = fresh[k], start = i == 0 ? 0 : ends[i - 1];
                ReadOnlySpan<byte> piece = copy.AsSpan(start, ends[i] - start);
                using var one = new Bzip2BitWriter(piece.Length / 4 + 64, buffers.Bytes);
                uint crc = Bzip2BlockEncoder.Encode(piece, one, buffers);
                long bits = one.BitLength;
                found[i] = new Bzip2PieceCache.Piece(piece.ToArray(), one.Finish().ToArray(), bits, crc);
            });
            uint combined = 0;
            foreach (Bzip2PieceCache.Piece? piece in found)
            {
                output.Append(piece!.Bits, piece.BitLength);
                combined = Bzip2Crc.Combine(combined, piece.Crc);
            }
            Bzip2PieceCache.Last = new Bzip2PieceCache(found!);
            return combined;
        }
        finally
        {
            buffers.Bytes.Return(copy);
        }
    }

    private static int _piecesEncoded;

    /// <summary>How many pieces of long records have been sorted and coded since the process started.</summary>
    internal static int PiecesEncoded => Volatile.Read(ref _piecesEncoded);

    /// <summary>
    /// The text of the stream in the first <paramref name="length"/> bytes of <paramref name="packed"/>; throws
    /// <see cref="InvalidDataException"/> on a damaged stream and on one that unpacks to more than
    /// <paramref name="maxBytes"/>.
    /// </summary>
    public static ReadOnlyMemory<byte> Decompress(byte[] packed, int length, int maxBytes)
    {
        if (length < 4 || packed[0] != 'B' || packed[1] != 'Z' || packed[2] != 'h' || packed[3] is < (byte)'1' or > (byte)'9')
            throw new InvalidDataException("not a bzip2 stream");
        int maxBlock = (packed[3] - '0') * 100_000;
        try
        {
            if (length >= ParallelFrom && InParallel(packed, length, maxBlock, maxBytes) is { } whole) return whole;
            return OneAfterAnother(packed, length, maxBlock, maxBytes);
        }
        catch (Bzip2RandomisedException)
        {
            return Randomised(packed, length, maxBytes);
        }
    }

    /// <summary>A stream with randomised blocks, read by SharpZipLib, which knows them, up to the cap.</summary>
    private static ReadOnlyMemory<byte> Randomised(byte[] packed, int length, int maxBytes)
    {
        using var input = new MemoryStream(packed, 0, length, writable: false);
        using var bzip = new ICSharpCode.SharpZipLib.BZip2.BZip2InputStream(input) { IsStreamOwner = false };
        using var output = new MemoryStream();
        byte[] chunk = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int read;
            while ((read = bzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + read > maxBytes) throw TooLarge(maxBytes);
                output.Write(chunk, 0, read);
            }
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return output.GetBuffer().AsMemory(0, (int)output.Length);
    }

    private static InvalidDataException TooLarge(int maxBytes) =>
        new($"the record unpacks to more than {maxBytes} bytes, more than a game can hold");

    /// <summary>
    /// Block after block. A stream of one block is unpacked as it is read; one of several is read twice, first
    /// for the length of its text (so a bomb is refused before its text is allocated), then for the text.
    /// </summary>
    private static ReadOnlyMemory<byte> OneAfterAnother(byte[] packed, int length, int maxBlock, int maxBytes)
    {
        byte[] coded = ArrayPool<byte>.Shared.Rent(Math.Min(maxBlock, FirstCodedBytes));
        try
        {
            byte[]? text = null;
            long bit = HeaderBits, total = 0;
            uint combined = 0;
            int blocks = 0;
            while (true)
            {
                var reader = new Bzip2BitReader(packed, length, bit);
                ulong mark = reader.Read48();
                if (mark == EndMagic)
                {
                    uint stored = reader.Read(32);
                    reader.CheckEnd();
                    if (stored != combined) throw new InvalidDataException("the bzip2 stream's CRC does not match its blocks");
                    break;
                }
                if (mark != Bzip2BlockEncoder.BlockMagic) throw new InvalidDataException("the bzip2 stream holds no block where one should start");
                Bzip2BlockDecoder.Block block = Bzip2BlockDecoder.Decode(packed, length, bit, maxBlock, ref coded, Bzip2Buffers.Shared);
                total += block.Unpacked;
                if (total > maxBytes) throw TooLarge(maxBytes);
                if (blocks == 0 && new Bzip2BitReader(packed, length, block.End).Read48() == EndMagic)
                {
                    text = new byte[block.Unpacked];
                    Bzip2BlockDecoder.Unpack(coded.AsSpan(0, block.Length), text, block.Crc);
                }
                combined = Bzip2Crc.Combine(combined, block.Crc);
                blocks++;
                bit = block.End;
            }
            if (text is not null || blocks == 0) return text ?? [];

            text = new byte[total];
            bit = HeaderBits;
            for (int b = 0, at = 0; b < blocks; b++)
            {
                Bzip2BlockDecoder.Block block = Bzip2BlockDecoder.Decode(packed, length, bit, maxBlock, ref coded, Bzip2Buffers.Shared);
                Bzip2BlockDecoder.Unpack(coded.AsSpan(0, block.Length), text.AsSpan(at, block.Unpacked), block.Crc);
                at += block.Unpacked;
                bit = block.End;
            }
            return text;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(coded);
        }
    }

    /// <summary>
    /// Streams with more block marks than this are read block after block: the game's own longest record has
    /// about a hundred blocks, and thousands of tiny ones gain nothing from being read side by side.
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
    /// mark, every CRC matches and the whole fits <paramref name="maxBytes"/> (the caller then reads the
    /// stream block after block, which finds the fault or the rare mark inside a block's data). What this
    /// holds while it reads (the marks, the decoded blocks' bytes) counts against twice
    /// <paramref name="maxBytes"/>, so a stream of very many tiny blocks is read block after block instead,
    /// in little memory.
    /// </summary>
    private static ReadOnlyMemory<byte>? InParallel(byte[] packed, int length, int maxBlock, int maxBytes)
    {
        // the bytes of a text at the cap, run-length coded, take at most a quarter more than the text
        long budget = 2L * maxBytes;
        List<long>? marks = FindMarks(packed, length, (int)Math.Min(MostMarks, budget / HeldPerMark));
        if (marks is null || marks.Count < 2 || marks[0] != HeaderBits) return null;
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
                    Bzip2BlockDecoder.Block block = Bzip2BlockDecoder.Decode(packed, length, marks[i], maxBlock, ref mine, buffers);
                    if (Interlocked.Add(ref produced, block.Unpacked) > maxBytes) Volatile.Write(ref tooMuch, true);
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
                catch (Exception e) when (e is InvalidDataException or Bzip2RandomisedException)
                {
                    // not a block after all, a damaged one or a randomised one: the chain shows which
                }
                finally
                {
                    if (!kept) buffers.Bytes.Return(mine);
                }
            });
            if (tooMuch) return null;

            var chain = new List<int>();
            long bit = HeaderBits, total = 0;
            uint combined = 0;
            while (true)
            {
                int i = marks.BinarySearch(bit);
                if (i < 0)
                {
                    if (bit + 80 > length * 8L) return null;
                    var reader = new Bzip2BitReader(packed, length, bit);
                    if (reader.Read48() != EndMagic || reader.Read(32) != combined) return null;
                    break;
                }
                if (blocks[i] is not { } block) return null;
                chain.Add(i);
                total += block.Unpacked;
                combined = Bzip2Crc.Combine(combined, block.Crc);
                bit = block.End;
            }
            if (total > maxBytes) return null;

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
                catch (InvalidDataException)
                {
                    Volatile.Write(ref crcsMatch, false);
                }
            });
            if (!crcsMatch) return null;
            // Only a record cut as this game cuts its own (so UTF-8 text, in pieces no shorter than it cuts) can
            // share pieces with the next save.
            if (total > Threshold && chain.Count <= total / Bzip2Pieces.MinBytes + 1 && System.Text.Unicode.Utf8.IsValid(text))
                Remember(packed, length, text, marks, chain, blocks, offsets);
            return text;
        }
        finally
        {
            for (int i = 0; i < coded.Length; i++)
                if (pooled[i]) buffers.Bytes.Return(coded[i]!);
        }
    }

    /// <summary>
    /// Keeps the blocks of a long record just read, with their texts, so that saving it again after a move
    /// codes only the pieces the move changed (when this game wrote the record, its pieces are cut alike).
    /// </summary>
    private static void Remember(byte[] packed, int length, byte[] text, List<long> marks, List<int> chain,
        Bzip2BlockDecoder.Block?[] blocks, int[] offsets)
    {
        var pieces = new Bzip2PieceCache.Piece[chain.Count];
        for (int k = 0; k < chain.Count; k++)
        {
            Bzip2BlockDecoder.Block block = blocks[chain[k]]!.Value;
            long start = marks[chain[k]];
            pieces[k] = new Bzip2PieceCache.Piece(text.AsSpan(offsets[k], block.Unpacked).ToArray(),
                Bzip2PieceCache.CopyBits(packed, length, start, block.End), block.End - start, block.Crc);
        }
        Bzip2PieceCache.Last = new Bzip2PieceCache(pieces);
    }

    /// <summary>The bit positions of every block mark after the header, in order; null when there are more than <paramref name="most"/>.</summary>
    private static List<long>? FindMarks(byte[] packed, int length, int most)
    {
        const ulong mask = (1UL << 48) - 1;
        var marks = new List<long>();
        ulong window = 0;
        // eight bits at a time; a mark ends in the newest byte at one of eight shifts
        for (int i = 4; i < length; i++)
        {
            window = (window << 8) | packed[i];
            int have = (i - 3) * 8;
            for (int shift = 7; shift >= 0; shift--)
                if (have >= 48 + shift && ((window >> shift) & mask) == Bzip2BlockEncoder.BlockMagic)
                {
                    if (marks.Count == most) return null;
                    marks.Add((i + 1) * 8L - shift - 48);
                }
        }
        return marks;
    }
}
