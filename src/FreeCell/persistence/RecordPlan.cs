using System.Collections.Concurrent;
using System.Text;
using static FreeCell.Persistence.RecordMembers;

namespace FreeCell.Persistence;

/// <summary>
/// Each record type's way to and from its XML bytes, worked out once from the members that
/// <see cref="RecordXml"/> finds on the type (the same order, names and forms) and the typed access of
/// <see cref="RecordMembers"/>: a save or a load runs no reflection and boxes no value.
/// </summary>
internal static class RecordPlan
{
    private static readonly ConcurrentDictionary<Type, IRecordCodec?> Roots = new();

    /// <summary>A record at least this long waits for its plan: reading it the reference way would take longer.</summary>
    public const int LongRecordBytes = 1 << 20;

    private static int _warming;

    /// <summary>
    /// The plan of a record type when it has been worked out; for a record of fewer than
    /// <see cref="LongRecordBytes"/>, null while it is being worked out on another thread (the reference
    /// path serves meanwhile, so the first loads at start-up do not wait for it). Both give the same bytes.
    /// </summary>
    public static IRecordCodec? Ready(Type type, int bytes)
    {
        if (Roots.TryGetValue(type, out IRecordCodec? plan)) return plan;
        if (bytes >= LongRecordBytes) return For(type);
        Warm(type);
        return null;
    }

    /// <summary>
    /// Works out the plans of the saved records (and of <paramref name="type"/>) on another thread, and runs
    /// each once, so the code of the first save is compiled before it is needed.
    /// </summary>
    private static void Warm(Type type)
    {
        if (Interlocked.Exchange(ref _warming, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_ => Rehearse(), null);
        if (!IsSaved(type)) ThreadPool.UnsafeQueueUserWorkItem(_ => For(type), null);
    }

    private static bool IsSaved(Type type) => type == typeof(GameData) || type == typeof(PermanentData) || type == typeof(StatisticsData);

    private static void Rehearse()
    {
        var game = new GameData { CardRecordListString = "", TempCardElementList = "||||" };
        game.PokerCardOptionsLists.Add([new CardOption(CardSuit.Club, 1, 0, false, new FreeCell.Platform.Vector3(1.5f, 2, 0))]);
        game.StepActionList.Add(new UserAction(0, 8, 1));
        object[] records = [game, new PermanentData { DailyDataString = "" }, new StatisticsData()];
        foreach (object record in records)
        {
            try
            {
                if (For(record.GetType()) is null) continue;
                byte[] xml = XmlHelper.SerializeObjectToUtf8(record).ToArray();
                XmlHelper.DeserializeUtf8(xml, record.GetType(), new List<string>());
            }
            catch (Exception e)
            {
                FreeCell.Platform.Log.Warning("RecordPlan: rehearsing " + record.GetType().Name + ": " + e.Message);
            }
        }
    }

    /// <summary>The plan of a record type, or null when some member has no typed access (the reference path serves it).</summary>
    public static IRecordCodec? For(Type type) => Roots.GetOrAdd(type, t =>
    {
        var made = new Dictionary<Type, Codec>();
        return Build(RecordXml.ShapeOf(t), made) as IRecordCodec;
    });

    private static Codec? Build(RecordXml.Shape shape, Dictionary<Type, Codec> made)
    {
        if (made.TryGetValue(shape.Type, out Codec? known)) return known;
        Codec? codec = shape.Kind switch
        {
            RecordXml.Kind.Bool => new BoolCodec(shape),
            RecordXml.Kind.Int => new IntCodec(shape),
            RecordXml.Kind.Long => new LongCodec(shape),
            RecordXml.Kind.Float => new FloatCodec(shape),
            RecordXml.Kind.Double => new DoubleCodec(shape),
            RecordXml.Kind.Text => new TextCodec(shape),
            RecordXml.Kind.Date => new DateCodec(shape),
            RecordXml.Kind.Enum => RecordMembers.MakeCodec(shape, null)
                ?? (Codec)Activator.CreateInstance(typeof(EnumCodec<>).MakeGenericType(shape.Type), shape)!,
            RecordXml.Kind.List => BuildList(shape, made),
            RecordXml.Kind.Record => BuildRecord(shape, made),
            _ => null,
        };
        return codec;
    }

    private static Codec? BuildList(RecordXml.Shape shape, Dictionary<Type, Codec> made)
    {
        if (Build(shape.Item!, made) is not { } item) return null;
        return RecordMembers.MakeCodec(shape, item)
            ?? (Codec)Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(shape.Item!.Type), shape, item)!;
    }

