namespace FreeCell.Bzip2;

/// <summary>
/// Whole bzip2 streams. Packing writes one stream with 900 k blocks: a long text is cut into pieces that are
/// compressed side by side and their blocks laid end to end behind one header, with the end-of-stream mark
/// and the CRC combined over all blocks, still one ordinary stream. Reading (<c>Bzip2Blocks.Reading.cs</c>)
/// takes any standard stream.
/// </summary>
internal static partial class Bzip2Blocks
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
    /// <summary>The end-of-stream mark and the stream's CRC.</summary>
    private const int EndBits = 80;

    /// <summary>Compresses <paramref name="text"/> into one stream and writes its bytes to <paramref name="to"/> at once.</summary>
    public static void Compress(ReadOnlySpan<byte> text, Stream to)
    {
        Bzip2Buffers buffers = text.Length > Threshold ? Bzip2Buffers.ForLargeRecord() : Bzip2Buffers.Shared;
        using var output = new Bzip2BitWriter(text.Length / 4 + 64, buffers.Bytes);
        output.Write(32, 0x425A_6839); // "BZh9"
        uint combined = 0;
        if (text.Length > Threshold) combined = CompressInPieces(text, output, buffers);
        else if (text.Length > 0) combined = Bzip2BlockEncoder.Encode(text, output, buffers);
        output.Write48(EndMagic);
        output.Write(32, combined);
        to.Write(output.Finish());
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
}
