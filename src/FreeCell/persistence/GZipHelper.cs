using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell.Persistence;

/// <summary>
/// Text to base64(bzip2(UTF-8)) and back: the form the records take in the preference store.
/// One bzip2 stream with 900 k blocks.
/// </summary>
public static class GZipHelper
{
    private const int BlockSize = 9;
    private const int ChunkSize = 2048;

    /// <summary>
    /// The largest record text read back: far above any real game (a game of 300,000 undo steps stays
    /// below it), so a stored value that unpacks beyond it is refused before it can fill the memory.
    /// </summary>
    public const int MaxRecordBytes = 32 * 1024 * 1024;

    /// <summary>Base64 text of the bzip2 compression of the text's UTF-8 bytes.</summary>
    public static string Compress(string text) => CompressUtf8(XmlHelper.StringToUTF8Bytes(text));

    /// <summary>Base64 text of the bzip2 compression of a record's UTF-8 bytes.</summary>
    internal static string CompressUtf8(ReadOnlySpan<byte> raw)
    {
        // a long game's record: its blocks are compressed side by side
        if (raw.Length > Bzip2Blocks.Threshold) return Convert.ToBase64String(Bzip2Blocks.Compress(raw.ToArray()));
        var packed = _packed ??= new MemoryStream(4096);
        packed.SetLength(0);
        int blockSize = OneBlockSize(raw.Length);
        using (var bzip = new BZip2OutputStream(packed, blockSize) { IsStreamOwner = false })
            bzip.Write(raw);
        byte[] bytes = packed.GetBuffer();
        // the fourth byte of the stream ("BZh9") names the block size: the record is one block either way
        bytes[3] = (byte)('0' + BlockSize);
        return Convert.ToBase64String(bytes, 0, (int)packed.Length);
    }

    /// <summary>The compressed bytes of the last record, kept for the next one.</summary>
    [ThreadStatic] private static MemoryStream? _packed;

    /// <summary>
    /// The smallest bzip2 block size (in units of 100,000 bytes) that takes the whole record in one block,
    /// with a margin for the stream's own overhead. A record of one block is compressed to the very same
    /// bytes at any block size that holds it, apart from the digit in the header, and the compressor's
    /// tables grow with the block size: a save of a few kilobytes then sets up a tenth of them.
    /// </summary>
    internal static int OneBlockSize(int length)
    {
        int size = 1;
        while (size < BlockSize && length >= size * 100_000 - 1_000) size++;
        return size;
    }

    /// <summary>
    /// The text back from <see cref="Compress"/>; throws on text that is not base64 or not bzip2, and on
    /// data that unpacks to more than <see cref="MaxRecordBytes"/>.
    /// </summary>
    public static string Decompress(string base64) => XmlHelper.UTF8BytesToString(DecompressUtf8(base64).Span);

    /// <summary>The record's UTF-8 bytes back from <see cref="CompressUtf8"/>; throws as <see cref="Decompress"/> does.</summary>
    internal static ReadOnlyMemory<byte> DecompressUtf8(string base64)
    {
        byte[] packed = Convert.FromBase64String(base64);
        // a long game's record: its blocks are unpacked side by side
        if (packed.Length > 32 * 1024 && Bzip2Blocks.TryDecompress(packed, MaxRecordBytes) is { } whole)
            return whole;
        using var input = new MemoryStream(packed, writable: false);
        using var bzip = new BZip2InputStream(input) { IsStreamOwner = false };
        using var output = new MemoryStream((int)Math.Min(packed.Length * 4L, MaxRecordBytes));
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = bzip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > MaxRecordBytes)
                throw new InvalidDataException($"the record unpacks to more than {MaxRecordBytes} bytes, more than a game can hold");
            output.Write(chunk, 0, read);
        }
        return output.GetBuffer().AsMemory(0, (int)output.Length);
    }
}