    private static Codec? BuildRecord(RecordXml.Shape shape, Dictionary<Type, Codec> made)
    {
        Codec codec = RecordMembers.MakeCodec(shape, null)
            ?? (Codec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(shape.Type), shape)!;
        var record = (IRecordCodec)codec;
        made[shape.Type] = codec; // a record may hold lists of its own kind
        var slots = new List<object>();
        foreach (RecordXml.Member member in shape.Members)
        {
            if (!TryFind(shape.Type, member.MemberName, out Access access) || access.Value != member.Shape.Type) return Fail();
            if (Build(member.Shape, made) is not { } memberCodec) return Fail();
            byte[] name = Encoding.UTF8.GetBytes(member.Name);
            if (!member.Flattened) slots.Add(access.Slot(name, memberCodec));
            else if (access.FlatSlot is { } flat) slots.Add(flat(name, ((IListCodec)memberCodec).Item));
            else return Fail();
        }
        record.SetSlots(slots);
        return codec;

        Codec? Fail()
        {
            made.Remove(shape.Type);
            return null;
        }
    }
}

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

/// <summary>A list codec, for the item codec a flattened member uses.</summary>
internal interface IListCodec
{
    Codec Item { get; }
}

/// <summary>A record codec, which can write and read a record as the root element.</summary>
internal interface IRecordCodec
{
    /// <summary>The record type's name, which its root element bears.</summary>
    byte[] RootName { get; }

    void SetSlots(List<object> slots);

    /// <summary>The root element's content; its start tag is written and still open.</summary>
    void WriteRoot(RecordWriter writer, object record);

    /// <summary>Reads the root element's content (the scanner stands after its start tag).</summary>
    object ReadRoot(ref RecordScanner scan, ReadOnlySpan<byte> name, bool empty, List<string>? faults);
}

/// <summary>A list in a wrapper element: one child per item, named after the item's type.</summary>
internal sealed class ListCodec<TItem> : Codec<List<TItem>>, IListCodec
{
    private readonly byte[] _itemName;
    private readonly Codec<TItem> _item;

    public ListCodec(RecordXml.Shape shape, Codec item) : base(shape)
    {
        _item = (Codec<TItem>)item;
        _itemName = Encoding.UTF8.GetBytes(shape.ItemName);
    }

    public Codec Item => _item;

    public override void Write(RecordWriter writer, List<TItem> value)
    {
        foreach (TItem item in value)
        {
            if (item is null) continue;
            writer.Start(_itemName);
            _item.Write(writer, item);
            writer.End(_itemName);
        }
    }

    public override bool Read(ref RecordScanner scan, ReadOnlySpan<byte> name, bool empty, List<string>? faults, out List<TItem> value)
    {
        value = new List<TItem>();
        if (empty) return true;
        while (scan.NextChild(name, out ReadOnlySpan<byte> child, out bool childEmpty))
        {
            if (!child.SequenceEqual(_itemName)) scan.Skip(child, childEmpty);
            else if (_item.Read(ref scan, child, childEmpty, faults, out TItem item)) value.Add(item);
        }
        return true;
    }
}

/// <summary>A record's members, in their stored order.</summary>
internal sealed class RecordCodec<TRecord> : Codec<TRecord>, IRecordCodec where TRecord : new()
{
    private Slot<TRecord>[] _slots = [];

    public RecordCodec(RecordXml.Shape shape) : base(shape) { }

