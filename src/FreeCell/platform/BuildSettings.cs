namespace FreeCell;

/// <summary>Addresses of outside services: settings of the build, not of the player.</summary>
public static class BuildSettings
{
    /// <summary>Time endpoints tried in order, all https (an answer on the way can be neither read nor changed); any server that answers with a "Date" header serves.</summary>
    public static readonly string[] HttpGetTimeUrl =
    {
        "https://www.debian.org/",
        "https://www.kernel.org/",
        "https://www.wikipedia.org/",
        "https://www.gnu.org/",
    };

    /// <summary>Where the feedback mail goes.</summary>
    public const string FeedbackAddress = "feedback@freecell-desktop.example";
    /// <summary>The privacy policy page.</summary>
    public const string PrivacyPolicyUrl = "https://freecell-desktop.example/PrivacyPolicy/index.html";
    /// <summary>The store host of the rating link; the desktop has no store app, so the web page is used.</summary>
    public const string StoreHost = "https://freecell-desktop.example/store";
}
