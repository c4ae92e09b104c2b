using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The constants of the screens and panels: canvas sizes, feedback addresses, setting tints.</summary>
public static class UiConfig
{
    /// <summary>The root that outlives every scene: orientation watcher, data manager, network time, keyboard.</summary>
    public const string LongLivedRootName = "LongLived";

    /// <summary>The back-key handler of the bare table, at the bottom of the stack.</summary>
    public const string TableBackKey = "NewGamePage";

    /// <summary>Canvas reference resolution in portrait (width, height).</summary>
    public static readonly Vector2 PortraitScreen = new(720, 1280);
    /// <summary>Canvas reference resolution in landscape (width, height).</summary>
    public static readonly Vector2 LanscapeScreen = new(1280, 720);

    /// <summary>Games a new player plays before the win panel may show a full-screen advertisement.</summary>
    public const int NewPlayerNoAdsCount = 5;

    /// <summary>Where the feedback mail goes.</summary>
    public const string Email = BuildSettings.FeedbackAddress;
    /// <summary>The start of the feedback mail's subject: the game's title and one blank.</summary>
    public const string EmailTitle = "FreeCell ";
    /// <summary>The web host of the Amazon app store's app links.</summary>
    public const string AmazonStoreHost = BuildSettings.StoreHost;

    /// <summary>The tint of the chosen card face style: an opaque green, (23, 210, 55) of 255.</summary>
    public static readonly Color SettingSelectColor = new(0.09019608f, 0.8235294f, 0.21568628f, 1);

    /// <summary>The four tints of the plain table background, chosen by background numbers 0 to 3.</summary>
    public static readonly Color[] BackgroundColorList =
    {
        new(0.5372549f, 0.8901961f, 0.36078432f, 1),
        new(0.44705883f, 0.49803922f, 1f, 1),
        new(1f, 0.8901961f, 0.007843138f, 1),
        new(0f, 0.8352941f, 1f, 1),
    };
}
