using System.Text;
using FreeCell.Platform;
using FreeCell.Tests.Bzip2;
using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// Saving does only the work a change needs: a record saved again unchanged is not compressed again; and
/// what is stored is one bzip2 stream of 900 k blocks that other bzip2 readers take back to the same bytes.
/// </summary>
[Collection("Process")]
public sealed class SaveEncodingTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void An_unchanged_record_is_stored_again_without_compressing_and_a_changed_one_is_compressed()
    {
        HandedTexts store = HandedTexts.Install();
        var stats = StatisticsData.Instance;
        stats.PlayCounts = 42;
        stats.WonCounts = 17;
        stats.Save();
        string first = store.Last(StatisticsData.Key)!;

        stats.Save();
        Assert.Same(first, store.Last(StatisticsData.Key)); // the very text of the last save: not compressed again

        stats.WonCounts = 18;
        stats.Save();
        string second = store.Last(StatisticsData.Key)!;
        Assert.NotEqual(first, second);

        _scope.Relaunch();
        Assert.Equal(18, StatisticsData.Instance.WonCounts);
        Assert.Equal(42, StatisticsData.Instance.PlayCounts);
    }

    [Fact]
    public void A_record_whose_stored_text_was_replaced_or_deleted_is_compressed_again()
    {
        HandedTexts store = HandedTexts.Install();
        var stats = StatisticsData.Instance;
        stats.PlayCounts = 5;
        stats.Save();
        string good = store.Last(StatisticsData.Key)!;

        Services.Prefs.SetString(StatisticsData.Key, "damaged");
        stats.Save();
        string again = store.Last(StatisticsData.Key)!;
        Assert.Equal(good, again);
        Assert.NotSame(good, again); // compressed anew

        SaveDataHelper.DeleteAll();
        stats.Save();
        Assert.Equal(good, store.Last(StatisticsData.Key));
        Assert.NotSame(again, store.Last(StatisticsData.Key));

        // another store (a new launch) holds nothing of this process's saves
        _scope.Relaunch();
        store = HandedTexts.Install();
        StatisticsData.Instance.PlayCounts = 5;
        StatisticsData.Instance.Save();
        string first = store.Last(StatisticsData.Key)!;
        SaveDataHelper.DeleteKey(StatisticsData.Key);
        StatisticsData.Instance.Save();
        Assert.Equal(good, store.Last(StatisticsData.Key));
        Assert.NotSame(first, store.Last(StatisticsData.Key));
    }

    public static TheoryData<string, int> Texts()
    {
        var data = new TheoryData<string, int>();
        string fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence");
        foreach (var xml in Directory.GetFiles(fixtures, "*.xml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(xml), 0);
        // lengths around one block of the smallest size, and records of many undo steps
        foreach (int length in new[] { 0, 1, 98_999, 99_000, 99_980, 100_500, 250_000 })
            data.Add("random letters", length);
        return data;
    }

    /// <summary>
    /// The game's own compressor writes other bytes than SharpZipLib's did (the stored form binds the stream,
    /// not one compressor's choices): a "BZh9" header, and a stream that SharpZipLib (which reads one stream
    /// and no further) and the reference bzip2 tool (which checks every CRC) take back to the record's bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Compressing_gives_one_stream_with_900k_blocks_that_other_readers_take_back(string source, int length)
    {
        string text;
        if (length == 0 && source.EndsWith(".xml", StringComparison.Ordinal))
            text = XmlHelper.UTF8BytesToString(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence", source)));
        else
        {
            var random = new Random(length);
            var sb = new StringBuilder(length);
            // few letters, so the sort meets long repeats as a long undo history does
            for (int i = 0; i < length; i++) sb.Append((char)('a' + random.Next(0, 5)));
            text = sb.ToString();
        }
        byte[] raw = Encoding.UTF8.GetBytes(text);
        byte[] packed = Convert.FromBase64String(GZipHelper.Compress(text));

        Assert.Equal("BZh9"u8.ToArray(), packed[..4]);
        using (var sharp = new BZip2InputStream(new MemoryStream(packed)))
        using (var back = new MemoryStream())
        {
            sharp.CopyTo(back);
            Assert.Equal(raw, back.ToArray());
        }
        if (File.Exists(Bzip2Fixtures.Tool)) Assert.Equal(raw, Bzip2Fixtures.Reference("-dc", packed));
        Assert.Equal(text, GZipHelper.Decompress(GZipHelper.Compress(text)));
    }
}
