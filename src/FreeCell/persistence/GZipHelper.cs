using ICSharpCode.SharpZipLib.BZip2;

namespace FreeCell;

/// <summary>
/// Text to base64(bzip2(UTF-8)) and back: the form the records take in the preference store.
/// One bzip2 stream with 900 k blocks.
/// </summary>
public static class GZipHelper
{
    private const int BlockSize = 9;
    private const int ChunkSize = 2048;

    /// <summary>Base64 text of the bzip2 compression of the text's UTF-8 bytes.</summary>
    public static string Compress(string text)
    {
        byte[] raw = XmlHelper.StringToUTF8Bytes(text);
        var packed = _packed ??= new MemoryStream(4096);
        packed.SetLength(0);
        int blockSize = OneBlockSize(raw.Length);
        using (var bzip = new BZip2OutputStream(packed, blockSize) { IsStreamOwner = false })
            bzip.Write(raw, 0, raw.Length);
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

    /// <summary>The text back from <see cref="Compress"/>; throws on text that is not base64 or not bzip2.</summary>
    public static string Decompress(string base64)
    {
        byte[] packed = Convert.FromBase64String(base64);
        using var input = new MemoryStream(packed, writable: false);
        using var bzip = new BZip2InputStream(input) { IsStreamOwner = false };
        using var output = new MemoryStream(packed.Length * 4);
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = bzip.Read(chunk, 0, chunk.Length)) > 0)
            output.Write(chunk, 0, read);
        return XmlHelper.UTF8BytesToString(output.GetBuffer().AsSpan(0, (int)output.Length));
    }
}
