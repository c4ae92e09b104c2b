using System.Buffers;

namespace FreeCell.Persistence;

/// <summary>
/// Text to base64(bzip2(UTF-8)) and back: the form the records take in the preference store.
/// One bzip2 stream with 900 k blocks (see <see cref="Bzip2Blocks"/>).
/// </summary>
public static class GZipHelper
{
    /// <summary>
    /// The largest record text read back: far above any real game (a game of 300,000 undo steps stays
    /// below it), so a stored value that unpacks beyond it is refused before it can fill the memory.
    /// </summary>
    public const int MaxRecordBytes = 32 * 1024 * 1024;

    /// <summary>Base64 text of the bzip2 compression of the text's UTF-8 bytes.</summary>
    public static string Compress(string text) => CompressUtf8(XmlHelper.StringToUTF8Bytes(text));

    /// <summary>Base64 text of the bzip2 compression of a record's UTF-8 bytes.</summary>
    internal static string CompressUtf8(ReadOnlySpan<byte> raw) => Bzip2Blocks.Compress(raw, static packed => Convert.ToBase64String(packed));

    /// <summary>
    /// The text back from <see cref="Compress"/>; throws on text that is not base64 or not bzip2, and on
    /// data that unpacks to more than <see cref="MaxRecordBytes"/>.
    /// </summary>
    public static string Decompress(string base64) => XmlHelper.UTF8BytesToString(DecompressUtf8(base64).Span);

    /// <summary>The record's UTF-8 bytes back from <see cref="CompressUtf8"/>; throws as <see cref="Decompress"/> does.</summary>
    internal static ReadOnlyMemory<byte> DecompressUtf8(string base64)
    {
        byte[] packed = ArrayPool<byte>.Shared.Rent(base64.Length / 4 * 3 + 3);
        try
        {
            if (!Convert.TryFromBase64String(base64, packed, out int length))
                throw new FormatException("the stored text is not base64");
            return Bzip2Blocks.Decompress(packed, length, MaxRecordBytes);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
        }
    }
}
