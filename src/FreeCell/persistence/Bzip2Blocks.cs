using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Persistence;

/// <summary>
/// Compresses a large text as one bzip2 stream whose blocks are compressed side by side: a long game's
/// undo history is so repetitive that sorting each block is slow, and the blocks of a stream do not depend
/// on one another. Each piece of at most <see cref="PieceBytes"/> bytes fits one 900 k block whatever the
/// run-length step does to it; the pieces' blocks are cut out of their own streams at the bit and laid end
/// to end behind one header, followed by the end-of-stream mark and the CRC combined over all blocks, so the
/// result is one ordinary bzip2 stream with block size 9.
/// </summary>
internal static class Bzip2Blocks
{
    /// <summary>Texts longer than this are compressed in pieces; shorter ones as one stream, as always.</summary>
    public const int Threshold = 700_000;
    /// <summary>
    /// Bytes per piece. Four bytes that repeat become five in bzip2's first step, so a piece of this size
    /// always fits one 900 k block; small pieces keep every core busy.
    /// </summary>
    public const int PieceBytes = 256 * 1024;

    private const ulong BlockMagic = 0x314159265359;
    private const ulong EndMagic = 0x177245385090;
    private const int HeaderBits = 32; // "BZh9"

    public static byte[] Compress(byte[] raw)
    {
        int pieces = (raw.Length + PieceBytes - 1) / PieceBytes;
        var blocks = new Block[pieces];
        Parallel.For(0, pieces, i =>
        {
            int start = i * PieceBytes;
            blocks[i] = CutBlock(CompressPiece(raw, start, Math.Min(PieceBytes, raw.Length - start)));
        });

        var output = new BitWriter(raw.Length / 8 + 64);
        foreach (byte b in "BZh9"u8) output.Write(b, 8);
        uint combined = 0;
        foreach (Block block in blocks)
        {
            output.Copy(block.Stream, HeaderBits, block.BitLength);
            combined = ((combined << 1) | (combined >> 31)) ^ block.Crc;
        }
        output.Write(EndMagic, 48);
        output.Write(combined, 32);
        return output.ToArray();
    }

