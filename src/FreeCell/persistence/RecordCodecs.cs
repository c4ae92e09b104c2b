using System.Text;
using System.Xml;

namespace FreeCell.Persistence;

/// <summary>Turns the values of one type into element content and back.</summary>
internal abstract class Codec
{
    /// <summary>The type's name, as a fault names it.</summary>
    public abstract string TypeName { get; }
}

internal abstract class Codec<TValue> : Codec
{
    public override string TypeName => typeof(TValue).Name;

    /// <summary>The element's content (its start tag is written and still open).</summary>
    public abstract void Write(RecordWriter writer, TValue value);

    /// <summary>
    /// Reads the content of the element whose start tag was just read, and its end tag. False when the value
    /// does not read: named in <paramref name="faults"/>, or thrown without a list; the member then keeps what it had.
    /// </summary>
    public abstract bool Read(ref RecordScanner scan, in Tag tag, List<string>? faults, out TValue value);
}

/// <summary>
/// A value written as text: read at once in the form the writer gives it, and otherwise as XML Schema reads
/// its type (whitespace around it, "+3", "0012", "1e3", "1", a date of any precision or offset...).
/// </summary>
internal abstract class ScalarCodec<TValue> : Codec<TValue>
{
    public sealed override bool Read(ref RecordScanner scan, in Tag tag, List<string>? faults, out TValue value)
    {
        ReadOnlySpan<byte> raw = scan.Text(tag, out string? decoded);
        if (decoded is null && TryFast(raw, out value)) return true;
        string text = decoded ?? Encoding.UTF8.GetString(raw);
        try
        {
            value = Parse(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            if (faults is null) throw new FormatException($"\"{Shown(text)}\" is not a {TypeName}: {e.Message}", e);
            faults.Add($"{Encoding.UTF8.GetString(scan.Local(tag))} \"{Shown(text)}\" is not a {TypeName}");
            value = default!;
            return false;
        }
    }

    private static string Shown(string text) => text.Length > 40 ? text[..40] + "…" : text;

    /// <summary>The value of a text in the form the writer gives it; false for any other form.</summary>
    protected abstract bool TryFast(ReadOnlySpan<byte> raw, out TValue value);

    /// <summary>The value of a text in any form its type takes; throws when it is none.</summary>
    protected abstract TValue Parse(string text);

    /// <summary>Decimal digits with an optional '-', few enough that they cannot overflow.</summary>
    protected static bool TryDigits(ReadOnlySpan<byte> raw, int most, out long value)
    {
        value = 0;
        bool negative = raw.Length > 0 && raw[0] == '-';
        ReadOnlySpan<byte> digits = negative ? raw[1..] : raw;
        if (digits.IsEmpty || digits.Length > most) return false;
        foreach (byte d in digits)
        {
            if (d is < (byte)'0' or > (byte)'9') return false;
            value = value * 10 + (d - '0');
        }
        if (negative) value = -value;
        return true;
    }
}

internal sealed class BoolCodec : ScalarCodec<bool>
{
    public override void Write(RecordWriter writer, bool value) => writer.Bool(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out bool value)
    {
        value = raw.SequenceEqual("true"u8);
        return value || raw.SequenceEqual("false"u8);
    }

    protected override bool Parse(string text) => XmlConvert.ToBoolean(text);
}

internal sealed class IntCodec : ScalarCodec<int>
{
    public override void Write(RecordWriter writer, int value) => writer.Int(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out int value)
    {
        bool ok = TryDigits(raw, 9, out long read);
        value = (int)read;
        return ok;
    }

    protected override int Parse(string text) => XmlConvert.ToInt32(text);
}

internal sealed class LongCodec : ScalarCodec<long>
{
    public override void Write(RecordWriter writer, long value) => writer.Long(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out long value) => TryDigits(raw, 18, out value);

    protected override long Parse(string text) => XmlConvert.ToInt64(text);
}

internal sealed class FloatCodec : ScalarCodec<float>
{
    public override void Write(RecordWriter writer, float value) => writer.Float(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out float value)
    {
        // whole numbers up to 2^24 are exact; a position's fraction ("-271.5") and every other form are parsed
        bool ok = TryDigits(raw, 7, out long read) && !(read == 0 && raw[0] == '-');
        value = read;
        return ok;
    }

    protected override float Parse(string text) => XmlConvert.ToSingle(text);
}

internal sealed class DoubleCodec : ScalarCodec<double>
{
    public override void Write(RecordWriter writer, double value) => writer.Double(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out double value)
    {
        bool ok = TryDigits(raw, 15, out long read) && !(read == 0 && raw[0] == '-');
        value = read;
        return ok;
    }

    protected override double Parse(string text) => XmlConvert.ToDouble(text);
}

internal sealed class TextCodec : ScalarCodec<string>
{
    public override void Write(RecordWriter writer, string value) => writer.Text(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out string value)
    {
        value = raw.IsEmpty ? "" : Encoding.UTF8.GetString(raw);
        return true;
    }

    protected override string Parse(string text) => text;
}

internal sealed class DateCodec : ScalarCodec<DateTime>
{
    public override void Write(RecordWriter writer, DateTime value) => writer.Date(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out DateTime value)
    {
        value = default;
        return false;
    }

    protected override DateTime Parse(string text) => XmlConvert.ToDateTime(text, XmlDateTimeSerializationMode.RoundtripKind);
}

/// <summary>An enumeration by its members' names, spelled exactly (whitespace around them aside).</summary>
internal sealed class EnumCodec<TEnum> : ScalarCodec<TEnum> where TEnum : struct, Enum
{
    private readonly Dictionary<TEnum, byte[]> _names = new();

    public EnumCodec()
    {
        foreach (TEnum value in Enum.GetValues<TEnum>())
            _names.TryAdd(value, Encoding.UTF8.GetBytes(Enum.GetName(value)!));
    }

    public override void Write(RecordWriter writer, TEnum value)
    {
        if (!_names.TryGetValue(value, out byte[]? name))
            throw new InvalidOperationException($"{value} is not a value of {typeof(TEnum).Name}");
        writer.Value(name);
    }

    protected override bool TryFast(ReadOnlySpan<byte> raw, out TEnum value)
    {
        foreach (KeyValuePair<TEnum, byte[]> pair in _names)
            if (raw.SequenceEqual(pair.Value))
            {
                value = pair.Key;
                return true;
            }
        value = default;
        return false;
    }

    protected override TEnum Parse(string text)
    {
        string name = text.Trim();
        foreach (TEnum value in Enum.GetValues<TEnum>())
            if (Enum.GetName(value) == name) return value;
        throw new FormatException($"\"{(name.Length > 40 ? name[..40] + "…" : name)}\" is not a name of {typeof(TEnum).Name}");
    }
}
