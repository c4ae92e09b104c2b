namespace FreeCell.Bzip2;

/// <summary>Code lengths for a table of symbol counts, no longer than bzip2 allows, and their canonical codes.</summary>
internal static class Bzip2Huffman
{
    public const int MaxCodeLength = 20;

    /// <summary>
    /// Huffman code lengths for <paramref name="counts"/> (every symbol gets a code, however rare). When the
    /// tree grows deeper than <paramref name="maxLength"/>, the counts are flattened (halved, plus one) and the
    /// tree built again.
    /// </summary>
    public static void Lengths(ReadOnlySpan<int> counts, Span<byte> lengths, int maxLength)
    {
        int n = counts.Length;
        Span<long> weight = stackalloc long[n];
        for (int i = 0; i < n; i++) weight[i] = Math.Max(counts[i], 1);
        Span<long> keys = stackalloc long[n];
        Span<int> parent = stackalloc int[2 * n];
        Span<long> nodeWeight = stackalloc long[2 * n];
        while (true)
        {
            // leaves by weight (ties by symbol), then the two-queue merge: joined nodes come out in weight order
            for (int i = 0; i < n; i++) keys[i] = (weight[i] << 9) | (uint)i;
            keys.Sort();
            for (int i = 0; i < n; i++) nodeWeight[i] = keys[i] >> 9;
            int leaf = 0, joined = n, next = n;
            while (next < 2 * n - 1)
            {
                int a = Smaller(ref leaf, ref joined, n, next, nodeWeight);
                int b = Smaller(ref leaf, ref joined, n, next, nodeWeight);
                nodeWeight[next] = nodeWeight[a] + nodeWeight[b];
                parent[a] = parent[b] = next;
                next++;
            }
            int deepest = 0;
            Span<int> depth = parent; // reused: a node's depth replaces its parent once the parent's depth is known
            depth[2 * n - 2] = 0;
            for (int i = 2 * n - 3; i >= 0; i--)
            {
                depth[i] = depth[parent[i]] + 1;
                if (i < n) deepest = Math.Max(deepest, depth[i]);
            }
            if (n == 1) depth[0] = 1;
            if (deepest <= maxLength)
            {
                for (int i = 0; i < n; i++) lengths[(int)(keys[i] & 511)] = (byte)Math.Max(depth[i], 1);
                return;
            }
            for (int i = 0; i < n; i++) weight[i] = 1 + weight[i] / 2;
        }
    }

    private static int Smaller(ref int leaf, ref int joined, int n, int next, ReadOnlySpan<long> w)
    {
        if (leaf < n && (joined >= next || w[leaf] <= w[joined])) return leaf++;
        return joined++;
    }

    /// <summary>Canonical codes: shorter codes first, and within one length in symbol order.</summary>
    public static void Codes(ReadOnlySpan<byte> lengths, Span<uint> codes)
    {
        uint code = 0;
        for (int length = 1; length <= MaxCodeLength; length++)
        {
            for (int s = 0; s < lengths.Length; s++)
                if (lengths[s] == length) codes[s] = code++;
            code <<= 1;
        }
    }
}
