using System.Diagnostics;
using System.Text;
using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// The game's own bzip2 codec against the two others at hand: what it writes reads back through itself,
/// through SharpZipLib and through the reference bzip2 tool (which checks every CRC), and what they write
/// reads back through it. Damaged streams are refused, never read as other text.
/// </summary>
public sealed class Bzip2CodecTests
{
    internal const string Tool = "/usr/bin/bzip2";

    private static byte[] Text(string kind, int length)
    {
        var random = new Random(length * 31 + kind.Length);
        var text = new byte[length];
        switch (kind)
        {
            case "random bytes": random.NextBytes(text); break;
            case "two letters": for (int i = 0; i < length; i++) text[i] = (byte)('a' + random.Next(2)); break;
            case "five letters": for (int i = 0; i < length; i++) text[i] = (byte)('a' + random.Next(5)); break;
            case "one byte": Array.Fill(text, (byte)'x'); break;
            case "noise around a run": // SharpZipLib writes the run's blocks randomised
                random.NextBytes(text);
                Array.Fill(text, (byte)'x', length / 4, length / 2);
                break;
            case "one period": for (int i = 0; i < length; i++) text[i] = (byte)("abc"[i % 3]); break;
            case "runs": // runs of every length around the run-length step's four and its 255
                for (int i = 0; i < length;)
                {
                    int run = random.Next(10) < 7 ? random.Next(1, 8) : random.Next(250, 262);
                    byte b = (byte)random.Next(3);
                    for (int k = 0; k < run && i < length; k++) text[i++] = b;
                }
                break;
            case "undo steps": // the shape of a long game's record
                var sb = new StringBuilder();
                while (sb.Length < length)
                    sb.Append("<StepActionList><From>").Append(random.Next(8)).Append("</From><To>").Append(random.Next(8, 16))
                        .Append("</To><MoveCount>1</MoveCount></StepActionList>");
                Encoding.ASCII.GetBytes(sb.ToString(0, length)).CopyTo(text, 0);
                break;
            default: throw new ArgumentException(kind);
        }
        return text;
    }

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

    private static byte[] Ours(byte[] text) => Bzip2Blocks.Compress(text, static packed => packed.ToArray());

    private static byte[] Unpack(byte[] packed) => Bzip2Blocks.Decompress(packed, packed.Length, GZipHelper.MaxRecordBytes).ToArray();

    private static byte[] SharpZip(byte[] text)
    {
        using var packed = new MemoryStream();
        using (var bzip = new BZip2OutputStream(packed, 9) { IsStreamOwner = false }) bzip.Write(text);
        return packed.ToArray();
    }

    private static byte[] SharpUnzip(byte[] packed)
    {
        using var input = new BZip2InputStream(new MemoryStream(packed));
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>The reference tool run over <paramref name="input"/>; fails the test unless it exits cleanly.</summary>
    internal static byte[] Reference(string arguments, byte[] input)
    {
        var start = new ProcessStartInfo(Tool, arguments)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var bzip2 = Process.Start(start)!;
        var output = new MemoryStream();
        Task copy = bzip2.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> errors = bzip2.StandardError.ReadToEndAsync();
        bzip2.StandardInput.BaseStream.Write(input);
        bzip2.StandardInput.Close();
        Assert.True(copy.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(bzip2.WaitForExit(60_000));
        Assert.True(bzip2.ExitCode == 0, errors.Result);
        return output.ToArray();
    }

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
            Assert.ThrowsAny<Exception>(() => Unpack(packed[..cut]));
        int refused = 0, flips = 0;
        for (long bit = 0; bit < (packed.Length - 1) * 8L; bit += stride * 3 + 1, flips++)
        {
            byte[] damaged = (byte[])packed.Clone();
            damaged[bit >> 3] ^= (byte)(0x80 >> (int)(bit & 7));
            try
            {
                Assert.Equal(text, Unpack(damaged));
            }
            catch (InvalidDataException)
            {
                refused++;
            }
        }
        Assert.True(refused > flips * 9 / 10, $"{refused} of {flips} flips refused");
    }

    /// <summary>
    /// A few kilobytes that unpack past the cap are refused before anything the size of the text is allocated.
    /// (SharpZipLib's bombs, whose blocks it writes randomised, are refused at the cap by SaveDataHelperTests.)
    /// </summary>
    [Fact]
    public void A_stream_whose_text_would_pass_the_cap_is_refused_before_it_is_unpacked()
    {
        byte[] blanks = new byte[GZipHelper.MaxRecordBytes + 1];
        Array.Fill(blanks, (byte)' ');
        byte[] bomb = Ours(blanks);
        Assert.True(bomb.Length < 10_000);

        Unpack(Ours(blanks[..1000])); // the work buffers, rented once
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Contains("more than", Assert.Throws<InvalidDataException>(() => Unpack(bomb)).Message, StringComparison.Ordinal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
