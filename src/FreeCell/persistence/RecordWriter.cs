using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;

namespace FreeCell.Persistence;

/// <summary>
/// The UTF-8 bytes of a record's XML, written straight into one buffer that is kept for the next record.
/// A start tag stays open until its element gets content, so an element without any ends as "&lt;Name /&gt;".
/// A text with a character XML does not have (controls other than tab and line ends, a lone half of a
/// surrogate pair, U+FFFE and U+FFFF) is refused with an <see cref="ArgumentException"/>: no reader could take it back.
/// </summary>
internal sealed class RecordWriter
{
    private byte[] _buffer = new byte[4096];
    private int _length;
    private bool _open;

    /// <summary>What has been written since <see cref="Reset"/>; valid until the next write.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void Reset()
    {
        _length = 0;
        _open = false;
    }

    /// <summary>Bytes as they are, such as the declaration; an open start tag stays open.</summary>
    public void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        _length += bytes.Length;
    }

    /// <summary>Opens an element whose start tag may still take attributes through <see cref="Raw"/>.</summary>
    public void Start(ReadOnlySpan<byte> name)
    {
        Content();
        Span<byte> room = Room(name.Length + 1);
        room[0] = (byte)'<';
        name.CopyTo(room[1..]);
        _length += name.Length + 1;
        _open = true;
    }

    public void End(ReadOnlySpan<byte> name)
    {
        if (_open)
        {
            Raw(" />"u8);
            _open = false;
            return;
        }
        Span<byte> room = Room(name.Length + 3);
        room[0] = (byte)'<';
        room[1] = (byte)'/';
        name.CopyTo(room[2..]);
        room[name.Length + 2] = (byte)'>';
        _length += name.Length + 3;
    }

    public void Bool(bool value) => Value(value ? "true"u8 : "false"u8);

    public void Int(int value)
    {
        Content();
        value.TryFormat(Room(11), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    public void Long(long value)
    {
        Content();
        value.TryFormat(Room(20), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>The shortest text that reads back to the same float; INF, -INF and NaN for the special values.</summary>
    public void Float(float value) => Real(value);

    public void Double(double value) => Real(value);

    private void Real<T>(T value) where T : IFloatingPointIeee754<T>
    {
        if (T.IsPositiveInfinity(value)) Value("INF"u8);
        else if (T.IsNegativeInfinity(value)) Value("-INF"u8);
        else
        {
            Content();
            value.TryFormat(Room(32), out int written, "R", CultureInfo.InvariantCulture);
            _length += written;
        }
    }

    /// <summary>
    /// "yyyy-MM-ddTHH:mm:ss", the fraction of the second without trailing zeros when there is one, and the
    /// kind mark. A local date's offset is the time zone's at that moment, as XML Schema's date conversion finds it.
    /// </summary>
    public void Date(DateTime value)
    {
        if (value.Kind == DateTimeKind.Local)
        {
            string text = XmlConvert.ToString(value, XmlDateTimeSerializationMode.RoundtripKind);
            Content();
            _length += Encoding.UTF8.GetBytes(text, Room(text.Length * 3));
            return;
        }
        Content();
        value.TryFormat(Room(40), out int written, "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF", CultureInfo.InvariantCulture);
        _length += written;
        if (value.Kind == DateTimeKind.Utc) Raw("Z"u8);
    }

    /// <summary>A value's bytes as they are (names, words).</summary>
    public void Value(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return;
        Content();
        Raw(bytes);
    }

    /// <summary>
    /// A text with "&amp;", "&lt;" and "&gt;" escaped and a carriage return as "&amp;#xD;" (so that it reads back
    /// as itself); an empty text leaves the element empty.
    /// </summary>
    public void Text(string text)
    {
        if (text.Length == 0) return;
        Content();
        // at most 3 bytes a character, or 5 for an escape
        Span<byte> room = Room(text.Length * 5);
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 0x80)
            {
                switch (c)
                {
                    case '&': "&amp;"u8.CopyTo(room[n..]); n += 5; break;
                    case '<': "&lt;"u8.CopyTo(room[n..]); n += 4; break;
                    case '>': "&gt;"u8.CopyTo(room[n..]); n += 4; break;
                    // kept through a reader's line-end handling
                    case '\r': "&#xD;"u8.CopyTo(room[n..]); n += 5; break;
                    case '\n' or '\t' or >= ' ': room[n++] = (byte)c; break;
                    default: throw NoCharacter(c);
                }
                continue;
            }
            if (c >= 0xFFFE) throw NoCharacter(c);
            if (char.IsSurrogate(c))
            {
                if (!char.IsHighSurrogate(c)) throw new ArgumentException($"Invalid high surrogate character (0x{(int)c:X4}).");
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    throw new ArgumentException($"The surrogate pair (0x{(int)c:X4}) has no low surrogate character.");
                new Rune(c, text[i + 1]).EncodeToUtf8(room[n..]);
                n += 4;
                i++;
                continue;
            }
            n += new Rune(c).EncodeToUtf8(room[n..]);
        }
        _length += n;
    }

    private static ArgumentException NoCharacter(char c) => new($"'{c}', hexadecimal value 0x{(int)c:X2}, is an invalid character.");

    /// <summary>The open start tag is closed: the element gets content.</summary>
    private void Content()
    {
        if (!_open) return;
        _open = false;
        Room(1)[0] = (byte)'>';
        _length++;
    }

    private Span<byte> Room(int bytes)
    {
        if (_buffer.Length - _length < bytes)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
        return _buffer.AsSpan(_length);
    }
}
