using FreeCell.Rules;
using System.Globalization;
using System.Text;
using System.Xml.Serialization;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// Everything about the player that outlives a game: the settings, a few counters of the game's life
/// and the daily-challenge progress. One per process (<see cref="Instance"/>); written only by explicit saves.
/// </summary>
public class PermanentData
{
    public const string Key = "PermanentData";

    public bool Sound;
    /// <summary>Starts of the game; plus one at every start.</summary>
    public int Launch;
    /// <summary>The player chose to rate the game from the rating prompt.</summary>
    public bool RateUs;
    public int BackGroundIndex;
    public int CardFaceIndex;
    /// <summary>0 follows the device, 1 portrait, 2 landscape.</summary>
    public int Orientation;
    /// <summary>The automatic first game of a fresh installation has been dealt.</summary>
    public bool FirstPlayGame;
    /// <summary>Day (tick count of its midnight) to its daily challenge: 0 not solved, 1 solved that day, 2 solved later.</summary>
    [XmlIgnore]
    public Dictionary<long, int> DailyDataDictionary = new();
    /// <summary>Month key (year and month unpadded, "20198") to the count of solved days.</summary>
    [XmlIgnore]
    public Dictionary<string, int> MonthDataDictionary = new(StringComparer.Ordinal);
    /// <summary>Device-local time of the last new-day check that found a new day.</summary>
    public DateTime OpenGameDateTime;
    /// <summary>The advertisements' daily counter; the new-day check resets it.</summary>
    public int DailyAdCount;

    /// <summary><see cref="DailyDataDictionary"/> as "key_value|key_value", rebuilt by <see cref="Save"/>.</summary>
    public string? DailyDataString { get; set; }
    /// <summary><see cref="MonthDataDictionary"/> as "key_value|key_value", rebuilt by <see cref="Save"/>.</summary>
    public string? MonthDataString { get; set; }
    /// <summary>1 or 2, drawn at random once; only the advertisements use it.</summary>
    public int UserGroup { get; set; }

    /// <summary>Draws a group number, 1 or 2 with equal chance.</summary>
    internal static Func<int> DrawUserGroup = () => Random.Shared.Next(1, 3);

    /// <summary>The record of this run (<see cref="GameRecords"/>), loaded from the store on first use; a new one (<see cref="Init"/>) when nothing usable is stored.</summary>
    public static PermanentData Instance => GameRecords.Current.Permanent;

    /// <summary>Forgets the loaded record, as a new process would (every boot starts with none loaded).</summary>
    internal static void ResetInstance() => GameRecords.Current.Forget(permanent: true);

    /// <summary>The values of a new installation. Orientation, first game, new-day time and the ad counter keep theirs.</summary>
    public void Init()
    {
        Launch = 0;
        RateUs = false;
        Sound = true;
        BackGroundIndex = 0;
        CardFaceIndex = 0;
        UserGroup = DrawUserGroup();
        DailyDataDictionary = new Dictionary<long, int>();
        MonthDataDictionary = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>Rebuilds the two map texts and stores the record under "PermanentData".</summary>
    public void Save()
    {
        DailyDataString = MapText(DailyDataDictionary);
        MonthDataString = MapText(MonthDataDictionary);
        SaveDataHelper.SaveData(Key, this);
    }

    /// <summary>The state of the daily challenge of <paramref name="time"/>'s day.</summary>
    public int GetDailyDay(DateTime time) => GetDailyDay(time.Date.Ticks);

    /// <summary>The state of the day with this key; a day not seen yet is entered with 0.</summary>
    public int GetDailyDay(long tick)
    {
        if (DailyDataDictionary.TryGetValue(tick, out int value)) return value;
        DailyDataDictionary[tick] = 0;
        return 0;
    }

    /// <summary>The solved days of <paramref name="time"/>'s month.</summary>
    public int GetMonthData(DateTime time) => GetMonthData(MonthKey(time));

    /// <summary>The solved days of the month with this key; a month not seen yet is entered with 0.</summary>
    public int GetMonthData(string tempString)
    {
        if (MonthDataDictionary.TryGetValue(tempString, out int value)) return value;
        MonthDataDictionary[tempString] = 0;
        return 0;
    }

    /// <summary>Year and month in plain decimal without padding: "20201" for January 2020.</summary>
    public static string MonthKey(DateTime time) =>
        time.Year.ToString(CultureInfo.InvariantCulture) + time.Month.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a whole day (24 hours or more) has passed since the last new day.</summary>
    public bool IsNewDay(DateTime nowLocal) => nowLocal.Ticks - OpenGameDateTime.Ticks >= TimeSpan.TicksPerDay;

    /// <summary>
    /// The new-day check of the game's start: when a whole day has passed since the last one, resets the
    /// advertisements' daily counter, moves <see cref="OpenGameDateTime"/> to now and saves. True when it did.
    /// </summary>
    public bool CheckNewDay(DateTime nowLocal)
    {
        if (!IsNewDay(nowLocal)) return false;
        DailyAdCount = 0;
        OpenGameDateTime = nowLocal;
        Save();
        return true;
    }

    internal static PermanentData Load()
    {
        PermanentData? stored = SaveDataHelper.Get<PermanentData>(Key);
        if (stored is null)
        {
            var fresh = new PermanentData();
            fresh.Init();
            return fresh;
        }
        if (stored.UserGroup == 0) stored.UserGroup = DrawUserGroup();
        stored.DailyDataDictionary = new Dictionary<long, int>();
        stored.MonthDataDictionary = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadMap(stored.DailyDataString, "DailyDataString", stored.DailyDataDictionary,
            key => (long.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long tick), tick));
        ReadMap(stored.MonthDataString, "MonthDataString", stored.MonthDataDictionary, key => (key.Length != 0, key));
        return stored;
    }

    private static string MapText<TKey>(Dictionary<TKey, int> map) where TKey : notnull
    {
        var text = new StringBuilder(map.Count * 24);
        foreach (KeyValuePair<TKey, int> pair in map)
        {
            if (text.Length != 0) text.Append('|');
            text.Append(string.Create(CultureInfo.InvariantCulture, $"{pair.Key}_{pair.Value}"));
        }
        return text.ToString();
    }

    /// <summary>Reads "key_value|key_value" into the map. A piece that does not read is left out (one log line for the text).</summary>
    private static void ReadMap<TKey>(string? text, string what, Dictionary<TKey, int> map, Func<string, (bool Ok, TKey Key)> readKey)
        where TKey : notnull
    {
        if (string.IsNullOrEmpty(text)) return;
        string? firstBad = null;
        foreach (string piece in text.Split('|'))
        {
            string[] parts = piece.Split('_');
            (bool ok, TKey key) = parts.Length == 2 ? readKey(parts[0]) : (false, default!);
            if (ok && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                map[key] = value;
            else
                firstBad ??= piece;
        }
        if (firstBad is not null)
            Log.Error($"PermanentData: {what} piece \"{RecordText.Shown(firstBad)}\" does not read; left out" + SaveDataHelper.Kept(Services.Prefs, Key));
    }
}
