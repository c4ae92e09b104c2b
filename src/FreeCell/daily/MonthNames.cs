using System.Globalization;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>
/// Month names of the daily screens. The calendar shows last month beside this one, so in January the December
/// before meets this year's months: a month is named with its year wherever it heads a screen.
/// </summary>
public static class MonthNames
{
    /// <summary>The month's own name ("August", "8月").</summary>
    public static string Name(int month) =>
        LanguageService.Instance.GetFromFileWithourArgs("UI", "DailyChallenge.Month" + month.ToString(CultureInfo.InvariantCulture));

    /// <summary>The month with its year ("August 2026", "2026年8月").</summary>
    public static string WithYear(int year, int month)
    {
        string name = Name(month), number = year.ToString(CultureInfo.InvariantCulture);
        return LanguageService.Instance.GetFromFile("UI", "DailyChallenge.MonthYear", name + " " + number, name, number);
    }
}
