using System.Buffers;

namespace FreeCell.Bzip2;

/// <summary>
/// Where the codec's work arrays come from. Ordinary records use the shared pools, so saving one again
/// allocates nothing. A long game's record, whose pieces need a few megabytes a core, uses pools of their own,
/// which its pieces share; they are held only weakly, so the next long record reuses them unless a full
/// collection came first, and the process never keeps a hundred megabytes of buffers for a save long past.
/// </summary>
internal sealed class Bzip2Buffers(ArrayPool<byte> bytes, ArrayPool<int> ints)
{
    public static readonly Bzip2Buffers Shared = new(ArrayPool<byte>.Shared, ArrayPool<int>.Shared);

    private static readonly WeakReference<Bzip2Buffers?> Recent = new(null);
    private static readonly Lock RecentLock = new();

    /// <summary>Pools for the pieces of a large record, side by side.</summary>
    public static Bzip2Buffers ForLargeRecord()
    {
        lock (RecentLock)
        {
            if (Recent.TryGetTarget(out Bzip2Buffers? recent)) return recent;
            int each = Environment.ProcessorCount + 2;
            var fresh = new Bzip2Buffers(ArrayPool<byte>.Create(1 << 24, each), ArrayPool<int>.Create(1 << 22, each));
            Recent.SetTarget(fresh);
            return fresh;
        }
    }

    public ArrayPool<byte> Bytes { get; } = bytes;
    public ArrayPool<int> Ints { get; } = ints;
}
