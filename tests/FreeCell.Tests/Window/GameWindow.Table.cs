using System.Globalization;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>The mouse, keyboard and window manager moves of the table's window tests.</summary>
public sealed partial class GameWindow
{
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>One left click at (x, y) of the window.</summary>
    public void Click((int X, int Y) at) =>
        Xdotool(20, "mousemove", "--window", WindowId, N(at.X), N(at.Y), "sleep", "0.05", "click", "1");

    /// <summary>A double click at (x, y): two clicks 80 ms apart.</summary>
    public void DoubleClick((int X, int Y) at) =>
        Xdotool(20, "mousemove", "--window", WindowId, N(at.X), N(at.Y), "sleep", "0.05", "click", "--repeat", "2", "--delay", "80", "1");

    /// <summary>Presses the left button at from, moves to to in steps a few milliseconds apart, and lets go there.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 12)
    {
        var args = new List<string> { "mousemove", "--window", WindowId, N(from.X), N(from.Y), "sleep", "0.05", "mousedown", "1", "sleep", "0.05" };
        for (int i = 1; i <= steps; i++)
        {
            int x = from.X + (to.X - from.X) * i / steps, y = from.Y + (to.Y - from.Y) * i / steps;
            args.AddRange(new[] { "mousemove", "--window", WindowId, N(x), N(y), "sleep", "0.02" });
        }
        args.AddRange(new[] { "sleep", "0.05", "mouseup", "1" });
        Xdotool(30, args.ToArray());
    }

    /// <summary>Presses and releases a key (xdotool's key name, e.g. "Escape").</summary>
    public void Key(string key) => Xdotool(10, "key", "--window", WindowId, key);

    /// <summary>Resizes the client area and waits until the window manager has done it.</summary>
    public void Resize(int width, int height) => Xdotool(20, "windowsize", "--sync", WindowId, N(width), N(height));

    /// <summary>The window's client area on the screen: its top-left corner and size, in X pixels.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var output = Xdotool(10, "getwindowgeometry", "--shell", WindowId);
        var v = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim(), CultureInfo.InvariantCulture));
        return (v["X"], v["Y"], v["WIDTH"], v["HEIGHT"]);
    }

    /// <summary>Asks the window manager to close the window (needs the window manager): the game sees a close request.</summary>
    public void CloseWindow()
    {
        using var p = Spawn("wmctrl", new[] { "-i", "-c", WindowId }, Display, capture: true);
        if (!p.WaitForExit(10000) || p.ExitCode != 0) throw new InvalidOperationException("wmctrl -c failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Iconifies the window (needs the window manager); the game goes to the background and saves.</summary>
    public void Minimise() => Xdotool(10, "windowminimize", "--sync", WindowId);

    /// <summary>Brings the window back from the task bar and gives it the focus.</summary>
    public void Restore()
    {
        using var p = Spawn("wmctrl", new[] { "-i", "-a", WindowId }, Display, capture: true);
        if (!p.WaitForExit(10000) || p.ExitCode != 0) throw new InvalidOperationException("wmctrl -a failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Ends the game politely (SIGTERM) and fails when it does not end with exit code 0 in time.</summary>
    public void TerminateAndWait(TimeSpan? timeout = null)
    {
        Terminate();
        var exit = WaitForExit(timeout ?? TimeSpan.FromSeconds(10));
        if (exit != 0) throw new InvalidOperationException($"the game did not end cleanly after SIGTERM (exit {exit?.ToString(CultureInfo.InvariantCulture) ?? "none"}); log:\n{LogText}");
    }

    /// <summary>Waits until the window's place and size on the screen satisfy a condition (the game may move itself); answers whether they did.</summary>
    public bool WaitForGeometry(Func<(int X, int Y, int Width, int Height), bool> match, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (match(Geometry())) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits until the window's client area has the given size (the game may resize itself).</summary>
    public bool WaitForSize(Func<int, int, bool> match, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var (w, h) = Size();
            if (match(w, h)) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
