/*
 * Supplies the bzip2 tests with input texts and with ways to pack and unpack them. Text builds a
 * repeatable text of a named shape, and a test then sends it through the game's codec, SharpZipLib
 * or the command line tool and compares the bytes that come back. OneByteBlocks writes a stream by
 * hand from the codec's own parts, to get many more blocks than the text's size calls for.
 * ForwardOnlyStream is the base for inputs that are not memory streams.
 */
using System.Diagnostics;
using System.Text;
using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Tests.Bzip2;

/// <summary>Texts of the shapes that trouble a bzip2 codec, and the two other codecs at hand to check ours against.</summary>
internal static class Bzip2Fixtures
{
    /// <summary>
    /// Not every machine has this file, so callers test File.Exists before they call Reference.
    /// </summary>
    internal const string Tool = "/usr/bin/bzip2";

    /// <summary>A cap far above every text here.</summary>
    internal const int Cap = 64 * 1024 * 1024;

    internal static byte[] Text(string kind, int length)
    {
        // The seed depends only on the arguments, so a failing case gives the same bytes when it
        // is run again.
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
                // For 2,000,000 bytes this leaves 500,000 of noise, 1,000,000 of x, then 500,000
                // of noise.
                Array.Fill(text, (byte)'x', length / 4, length / 2);
                break;
            case "one period": for (int i = 0; i < length; i++) text[i] = (byte)("abc"[i % 3]); break;
            case "runs": // runs of every length around the run-length step's four and its 255
                for (int i = 0; i < length;)
                {
                    // Seven runs in ten are 1 to 7 long, the others 250 to 261. With three byte
                    // values, neighbouring runs can share one and join into a longer run.
                    int run = random.Next(10) < 7 ? random.Next(1, 8) : random.Next(250, 262);
                    byte b = (byte)random.Next(3);
                    for (int k = 0; k < run && i < length; k++) text[i++] = b;
                }
                break;
            case "undo steps": // the shape of a long game's record
                var sb = new StringBuilder();
                // Whole steps are added until the text is long enough, then it is cut to length,
                // so it may end in the middle of a tag. The characters are all ASCII, so length
                // characters fill the array exactly.
                while (sb.Length < length)
                    sb.Append("<StepActionList><From>").Append(random.Next(8)).Append("</From><To>").Append(random.Next(8, 16))
                        .Append("</To><MoveCount>1</MoveCount></StepActionList>");
                Encoding.ASCII.GetBytes(sb.ToString(0, length)).CopyTo(text, 0);
                break;
            // A misspelt kind must fail here, or the test would quietly run on an array of zeros.
            default: throw new ArgumentException(kind);
        }
        return text;
    }

    internal static byte[] Ours(byte[] text)
    {
        using var packed = new MemoryStream();
        Bzip2Codec.Compress(text, packed);
        return packed.ToArray();
    }

    internal static byte[] Unpack(byte[] packed, int maxBytes = Cap) => Bzip2Codec.Decompress(new MemoryStream(packed), maxBytes);

    internal static byte[] SharpZip(byte[] text)
    {
        using var packed = new MemoryStream();
        // Disposing the bzip stream writes the last block and the trailer, so it has to close
        // before the bytes are taken; IsStreamOwner = false keeps packed open through that.
        using (var bzip = new BZip2OutputStream(packed, 9) { IsStreamOwner = false }) bzip.Write(text);
        return packed.ToArray();
    }

    internal static byte[] SharpUnzip(byte[] packed)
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
        // Both outputs are read from before the input is written. Otherwise a full output pipe
        // would stop the tool, it would stop reading, and the Write below would wait for ever.
        Task copy = bzip2.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> errors = bzip2.StandardError.ReadToEndAsync();
        bzip2.StandardInput.BaseStream.Write(input);
        // The tool sees the end of its input only when this closes; without it the copy would run
        // into its 60 seconds.
        bzip2.StandardInput.Close();
        Assert.True(copy.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(bzip2.WaitForExit(60_000));
        // The error text is complete by now, as the tool has exited, and becomes the failure
        // message.
        Assert.True(bzip2.ExitCode == 0, errors.Result);
        return output.ToArray();
    }

    /// <summary>A valid bzip2 stream of <paramref name="count"/> blocks of one byte each.</summary>
    internal static byte[] OneByteBlocks(int count, byte letter = (byte)'x')
    {
        using var output = new Bzip2BitWriter(count * 32 + 64);
        // The bytes 42 5A 68 39 are "BZh9", the header for blocks of up to 900 k.
        output.Write(32, 0x425A_6839);
        uint combined = 0;
        byte[] one = [letter];
        // Encode writes one block and returns its checksum, which is folded into the stream's in
        // block order. A count of 0 leaves combined at 0 and makes an empty stream.
        for (int i = 0; i < count; i++)
            combined = Bzip2Crc.Combine(combined, Bzip2BlockEncoder.Encode(one, output, Bzip2Buffers.Shared));
        // The format ends with this 48-bit mark and then the combined checksum, which a reader
        // compares with its own.
        output.Write48(Bzip2Blocks.EndMagic);
        output.Write(32, combined);
        return output.Finish().ToArray();
    }
}

/// <summary>A stream that can only be read forward: not seekable, no length, as a pipe or a socket is.</summary>
internal abstract class ForwardOnlyStream : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    /// <summary>
    /// Length and Position throw, so code that relies on them without asking CanSeek fails its
    /// test. Read stays abstract for the derived class to supply.
    /// </summary>
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
