namespace FreeCell.Bzip2;

/// <summary>
/// The Burrows-Wheeler transform of a block: the last column of its rotations in sorted order, and the row
/// of the block itself. The block is turned to start at its smallest rotation; that text is a power of a
/// Lyndon word, whose suffixes sort exactly as its rotations do, so sorting the suffixes of one period
/// sorts all the rotations (equal rotations of a periodic block stand side by side).
/// </summary>
internal static class Bzip2Transform
{
    /// <summary>
    /// Writes the last column into <paramref name="last"/> and gives the row of the block as it came; the block
    /// is turned in place, and <paramref name="sa"/> (as long) is room for the sorting.
    /// </summary>
    public static int Forward(Span<byte> block, Span<byte> last, Span<int> sa, Bzip2Buffers buffers)
    {
        int n = block.Length;
        int turn = SmallestRotation(block, out bool periodic);
        block[..turn].Reverse();
        block[turn..].Reverse();
        block.Reverse();
        ReadOnlySpan<byte> text = block;
        int period = periodic ? Period(text) : n;
        int copies = n / period;
        SuffixSort.Sort(text[..period], sa[..period], 256, buffers);

        int home = (n - turn) % n % period, origin = -1, o = 0;
        for (int q = 0; q < period; q++)
        {
            int p = sa[q];
            if (p == home) origin = q * copies;
            byte c = text[p == 0 ? period - 1 : p - 1];
            for (int k = 0; k < copies; k++) last[o++] = c;
        }
        return origin;
    }

    /// <summary>
    /// Where the smallest rotation starts (two candidates compared, the loser skipped past the mismatch), and
    /// whether the block is periodic: only then do two candidates stay equal all the way round, since a
    /// smallest rotation is never skipped.
    /// </summary>
    private static int SmallestRotation(ReadOnlySpan<byte> s, out bool periodic)
    {
        int n = s.Length, i = 0, j = 1, k = 0;
        while (i < n && j < n && k < n)
        {
            int a = i + k, b = j + k;
            byte x = s[a < n ? a : a - n], y = s[b < n ? b : b - n];
            if (x == y)
            {
                k++;
                continue;
            }
            if (x > y) i += k + 1;
            else j += k + 1;
            if (i == j) j++;
            k = 0;
        }
        periodic = k >= n;
        return Math.Min(i, j);
    }

    /// <summary>
    /// The length of the Lyndon word whose power the smallest rotation is: the first factor of its Lyndon
    /// factorisation.
    /// </summary>
    private static int Period(ReadOnlySpan<byte> s)
    {
        int n = s.Length, j = 1, k = 0;
        while (j < n && s[k] <= s[j])
        {
            k = s[k] < s[j] ? 0 : k + 1;
            j++;
        }
        int period = j - k;
        return j == n && n % period == 0 ? period : n;
    }
}
