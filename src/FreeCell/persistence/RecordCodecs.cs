using System.Text;

namespace FreeCell.Persistence;

/// <summary>Turns values of one shape into element content and back.</summary>
internal abstract class Codec
{
    protected Codec(RecordXml.Shape shape) => Shape = shape;

    public RecordXml.Shape Shape { get; }
}

internal abstract class Codec<TValue> : Codec
{
    protected Codec(RecordXml.Shape shape) : base(shape) { }

    /// <summary>The element's content (its start tag is written and still open).</summary>
    public abstract void Write(RecordWriter writer, TValue value);

    /// <summary>
    /// Reads the content of the element whose start tag was just read, and its end tag. False when the
    /// value does not read (named in <paramref name="faults"/>); the member then keeps what it had.
    /// </summary>
    public abstract bool Read(ref RecordScanner scan, ReadOnlySpan<byte> name, bool empty, List<string>? faults, out TValue value);
}

/// <summary>A value written as text: read fast in its own written form, else as the reference reader reads it.</summary>
internal abstract class ScalarCodec<TValue> : Codec<TValue>
{
    protected ScalarCodec(RecordXml.Shape shape) : base(shape) { }

    public sealed override bool Read(ref RecordScanner scan, ReadOnlySpan<byte> name, bool empty, List<string>? faults, out TValue value)
    {
        ReadOnlySpan<byte> raw = scan.Text(name, empty, out bool escaped);
        if (!escaped && TryFast(raw, out value)) return true;
        string text = escaped ? RecordScanner.Decode(raw) : Encoding.UTF8.GetString(raw);
        if (RecordXml.TryReadValue(Shape, text, out object? read, out _))
        {
            value = (TValue)read!;
            return true;
        }
        // without a list of faults the reference reader throws the reason
        if (faults is null) throw NotPlanned.Value;
        faults.Add(RecordXml.FaultText(Encoding.UTF8.GetString(name), Shape, text));
        value = default!;
        return false;
    }

    /// <summary>The value of a text in the form the writer gives it; false for any other form.</summary>
    protected abstract bool TryFast(ReadOnlySpan<byte> raw, out TValue value);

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

internal sealed class BoolCodec(RecordXml.Shape shape) : ScalarCodec<bool>(shape)
{
    public override void Write(RecordWriter writer, bool value) => writer.Bool(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out bool value)
    {
        value = raw.SequenceEqual("true"u8);
        return value || raw.SequenceEqual("false"u8);
    }
}

internal sealed class IntCodec(RecordXml.Shape shape) : ScalarCodec<int>(shape)
{
    public override void Write(RecordWriter writer, int value) => writer.Int(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out int value)
    {
        bool ok = TryDigits(raw, 9, out long read);
        value = (int)read;
        return ok;
    }
}

internal sealed class LongCodec(RecordXml.Shape shape) : ScalarCodec<long>(shape)
{
    public override void Write(RecordWriter writer, long value) => writer.Long(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out long value) => TryDigits(raw, 18, out value);
}

internal sealed class FloatCodec(RecordXml.Shape shape) : ScalarCodec<float>(shape)
{
    public override void Write(RecordWriter writer, float value) => writer.Float(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out float value)
    {
        // whole numbers up to 2^24 are exact; any other text reads as the reference reader reads it
        bool ok = TryDigits(raw, 7, out long read) && !(read == 0 && raw[0] == '-');
        value = read;
        return ok;
    }
}

internal sealed class DoubleCodec(RecordXml.Shape shape) : ScalarCodec<double>(shape)
{
    public override void Write(RecordWriter writer, double value) => writer.Double(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out double value)
    {
        bool ok = TryDigits(raw, 15, out long read) && !(read == 0 && raw[0] == '-');
        value = read;
        return ok;
    }
}

internal sealed class TextCodec(RecordXml.Shape shape) : ScalarCodec<string>(shape)
{
    public override void Write(RecordWriter writer, string value) => writer.Text(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out string value)
    {
        value = raw.IsEmpty ? "" : Encoding.UTF8.GetString(raw);
        return true;
    }
}

internal sealed class DateCodec(RecordXml.Shape shape) : ScalarCodec<DateTime>(shape)
{
    public override void Write(RecordWriter writer, DateTime value) => writer.Date(value);

    protected override bool TryFast(ReadOnlySpan<byte> raw, out DateTime value)
    {
        value = default;
        return false;
    }
}

internal sealed class EnumCodec<TEnum> : ScalarCodec<TEnum> where TEnum : struct, Enum
{
    private readonly Dictionary<TEnum, byte[]> _names = new();

    public EnumCodec(RecordXml.Shape shape) : base(shape)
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
}
