using System.Buffers;
using System.Buffers.Text;
using FreeCell.Bzip2;

namespace FreeCell.Persistence;

/// <summary>
/// Text to base64(bzip2(UTF-8)) and back: the form the records take in the preference store. The bzip2
/// stream is one with 900 k blocks (<see cref="Bzip2Codec"/>); reading takes the first stream of the data.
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
    internal static string CompressUtf8(ReadOnlySpan<byte> raw)
    {
        using var packed = new MemoryStream();
        Bzip2Codec.Compress(raw, packed);
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>
    /// The text back from <see cref="Compress"/>; throws on text that is not base64 or not bzip2, and on
    /// data that unpacks to more than <see cref="MaxRecordBytes"/>.
    /// </summary>
    public static string Decompress(string base64) => XmlHelper.UTF8BytesToString(DecompressUtf8(base64).Span);

    /// <summary>The record's UTF-8 bytes back from <see cref="CompressUtf8"/>; throws as <see cref="Decompress"/> does.</summary>
    internal static ReadOnlyMemory<byte> DecompressUtf8(string base64)
    {
        byte[] packed = RentPacked(base64.Length);
        try
        {
            if (!Convert.TryFromBase64String(base64, packed, out int length))
                throw new FormatException("the stored text is not base64");
            return Unpack(packed, length);
        }
        finally
        {
            ReturnPacked(packed);
        }
    }

    /// <summary>As <see cref="DecompressUtf8(string)"/>, from the stored text's UTF-8 bytes.</summary>
    internal static ReadOnlyMemory<byte> DecompressUtf8(ReadOnlySpan<byte> base64)
    {
        byte[] packed = RentPacked(base64.Length);
        try
        {
            if (Base64.DecodeFromUtf8(base64, packed, out _, out int length) != OperationStatus.Done)
                throw new FormatException("the stored text is not base64");
            return Unpack(packed, length);
        }
        finally
        {
            ReturnPacked(packed);
        }
    }

    /// <summary>The first bzip2 stream of the packed bytes, read where they lie; what follows it is not the record's.</summary>
    private static byte[] Unpack(byte[] packed, int length)
    {
        using var input = new MemoryStream(packed, 0, length, writable: false, publiclyVisible: true);
        return Bzip2Codec.Decompress(input, MaxRecordBytes, concatenated: false);
    }

    /// <summary>Larger packed records than this get an array of their own size, not a pooled one up to twice that.</summary>
    private const int PooledPacked = 1 << 20;

    private static byte[] RentPacked(int base64Length)
    {
        int most = base64Length / 4 * 3 + 3;
        return most <= PooledPacked ? ArrayPool<byte>.Shared.Rent(most) : GC.AllocateUninitializedArray<byte>(most);
    }

    private static void ReturnPacked(byte[] packed)
    {
        if (packed.Length <= PooledPacked) ArrayPool<byte>.Shared.Return(packed);
    }
}
