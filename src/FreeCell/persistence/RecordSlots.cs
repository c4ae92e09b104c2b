using System.Text;
using static FreeCell.Persistence.RecordMembers;

namespace FreeCell.Persistence;

/// <summary>A record codec, which can write and read a record as the root element.</summary>
internal interface IRecordCodec
{
    /// <summary>The record type's name, which its root element bears.</summary>
    byte[] RootName { get; }

    void SetSlots(IEnumerable<object> slots);

    /// <summary>The root element's content; its start tag is written and still open.</summary>
    void WriteRoot(RecordWriter writer, object record);

    /// <summary>Reads the root element's content (the scanner stands after its start tag).</summary>
    object ReadRoot(ref RecordScanner scan, in Tag root, List<string>? faults);
}

/// <summary>A list in a wrapper element: one child per item, named after the item's type; other children are passed over.</summary>
internal sealed class ListCodec<TItem>(string itemName, Codec<TItem> item) : Codec<List<TItem>>
{
    private readonly byte[] _itemName = Encoding.UTF8.GetBytes(itemName);

    public override void Write(RecordWriter writer, List<TItem> value)
    {
        foreach (TItem one in value)
        {
            if (one is null) continue;
            writer.Start(_itemName);
            item.Write(writer, one);
            writer.End(_itemName);
        }
    }

    public override bool Read(ref RecordScanner scan, in Tag tag, List<string>? faults, out List<TItem> value)
    {
        value = new List<TItem>();
        while (scan.NextChild(tag, out Tag child))
        {
            if (!scan.Is(child, _itemName)) scan.Skip(child);
            else if (item.Read(ref scan, child, faults, out TItem one)) value.Add(one);
        }
        return true;
    }
}

/// <summary>A record's members, in their stored order; children that are no member are passed over.</summary>
internal sealed class RecordCodec<TRecord> : Codec<TRecord>, IRecordCodec where TRecord : new()
{
    private Slot<TRecord>[] _slots = [];

    public byte[] RootName { get; } = Encoding.UTF8.GetBytes(typeof(TRecord).Name);

    public void SetSlots(IEnumerable<object> slots) => _slots = slots.Cast<Slot<TRecord>>().ToArray();

    public override void Write(RecordWriter writer, TRecord value)
    {
        foreach (Slot<TRecord> slot in _slots) slot.Write(ref value, writer);
    }

    public override bool Read(ref RecordScanner scan, in Tag tag, List<string>? faults, out TRecord value)
    {
        value = new TRecord();
        int next = 0;
        while (scan.NextChild(tag, out Tag child))
        {
            Slot<TRecord>? slot = child.Plain ? Find(scan.Local(child), ref next) : null;
            if (slot is null) scan.Skip(child);
            else slot.Read(ref value, ref scan, child, faults);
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

    public object ReadRoot(ref RecordScanner scan, in Tag root, List<string>? faults)
    {
        Read(ref scan, root, faults, out TRecord record);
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

    public abstract void Read(ref TRecord record, ref RecordScanner scan, in Tag tag, List<string>? faults);
}

/// <summary>A member as one element; an absent (null) one is left out. Read again, the last one counts.</summary>
internal sealed class MemberSlot<TRecord, TValue>(byte[] name, Getter<TRecord, TValue> get, Setter<TRecord, TValue> set, Codec<TValue> codec)
    : Slot<TRecord>(name)
{
    public override void Write(ref TRecord record, RecordWriter writer)
    {
        TValue value = get(ref record);
        if (value is null) return;
        writer.Start(Name);
        codec.Write(writer, value);
        writer.End(Name);
    }

    public override void Read(ref TRecord record, ref RecordScanner scan, in Tag tag, List<string>? faults)
    {
        if (codec.Read(ref scan, tag, faults, out TValue value)) set(ref record, value);
    }
}

/// <summary>Each item of a list as one element named after the member, with no wrapper; each one read is appended.</summary>
internal sealed class FlatSlot<TRecord, TItem>(byte[] name, Getter<TRecord, List<TItem>> get, Setter<TRecord, List<TItem>> set, Codec<TItem> item)
    : Slot<TRecord>(name)
{
    public override bool Repeats => true;

    public override void Write(ref TRecord record, RecordWriter writer)
    {
        List<TItem>? list = get(ref record);
        if (list is null) return;
        foreach (TItem one in list)
        {
            if (one is null) continue;
            writer.Start(Name);
            item.Write(writer, one);
            writer.End(Name);
        }
    }

    public override void Read(ref TRecord record, ref RecordScanner scan, in Tag tag, List<string>? faults)
    {
        List<TItem>? list = get(ref record);
        if (list is null)
        {
            list = new List<TItem>();
            set(ref record, list);
        }
        if (item.Read(ref scan, tag, faults, out TItem value)) list.Add(value);
    }
}
