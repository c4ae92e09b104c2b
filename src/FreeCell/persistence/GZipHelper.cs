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

    /// <summary>Base64 text of the bzip2 compression of the text's UTF-8 bytes.</summary>
    public static string Compress(string text)
    {
        byte[] raw = XmlHelper.StringToUTF8Bytes(text);
        using var packed = new MemoryStream();
        using (var bzip = new BZip2OutputStream(packed, BlockSize) { IsStreamOwner = false })
            bzip.Write(raw, 0, raw.Length);
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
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
