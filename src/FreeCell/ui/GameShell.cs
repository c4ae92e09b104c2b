using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The game's ways out to the world: the feedback mail, the store page, and the platform's own quit.</summary>
public static class GameShell
{
    /// <summary>The kind of device the game runs on, as the feedback mail names it.</summary>
    public const string DeviceType = "Desktop";
    public const string MarketLink = "market://details?id=";
    public const string AmazonPath = "/gp/mas/dl/android?p=";

    /// <summary>The Android activity and the game's Android bridge; neither exists off Android.</summary>
    private static object? _activityContext;
    private static object? _androidPackageManager;

    static GameShell() => ProcessStatics.Register(() =>
    {
        _activityContext = null;
        _androidPackageManager = null;
    });

    /// <summary>
    /// The feedback mail link: the subject names the game, its version and the device. The subject is
    /// percent-encoded, so blanks and "&amp;" in the device text cannot break the link.
    /// </summary>
    public static string FeedbackLink()
    {
        string subject = Config.EmailTitle + App.Version + " - " + App.OperatingSystem + DeviceType + App.DeviceModel;
        return "mailto:" + Config.Email + "?subject=" + Uri.EscapeDataString(subject) + "&body=";
    }

    public static void SendEmail()
    {
        // whether a mail program took the link is not our concern; the game goes on either way
        if (!App.OpenUrl(FeedbackLink())) Log.Warning("no program opened the feedback link");
    }

    /// <summary>The store page of this game: the Amazon web link in the Amazon build, else the Android store's app link.</summary>
    public static string StoreLink(bool amazon) =>
        amazon ? Config.AmazonStoreHost + AmazonPath + App.Identifier : MarketLink + App.Identifier;

    public static void RateUs()
    {
        if (!App.OpenUrl(StoreLink(PanelLinks.AmazonPlatform))) Log.Warning("no program opened the store link");
    }

    /// <summary>The Android side's own quit; nothing where there is no Android bridge.</summary>
    public static void QuitGame()
    {
        if (!initContext()) return;
        Log.Info("QuitGame through the Android bridge");
    }

    /// <summary>Finds the Android activity and the bridge; false off Android, where neither exists.</summary>
    private static bool initContext()
    {
        if (!OperatingSystem.IsAndroid()) return false;
        // this program carries no bridge to the Java side: with no activity there is nothing to call
        return _activityContext != null && _androidPackageManager != null;
    }
}
