using System.Buffers;

namespace FreeCell.Persistence;

/// <summary>
/// Where the codec's work arrays come from. Ordinary records use the shared pools, so saving one again
/// allocates nothing; a long game's record, whose pieces need a few megabytes a core, uses pools of its own
/// that its pieces share and that go with it, so the process does not keep a hundred megabytes of buffers
/// after the save.
/// </summary>
internal sealed class Bzip2Buffers(ArrayPool<byte> bytes, ArrayPool<int> ints)
{
    public static readonly Bzip2Buffers Shared = new(ArrayPool<byte>.Shared, ArrayPool<int>.Shared);

    /// <summary>Pools for the pieces of one large record, side by side.</summary>
    public static Bzip2Buffers ForOneRecord()
    {
        int each = Environment.ProcessorCount + 2;
        return new(ArrayPool<byte>.Create(1 << 24, each), ArrayPool<int>.Create(1 << 22, each));
    }

    public ArrayPool<byte> Bytes { get; } = bytes;
    public ArrayPool<int> Ints { get; } = ints;
}
