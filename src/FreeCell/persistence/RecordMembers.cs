using FreeCell.Rules;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// What the saved records store: for each record type its members in their stored order (the plain fields
/// in declaration order, then the read-write properties), each with its element name and typed access, and
/// the enumerations and lists they hold. The writer and reader work from this table alone, so a natively
/// compiled build needs no reflection over the records; a test holds the table to the record types' own
/// members (a new member without its line here would not be stored).
/// </summary>
internal static class RecordMembers
{
    internal delegate TValue Getter<TRecord, out TValue>(ref TRecord record);
    internal delegate void Setter<TRecord, in TValue>(ref TRecord record, TValue value);

    /// <summary>Finds the codec of a type while a plan is being made.</summary>
    internal delegate Codec Resolve(Type type);

    /// <summary>A stored member: its element name, its value's type (a flattened list's: the item's), and how its slot is made.</summary>
    internal sealed record Entry(string Name, Type Value, bool Flattened, Func<Resolve, object> Slot);

    private static readonly Dictionary<Type, List<Entry>> Members = new();

    /// <summary>How the codecs of the records, enumerations and lists are made, by their type.</summary>
    private static readonly Dictionary<Type, Func<Resolve, Codec>> Codecs = new();

    /// <summary>Enters a member as one element (a value, a nested record or a list in a wrapper).</summary>
    internal static void Add<TRecord, TValue>(string name, Getter<TRecord, TValue> get, Setter<TRecord, TValue> set)
    {
        byte[] element = System.Text.Encoding.UTF8.GetBytes(name);
        Enter(typeof(TRecord), new Entry(name, typeof(TValue), false,
            resolve => new MemberSlot<TRecord, TValue>(element, get, set, (Codec<TValue>)resolve(typeof(TValue)))));
    }

    /// <summary>Enters a list member in a wrapper element, its items named after their type.</summary>
    internal static void AddList<TRecord, TItem>(string name, Getter<TRecord, List<TItem>> get, Setter<TRecord, List<TItem>> set)
    {
        AddListOf<TItem>();
        Add(name, get, set);
    }

    /// <summary>Enters a flattened list member: one element per item, named <paramref name="name"/>, with no wrapper.</summary>
    internal static void AddFlat<TRecord, TItem>(string name, Getter<TRecord, List<TItem>> get, Setter<TRecord, List<TItem>> set)
    {
        byte[] element = System.Text.Encoding.UTF8.GetBytes(name);
        Enter(typeof(TRecord), new Entry(name, typeof(TItem), true,
            resolve => new FlatSlot<TRecord, TItem>(element, get, set, (Codec<TItem>)resolve(typeof(TItem)))));
    }

    /// <summary>Enters a record type; its members follow in their stored order.</summary>
    internal static void AddRecord<TRecord>() where TRecord : new()
    {
        lock (Members)
        {
            Codecs[typeof(TRecord)] = _ => new RecordCodec<TRecord>();
            Members.TryAdd(typeof(TRecord), new List<Entry>());
        }
    }

    internal static void AddEnum<TEnum>() where TEnum : struct, Enum
    {
        lock (Members) Codecs[typeof(TEnum)] = _ => new EnumCodec<TEnum>();
    }

    internal static void AddListOf<TItem>()
    {
        lock (Members) Codecs[typeof(List<TItem>)] = resolve => new ListCodec<TItem>(ItemName(typeof(TItem)), (Codec<TItem>)resolve(typeof(TItem)));
    }

    private static void Enter(Type record, Entry entry)
    {
        lock (Members)
        {
            if (!Members.TryGetValue(record, out List<Entry>? entries))
                throw new InvalidOperationException($"{record.Name} is not entered as a record: AddRecord comes before its members");
            entries.RemoveAll(e => e.Name == entry.Name);
            entries.Add(entry);
        }
    }

    /// <summary>The stored members of a record type in order; empty for a type not entered.</summary>
    internal static IReadOnlyList<Entry> Of(Type record)
    {
        lock (Members) return Members.TryGetValue(record, out List<Entry>? entries) ? entries.ToArray() : [];
    }

    /// <summary>Whether a record, enumeration or list type is entered here.</summary>
    internal static bool IsEntered(Type type)
    {
        lock (Members) return Codecs.ContainsKey(type);
    }

    /// <summary>The codec of a record, enumeration or list type as entered here; null when it was not.</summary>
    internal static Codec? MakeCodec(Type type, Resolve resolve)
    {
        Func<Resolve, Codec>? make;
        lock (Members) Codecs.TryGetValue(type, out make);
        return make?.Invoke(resolve);
    }

    /// <summary>The element name of a list's items: the item type's name in XML Schema's words, or the record's own.</summary>
    internal static string ItemName(Type item)
    {
        if (item == typeof(string)) return "string";
        if (item == typeof(int)) return "int";
        if (item == typeof(long)) return "long";
        if (item == typeof(bool)) return "boolean";
        if (item == typeof(float)) return "float";
        if (item == typeof(double)) return "double";
        if (item == typeof(DateTime)) return "dateTime";
        if (item.IsGenericType && item.GetGenericTypeDefinition() == typeof(List<>))
            return "ArrayOf" + ItemName(item.GetGenericArguments()[0]);
        return item.Name;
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
        AddFlat("PokerCardOptionsLists", (ref GameData r) => r.PokerCardOptionsLists, (ref GameData r, List<List<CardOption>> v) => r.PokerCardOptionsLists = v);
        Add("TempCardElementList", (ref GameData r) => r.TempCardElementList, (ref GameData r, string? v) => r.TempCardElementList = v);
        AddFlat("StepActionList", (ref GameData r) => r.StepActionList, (ref GameData r, List<UserAction> v) => r.StepActionList = v);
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

        AddFlat("Game", (ref GameHistory r) => r.Games, (ref GameHistory r, List<GameHistoryEntry> v) => r.Games = v);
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
