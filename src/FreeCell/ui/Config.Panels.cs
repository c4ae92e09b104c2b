using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell;

/// <summary>The game's constants; each part of the game keeps its own values in its own file of this class.</summary>
public static partial class Config
{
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
}
