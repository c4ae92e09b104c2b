using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>
/// The window's size, place and full-screen state, remembered per orientation in the preference store under
/// keys of their own, so a player's window comes back as it was left and a turn of orientation brings back
/// the window last used in that orientation.
/// </summary>
public sealed class WindowMemory
{
    public const string PortraitKey = "Window.Portrait";
    public const string LandscapeKey = "Window.Landscape";
    /// <summary>"portrait" or "landscape": the orientation the window was last in, for the next launch.</summary>
    public const string LastKey = "Window.Orientation";

    public WindowPlacement? Portrait { get; private set; }
    public WindowPlacement? Landscape { get; private set; }
    public bool LastLandscape { get; private set; }

    public WindowPlacement? For(bool landscape) => landscape ? Landscape : Portrait;

    /// <summary>The placement the next launch opens with: the one of the orientation last used.</summary>
    public WindowPlacement? Last => For(LastLandscape);

    /// <summary>
    /// Reads the remembered placements from prefs.json before the game has booted (the window opens while it
    /// boots). Only reads, through the store's own checks (a pipe, a device or a file beyond the store's size
    /// is not read): a missing or unreadable file is no memory, and the game's own store deals with it.
    /// </summary>
    public static WindowMemory ReadFile(string dataDirectory)
    {
        var memory = new WindowMemory();
        Dictionary<string, string> texts = PreferenceStore.PeekTexts(dataDirectory, [PortraitKey, LandscapeKey, LastKey], out string? problem);
        if (problem is not null) Log.Warning("window placement not read: " + problem);
        string? Text(string key) => texts.GetValueOrDefault(key);
        memory.Portrait = Fitting(WindowPlacement.Parse(Text(PortraitKey)), landscape: false);
        memory.Landscape = Fitting(WindowPlacement.Parse(Text(LandscapeKey)), landscape: true);
        memory.LastLandscape = Text(LastKey) == "landscape";
        return memory;
    }

    // a placement kept under the wrong orientation's key is not one
    private static WindowPlacement? Fitting(WindowPlacement? p, bool landscape) => p is { } q && q.Landscape == landscape ? q : null;

    /// <summary>Keeps the window's present placement for its orientation, in the game's store (saved with the game's next save).</summary>
    public void Remember(WindowPlacement placement)
    {
        if (placement.Landscape) Landscape = placement;
        else Portrait = placement;
        LastLandscape = placement.Landscape;
        var prefs = Services.PrefsOrNull;
        if (prefs == null) return;
        string key = placement.Landscape ? LandscapeKey : PortraitKey;
        string text = placement.ToString();
        if (prefs.GetString(key) != text) prefs.SetString(key, text);
        string last = placement.Landscape ? "landscape" : "portrait";
        if (prefs.GetString(LastKey) != last) prefs.SetString(LastKey, last);
    }
}
