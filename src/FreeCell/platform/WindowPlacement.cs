using System.Globalization;

namespace FreeCell.Platform;

/// <summary>A rectangle of the desktop in window coordinates: a monitor's usable area.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    public bool Landscape => Width > Height;

    /// <summary>
    /// The area a window's inside may take when the window manager draws a frame of these widths around
    /// it (title bar on top), so the whole frame stays on the monitor.
    /// </summary>
    public ScreenArea Inset(int left, int top, int right, int bottom)
    {
        left = Math.Max(0, left);
        top = Math.Max(0, top);
        right = Math.Max(0, right);
        bottom = Math.Max(0, bottom);
        return new ScreenArea(X + left, Y + top, Math.Max(1, Width - left - right), Math.Max(1, Height - top - bottom));
    }
}

/// <summary>Where a window stood and how large it was, in window coordinates, and whether it filled the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public bool Landscape => Width > Height;

    /// <summary>The stored form: "x,y,width,height,full" with full 0 or 1.</summary>
    public override string ToString() =>
        string.Join(",", new[] { X, Y, Width, Height, FullScreen ? 1 : 0 }.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The stored form read back; null for anything else (a hand-edited or damaged value is no placement).</summary>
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

    /// <summary>
    /// This placement brought back onto the monitors there are now: on the one that holds its centre, its
    /// size kept within that monitor and moved wholly onto it; null when no monitor holds its centre.
    /// </summary>
    public WindowPlacement? OnScreens(IEnumerable<ScreenArea> screens)
    {
        int cx = X + Width / 2, cy = Y + Height / 2;
        foreach (var area in screens)
        {
            if (!area.Contains(cx, cy)) continue;
            var (w, h) = WindowShapes.Limit(Width, Height, area, 1);
            var (x, y) = WindowShapes.Inside(X, Y, w, h, area);
            return new WindowPlacement(x, y, w, h, FullScreen);
        }
        return null;
    }
}

/// <summary>The window's shapes: turning it to the other orientation and keeping it on its monitor.</summary>
public static class WindowShapes
{
    /// <summary>A window of the shape aspectW:aspectH with the same area as width × height.</summary>
    public static (int Width, int Height) SimilarShape(int width, int height, int aspectW, int aspectH)
    {
        double area = (double)Math.Max(1, width) * Math.Max(1, height);
        double aspect = (double)Math.Max(1, aspectW) / Math.Max(1, aspectH);
        double h = Math.Sqrt(area / aspect);
        return (Math.Max(1, (int)Math.Round(h * aspect)), Math.Max(1, (int)Math.Round(h)));
    }

    /// <summary>The size as it is when it fits within the given share of the area, else shrunk to it keeping its shape.</summary>
    public static (int Width, int Height) Limit(int width, int height, ScreenArea area, double share)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        double k = Math.Min(1, Math.Min(area.Width * share / width, area.Height * share / height));
        return (Math.Max(1, (int)Math.Round(width * k)), Math.Max(1, (int)Math.Round(height * k)));
    }

    /// <summary>The top-left corner moved so the whole window lies inside the area.</summary>
    public static (int X, int Y) Inside(int x, int y, int width, int height, ScreenArea area) =>
        (Math.Clamp(x, area.X, Math.Max(area.X, area.X + area.Width - width)),
         Math.Clamp(y, area.Y, Math.Max(area.Y, area.Y + area.Height - height)));

    /// <summary>
    /// The window of a first launch, centred on the monitor in the monitor's own orientation: on a landscape
    /// monitor a 16:9 window of two thirds of its width (1280 × 720 on a 1920 × 1080 screen), at least
    /// 1024 wide where the monitor allows; on a portrait or square one a 9:16 window 90 % of its height.
    /// Never larger than 90 % of the height or 95 % of the width.
    /// </summary>
    public static WindowPlacement FirstWindow(ScreenArea area)
    {
        double w, h;
        if (area.Landscape)
        {
            w = Math.Max(area.Width * 2.0 / 3, Math.Min(1024, area.Width * 0.95));
            h = w * 9 / 16;
        }
        else
        {
            h = area.Height * 0.9;
            w = h * 9 / 16;
        }
        double k = Math.Min(1, Math.Min(area.Width * 0.95 / w, area.Height * 0.9 / h));
        int width = Math.Max(1, (int)Math.Round(w * k)), height = Math.Max(1, (int)Math.Round(h * k));
        return new WindowPlacement(area.X + (area.Width - width) / 2, area.Y + (area.Height - height) / 2, width, height, false);
    }

    /// <summary>A window kept on its monitor: shrunk to it when larger (keeping its shape), moved wholly onto it.</summary>
    public static WindowPlacement OnArea(WindowPlacement p, ScreenArea area)
    {
        var (w, h) = Limit(p.Width, p.Height, area, 1);
        var (x, y) = Inside(p.X, p.Y, w, h, area);
        return new WindowPlacement(x, y, w, h, p.FullScreen);
    }

    /// <summary>
    /// The window turned to the shape aspectW:aspectH: about as large as it was (within 90 % of its monitor)
    /// and centred where it was, wholly on the monitor.
    /// </summary>
    public static WindowPlacement Turned(WindowPlacement now, int aspectW, int aspectH, ScreenArea area)
    {
        var (w, h) = SimilarShape(now.Width, now.Height, aspectW, aspectH);
        (w, h) = Limit(w, h, area, 0.9);
        var (x, y) = Inside(now.X + (now.Width - w) / 2, now.Y + (now.Height - h) / 2, w, h, area);
        return new WindowPlacement(x, y, w, h, false);
    }
}
