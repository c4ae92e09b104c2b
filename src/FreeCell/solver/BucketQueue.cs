namespace FreeCell.Solver;

/// <summary>Positions waiting to be opened, by whole-number priority (lowest first, latest first among equals).</summary>
internal sealed class BucketQueue
{
    private int[][] buckets = new int[64][];
    private int[] counts = new int[64];
    private int lowest = int.MaxValue;
    private int size;

    public void Clear()
    {
        Array.Clear(counts);
        lowest = int.MaxValue;
        size = 0;
    }

    public void Trim()
    {
        Clear();
        for (int i = 0; i < buckets.Length; i++)
            if (buckets[i] is { Length: > 4096 }) buckets[i] = null!;
    }

    public void Push(int priority, int item)
    {
        if (priority >= buckets.Length)
        {
            int n = Math.Max(buckets.Length * 2, priority + 1);
            Array.Resize(ref buckets, n);
            Array.Resize(ref counts, n);
        }
        var bucket = buckets[priority] ??= new int[16];
        int count = counts[priority];
        if (count == bucket.Length) buckets[priority] = bucket = Resized(bucket);
        bucket[count] = item;
        counts[priority] = count + 1;
        if (priority < lowest) lowest = priority;
        size++;
    }

    private static int[] Resized(int[] bucket)
    {
        var bigger = new int[bucket.Length * 2];
        bucket.CopyTo(bigger, 0);
        return bigger;
    }

    public bool TryPop(out int item)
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