    /// <summary>
    /// Unpacks a large stream block by block, side by side, into at most <paramref name="maxBytes"/> bytes;
    /// null when the stream cannot be taken apart that way (one block, or marks that do not add up), and the
    /// caller unpacks it in one piece. Every block's own CRC is checked as it is unpacked.
    /// </summary>
    public static byte[]? TryDecompress(byte[] packed, int maxBytes)
    {
        if (packed.Length < 4 || packed[0] != 'B' || packed[1] != 'Z' || packed[2] != 'h' || packed[3] is < (byte)'1' or > (byte)'9')
            return null;
        List<long> starts = FindMarks(packed, out long end);
        if (starts.Count < 2 || end < 0) return null;
        var bits = new BitReader(packed);
        uint combined = 0;
        foreach (long start in starts)
        {
            uint crc = (uint)bits.Read(start + 48, 32);
            combined = ((combined << 1) | (combined >> 31)) ^ crc;
        }
        if (end + 80 > packed.Length * 8L || (uint)bits.Read(end + 48, 32) != combined) return null;

        var parts = new byte[starts.Count][];
        long total = 0;
        try
        {
            Parallel.For(0, starts.Count, (i, state) =>
            {
                long from = starts[i], to = i + 1 < starts.Count ? starts[i + 1] : end;
                var one = new BitWriter((int)((to - from) / 8) + 32);
                for (int k = 0; k < 4; k++) one.Write(packed[k], 8);
                one.Copy(packed, from, to - from);
                one.Write(EndMagic, 48);
                one.Write(bits.Read(from + 48, 32), 32);
                using var input = new MemoryStream(one.ToArray(), writable: false);
                using var bzip = new BZip2InputStream(input);
                using var output = new MemoryStream();
                byte[] chunk = new byte[64 * 1024];
                int read;
                while ((read = bzip.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (Interlocked.Add(ref total, read) > maxBytes)
                        throw new InvalidDataException($"the record unpacks to more than {maxBytes} bytes, more than a game can hold");
                    output.Write(chunk, 0, read);
                }
                parts[i] = output.ToArray();
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Any(x => x is InvalidDataException))
        {
            throw e.InnerExceptions.First(x => x is InvalidDataException);
        }
        catch (AggregateException)
        {
            return null; // a mark inside a block's data, most likely: unpack it in one piece
        }
        var whole = new byte[total];
        int at = 0;
        foreach (byte[] part in parts)
        {
            part.CopyTo(whole, at);
            at += part.Length;
        }
        return whole;
    }

    /// <summary>The bit positions of the block marks, and of the end mark (-1 when there is none).</summary>
    private static List<long> FindMarks(byte[] packed, out long end)
    {
        const ulong mask = (1UL << 48) - 1;
        var starts = new List<long>();
        end = -1;
        ulong window = 0;
        long bit = 0;
        for (int i = 4; i < packed.Length; i++)
        {
            byte b = packed[i];
            for (int k = 7; k >= 0; k--, bit++)
            {
                window = ((window << 1) | (uint)((b >> k) & 1)) & mask;
                if (bit < 47) continue;
                if (window == BlockMagic) starts.Add(32 + bit - 47);
                else if (window == EndMagic) end = 32 + bit - 47;
            }
        }
        if (starts.Count == 0 || starts[0] != 32 || (end >= 0 && end < starts[^1])) end = -1;
        return starts;
    }

    private static byte[] CompressPiece(byte[] raw, int start, int count)
    {
        using var packed = new MemoryStream(count / 4 + 64);
        using (var bzip = new BZip2OutputStream(packed, 9) { IsStreamOwner = false })
            bzip.Write(raw, start, count);
        return packed.ToArray();
    }

    private readonly record struct Block(byte[] Stream, long BitLength, uint Crc);

    /// <summary>Finds the one block of a single-block stream: its bits run from the header to the end mark.</summary>
    private static Block CutBlock(byte[] stream)
    {
        var bits = new BitReader(stream);
        if (bits.Read(HeaderBits, 48) != BlockMagic)
            throw new InvalidDataException("the piece holds no bzip2 block");
        uint crc = (uint)bits.Read(HeaderBits + 48, 32);
        long total = stream.Length * 8L;
        // the stream ends with the end mark, the combined CRC (the block's own, for one block) and 0 to 7 padding bits
        for (int pad = 0; pad < 8; pad++)
        {
            long end = total - pad - 80;
            if (end <= HeaderBits) break;
            if (bits.Read(end, 48) == EndMagic && (uint)bits.Read(end + 48, 32) == crc)
                return new Block(stream, end - HeaderBits, crc);
        }
        throw new InvalidDataException("the piece is not one bzip2 block");
    }

    private sealed class BitReader(byte[] data)
    {
        public ulong Read(long bit, int count)
        {
            ulong value = 0;
            for (int i = 0; i < count; i++)
            {
                long at = bit + i;
                value = (value << 1) | (uint)((data[at >> 3] >> (7 - (int)(at & 7))) & 1);
            }
            return value;
        }
    }

    private sealed class BitWriter(int capacity)
    {
        private byte[] _data = new byte[Math.Max(capacity, 16)];
        private long _bits;

        public void Write(ulong value, int count)
        {
            for (int i = count - 1; i >= 0; i--) WriteBit((int)(value >> i) & 1);
        }

        private void WriteBit(int bit)
        {
            long index = _bits >> 3;
            if (index >= _data.Length) Array.Resize(ref _data, _data.Length * 2);
            if (bit != 0) _data[index] |= (byte)(0x80 >> (int)(_bits & 7));
            _bits++;
        }

        /// <summary>Appends <paramref name="count"/> bits of <paramref name="source"/> from bit <paramref name="from"/>.</summary>
        public void Copy(byte[] source, long from, long count)
        {
            long need = ((_bits + count) >> 3) + 1;
            if (need > _data.Length) Array.Resize(ref _data, (int)Math.Max(need, _data.Length * 2L));
            int shift = (int)(_bits & 7);
            long i = 0;
            // bit by bit until the source is at a byte boundary, then a byte at a time
            while (i < count && ((from + i) & 7) != 0)
            {
                WriteBit((source[(from + i) >> 3] >> (7 - (int)((from + i) & 7))) & 1);
                i++;
            }
            shift = (int)(_bits & 7);
            for (; i + 8 <= count; i += 8)
            {
                byte b = source[(from + i) >> 3];
                long index = _bits >> 3;
                if (shift == 0) _data[index] = b;
                else
                {
                    _data[index] |= (byte)(b >> shift);
                    _data[index + 1] = (byte)(b << (8 - shift));
                }
                _bits += 8;
            }
            for (; i < count; i++) WriteBit((source[(from + i) >> 3] >> (7 - (int)((from + i) & 7))) & 1);
        }

        public byte[] ToArray() => _data.AsSpan(0, (int)((_bits + 7) >> 3)).ToArray();
    }
}
