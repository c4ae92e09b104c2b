using System.Globalization;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;
using static FreeCell.Speech.SpeechWords;

namespace FreeCell.Speech;

/// <summary>
/// The daily calendar by ear: a day as "thursday 20 August, solved, gold crown" or "not yet playable",
/// and the month shown with its progress ("August: 5 of 31 days solved") when the calendar opens and
/// when the arrows turn to another month.
/// </summary>
public sealed class CalendarSpeech
{
    private string _month = "";

    public void Forget() => _month = "";

    /// <summary>What the calendar adds to its title when it opens: the month and its progress.</summary>
    public string Opening(Node dialog)
    {
        if (Panel(dialog) is not { } panel) return "";
        _month = Month(panel);
        return _month;
    }

    /// <summary>The month turned: its name and progress.</summary>
    public void Observe(Node dialog)
    {
        if (Panel(dialog) is not { } panel) return;
        string month = Month(panel);
        if (month == _month) return;
        _month = month;
        Speaker.Say(month, interrupt: false);
    }

    private static DailyChallengePanel? Panel(Node dialog) =>
        dialog.GetComponent<DailyChallengePanel>() is { IsDestroyed: false } p && p == DailyChallengePanel.Instance ? p : null;

    private static string Month(DailyChallengePanel panel)
    {
        var shown = panel.ReferDateTime;
        if (shown == default) return "";
        int days = DateTime.DaysInMonth(shown.Year, shown.Month);
        int solved = PermanentData.Instance.GetMonthData(shown);
        return T("Speech.MonthProgress", MonthName(shown.Month), Number(solved), Number(days), shown.Year.ToString(CultureInfo.InvariantCulture));
    }

    private static string MonthName(int month) =>
        LanguageService.Instance.GetFromFileWithourArgs("UI", "DailyChallenge.Month" + month.ToString(CultureInfo.InvariantCulture));

    /// <summary>A day cell: its date, then its state.</summary>
    public static string Day(DailyItem item)
    {
        if (DailyChallengePanel.Instance is not { IsDestroyed: false } panel || item.DateNumber < 1) return Number(item.DateNumber);
        var date = panel.DayOfShownMonth(item.DateNumber);
        string name = T("Speech.Date", T("Speech.Weekday" + ((int)date.DayOfWeek).ToString(CultureInfo.InvariantCulture)),
            Number(date.Day), MonthName(date.Month));
        var parts = new List<string> { name };
        var now = TimeManager.Instance is { SyncSuccess: true } time ? time.Now : DateTime.MinValue;
        if (now.Date == date.Date) parts.Add(T("Speech.Today"));
        if (!item.hasDayAlready) parts.Add(T("Speech.DayLocked"));
        else
        {
            int state = PermanentData.Instance.GetDailyDay(date.Ticks);
            parts.Add(T(state switch { 1 => "Speech.DaySolvedCrown", 2 => "Speech.DaySolvedLate", _ => "Speech.DayNotSolved" }));
        }
        if (item.SelectItem) parts.Add(T("Speech.SelectedDay"));
        return string.Join(T("Speech.Comma"), parts);
    }
}
