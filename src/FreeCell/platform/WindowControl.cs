namespace FreeCell.Platform;

/// <summary>What a host with a window lets the game do to it: its title and full screen.</summary>
public interface IWindowControl
{
    string Title { get; }
    void SetTitle(string title);
    bool FullScreen { get; }
    void SetFullScreen(bool on);
}

/// <summary>The game's window, when the host has one; without one every call does nothing.</summary>
public static class Window
{
    private static IWindowControl? Control => Engine.Current?.Backend as IWindowControl;

    public static string Title => Control?.Title ?? "";

    /// <summary>Sets the window's title; the same title again changes nothing.</summary>
    public static void SetTitle(string title)
    {
        var c = Control;
        if (c != null && c.Title != title) c.SetTitle(title);
    }

    public static bool FullScreen => Control?.FullScreen ?? false;

    public static void ToggleFullScreen()
    {
        var c = Control;
        if (c == null) return;
        c.SetFullScreen(!c.FullScreen);
        Log.Info("full screen " + (c.FullScreen ? "on" : "off"));
    }
}