    public byte[] RootName { get; } = Encoding.UTF8.GetBytes(typeof(TRecord).Name);

    public void SetSlots(List<object> slots) => _slots = slots.Cast<Slot<TRecord>>().ToArray();

    public override void Write(RecordWriter writer, TRecord value)
    {
        foreach (Slot<TRecord> slot in _slots) slot.Write(ref value, writer);
    }

    public override bool Read(ref RecordScanner scan, ReadOnlySpan<byte> name, bool empty, List<string>? faults, out TRecord value)
    {
        value = new TRecord();
        if (empty) return true;
        int next = 0;
        while (scan.NextChild(name, out ReadOnlySpan<byte> child, out bool childEmpty))
        {
            Slot<TRecord>? slot = Find(child, ref next);
            if (slot is null) scan.Skip(child, childEmpty);
            else slot.Read(ref value, ref scan, childEmpty, faults);
        }
        return true;
    }

    /// <summary>The member of that name; members mostly come in order, so the one after the last found is tried first.</summary>
    private Slot<TRecord>? Find(ReadOnlySpan<byte> name, ref int next)
    {
        for (int k = 0; k < _slots.Length; k++)
        {
            int i = (next + k) % _slots.Length;
            if (!name.SequenceEqual(_slots[i].Name)) continue;
            // a flattened list's elements come one after another
            next = _slots[i].Repeats ? i : i + 1;
            return _slots[i];
        }
        return null;
    }

    public void WriteRoot(RecordWriter writer, object record) => Write(writer, (TRecord)record);

    public object ReadRoot(ref RecordScanner scan, ReadOnlySpan<byte> name, bool empty, List<string>? faults)
    {
        Read(ref scan, name, empty, faults, out TRecord record);
        return record!;
    }
}

/// <summary>One stored member of a record.</summary>
internal abstract class Slot<TRecord>(byte[] name)
{
    public byte[] Name { get; } = name;

    /// <summary>A flattened list: its element may come again at once.</summary>
    public virtual bool Repeats => false;

    public abstract void Write(ref TRecord record, RecordWriter writer);

    public abstract void Read(ref TRecord record, ref RecordScanner scan, bool empty, List<string>? faults);
}

/// <summary>A member as one element; an absent (null) one is left out.</summary>
internal sealed class MemberSlot<TRecord, TValue>(byte[] name, Getter<TRecord, TValue> get, Setter<TRecord, TValue> set, Codec codec)
    : Slot<TRecord>(name)
{
    private readonly Codec<TValue> _codec = (Codec<TValue>)codec;

    public override void Write(ref TRecord record, RecordWriter writer)
    {
        TValue value = get(ref record);
        if (value is null) return;
        writer.Start(Name);
        _codec.Write(writer, value);
        writer.End(Name);
    }

    public override void Read(ref TRecord record, ref RecordScanner scan, bool empty, List<string>? faults)
    {
        if (_codec.Read(ref scan, Name, empty, faults, out TValue value)) set(ref record, value);
    }
}

/// <summary>Each item of a list as one element named after the member, with no wrapper.</summary>
internal sealed class FlatSlot<TRecord, TItem>(byte[] name, Getter<TRecord, List<TItem>> get, Setter<TRecord, List<TItem>> set, Codec item)
    : Slot<TRecord>(name)
{
    private readonly Codec<TItem> _item = (Codec<TItem>)item;

    public override bool Repeats => true;

    public override void Write(ref TRecord record, RecordWriter writer)
    {
        List<TItem>? list = get(ref record);
        if (list is null) return;
        foreach (TItem item in list)
        {
            if (item is null) continue;
            writer.Start(Name);
            _item.Write(writer, item);
            writer.End(Name);
        }
    }

    public override void Read(ref TRecord record, ref RecordScanner scan, bool empty, List<string>? faults)
    {
        List<TItem>? list = get(ref record);
        if (list is null)
        {
            list = new List<TItem>();
            set(ref record, list);
        }
        if (_item.Read(ref scan, Name, empty, faults, out TItem value)) list.Add(value);
    }
}
