using System.Buffers;

namespace FreeCell.Bzip2;

/// <summary>
/// bzip2: data packed into one standard stream with 900 k blocks, and any standard stream (any block size,
/// randomised blocks, several streams one after another) unpacked, never past a cap on its size. Whatever is
/// not a whole, undamaged stream throws <see cref="Bzip2Exception"/>.
/// </summary>
public static class Bzip2Codec
{
    /// <summary>Writes <paramref name="data"/> packed as one bzip2 stream to <paramref name="output"/>, in one write.</summary>
    public static void Compress(ReadOnlySpan<byte> data, Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Bzip2Blocks.Compress(data, output);
    }

    /// <summary>Packs what <paramref name="input"/> holds from its position to its end; see <see cref="Compress(ReadOnlySpan{byte}, Stream)"/>.</summary>
    public static void Compress(Stream input, Stream output)
    {
        ArgumentNullException.ThrowIfNull(input);
        using Held data = Held.Read(input, Array.MaxLength);
        Compress(data.Span, output);
    }

    /// <summary>
    /// The text of the bzip2 data that <paramref name="input"/> holds from its position on. Throws
    /// <see cref="Bzip2Exception"/> when the data is not a whole stream, is damaged, or its text would be
    /// longer than <paramref name="maxBytes"/>; each block's length is known before its text is written, so a
    /// small stream that would unpack to gigabytes is refused at the cost of one block.
    /// </summary>
    /// <param name="concatenated">
    /// Whether streams that follow the first one (as <c>cat a.bz2 b.bz2</c> and parallel compressors make
    /// them) are read too, their texts joined. Bytes after the last stream that start no stream are ignored.
    /// </param>
    /// <remarks>
    /// The data is read whole into memory (a <see cref="MemoryStream"/> whose buffer is visible is read in
    /// place); from another stream, data longer than a stream within the cap can be (twice the cap and a
    /// megabyte) is refused. A seekable input is left just after the last stream read.
    /// </remarks>
    public static byte[] Decompress(Stream input, int maxBytes, bool concatenated = true)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        long position = input.CanSeek ? input.Position : 0;
        using Held data = Held.Read(input, MostPacked(maxBytes));
        Bzip2Blocks.Unpacked one = Bzip2Blocks.Decompress(data.Array, data.Start, data.End, maxBytes);
        byte[] text = one.Text;
        int end = one.End;
        if (concatenated && Bzip2Blocks.IsHeader(data.Array, end, data.End))
        {
            var texts = new List<byte[]> { text };
            long total = text.Length;
            do
            {
                one = Bzip2Blocks.Decompress(data.Array, end, data.End, maxBytes, total);
                texts.Add(one.Text);
                total += one.Text.Length;
                end = one.End;
            }
            while (Bzip2Blocks.IsHeader(data.Array, end, data.End));
            text = Join(texts, total);
        }
        if (input.CanSeek) input.Position = position + (end - data.Start);
        return text;
    }

    /// <summary>Writes the text of the bzip2 data in <paramref name="input"/> to <paramref name="output"/>; see <see cref="Decompress(Stream, int, bool)"/>.</summary>
    public static void Decompress(Stream input, Stream output, int maxBytes, bool concatenated = true)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Decompress(input, maxBytes, concatenated));
    }

    /// <summary>The most packed bytes read from a stream for a text of at most <paramref name="maxBytes"/>.</summary>
    private static int MostPacked(int maxBytes) => (int)Math.Min(Array.MaxLength, 2L * maxBytes + (1 << 20));

    private static byte[] Join(List<byte[]> texts, long total)
    {
        byte[] joined = new byte[total];
        int at = 0;
        foreach (byte[] t in texts)
        {
            t.CopyTo(joined, at);
            at += t.Length;
        }
        return joined;
    }

    /// <summary>
    /// The bytes of an input stream in one array: a memory stream's own buffer, or a rented array given back
    /// at the end.
    /// </summary>
    private readonly struct Held : IDisposable
    {
        private readonly bool _rented;

        private Held(byte[] array, int start, int end, bool rented)
        {
            (Array, Start, End, _rented) = (array, start, end, rented);
        }

        public byte[] Array { get; }
        public int Start { get; }
        public int End { get; }
        public ReadOnlySpan<byte> Span => Array.AsSpan(Start, End - Start);

        /// <summary>What <paramref name="input"/> holds from its position on; more than <paramref name="most"/> bytes throw.</summary>
        public static Held Read(Stream input, int most)
        {
            if (input is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> buffer))
            {
                int start = buffer.Offset + (int)Math.Min(memory.Position, buffer.Count);
                return new Held(buffer.Array!, start, buffer.Offset + buffer.Count, rented: false);
            }
            byte[] rented = ArrayPool<byte>.Shared.Rent(input.CanSeek ? (int)Math.Clamp(input.Length - input.Position, 1, most) : 64 * 1024);
            int length = 0;
            try
            {
                while (true)
                {
                    int room = Math.Min(rented.Length, most);
                    if (length == room)
                    {
                        if (length == most)
                        {
                            if (input.ReadByte() < 0) break;
                            throw new Bzip2Exception($"more than {most} bytes to read, more than the cap allows");
                        }
                        byte[] bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min(2L * rented.Length, most));
                        rented.AsSpan(0, length).CopyTo(bigger);
                        ArrayPool<byte>.Shared.Return(rented);
                        rented = bigger;
                        continue;
                    }
                    int read = input.Read(rented, length, room - length);
                    if (read == 0) break;
                    length += read;
                }
                return new Held(rented, 0, length, rented: true);
            }
            catch
            {
                ArrayPool<byte>.Shared.Return(rented);
                throw;
            }
        }

        public void Dispose()
        {
            if (_rented) ArrayPool<byte>.Shared.Return(Array);
        }
    }
}
