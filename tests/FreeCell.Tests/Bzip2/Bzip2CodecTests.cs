using static FreeCell.Tests.Bzip2.Bzip2Fixtures;

namespace FreeCell.Tests.Bzip2;

/// <summary>
/// The game's own bzip2 codec against the two others at hand: what it writes reads back through itself,
/// through SharpZipLib and through the reference bzip2 tool (which checks every CRC), and what they write
/// reads back through it. Damaged streams are refused, never read as other text.
/// </summary>
public sealed class Bzip2CodecTests
{
    public static TheoryData<string, int> Texts() => new()
    {
        { "random bytes", 0 },
        { "random bytes", 1 },
        { "one byte", 3 },
        { "one byte", 4 },
        { "one byte", 5 },
        { "one byte", 259 },
        { "one byte", 260 },
        { "one byte", 1_000_000 },
        { "random bytes", 5_000 },
        { "random bytes", Bzip2BlockEncoder.MaxPieceBytes + 1 },
        { "two letters", 60_000 },
        { "five letters", 250_000 },
        { "five letters", 900_001 }, // bzip2 -9 fills a whole 900 k block, then starts a second
        { "one period", 100_000 },
        { "one period", 99_999 }, // a block that is a power of one word
        { "one byte", 1_020 }, // four runs of 255: the run-length step's output is periodic too
        { "runs", 300_000 },
        { "undo steps", 30_000 },
        { "undo steps", 2_000_000 },
        { "noise around a run", 2_000_000 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void What_we_write_reads_back_through_ours_sharpziplib_and_the_reference_tool(string kind, int length)
    {
        byte[] text = Text(kind, length);
        byte[] packed = Ours(text);

        Assert.Equal("BZh9"u8.ToArray(), packed[..4]);
        Assert.Equal(text, Unpack(packed));
        Assert.Equal(text, SharpUnzip(packed));
        if (File.Exists(Tool)) Assert.Equal(text, Reference("-dc", packed));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void What_the_others_write_reads_back_through_ours(string kind, int length)
    {
        byte[] text = Text(kind, length);
        Assert.Equal(text, Unpack(SharpZip(text)));
        if (File.Exists(Tool))
        {
            Assert.Equal(text, Unpack(Reference("-9c", text)));
            Assert.Equal(text, Unpack(Reference("-1c", text))); // 100 k blocks: many of them, found at any bit
        }
    }

    /// <summary>Every short text of two and three letters up to some length: rotations, periods and runs at their edges.</summary>
    [Fact]
    public void Short_texts_of_few_letters_read_back()
    {
        var random = new Random(7);
        for (int length = 1; length <= 200; length++)
            for (int letters = 2; letters <= 3; letters++)
                for (int rep = 0; rep < 3; rep++)
                {
                    byte[] text = new byte[length];
                    for (int i = 0; i < length; i++) text[i] = (byte)('a' + random.Next(letters));
                    if (rep == 2) for (int i = 0; i < length; i++) text[i] = text[i % Math.Max(1, length / 4)];
                    Assert.Equal(text, Unpack(Ours(text)));
                }
    }

    [Fact]
    public void A_big_text_packs_into_one_stream_nearly_as_small_as_the_reference_tools()
    {
        byte[] text = Text("undo steps", 3_000_000);
        int ours = Ours(text).Length, sharp = SharpZip(text).Length;
        Assert.True(ours <= sharp * 1.05, $"{ours} bytes against SharpZipLib's {sharp}");
        if (File.Exists(Tool))
        {
            int reference = Reference("-9c", text).Length;
            Assert.True(ours <= reference * 1.05, $"{ours} bytes against bzip2's {reference}");
        }
    }

    /// <summary>
    /// Every cut and many flipped bits of a small stream and of one of several blocks: each is refused, or
    /// (a flip that the format does not see, such as the block size digit) reads back as the very text.
    /// </summary>
    [Theory]
    [InlineData("undo steps", 3_000, 1)]
    [InlineData("undo steps", 1_200_000, 997)]
    public void A_damaged_stream_is_refused_and_never_read_as_other_text(string kind, int length, int stride)
    {
        byte[] text = Text(kind, length);
        byte[] packed = Ours(text);
        for (int cut = 0; cut < packed.Length - 1; cut += stride)
            Assert.Throws<Bzip2Exception>(() => Unpack(packed[..cut]));
        int refused = 0, flips = 0;
        for (long bit = 0; bit < (packed.Length - 1) * 8L; bit += stride * 3 + 1, flips++)
        {
            byte[] damaged = (byte[])packed.Clone();
            damaged[bit >> 3] ^= (byte)(0x80 >> (int)(bit & 7));
            try
            {
                Assert.Equal(text, Unpack(damaged));
            }
            catch (Bzip2Exception)
            {
                refused++;
            }
        }
        Assert.True(refused > flips * 9 / 10, $"{refused} of {flips} flips refused");
    }
}
