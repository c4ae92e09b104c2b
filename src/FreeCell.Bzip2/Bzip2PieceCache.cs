namespace FreeCell.Bzip2;

/// <summary>
/// The compressed blocks of the last long record packed or read, each with the very text it holds. Packing
/// a long record again takes a piece's block from here when the piece's bytes are exactly the same (checked
/// byte for byte, never by a hash alone), so a save after a move sorts only the pieces the move changed.
/// </summary>
internal sealed class Bzip2PieceCache
{
    /// <summary>One block: its text, its bits from the block mark on, how many bits, and its CRC.</summary>
    public sealed record Piece(byte[] Text, byte[] Bits, long BitLength, uint Crc);

    private static Bzip2PieceCache? _last;
    private static readonly Lock LastLock = new();

    private readonly Dictionary<int, List<Piece>> _byLength = [];

    public Bzip2PieceCache(IEnumerable<Piece> pieces)
    {
        foreach (Piece piece in pieces)
        {
            if (!_byLength.TryGetValue(piece.Text.Length, out List<Piece>? same)) _byLength[piece.Text.Length] = same = [];
            same.Add(piece);
        }
    }

    /// <summary>The blocks of the last long record, or null.</summary>
    public static Bzip2PieceCache? Last
    {
        get { lock (LastLock) return _last; }
        set { lock (LastLock) _last = value; }
    }

    /// <summary>The block of a piece with exactly these bytes, or null.</summary>
    public Piece? Find(ReadOnlySpan<byte> text)
    {
        if (!_byLength.TryGetValue(text.Length, out List<Piece>? same)) return null;
        foreach (Piece piece in same)
            if (text.SequenceEqual(piece.Text)) return piece;
        return null;
    }

    /// <summary>The bits from <paramref name="start"/> to <paramref name="end"/> of a stream, moved to begin at bit 0.</summary>
    public static byte[] CopyBits(byte[] packed, int length, long start, long end)
    {
        long bits = end - start;
        var copy = new byte[(bits + 7) >> 3];
        var reader = new Bzip2BitReader(packed, length, start);
        int at = 0;
        long left = bits;
        while (left >= 8)
        {
            copy[at++] = (byte)reader.Read(8);
            left -= 8;
        }
        if (left > 0) copy[at] = (byte)(reader.Read((int)left) << (8 - (int)left));
        return copy;
    }
}
