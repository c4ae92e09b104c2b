using System.Text;
using static FreeCell.Persistence.RecordMembers;

namespace FreeCell.Persistence;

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
