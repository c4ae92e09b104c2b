namespace FreeCell.Solver;

/// <summary>
/// A result in about one byte a move, and its line (<see cref="SolverResult.Line"/>) written from those bytes
/// as ASCII: for a range whose lines are held until every deal before them is written (held as text, the million's
/// took a sixth of a gigabyte), with nothing made on the heap to write them.
/// </summary>
internal static class CompactSolution
{
    // the first byte: the verdict. A move of one card that is not taken back from a foundation: source << 4 |
    // destination in one byte (both 0-7, 8 or 12-15); any other (a run, a card taken back) is this byte, its count
    // and its suit + 1, then that byte
    private const byte Long = 9 << 4;

    public static byte[] Of(SolverResult result)
    {
        var moves = result.Moves;
        int length = 1;
        foreach (var move in moves) length += IsShort(move) ? 1 : 4;
        var bytes = new byte[length];
        bytes[0] = (byte)result.Verdict;
        int at = 1;
        foreach (var move in moves)
        {
            if (!IsShort(move))
            {
                bytes[at++] = Long;
                bytes[at++] = (byte)move.Count;
                bytes[at++] = (byte)(move.Suit + 1);
            }
            bytes[at++] = (byte)((move.From << 4) | move.To);
        }
        return bytes;
    }

    /// <summary>Room enough for the line of these bytes and its line feed.</summary>
    public static int MaxLine(ReadOnlySpan<byte> compact) => 40 + 3 * compact.Length;

    /// <summary>Writes the deal's line and a line feed; returns the bytes written.</summary>
    public static int WriteLine(int deal, ReadOnlySpan<byte> compact, Span<byte> into)
    {
        int n = Number(deal, into);
        var verdict = (SolverVerdict)compact[0];
        n += Ascii(verdict switch
        {
            SolverVerdict.Winnable => " winnable ",
            SolverVerdict.CannotBeWon => " unwinnable",
            _ => " unknown",
        }, into.Slice(n));
        if (verdict == SolverVerdict.Winnable)
        {
            int count = 0;
            for (int at = 1; at < compact.Length; at++, count++)
                if (compact[at] == Long) at += 3;
            n += Number(count, into.Slice(n));
            into[n++] = (byte)' ';
            for (int at = 1; at < compact.Length; at++)
            {
                if (at > 1) into[n++] = (byte)' ';
                int runOf = 1, suit = -1;
                if (compact[at] == Long)
                {
                    runOf = compact[at + 1];
                    suit = compact[at + 2] - 1;
                    at += 3;
                }
                n += Move(new SolverMove(compact[at] >> 4, compact[at] & 15, runOf, suit), into.Slice(n));
            }
        }
        into[n++] = (byte)'\n';
        return n;
    }

    private static bool IsShort(SolverMove move) =>
        move.Count == 1 && move.Suit == -1 && move.From is >= 0 and < 16 and not 9 && move.To is >= 0 and < 16;

    /// <summary>A move as <see cref="SolverMove.ToString"/> writes it.</summary>
    private static int Move(SolverMove move, Span<byte> into)
    {
        into[0] = Letter(move.From);
        into[1] = Letter(move.To);
        if (move.From == SolverMove.Foundation)
        {
            into[2] = (byte)'/';
            into[3] = (uint)move.Suit < 4 ? (byte)"hdsc"[move.Suit] : (byte)'?';
            return 4;
        }
        if (move.Count <= 1) return 2;
        into[2] = (byte)':';
        return 3 + Number(move.Count, into.Slice(3));
    }

    private static byte Letter(int place) => place switch
    {
        >= 0 and < 8 => (byte)('1' + place),
        SolverMove.Foundation => (byte)'h',
        >= SolverMove.FirstCell and < SolverMove.FirstCell + 4 => (byte)('a' + place - SolverMove.FirstCell),
        _ => (byte)'?',
    };

    private static int Number(int value, Span<byte> into)
    {
        value.TryFormat(into, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return written;
    }

    private static int Ascii(string text, Span<byte> into)
    {
        for (int i = 0; i < text.Length; i++) into[i] = (byte)text[i];
        return text.Length;
    }
}
