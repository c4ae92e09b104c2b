using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The game's ways out to the world: the feedback mail, the store page, and the platform's own quit.</summary>
public static class GameShell
{
    /// <summary>The kind of device the game runs on, as the feedback mail names it.</summary>
    public const string DeviceType = "Desktop";
    public const string MarketLink = "market://details?id=";
    public const string AmazonPath = "/gp/mas/dl/android?p=";
    /// <summary>The path of the game's page on the store's web site (a desktop opens no phone-store link).</summary>
    public const string StorePagePath = "/details?id=";

    /// <summary>The Android activity and the game's Android bridge; neither exists off Android.</summary>
    private static readonly object? _activityContext = null, _androidPackageManager = null;

    /// <summary>
    /// The feedback mail link: the subject names the game, its version and the device. The subject is
    /// percent-encoded, so blanks and "&amp;" in the device text cannot break the link.
    /// </summary>
    public static string FeedbackLink()
    {
        string subject = UiConfig.EmailTitle + App.Version + " - " + App.OperatingSystem + DeviceType + App.DeviceModel;
        return "mailto:" + UiConfig.Email + "?subject=" + Uri.EscapeDataString(subject) + "&body=";
    }

    public static void SendEmail() => OpenLink(FeedbackLink(), "the feedback link");

    /// <summary>The store page of this game on the web: the Amazon app store's link in the Amazon build, else the store setting's page.</summary>
    public static string StoreLink(bool amazon) =>
        amazon ? UiConfig.AmazonStoreHost + AmazonPath + App.Identifier : BuildSettings.StoreHost + StorePagePath + App.Identifier;

    /// <summary>Opens the store page; false when no program opened it.</summary>
    public static bool RateUs() => OpenLink(StoreLink(PanelLinks.AmazonPlatform), "the store link");

    /// <summary>
    /// Opens a link with the system's opener. When none opens it, the player sees the address in the
    /// alert and finds it on the clipboard, so a click is never silently lost. False in that case.
    /// </summary>
    public static bool OpenLink(string url, string what)
    {
        if (App.OpenUrl(url)) return true;
        Log.Warning($"no program opened {what}");
        bool copied = App.SetClipboard(url);
        string text = LanguageService.Instance.GetFromFileWithourArgs("UI", "Alert.LinkNotOpened");
        AlertPanel.Instance?.Show(text + "\n" + url);
        if (!copied) Log.Warning("the address could not be put on the clipboard");
        return false;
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
