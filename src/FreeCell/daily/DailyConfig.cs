using FreeCell.Platform;

namespace FreeCell.Daily;

/// <summary>The constants of the daily challenge.</summary>
public static class DailyConfig
{
    /// <summary>Prefix of each day's deal number in the preference store: "DailyChallenge/" + "yyyyMMdd".</summary>
    public const string DailyChallengePath = "DailyChallenge/";

    /// <summary>Background of a day not reached yet: nothing.</summary>
    public static readonly Color WhiteAndAlpha0 = new(0, 0, 0, 0);
    /// <summary>Background of the selected day.</summary>
    public static readonly Color DailyItemReachClickColor = new(7 / 255f, 202 / 255f, 34 / 255f, 1);
    /// <summary>Number of a playable day.</summary>
    public static readonly Color DailyItemNotCompleteTextColor = new(82 / 255f, 82 / 255f, 82 / 255f, 1);
    /// <summary>Number of a day not reached yet.</summary>
    public static readonly Color DailyItemNotReachTextColor = new(108 / 255f, 108 / 255f, 108 / 255f, 71 / 255f);
    /// <summary>Background of a day that cannot be played once it loses the selection.</summary>
    public static readonly Color DailyItemNotReachColor = new(0.28627452f, 0.4f, 0.27450982f, 1);
}
