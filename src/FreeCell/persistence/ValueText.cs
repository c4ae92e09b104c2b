/*
 * Gathers the text of an XML value that needs decoding, as UTF-8 bytes. Callers pass pieces in
 * document order to AddCharData or AddCData; these copy runs unchanged and replace only line ends
 * and, outside CDATA, references. ToString must come before Dispose, which returns the buffer to
 * the pool and leaves the text empty.
 */
using System.Buffers;
using System.Text;

namespace FreeCell.Persistence;

/// <summary>The text of a value that is not plain, gathered as UTF-8 in a pooled buffer.</summary>
internal struct ValueText : IDisposable
{
    /// <summary>
    /// Rented, so usually longer than the text: only the first _length bytes count. A copy of this
    /// struct would share the array but not the length.
    /// </summary>
    private byte[]? _bytes;
    private int _length;

    public void AddCharData(ReadOnlySpan<byte> raw, bool plain)
    {
        if (plain)
        {
            Add(raw);
            return;
        }
        // Four bytes hold the longest UTF-8 form of one character.
        Span<byte> one = stackalloc byte[4];
        int i = 0;
        while (i < raw.Length)
        {
            int k = raw[i..].IndexOfAny((byte)'&', (byte)'\r');
            if (k < 0)
            {
                Add(raw[i..]);
                return;
            }
            Add(raw.Slice(i, k));
            i += k;
            if (raw[i] == '\r')
            {
                i = LineEnd(raw, i);
                continue;
            }
            // For "&lt;" end is 3: the body is the 2 bytes after '&', and i moves on by 4. A
            // "&#13;" decoded here stays a carriage return, unlike a literal one.
            int end = raw[i..].IndexOf((byte)';');
            int n = Predefined(raw.Slice(i + 1, end - 1)).EncodeToUtf8(one);
            Add(one[..n]);
            i += end + 1;
        }
    }

    /// <summary>
    /// In CDATA '&amp;' is ordinary text, so only line ends change.
    /// </summary>
    public void AddCData(ReadOnlySpan<byte> raw)
    {
        int i = 0;
        while (i < raw.Length)
        {
            int k = raw[i..].IndexOf((byte)'\r');
            if (k < 0)
            {
                Add(raw[i..]);
                return;
            }
            Add(raw.Slice(i, k));
            i = LineEnd(raw, i + k);
        }
    }

    /// <summary>"\r\n" and a lone "\r" read as "\n".</summary>
    private int LineEnd(ReadOnlySpan<byte> raw, int at)
    {
        Add("\n"u8);
        return at + 1 < raw.Length && raw[at + 1] == '\n' ? at + 2 : at + 1;
    }

    /// <summary>The character of a reference the scanner has already checked.</summary>
    private static Rune Predefined(ReadOnlySpan<byte> body)
    {
        if (body.SequenceEqual("lt"u8)) return new Rune('<');
        if (body.SequenceEqual("gt"u8)) return new Rune('>');
        if (body.SequenceEqual("amp"u8)) return new Rune('&');
        if (body.SequenceEqual("quot"u8)) return new Rune('"');
        if (body.SequenceEqual("apos"u8)) return new Rune('\'');
        bool hex = body[1] == 'x';
        int code = 0;
        // "#x4A" gives 4, then 4 * 16 + 10 = 74, 'J'; OR with 0x20 lowers the letter's case.
        foreach (byte d in body[(hex ? 2 : 1)..])
            code = code * (hex ? 16 : 10) + (d <= '9' ? d - '0' : (d | 0x20) - 'a' + 10);
        return new Rune(code);
    }

    private void Add(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return;
        if (_bytes is null || _bytes.Length - _length < bytes.Length)
        {
            // Doubling the needed size keeps repeated small additions from copying each time: 200
            // held plus 100 new asks for 600.
            byte[] grown = ArrayPool<byte>.Shared.Rent(Math.Max(256, (_length + bytes.Length) * 2));
            _bytes?.AsSpan(0, _length).CopyTo(grown);
            if (_bytes is not null) ArrayPool<byte>.Shared.Return(_bytes);
            _bytes = grown;
        }
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    public override readonly string ToString() => _bytes is null ? "" : Encoding.UTF8.GetString(_bytes, 0, _length);

    public void Dispose()
    {
        if (_bytes is not null) ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = null;
    }
}
