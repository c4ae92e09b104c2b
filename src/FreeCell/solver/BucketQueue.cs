namespace FreeCell.Solver;

/// <summary>Positions waiting to be opened, by whole-number priority (lowest first, latest first among equals).</summary>
internal sealed class BucketQueue
{
    private long[][] buckets = new long[64][];
    private int[] counts = new int[64];
    private int lowest = int.MaxValue;
    private int highest = -1; // the highest priority pushed since the last clear
    private int size;
    private int biggest = 16; // no bucket holds more entries

    public int Count => size;

    public void Clear()
    {
        // only the priorities used: a queue kept from a long search has many more
        if (highest >= 0) Array.Clear(counts, 0, highest + 1);
        lowest = int.MaxValue;
        highest = -1;
        size = 0;
    }

    /// <summary>Empties the queue and lets go of buckets that grew beyond keep entries.</summary>
    public void Trim(int keep)
    {
        Clear();
        if (biggest <= keep) return;
        for (int i = 0; i < buckets.Length; i++)
            if (buckets[i] is { } bucket && bucket.Length > keep) buckets[i] = null!;
        biggest = keep;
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
        if (priority > highest) highest = priority;
        size++;
    }

    private long[] Resized(long[] bucket)
    {
        var bigger = new long[bucket.Length * 2];
        biggest = Math.Max(biggest, bigger.Length);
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
