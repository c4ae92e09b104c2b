using FreeCell.Rules;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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
            RecordXml.Kind.Enum => RecordMembers.MakeCodec(shape, null) ?? Made(typeof(EnumCodec<>), shape.Type, shape),
            RecordXml.Kind.List => BuildList(shape, made),
            RecordXml.Kind.Record => BuildRecord(shape, made),
            _ => null,
        };
        return codec;
    }

    private static Codec? BuildList(RecordXml.Shape shape, Dictionary<Type, Codec> made)
    {
        if (Build(shape.Item!, made) is not { } item) return null;
        return RecordMembers.MakeCodec(shape, item) ?? Made(typeof(ListCodec<>), shape.Item!.Type, shape, item);
    }

    private static Codec? BuildRecord(RecordXml.Shape shape, Dictionary<Type, Codec> made)
    {
        if ((RecordMembers.MakeCodec(shape, null) ?? Made(typeof(RecordCodec<>), shape.Type, shape)) is not { } codec) return null;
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

    /// <summary>
    /// The codec of a type not entered in <see cref="RecordMembers"/> (a test's own record), made at run time;
    /// null where no code can be made then (a natively compiled build), and the reference path serves it.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Reached only where code is made at run time; a natively compiled build returns before it.")]
    private static Codec? Made([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type generic, Type argument, params object[] arguments)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return null;
        return (Codec)Activator.CreateInstance(generic.MakeGenericType(argument), arguments)!;
    }
}
