using System.Globalization;

namespace FreeCell;

/// <summary>The window's title names the deal on the table: "FreeCell — Deal 12345", "FreeCell — Daily 23 December".</summary>
public static class DealTitle
{
    public const string Base = "FreeCell";

    private static readonly string[] Months =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];

    /// <summary>The title for the present table: the bare name while no deal lies on it.</summary>
    public static string For(GamePlay? table, GameData data)
    {
        if (table == null || !table.AllCards().Any()) return Base;
        if (data.DailyGame)
        {
            var day = data.DailyGameTime;
            return Base + " — Daily " + day.Day.ToString(CultureInfo.InvariantCulture) + " " + Months[day.Month - 1];
        }
        return Base + " — Deal " + DealText(data.RandomDealNumber);
    }

    /// <summary>A deal number as the player reads it: plain digits.</summary>
    public static string DealText(int number) => number.ToString(CultureInfo.InvariantCulture);
}
