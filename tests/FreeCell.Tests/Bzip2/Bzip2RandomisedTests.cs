using static FreeCell.Tests.Bzip2.Bzip2Fixtures;

namespace FreeCell.Tests.Bzip2;

/// <summary>
/// Randomised blocks, which the format's first compressors wrote and some still do (SharpZipLib, on very
/// repetitive text): ours reads them, and the streams of them that it is given here other readers read alike.
/// </summary>
public sealed class Bzip2RandomisedTests
{
    /// <summary>The randomised flag of the block whose mark starts at <paramref name="mark"/>.</summary>
    private static bool Randomised(byte[] packed, long mark)
    {
        long bit = mark + 48 + 32;
        return ((packed[bit >> 3] >> (7 - (int)(bit & 7))) & 1) != 0;
    }

    /// <summary>
    /// SharpZipLib's randomised blocks: a whole 900 k block of them toggles bytes through the format's table
    /// more than three times over, so a single wrong number of it would leave bytes toggled and the CRC wrong.
    /// </summary>
    [Theory]
    [InlineData("noise around a run", 2_000_000)]
    [InlineData("one byte", 30_000_000)]
    public void What_SharpZipLib_randomises_reads_back(string kind, int length)
    {
        byte[] text = Text(kind, length);
        byte[] packed = SharpZip(text);
        Assert.True(Randomised(packed, 32), "SharpZipLib wrote the first block plainly, so this case shows nothing");

        Assert.Equal(text, Unpack(packed));
    }

    /// <summary>
    /// A stream of randomised blocks built from our own encoder, since no bzip2 of today writes them: each
    /// piece is toggled as randomising toggles a block, packed as it is, and then the block is marked
    /// randomised and given the CRC of the untoggled piece. The pieces have no four equal bytes in a row,
    /// before or after toggling, so the run-length step leaves them as they are and the toggling lands on
    /// the very bytes the reader untoggles. Every reader must give back the untoggled text.
    /// </summary>
    [Fact]
    public void A_stream_of_randomised_and_plain_blocks_reads_back_through_ours_sharpziplib_and_the_reference_tool()
    {
        var random = new Random(11);
        byte[][] pieces = [Letters(random, 400_000), Letters(random, 3_000), Letters(random, 700_000)];
        bool[] randomise = [true, false, true];
        using var output = new Bzip2BitWriter(1 << 20);
        output.Write(32, 0x425A_6839);
        var marks = new List<long>();
        uint combined = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            byte[] piece = (byte[])pieces[i].Clone();
            if (randomise[i]) Bzip2Randomisation.Toggle(piece);
            marks.Add(output.BitLength);
            Bzip2BlockEncoder.Encode(piece, output, Bzip2Buffers.Shared);
            combined = Bzip2Crc.Combine(combined, Bzip2Crc.Of(pieces[i]));
        }
        output.Write48(Bzip2Blocks.EndMagic);
        output.Write(32, combined);
        byte[] packed = output.Finish().ToArray();
        for (int i = 0; i < pieces.Length; i++)
        {
            SetBits(packed, marks[i] + 48, 32, Bzip2Crc.Of(pieces[i]));
            SetBits(packed, marks[i] + 80, 1, randomise[i] ? 1u : 0u);
        }
        byte[] text = [.. pieces[0], .. pieces[1], .. pieces[2]];

        Assert.True(Randomised(packed, marks[0]) && !Randomised(packed, marks[1]) && Randomised(packed, marks[2]));
        Assert.Equal(text, Unpack(packed));
        Assert.Equal(text, SharpUnzip(packed));
        if (File.Exists(Tool)) Assert.Equal(text, Reference("-dc", packed));
    }

    /// <summary>Letters with no two alike in a row, so toggling one's lowest bit never makes a run of four.</summary>
    private static byte[] Letters(Random random, int length)
    {
        var text = new byte[length];
        for (int i = 0; i < length; i++)
            do text[i] = (byte)('a' + random.Next(8));
            while (i > 0 && text[i] == text[i - 1]);
        return text;
    }

    private static void SetBits(byte[] packed, long bit, int count, uint value)
    {
        for (int k = 0; k < count; k++, bit++)
        {
            byte mask = (byte)(0x80 >> (int)(bit & 7));
            if (((value >> (count - 1 - k)) & 1) != 0) packed[bit >> 3] |= mask;
            else packed[bit >> 3] &= (byte)~mask;
        }
    }
}
