using System.Buffers;
using System.Numerics;

namespace FreeCell.Bzip2;

/// <summary>
/// Suffix sorting by induced sorting (sort the "leftmost smaller" substrings, name them, sort the shorter
/// string of names the same way, then induce every suffix from them). Linear time whatever the text holds, so
/// a long game's record, which repeats the same few lines a hundred thousand times, sorts as fast as any
/// other. The end of the text counts as smaller than every symbol.
/// </summary>
internal static class SuffixSort
{
    // a position's type: larger or smaller than the suffix after it, and whether it is the leftmost of a run of smaller ones
    private const byte L = 0, S = 1, Leftmost = 3;

    /// <summary>Fills <paramref name="sa"/> (as long as <paramref name="text"/>) with the text's suffixes in order; symbols lie in [0, k).</summary>
    public static void Sort<T>(ReadOnlySpan<T> text, Span<int> sa, int k, Bzip2Buffers buffers) where T : unmanaged, IBinaryInteger<T>
    {
        int n = text.Length;
        if (n == 0) return;
        if (n == 1)
        {
            sa[0] = 0;
            return;
        }
        byte[] typeArray = buffers.Bytes.Rent(n);
        int[] countArray = buffers.Ints.Rent(k);
        int[] bucketArray = buffers.Ints.Rent(k);
        try
        {
            Sort(text, sa, k, typeArray.AsSpan(0, n), countArray.AsSpan(0, k), bucketArray.AsSpan(0, k), buffers);
        }
        finally
        {
            buffers.Bytes.Return(typeArray);
            buffers.Ints.Return(countArray);
            buffers.Ints.Return(bucketArray);
        }
    }

    // kept apart from the renting above: a method without exception handling keeps its spans in registers
    private static void Sort<T>(ReadOnlySpan<T> text, Span<int> sa, int k, Span<byte> types, Span<int> counts, Span<int> bucket, Bzip2Buffers buffers)
        where T : unmanaged, IBinaryInteger<T>
    {
        int n = text.Length;
        // without branches: on a text like ours the comparison goes either way at random
        counts.Clear();
        int after = At(text, n - 1), type = L;
        types[n - 1] = L;
        counts[after]++;
        for (int i = n - 2; i >= 0; i--)
        {
            int c = At(text, i);
            int smaller = (c < after ? 1 : 0) | ((c == after ? 1 : 0) & type);
            types[i] = (byte)smaller;
            types[i + 1] |= (byte)((type & (smaller ^ 1)) << 1); // the position after an L that is S: leftmost
            type = smaller;
            counts[c]++;
            after = c;
        }

        // the leftmost-smaller substrings, sorted by induction from their first symbols
        sa.Fill(-1);
        Ends(counts, bucket);
        for (int i = 1; i < n; i++)
            if (types[i] == Leftmost) sa[--bucket[At(text, i)]] = i;
        InduceLarger(text, sa, types, counts, bucket);
        InduceSmaller(text, sa, types, counts, bucket);

        int m = 0;
        for (int i = 0; i < n; i++)
        {
            int p = sa[i];
            if (p > 0 && types[p] == Leftmost) sa[m++] = p;
        }

        // equal substrings share a name; the names, in text order, make the shorter string
        sa[m..].Fill(-1);
        int names = 0, previous = -1;
        for (int i = 0; i < m; i++)
        {
            int p = sa[i];
            if (previous < 0 || !SameSubstring(text, types, p, previous)) names++;
            previous = p;
            sa[m + (p >> 1)] = names - 1;
        }
        for (int i = n - 1, j = n - 1; i >= m; i--)
            if (sa[i] >= 0) sa[j--] = sa[i];

        Span<int> reduced = sa.Slice(n - m, m), order = sa[..m];
        if (names < m) Sort<int>(reduced, order, names, buffers);
        else
            for (int i = 0; i < m; i++) order[reduced[i]] = i;

        // back to positions in the text, then every suffix induced from the sorted ones
        for (int i = 1, j = 0; i < n; i++)
            if (types[i] == Leftmost) reduced[j++] = i;
        for (int i = 0; i < m; i++) order[i] = reduced[order[i]];
        sa[m..].Fill(-1);
        Ends(counts, bucket);
        for (int i = m - 1; i >= 0; i--)
        {
            int p = sa[i];
            sa[i] = -1;
            sa[--bucket[At(text, p)]] = p;
        }
        InduceLarger(text, sa, types, counts, bucket);
        InduceSmaller(text, sa, types, counts, bucket);
    }

    private static void Starts(ReadOnlySpan<int> counts, Span<int> bucket)
    {
        int sum = 0;
        for (int c = 0; c < counts.Length; c++)
        {
            bucket[c] = sum;
            sum += counts[c];
        }
    }

    private static void Ends(ReadOnlySpan<int> counts, Span<int> bucket)
    {
        int sum = 0;
        for (int c = 0; c < counts.Length; c++)
        {
            sum += counts[c];
            bucket[c] = sum;
        }
    }

    private static int At<T>(ReadOnlySpan<T> text, int i) where T : unmanaged, IBinaryInteger<T> => int.CreateTruncating(text[i]);

    private static void InduceLarger<T>(ReadOnlySpan<T> text, Span<int> sa, ReadOnlySpan<byte> types, ReadOnlySpan<int> counts, Span<int> bucket)
        where T : unmanaged, IBinaryInteger<T>
    {
        Starts(counts, bucket);
        int n = text.Length;
        sa[bucket[At(text, n - 1)]++] = n - 1; // the suffix before the end's
        for (int i = 0; i < n; i++)
        {
            int j = sa[i] - 1;
            if (j >= 0 && types[j] == L) sa[bucket[At(text, j)]++] = j;
        }
    }

    private static void InduceSmaller<T>(ReadOnlySpan<T> text, Span<int> sa, ReadOnlySpan<byte> types, ReadOnlySpan<int> counts, Span<int> bucket)
        where T : unmanaged, IBinaryInteger<T>
    {
        Ends(counts, bucket);
        for (int i = text.Length - 1; i >= 0; i--)
        {
            int j = sa[i] - 1;
            if (j >= 0 && (types[j] & S) != 0) sa[--bucket[At(text, j)]] = j;
        }
    }

    /// <summary>Whether the leftmost-smaller substrings at <paramref name="p"/> and <paramref name="q"/> are equal, symbols and types.</summary>
    private static bool SameSubstring<T>(ReadOnlySpan<T> text, ReadOnlySpan<byte> types, int p, int q) where T : unmanaged, IBinaryInteger<T>
    {
        int n = text.Length;
        for (int d = 0; ; d++)
        {
            if (p + d == n || q + d == n) return false;
            if (text[p + d] != text[q + d] || types[p + d] != types[q + d]) return false;
            if (d > 0 && types[p + d] == Leftmost) return true;
        }
    }
}
