namespace FreeCell.Bzip2;

/// <summary>
/// Where a long record is cut into pieces: at places the text itself picks (a rolling hash of the last
/// <see cref="Window"/> bytes hitting a mark), not at fixed distances. A move changes a long game's record
/// in one or two places; pieces cut this way before and after those places are the very same bytes as at
/// the last save, so their compressed blocks can be used again instead of being sorted afresh.
/// </summary>
internal static class Bzip2Pieces
{
    /// <summary>No piece shorter than this (but the last), so a piece still compresses well.</summary>
    public const int MinBytes = 300_000;
    /// <summary>No piece longer than this: a block's limit, with room for the run-length step.</summary>
    public static readonly int MaxBytes = Math.Min(640_000, Bzip2BlockEncoder.MaxPieceBytes);
    /// <summary>The bytes the hash looks back over: several undo steps' worth, so repetitive text still varies.</summary>
    public const int Window = 512;
    /// <summary>A cut where the hash's top bits are all zero: about one place in this many.</summary>
    private const int MarkBits = 16;
    private const ulong Multiplier = 0x9E37_79B9_7F4A_7C15;

    private static readonly ulong MultiplierToWindow = Power(Multiplier, Window);

    /// <summary>The ends of the pieces of <paramref name="text"/>, in order; the last is its length.</summary>
    public static List<int> Ends(ReadOnlySpan<byte> text)
    {
        var ends = new List<int>(text.Length / MinBytes + 2);
        int start = 0;
        while (text.Length - start > MaxBytes)
        {
            int end = NextCut(text, start);
            ends.Add(end);
            start = end;
        }
        ends.Add(text.Length);
        return ends;
    }

    /// <summary>The end of the piece that begins at <paramref name="start"/> (the text runs on beyond its longest).</summary>
    private static int NextCut(ReadOnlySpan<byte> text, int start)
    {
        int first = start + MinBytes, last = start + MaxBytes;
        // the hash of the window that ends at each place from the first possible cut on
        ulong hash = 0;
        for (int i = first - Window; i < first; i++) hash = hash * Multiplier + (ulong)(text[i] + 1);
        for (int at = first; at < last; at++)
        {
            if (hash >> (64 - MarkBits) == 0) return at;
            hash = hash * Multiplier + (ulong)(text[at] + 1) - MultiplierToWindow * (ulong)(text[at - Window] + 1);
        }
        return last;
    }

    private static ulong Power(ulong value, int exponent)
    {
        ulong result = 1;
        for (int i = 0; i < exponent; i++) result *= value;
        return result;
    }
}
