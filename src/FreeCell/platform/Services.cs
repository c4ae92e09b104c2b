namespace FreeCell.Platform;

/// <summary>
/// The services the game reaches the world through. Set up anew by every boot of the engine
/// (each boot is a fresh process for the game), so nothing leaks from one run into the next.
/// </summary>
public static class Services
{
    private static IPreferenceStore? _prefs;

    /// <summary>The preference store (prefs.json in the data directory).</summary>
    public static IPreferenceStore Prefs
    {
        get => _prefs ?? throw new InvalidOperationException("The preference store is set up when the engine boots.");
        set => _prefs = value;
    }

    /// <summary>The preference store, or null before the engine has booted.</summary>
    public static IPreferenceStore? PrefsOrNull => _prefs;
}
