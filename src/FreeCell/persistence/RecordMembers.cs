using FreeCell.Rules;
using System.Diagnostics.CodeAnalysis;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// How each stored member of the saved records is read and set without reflection. Which members are
/// stored, in which order and under which names still comes from the record types themselves
/// (<see cref="RecordXml"/> describes them); this table only gives the typed access. A record with a stored
/// member missing here is written and read by the reference path instead, so a new member is never lost,
/// and a test names the member that wants its line here.
/// </summary>
internal static class RecordMembers
{
    internal delegate TValue Getter<TRecord, out TValue>(ref TRecord record);
    internal delegate void Setter<TRecord, in TValue>(ref TRecord record, TValue value);

    /// <summary>A member's type, and how its slot in the record's plan is made.</summary>
    internal sealed class Access(Type value, Func<byte[], Codec, object> slot, Func<byte[], Codec, object>? flatSlot = null)
    {
        public Type Value { get; } = value;
        public Func<byte[], Codec, object> Slot { get; } = slot;
        /// <summary>Lists only: the slot of a flattened list, given the item codec.</summary>
        public Func<byte[], Codec, object>? FlatSlot { get; } = flatSlot;
    }

    private static readonly Dictionary<(Type, string), Access> Table = new();

    /// <summary>How the codecs of the records, enumerations and lists are made, by their type.</summary>
    private static readonly Dictionary<Type, Func<RecordXml.Shape, Codec?, Codec>> Codecs = new();

    // Everything generic is made here from types the code names, so an ahead-of-time build has it compiled
    // and the first load at start-up does not wait for it.

    /// <summary>Enters a member (tests enter the members of their own records).</summary>
    internal static void Add<TRecord, TValue>(string member, Getter<TRecord, TValue> get, Setter<TRecord, TValue> set)
    {
        var access = new Access(typeof(TValue), (name, codec) => new MemberSlot<TRecord, TValue>(name, get, set, codec));
        lock (Table) Table[(typeof(TRecord), member)] = access;
    }

    /// <summary>Enters a list member, which may be stored flattened.</summary>
    internal static void AddList<TRecord, TItem>(string member, Getter<TRecord, List<TItem>> get, Setter<TRecord, List<TItem>> set)
    {
        var access = new Access(typeof(List<TItem>),
            (name, codec) => new MemberSlot<TRecord, List<TItem>>(name, get, set, codec),
            (name, item) => new FlatSlot<TRecord, TItem>(name, get, set, item));
        lock (Table) Table[(typeof(TRecord), member)] = access;
        AddListOf<TItem>();
    }

    /// <summary>What <see cref="RecordXml"/> reads off a record type: its public fields and properties and its constructor.</summary>
    internal const DynamicallyAccessedMemberTypes Described = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    // Entering a record keeps everything RecordXml reads off it, also in a trimmed, natively compiled build.
    internal static void AddRecord<[DynamicallyAccessedMembers(Described)] TRecord>() where TRecord : new() =>
        AddCodec(typeof(TRecord), (shape, _) => new RecordCodec<TRecord>(shape));

    internal static void AddEnum<TEnum>() where TEnum : struct, Enum => AddCodec(typeof(TEnum), (shape, _) => new EnumCodec<TEnum>(shape));

    // The reference path makes its lists by their type (Activator.CreateInstance), so their constructor is kept.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    internal static void AddListOf<TItem>() => AddCodec(typeof(List<TItem>), (shape, item) => new ListCodec<TItem>(shape, item!));

    private static void AddCodec(Type type, Func<RecordXml.Shape, Codec?, Codec> make)
    {
        lock (Table) Codecs[type] = make;
    }

    internal static bool TryFind(Type record, string member, out Access access)
    {
        lock (Table) return Table.TryGetValue((record, member), out access!);
    }

    /// <summary>Whether a record, enumeration or list type is entered here (and so kept whole in a natively compiled build).</summary>
    internal static bool IsEntered(Type type)
    {
        lock (Table) return Codecs.ContainsKey(type);
    }

