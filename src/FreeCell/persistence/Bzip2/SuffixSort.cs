using System.Buffers;

namespace FreeCell.Persistence;

/// <summary>
/// Suffix sorting by induced sorting (sort the "leftmost smaller" substrings, name them, sort the shorter
/// string of names the same way, then induce every suffix from them). Linear time whatever the text holds, so
/// a long game's record, which repeats the same few lines a hundred thousand times, sorts as fast as any
/// other. The end of the text counts as smaller than every symbol.
/// </summary>
internal static class SuffixSort
{
    private const byte L = 0, S = 1;

    /// <summary>Fills <paramref name="sa"/> (as long as <paramref name="text"/>) with the text's suffixes in order; symbols lie in [0, k).</summary>
    public static void Sort(ReadOnlySpan<int> text, Span<int> sa, int k)
    {
        int n = text.Length;
        if (n == 0) return;
        if (n == 1)
        {
            sa[0] = 0;
            return;
        }
        byte[] typeArray = ArrayPool<byte>.Shared.Rent(n);
        int[] countArray = ArrayPool<int>.Shared.Rent(k);
        int[] bucketArray = ArrayPool<int>.Shared.Rent(k);
        try
        {
            Span<byte> types = typeArray.AsSpan(0, n);
            Span<int> counts = countArray.AsSpan(0, k), bucket = bucketArray.AsSpan(0, k);
            types[n - 1] = L;
            for (int i = n - 2; i >= 0; i--)
                types[i] = text[i] < text[i + 1] || (text[i] == text[i + 1] && types[i + 1] == S) ? S : L;
            counts.Clear();
            foreach (int c in text) counts[c]++;

            // the leftmost-smaller substrings, sorted by induction from their first symbols
            sa.Fill(-1);
            Ends(counts, bucket);
            for (int i = 1; i < n; i++)
                if (types[i] == S && types[i - 1] == L) sa[--bucket[text[i]]] = i;
            InduceLarger(text, sa, types, counts, bucket);
            InduceSmaller(text, sa, types, counts, bucket);

            int m = 0;
            for (int i = 0; i < n; i++)
            {
                int p = sa[i];
                if (p > 0 && types[p] == S && types[p - 1] == L) sa[m++] = p;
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
            if (names < m) Sort(reduced, order, names);
            else
                for (int i = 0; i < m; i++) order[reduced[i]] = i;

            // back to positions in the text, then every suffix induced from the sorted ones
            for (int i = 1, j = 0; i < n; i++)
                if (types[i] == S && types[i - 1] == L) reduced[j++] = i;
            for (int i = 0; i < m; i++) order[i] = reduced[order[i]];
            sa[m..].Fill(-1);
            Ends(counts, bucket);
            for (int i = m - 1; i >= 0; i--)
            {
                int p = sa[i];
                sa[i] = -1;
                sa[--bucket[text[p]]] = p;
            }
            InduceLarger(text, sa, types, counts, bucket);
            InduceSmaller(text, sa, types, counts, bucket);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(typeArray);
            ArrayPool<int>.Shared.Return(countArray);
            ArrayPool<int>.Shared.Return(bucketArray);
        }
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

    private static void InduceLarger(ReadOnlySpan<int> text, Span<int> sa, ReadOnlySpan<byte> types, ReadOnlySpan<int> counts, Span<int> bucket)
    {
        Starts(counts, bucket);
        int n = text.Length;
        sa[bucket[text[n - 1]]++] = n - 1; // the suffix before the end's
        for (int i = 0; i < n; i++)
        {
            int j = sa[i] - 1;
            if (j >= 0 && types[j] == L) sa[bucket[text[j]]++] = j;
        }
    }

    private static void InduceSmaller(ReadOnlySpan<int> text, Span<int> sa, ReadOnlySpan<byte> types, ReadOnlySpan<int> counts, Span<int> bucket)
    {
        Ends(counts, bucket);
        for (int i = text.Length - 1; i >= 0; i--)
        {
            int j = sa[i] - 1;
            if (j >= 0 && types[j] == S) sa[--bucket[text[j]]] = j;
        }
    }

    /// <summary>Whether the leftmost-smaller substrings at <paramref name="p"/> and <paramref name="q"/> are equal, symbols and types.</summary>
    private static bool SameSubstring(ReadOnlySpan<int> text, ReadOnlySpan<byte> types, int p, int q)
    {
        int n = text.Length;
        for (int d = 0; ; d++)
        {
            if (p + d == n || q + d == n) return false;
            if (text[p + d] != text[q + d] || types[p + d] != types[q + d]) return false;
            if (d > 0 && types[p + d] == S && types[p + d - 1] == L) return true;
        }
    }
}
