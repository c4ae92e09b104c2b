using System.Globalization;
using System.Text.Json;
using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>Where a window stood and how large it was, in window coordinates, and whether it filled the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public bool Landscape => Width > Height;

    /// <summary>The stored form: "x,y,width,height,full" with full 0 or 1.</summary>
    public override string ToString() => string.Join(",", new[] { X, Y, Width, Height, FullScreen ? 1 : 0 }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5) return null;
        var v = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return null;
        // a size no window can have is not a placement to bring back
        if (v[2] < 100 || v[3] < 100 || v[2] > 32768 || v[3] > 32768 || v[4] is not (0 or 1)) return null;
        return new WindowPlacement(v[0], v[1], v[2], v[3], v[4] == 1);
    }
}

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
    /// boots). Only reads: a missing or unreadable file is no memory, and the game's own store deals with it.
    /// </summary>
    public static WindowMemory ReadFile(string dataDirectory)
    {
        var memory = new WindowMemory();
        try
        {
            string path = Path.Combine(dataDirectory, PreferenceStore.FileName);
            if (!File.Exists(path)) return memory;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return memory;
            string? Text(string key) =>
                doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            memory.Portrait = Fitting(WindowPlacement.Parse(Text(PortraitKey)), landscape: false);
            memory.Landscape = Fitting(WindowPlacement.Parse(Text(LandscapeKey)), landscape: true);
            memory.LastLandscape = Text(LastKey) == "landscape";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("window placement not read: " + e.Message);
        }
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
