using System.Collections.Concurrent;

namespace FreeCell.Persistence;

/// <summary>
/// Each record type's way to and from its XML bytes, made once from the table of
/// <see cref="RecordMembers"/>: a save or a load runs no reflection and boxes no value.
/// </summary>
internal static class RecordPlan
{
    private static readonly ConcurrentDictionary<Type, IRecordCodec> Roots = new();

    /// <summary>The plan of a record type; throws when the type, or a type it holds, is not entered.</summary>
    public static IRecordCodec For(Type type) => Roots.GetOrAdd(type, static t =>
    {
        var made = new Dictionary<Type, Codec>();
        return Resolve(t, made) as IRecordCodec ?? throw new NotSupportedException($"{t.Name} is not a record");
    });

    private static Codec Resolve(Type type, Dictionary<Type, Codec> made)
    {
        if (made.TryGetValue(type, out Codec? known)) return known;
        Codec codec = Scalar(type)
            ?? RecordMembers.MakeCodec(type, t => Resolve(t, made))
            ?? throw new NotSupportedException($"{type.Name} cannot be stored: it is not entered in RecordMembers");
        made[type] = codec; // a record may hold lists of its own kind
        if (codec is IRecordCodec record)
            record.SetSlots(RecordMembers.Of(type).Select(entry => entry.Slot(t => Resolve(t, made))).ToArray());
        return codec;
    }

    private static Codec? Scalar(Type type)
    {
        if (type == typeof(bool)) return new BoolCodec();
        if (type == typeof(int)) return new IntCodec();
        if (type == typeof(long)) return new LongCodec();
        if (type == typeof(float)) return new FloatCodec();
        if (type == typeof(double)) return new DoubleCodec();
        if (type == typeof(string)) return new TextCodec();
        if (type == typeof(DateTime)) return new DateCodec();
        return null;
    }
}