    /// <summary>The codec of a record, enumeration or list type as entered here; null when it was not.</summary>
    internal static Codec? MakeCodec(RecordXml.Shape shape, Codec? item)
    {
        Func<RecordXml.Shape, Codec?, Codec>? make;
        lock (Table) Codecs.TryGetValue(shape.Type, out make);
        return make?.Invoke(shape, item);
    }

    static RecordMembers()
    {
        AddRecord<GameData>();
        AddRecord<CardOption>();
        AddRecord<Vector3>();
        AddRecord<UserAction>();
        AddRecord<PermanentData>();
        AddRecord<StatisticsData>();
        AddRecord<GameHistory>();
        AddRecord<GameHistoryEntry>();
        AddEnum<GameResult>();
        AddEnum<GameStatus>();
        AddEnum<CardSuit>();
        AddListOf<CardOption>();

        Add("Continue", (ref GameData r) => r.Continue, (ref GameData r, bool v) => r.Continue = v);
        Add("Restart", (ref GameData r) => r.Restart, (ref GameData r, bool v) => r.Restart = v);
        Add("CardRecordListString", (ref GameData r) => r.CardRecordListString, (ref GameData r, string? v) => r.CardRecordListString = v);
        AddList("PokerCardOptionsLists", (ref GameData r) => r.PokerCardOptionsLists, (ref GameData r, List<List<CardOption>> v) => r.PokerCardOptionsLists = v);
        Add("TempCardElementList", (ref GameData r) => r.TempCardElementList, (ref GameData r, string? v) => r.TempCardElementList = v);
        AddList("StepActionList", (ref GameData r) => r.StepActionList, (ref GameData r, List<UserAction> v) => r.StepActionList = v);
        Add("GameStatus", (ref GameData r) => r.GameStatus, (ref GameData r, GameStatus v) => r.GameStatus = v);
        Add("GameStep", (ref GameData r) => r.GameStep, (ref GameData r, int v) => r.GameStep = v);
        Add("GameScore", (ref GameData r) => r.GameScore, (ref GameData r, int v) => r.GameScore = v);
        Add("RandomDealNumber", (ref GameData r) => r.RandomDealNumber, (ref GameData r, int v) => r.RandomDealNumber = v);
        Add("PlayTotalTime", (ref GameData r) => r.PlayTotalTime, (ref GameData r, int v) => r.PlayTotalTime = v);
        Add("CalcTime", (ref GameData r) => r.CalcTime, (ref GameData r, bool v) => r.CalcTime = v);
        Add("DailyGame", (ref GameData r) => r.DailyGame, (ref GameData r, bool v) => r.DailyGame = v);
        Add("DailyGameTime", (ref GameData r) => r.DailyGameTime, (ref GameData r, DateTime v) => r.DailyGameTime = v);

        Add("Column", (ref CardOption r) => r.Column, (ref CardOption r, int v) => r.Column = v);
        Add("IsBack", (ref CardOption r) => r.IsBack, (ref CardOption r, bool v) => r.IsBack = v);
        Add("Number", (ref CardOption r) => r.Number, (ref CardOption r, int v) => r.Number = v);
        Add("Position", (ref CardOption r) => r.Position, (ref CardOption r, Vector3 v) => r.Position = v);
        Add("CardSuit", (ref CardOption r) => r.CardSuit, (ref CardOption r, CardSuit v) => r.CardSuit = v);

        Add("x", (ref Vector3 r) => r.x, (ref Vector3 r, float v) => r.x = v);
        Add("y", (ref Vector3 r) => r.y, (ref Vector3 r, float v) => r.y = v);
        Add("z", (ref Vector3 r) => r.z, (ref Vector3 r, float v) => r.z = v);

        Add("From", (ref UserAction r) => r.From, (ref UserAction r, int v) => r.From = v);
        Add("To", (ref UserAction r) => r.To, (ref UserAction r, int v) => r.To = v);
        Add("MoveCount", (ref UserAction r) => r.MoveCount, (ref UserAction r, int v) => r.MoveCount = v);

        Add("Sound", (ref PermanentData r) => r.Sound, (ref PermanentData r, bool v) => r.Sound = v);
        Add("Launch", (ref PermanentData r) => r.Launch, (ref PermanentData r, int v) => r.Launch = v);
        Add("RateUs", (ref PermanentData r) => r.RateUs, (ref PermanentData r, bool v) => r.RateUs = v);
        Add("BackGroundIndex", (ref PermanentData r) => r.BackGroundIndex, (ref PermanentData r, int v) => r.BackGroundIndex = v);
        Add("CardFaceIndex", (ref PermanentData r) => r.CardFaceIndex, (ref PermanentData r, int v) => r.CardFaceIndex = v);
        Add("Orientation", (ref PermanentData r) => r.Orientation, (ref PermanentData r, int v) => r.Orientation = v);
        Add("FirstPlayGame", (ref PermanentData r) => r.FirstPlayGame, (ref PermanentData r, bool v) => r.FirstPlayGame = v);
        Add("OpenGameDateTime", (ref PermanentData r) => r.OpenGameDateTime, (ref PermanentData r, DateTime v) => r.OpenGameDateTime = v);
        Add("DailyAdCount", (ref PermanentData r) => r.DailyAdCount, (ref PermanentData r, int v) => r.DailyAdCount = v);
        Add("DailyDataString", (ref PermanentData r) => r.DailyDataString, (ref PermanentData r, string? v) => r.DailyDataString = v);
        Add("MonthDataString", (ref PermanentData r) => r.MonthDataString, (ref PermanentData r, string? v) => r.MonthDataString = v);
        Add("UserGroup", (ref PermanentData r) => r.UserGroup, (ref PermanentData r, int v) => r.UserGroup = v);

        Add("PlayCounts", (ref StatisticsData r) => r.PlayCounts, (ref StatisticsData r, int v) => r.PlayCounts = v);
        Add("WonCounts", (ref StatisticsData r) => r.WonCounts, (ref StatisticsData r, int v) => r.WonCounts = v);
        Add("HighScore", (ref StatisticsData r) => r.HighScore, (ref StatisticsData r, int v) => r.HighScore = v);
        Add("BestTime", (ref StatisticsData r) => r.BestTime, (ref StatisticsData r, int v) => r.BestTime = v);
        Add("BestStep", (ref StatisticsData r) => r.BestStep, (ref StatisticsData r, int v) => r.BestStep = v);
        Add("WinStreak", (ref StatisticsData r) => r.WinStreak, (ref StatisticsData r, int v) => r.WinStreak = v);
        Add("TotalTime", (ref StatisticsData r) => r.TotalTime, (ref StatisticsData r, int v) => r.TotalTime = v);
        Add("BestStreak", (ref StatisticsData r) => r.BestStreak, (ref StatisticsData r, int v) => r.BestStreak = v);

        AddList("Games", (ref GameHistory r) => r.Games, (ref GameHistory r, List<GameHistoryEntry> v) => r.Games = v);
        Add("Deal", (ref GameHistoryEntry r) => r.Deal, (ref GameHistoryEntry r, int v) => r.Deal = v);
        Add("Daily", (ref GameHistoryEntry r) => r.Daily, (ref GameHistoryEntry r, string? v) => r.Daily = v);
        Add("Started", (ref GameHistoryEntry r) => r.Started, (ref GameHistoryEntry r, DateTime v) => r.Started = v);
        Add("Ended", (ref GameHistoryEntry r) => r.Ended, (ref GameHistoryEntry r, DateTime v) => r.Ended = v);
        Add("Result", (ref GameHistoryEntry r) => r.Result, (ref GameHistoryEntry r, GameResult v) => r.Result = v);
        Add("Moves", (ref GameHistoryEntry r) => r.Moves, (ref GameHistoryEntry r, int v) => r.Moves = v);
        Add("Time", (ref GameHistoryEntry r) => r.Time, (ref GameHistoryEntry r, int v) => r.Time = v);
        Add("Score", (ref GameHistoryEntry r) => r.Score, (ref GameHistoryEntry r, int v) => r.Score = v);
        Add("Undos", (ref GameHistoryEntry r) => r.Undos, (ref GameHistoryEntry r, int v) => r.Undos = v);
        Add("Hints", (ref GameHistoryEntry r) => r.Hints, (ref GameHistoryEntry r, int v) => r.Hints = v);
    }
}
