namespace FreeCell.Solver;

/// <summary>Positions waiting to be opened, by whole-number priority (lowest first, latest first among equals).</summary>
internal sealed class BucketQueue
{
    private long[][] buckets = new long[64][];
    private int[] counts = new int[64];
    private int lowest = int.MaxValue;
    private int size;

    public int Count => size;

    public void Clear()
    {
        Array.Clear(counts);
        lowest = int.MaxValue;
        size = 0;
    }

    /// <summary>Empties the queue and lets go of buckets that grew beyond keep entries.</summary>
    public void Trim(int keep)
    {
        Clear();
        for (int i = 0; i < buckets.Length; i++)
            if (buckets[i] is { } bucket && bucket.Length > keep) buckets[i] = null!;
    }

    public void Push(int priority, long item)
    {
        if (priority >= buckets.Length)
        {
            int n = Math.Max(buckets.Length * 2, priority + 1);
            Array.Resize(ref buckets, n);
            Array.Resize(ref counts, n);
        }
        var bucket = buckets[priority] ??= new long[16];
        int count = counts[priority];
        if (count == bucket.Length) buckets[priority] = bucket = Resized(bucket);
        bucket[count] = item;
        counts[priority] = count + 1;
        if (priority < lowest) lowest = priority;
        size++;
    }

    private static long[] Resized(long[] bucket)
    {
        var bigger = new long[bucket.Length * 2];
        bucket.CopyTo(bigger, 0);
        return bigger;
    }

    public bool TryPop(out long item)
    {
        if (size == 0)
        {
            item = -1;
            return false;
        }
        while (counts[lowest] == 0) lowest++;
        item = buckets[lowest][--counts[lowest]];
        size--;
        return true;
    }
}
