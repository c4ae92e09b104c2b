using static FreeCell.Tests.Bzip2.Bzip2Fixtures;

namespace FreeCell.Tests.Bzip2;

/// <summary>
/// The codec's stream shape: data of several streams one after another (as <c>cat</c> and parallel
/// compressors write them) reads as the reference tool reads it, or stream by stream; any stream goes in and
/// out, and a seekable input is left just after what was read.
/// </summary>
public sealed class Bzip2StreamTests
{
    private static readonly byte[] First = Text("undo steps", 50_000), Second = Text("runs", 20_000), Third = Text("five letters", 1_000_000);

    /// <summary>Ours, SharpZipLib's and (when at hand) the reference tool's with 100 k blocks, one after another.</summary>
    private static byte[] Three() =>
        [.. Ours(First), .. SharpZip(Second), .. File.Exists(Tool) ? Reference("-1c", Third) : Ours(Third)];

    [Fact]
    public void Streams_one_after_another_read_as_one_text_as_the_reference_tool_reads_them()
    {
        byte[] packed = Three();
        byte[] text = [.. First, .. Second, .. Third];

        Assert.Equal(text, Unpack(packed));
        if (File.Exists(Tool)) Assert.Equal(text, Reference("-dc", packed));
        // bytes after the last stream that start no stream are left alone, as the tool leaves them
        Assert.Equal(text, Unpack([.. packed, 0, 0, 0, 0, (byte)'B', (byte)'Z']));
    }

    [Fact]
    public void Stream_by_stream_each_read_leaves_the_input_at_the_next()
    {
        using var input = new MemoryStream(Three());
        Assert.Equal(First, Bzip2Codec.Decompress(input, Cap, concatenated: false));
        Assert.Equal(Second, Bzip2Codec.Decompress(input, Cap, concatenated: false));
        Assert.Equal(Third, Bzip2Codec.Decompress(input, Cap, concatenated: false));
        Assert.Equal(input.Length, input.Position);
    }

    /// <summary>A stream after the first that is damaged fails the whole read, as it does the tool's.</summary>
    [Fact]
    public void A_damaged_stream_after_the_first_is_refused()
    {
        byte[] second = Ours(Second);
        second[second.Length / 2] ^= 0x10;
        byte[] packed = [.. Ours(First), .. second];

        Assert.Throws<Bzip2Exception>(() => Unpack(packed));
        Assert.Equal(First, Bzip2Codec.Decompress(new MemoryStream(packed), Cap, concatenated: false));
    }

    /// <summary>Streams that are no memory stream, or a memory stream read from the middle of its buffer.</summary>
    [Fact]
    public void Any_stream_goes_in_and_out()
    {
        byte[] text = Text("undo steps", 200_000);
        var packed = new MemoryStream();
        Bzip2Codec.Compress(new OneByOne(text), packed);
        Assert.Equal(Ours(text), packed.ToArray());

        var back = new MemoryStream();
        Bzip2Codec.Decompress(new OneByOne(packed.ToArray()), back, Cap);
        Assert.Equal(text, back.ToArray());

        byte[] framed = [.. "junk"u8, .. packed.ToArray(), .. "tail"u8];
        var middle = new MemoryStream(framed, 2, framed.Length - 2, writable: false, publiclyVisible: true) { Position = 2 };
        Assert.Equal(text, Bzip2Codec.Decompress(middle, Cap));
        Assert.Equal(framed.Length - 2 - 4, middle.Position);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'B', (byte)'Z', (byte)'h' })]
    [InlineData(new byte[] { (byte)'B', (byte)'Z', (byte)'h', (byte)'0', 0x17, 0x72, 0x45, 0x38, 0x50, 0x90, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'B', (byte)'Z', (byte)'h', (byte)'9', 0x17, 0x72, 0x45, 0x38, 0x50, 0x90, 0, 0, 0 })]
    public void What_is_no_whole_stream_is_refused(byte[] packed) => Assert.Throws<Bzip2Exception>(() => Unpack(packed));

    [Fact]
    public void An_empty_text_is_a_stream_of_no_blocks()
    {
        byte[] packed = Ours([]);
        Assert.Equal("BZh9"u8.ToArray(), packed[..4]);
        Assert.Empty(Unpack(packed));
        if (File.Exists(Tool)) Assert.Empty(Reference("-dc", packed));
    }

    /// <summary>A stream that is not seekable and gives a few bytes a read.</summary>
    private sealed class OneByOne(byte[] data) : ForwardOnlyStream
    {
        private int _at;

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = Math.Min(Math.Min(count, 7), data.Length - _at);
            data.AsSpan(_at, n).CopyTo(buffer.AsSpan(offset));
            _at += n;
            return n;
        }
    }
}
