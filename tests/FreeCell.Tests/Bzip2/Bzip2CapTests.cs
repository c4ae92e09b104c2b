using static FreeCell.Tests.Bzip2.Bzip2Fixtures;

namespace FreeCell.Tests.Bzip2;

/// <summary>
/// The caps: a text past the size allowed is refused before it is unpacked, and what reading holds stays
/// bounded however the stream is cut into blocks.
/// </summary>
[Collection("Process")]
public sealed class Bzip2CapTests
{
    private const int TestCap = 32 * 1024 * 1024;

    /// <summary>A few kilobytes that unpack past the cap are refused before anything the size of the text is allocated.</summary>
    [Fact]
    public void A_stream_whose_text_would_pass_the_cap_is_refused_before_it_is_unpacked()
    {
        byte[] blanks = new byte[TestCap + 1];
        Array.Fill(blanks, (byte)' ');
        byte[] bomb = Ours(blanks);
        Assert.True(bomb.Length < 10_000);
        Assert.Equal(blanks.Length - 1, Unpack(Ours(blanks[..^1]), TestCap).Length); // the cap itself is allowed

        Unpack(Ours(blanks[..1000])); // the work buffers, rented once
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Contains($"more than {TestCap} bytes", Assert.Throws<Bzip2Exception>(() => Unpack(bomb, TestCap)).Message, StringComparison.Ordinal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    /// <summary>SharpZipLib writes a bomb's blocks randomised: they are refused at the cap all the same.</summary>
    [Fact]
    public void A_bomb_of_randomised_blocks_is_refused_at_the_cap()
    {
        byte[] blanks = new byte[4 * 1024 * 1024];
        Array.Fill(blanks, (byte)' ');
        byte[] bomb = SharpZip(blanks);
        Assert.Equal(1, bomb[14] >> 7); // the first block's randomised flag

        Assert.Throws<Bzip2Exception>(() => Unpack(bomb, blanks.Length - 1));
        Assert.Equal(blanks, Unpack(bomb, blanks.Length));
    }

    // Each block once held a rented buffer of 64 KB until the whole stream was read: 6.5 GB for 100,000 blocks.
    [Theory]
    [InlineData(5_000)]
    [InlineData(100_000)]
    public void A_stream_of_many_tiny_blocks_reads_in_memory_the_cap_bounds(int blocks)
    {
        byte[] packed = OneByteBlocks(blocks);
        Unpack(OneByteBlocks(10), TestCap); // the work buffers, rented once

        long before = GC.GetAllocatedBytesForCurrentThread();
        byte[] text = Unpack(packed, TestCap);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(blocks, text.Length);
        Assert.True(text.AsSpan().IndexOfAnyExcept((byte)'x') < 0);
        Assert.True(allocated < blocks + (8 << 20), $"{allocated / 1e6:F1} MB allocated for {blocks} blocks");
    }

    /// <summary>Streams one after another share one cap: each fits it, together they do not.</summary>
    [Fact]
    public void Streams_one_after_another_share_the_cap()
    {
        byte[] text = Text("five letters", 600_000);
        byte[] twice = [.. Ours(text), .. Ours(text)];

        Assert.Equal([.. text, .. text], Unpack(twice, 2 * text.Length));
        Assert.Throws<Bzip2Exception>(() => Unpack(twice, 2 * text.Length - 1));
        Assert.Equal(text, Bzip2Codec.Decompress(new MemoryStream(twice), text.Length, concatenated: false));
    }

    /// <summary>
    /// Read from a stream that is no memory stream, data is held while it is read: more of it than any stream
    /// within the cap could be is refused as it comes, not read to the end.
    /// </summary>
    [Fact]
    public void Endless_data_from_a_stream_is_refused_once_it_passes_what_the_cap_allows()
    {
        var endless = new Endless();
        Assert.Throws<Bzip2Exception>(() => Bzip2Codec.Decompress(endless, 1000));
        Assert.InRange(endless.Served, 2 * 1000 + (1 << 20), 2 * 1000 + (1 << 20) + 64 * 1024);
    }

    /// <summary>The same byte for ever, never seekable.</summary>
    private sealed class Endless : ForwardOnlyStream
    {
        public long Served { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            buffer.AsSpan(offset, count).Fill((byte)'B');
            Served += count;
            return count;
        }
    }
}
