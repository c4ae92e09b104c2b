using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The name of the deal on the table ("Deal 12345", "Daily 23 December"), for the window's title
/// ("FreeCell — Deal 12345") and the new-game dialog.
/// </summary>
public static class DealTitle
{
    public const string Base = "FreeCell";
    private const string Group = "UI";

    private static readonly string[] Months =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];

    /// <summary>The deal's name, or null while no deal lies on the table.</summary>
    public static string? DealName(GamePlay? table, GameData data)
    {
        if (table == null || !table.AllCards().Any()) return null;
        var texts = LanguageService.Instance;
        if (data.DailyGame)
        {
            var day = data.DailyGameTime;
            string d = day.Day.ToString(CultureInfo.InvariantCulture);
            // the month as the calendar names it ("December", "12月")
            string month = texts.GetFromFile(Group, "DailyChallenge.Month" + day.Month.ToString(CultureInfo.InvariantCulture), Months[day.Month - 1]);
            return texts.GetFromFile(Group, "Deal.Daily", "Daily " + d + " " + month, d, month);
        }
        string n = data.RandomDealNumber.ToString(CultureInfo.InvariantCulture);
        return texts.GetFromFile(Group, "Deal.Number", "Deal " + n, n);
    }

    /// <summary>The window's title for the present table: the game's name alone while no deal lies on it.</summary>
    public static string For(GamePlay? table, GameData data)
    {
        string game = LanguageService.Instance.GetFromFile(Group, "Deal.GameName", Base);
        if (game.Length == 0) game = Base;
        return DealName(table, data) is { Length: > 0 } deal ? game + " — " + deal : game;
    }
}
