using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Daily;

/// <summary>
/// The rules of the daily challenge's progress: each day's deal number in the preference store, the marks of
/// solved days (1 on the day itself, 2 later), the solved days of each month and the month's cup.
/// </summary>
public static class DailyProgress
{
    /// <summary>Deal numbers drawn for a day: 0 to 999,999.</summary>
    public const int DealLimit = 1000000;
    public const int FirstCup = 10, SecondCup = 20;

    /// <summary>The preference key of a day's deal number: "DailyChallenge/20190821".</summary>
    public static string DealKey(DateTime day) =>
        DailyConfig.DailyChallengePath + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The day's deal: the number stored for it, or a new random one that is stored and flushed at once, so the
    /// day deals the same cards whenever it is played on this device.
    /// </summary>
    public static int DealNumber(DateTime day)
    {
        string key = DealKey(day);
        var prefs = Services.Prefs;
        if (prefs.HasKey(key)) return prefs.GetInt(key);
        int number = Rng.Range(0, DealLimit);
        prefs.SetInt(key, number);
        prefs.Save();
        return number;
    }

    /// <summary>Cup level 0 to 3 of a month with <paramref name="solved"/> of its <paramref name="days"/> days solved.</summary>
    public static int CupLevel(int solved, int days)
    {
        if (solved >= days) return 3;
        if (solved >= SecondCup) return 2;
        return solved >= FirstCup ? 1 : 0;
    }

    /// <summary>The sprite of a cup level: "cup0" to "cup3".</summary>
    public static string CupSprite(int level) => "cup" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The solved-days count at which a first solution raises the month's cup (10, 20 or every day).</summary>
    public static bool RaisesCup(int solved, int days) => solved == FirstCup || solved == SecondCup || solved == days;

    /// <summary>
    /// Marks <paramref name="day"/> solved at <paramref name="now"/>: 1 on the day itself, 2 on a later day (over
    /// any earlier mark). A first solution of the day also counts for its month. Nothing is saved here.
    /// </summary>
    public static (bool FirstSolution, int State) RecordWin(DateTime day, DateTime now)
    {
        var data = PermanentData.Instance;
        long key = day.Date.Ticks;
        bool first = !data.DailyDataDictionary.TryGetValue(key, out int before) || before == 0;
        int state = now.Date == day.Date ? 1 : 2;
        data.DailyDataDictionary[key] = state;
        if (first)
        {
            string month = PermanentData.MonthKey(day);
            // a month never counts more solved days than it has
            data.MonthDataDictionary[month] = Math.Min(DateTime.DaysInMonth(day.Year, day.Month), data.MonthDataDictionary.GetValueOrDefault(month) + 1);
        }
        return (first, state);
    }

    /// <summary>The first day the calendar shows at <paramref name="now"/>: the first of last month.</summary>
    public static DateTime FirstShownDay(DateTime now) => new DateTime(now.Year, now.Month, 1).AddMonths(-1);

    /// <summary>
    /// Whether the calendar shows <paramref name="day"/> at <paramref name="now"/>: last month, or this month up
    /// to today. Older days have been pruned, so a win of one cannot tell a first solution from a repeat.
    /// </summary>
    public static bool InCalendar(DateTime day, DateTime now) => day.Date >= FirstShownDay(now) && day.Date <= now.Date;
}
