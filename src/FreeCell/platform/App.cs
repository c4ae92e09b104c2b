namespace FreeCell.Platform;

/// <summary>Application services: scenes, quitting, links, identity, language, device.</summary>
public static class App
{
    private static Engine E => Engine.Current ?? throw new InvalidOperationException("The engine is not booted.");

    public const string Identifier = "com.freecell.desktop";
    public static string Version => typeof(App).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    public static void LoadScene(string name) => E.Scenes.Load(name);
    public static Scene ActiveScene => E.Scenes.Active;
    /// <summary>Ends the process after this frame.</summary>
    public static void Quit() => E.RequestQuit();
    /// <summary>Opens a link with the system's opener; false when nothing could open it.</summary>
    public static bool OpenUrl(string url)
    {
        try { return E.Backend.OpenUrl(url); }
        catch (Exception e) { Log.Error("open url: " + e.Message); return false; }
    }
    /// <summary>Puts a text on the system clipboard; false when that failed.</summary>
    public static bool SetClipboard(string text)
    {
        try { return E.Backend.SetClipboardText(text); }
        catch (Exception e) { Log.Error("clipboard: " + e.Message); return false; }
    }
    /// <summary>The system language as an English name ("English", "Chinese", ...).</summary>
    public static string SystemLanguage => E.Backend.SystemLanguage;
    public static string OperatingSystem => E.Backend.OperatingSystem;
    public static string DeviceModel => E.Backend.DeviceModel;

    public static event Action<bool> Paused { add => E.Paused += value; remove => E.Paused -= value; }
    public static event Action Quitting { add => E.Quitting += value; remove => E.Quitting -= value; }
}

/// <summary>The screen in pixels and orientation requests.</summary>
public static class Screen
{
    public static int Width => Engine.Current?.Screen.Width ?? 0;
    public static int Height => Engine.Current?.Screen.Height ?? 0;
    /// <summary>Asks for a screen of this shape (the window resizes; the size change arrives later).</summary>
    public static void RequestSize(int width, int height) => Engine.Current?.Backend.RequestScreenSize(width, height);

    /// <summary>The host's present shape is wider than high (the way the device is held).</summary>
    public static bool DeviceLandscape => Engine.Current?.Screen.DeviceLandscape ?? false;

    /// <summary>Turns the screen: asks for the present size with its sides swapped when the shape differs.</summary>
    public static void RequestOrientation(bool landscape)
    {
        var e = Engine.Current;
        if (e == null) return;
        int w = e.Backend.ScreenWidth, h = e.Backend.ScreenHeight;
        if ((w > h) == landscape) return;
        e.Backend.RequestScreenSize(h, w);
    }

    /// <summary>Which orientations the screen may take by itself.</summary>
    public static void SetAllowedOrientations(bool portrait, bool landscape) => Engine.Current?.SetAllowedOrientations(portrait, landscape);
}

/// <summary>One-shot sounds on one source; overlapping clips mix.</summary>
public static class Audio
{
    public static void PlayOneShot(AudioClip? clip, float volume = 1)
    {
        if (clip == null) return;
        try { Engine.Current?.Backend.PlaySound(clip, volume); }
        catch (Exception e) { Log.Error("sound: " + e.Message); }
    }
}

/// <summary>HTTP GET with a time-out; wait for it in a routine with <c>yield return request</c>.</summary>
public static class Http
{
    public static HttpRequest Get(string url, float timeoutSeconds)
    {
        var r = new HttpRequest(url, timeoutSeconds);
        try { Engine.Current?.Backend.SendHttpGet(r); }
        catch (Exception e) { r.Complete(0, "", null, e.Message); }
        return r;
    }
}

/// <summary>The device clock.</summary>
public static class DeviceClock
{
    public static DateTime NowLocal => Engine.Current?.Backend.NowLocal ?? DateTime.Now;
    public static DateTime NowUtc => Engine.Current?.Backend.NowUtc ?? DateTime.UtcNow;
}

/// <summary>Uniform random integers.</summary>
public static class Rng
{
    private static readonly Random Fallback = new();

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : (Engine.Current?.Random ?? Fallback).Next(min, max);
}

/// <summary>Analytics: design events go to the debug log.</summary>
public static class Analytics
{
    private static readonly SessionBox<bool> Started = new();

    /// <summary>The service was initialised in this run.</summary>
    public static bool Initialized
    {
        get => Started.Value;
        private set => Started.Value = value;
    }

    public static void Initialize()
    {
        Initialized = true;
        Log.Info("analytics initialised");
    }

    public static void DesignEvent(string name) => Log.Info("analytics event: " + name);
}
