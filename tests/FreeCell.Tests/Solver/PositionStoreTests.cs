using FreeCell.Solver;

namespace FreeCell.Tests.Solver;

/// <summary>The position store finds every position it holds again, also after its table grew within one kept from a longer search.</summary>
public sealed class PositionStoreTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_stored_position_is_found_again_after_a_longer_search_left_its_table_large(bool raw)
    {
        var store = new PositionStore();
        var position = new byte[8];
        // a longer search first: the table grows large and its keys stay behind
        Fill(store, raw, position, count: 20_000, salt: 1);
        // a shorter one starts small in that table and grows in it
        Fill(store, raw, position, count: 5_000, salt: 2);
        for (int n = 0; n < 5_000; n++)
            Assert.Equal(-1, Add(store, raw, position, n, salt: 2));
        Assert.Equal(5_000, store.Count);
    }

    private static void Fill(PositionStore store, bool raw, byte[] position, int count, int salt)
    {
        store.Clear(raw);
        for (int n = 0; n < count; n++) Assert.Equal(n, Add(store, raw, position, n, salt));
    }

    private static int Add(PositionStore store, bool raw, byte[] position, int n, int salt)
    {
        BitConverter.TryWriteBytes(position, (long)n * 7919 + salt * 1_000_003L);
        ulong key = (ulong)BitConverter.ToInt64(position) * 0x9E3779B97F4A7C15UL;
        return raw ? store.AddRaw(position, key, -1, 0, 0) : store.Add(position, -1, 0, 0);
    }
}
