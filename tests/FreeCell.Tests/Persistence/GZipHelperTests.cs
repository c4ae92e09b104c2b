using System.Text;
using FreeCell.Tests.Bzip2;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// The stored form's bzip2 as the game reads it: the record is the first stream of the stored bytes, and a
/// record that SharpZipLib packed in randomised blocks reads back as every other.
/// </summary>
public sealed class GZipHelperTests
{
    private const string Record = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>";

    [Fact]
    public void A_stored_value_reads_as_its_first_stream_only()
    {
        byte[] first = Convert.FromBase64String(GZipHelper.Compress(Record));
        byte[] second = Convert.FromBase64String(GZipHelper.Compress("<StatisticsData />"));

        Assert.Equal(Record, GZipHelper.Decompress(Convert.ToBase64String([.. first, .. second])));
    }

    [Fact]
    public void A_record_packed_in_randomised_blocks_reads_back()
    {
        // the blanks are what makes SharpZipLib randomise the block
        string record = Record.Replace("<PlayCounts>", new string(' ', 3_000_000) + "<PlayCounts>", StringComparison.Ordinal);
        byte[] packed = Bzip2Fixtures.SharpZip(Encoding.UTF8.GetBytes(record));
        Assert.NotEqual(0, packed[14] & 0x80);

        Assert.Equal(record, GZipHelper.Decompress(Convert.ToBase64String(packed)));
    }
}
