using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell;

/// <summary>
/// The game's constants under the one name the game has always used: the table's own values (in their file)
/// and those of the rules, the screens and the daily challenge, which live with their own folders.
/// </summary>
public static partial class Config
{
    public const int MaxRoundCount = RulesConfig.MaxRoundCount;
    public static readonly int[] FreecellEasyRound = RulesConfig.FreecellEasyRound;

    public static readonly Vector2 PortraitScreen = UiConfig.PortraitScreen;
    public static readonly Vector2 LanscapeScreen = UiConfig.LanscapeScreen;
    public const int NewPlayerNoAdsCount = UiConfig.NewPlayerNoAdsCount;
    public const string Email = UiConfig.Email;
    public const string EmailTitle = UiConfig.EmailTitle;
    public const string AmazonStoreHost = UiConfig.AmazonStoreHost;
    public static readonly Color SettingSelectColor = UiConfig.SettingSelectColor;
    public static readonly Color[] BackgroundColorList = UiConfig.BackgroundColorList;

    public const string DailyChallengePath = DailyConfig.DailyChallengePath;
    public static readonly Color WhiteAndAlpha0 = DailyConfig.WhiteAndAlpha0;
    public static readonly Color DailyItemReachClickColor = DailyConfig.DailyItemReachClickColor;
    public static readonly Color DailyItemNotCompleteTextColor = DailyConfig.DailyItemNotCompleteTextColor;
    public static readonly Color DailyItemNotReachTextColor = DailyConfig.DailyItemNotReachTextColor;
    public static readonly Color DailyItemNotReachColor = DailyConfig.DailyItemNotReachColor;
}
