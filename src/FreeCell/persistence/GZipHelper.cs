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
        using var packed = new RentedStream();
        Bzip2Codec.Compress(raw, packed);
        return Convert.ToBase64String(packed.Written);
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

    private static byte[] RentPacked(int base64Length) => Rent(base64Length / 4 * 3 + 3);

    private static byte[] Rent(int bytes) => bytes <= PooledPacked ? ArrayPool<byte>.Shared.Rent(bytes) : GC.AllocateUninitializedArray<byte>(bytes);

    private static void ReturnPacked(byte[] packed)
    {
        if (packed.Length <= PooledPacked) ArrayPool<byte>.Shared.Return(packed);
    }

    /// <summary>
    /// Bytes written into a rented array (one of its own past a megabyte, as the packed records read), given
    /// back at the end: the packed record on its way to base64 leaves nothing behind but the text.
    /// </summary>
    private sealed class RentedStream : Stream
    {
        private byte[] _buffer = Rent(4096);
        private int _length;

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (_length + buffer.Length > _buffer.Length)
            {
                byte[] bigger = Rent((int)Math.Min(Array.MaxLength, Math.Max(_length + (long)buffer.Length, 2L * _buffer.Length)));
                Written.CopyTo(bigger);
                ReturnPacked(_buffer);
                _buffer = bigger;
            }
            buffer.CopyTo(_buffer.AsSpan(_length));
            _length += buffer.Length;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        protected override void Dispose(bool disposing)
        {
            if (disposing && _buffer.Length > 0)
            {
                ReturnPacked(_buffer);
                _buffer = [];
            }
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _length;
        public override long Position { get => _length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
