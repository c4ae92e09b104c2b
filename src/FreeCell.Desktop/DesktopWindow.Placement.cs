using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>The window's place, size and full screen: remembered per orientation, brought back, turned.</summary>
public sealed unsafe partial class DesktopWindow
{
    /// <summary>Where the placements are kept; set once the window is open.</summary>
    public WindowMemory? Memory { get; set; }

    public bool FullScreen => Handle != null && (SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public void SetFullScreen(bool on)
    {
        if (Handle == null || on == FullScreen) return;
        SDL_SetWindowFullscreen(Handle, on);
        SDL_SyncWindow(Handle);
        NoteGeometry(null);
    }

    /// <summary>The window as it stands: place and size in window coordinates, and full screen.</summary>
    public WindowPlacement Placement()
    {
        int x, y, w, h;
        SDL_GetWindowPosition(Handle, &x, &y);
        SDL_GetWindowSize(Handle, &w, &h);
        return new WindowPlacement(x, y, w, h, FullScreen);
    }

    private WindowPlacement? _windowed;

    /// <summary>
    /// The window moved, changed size or left or entered full screen: its placement is remembered for the
    /// orientation of its shape. A shape of an orientation the game refuses (a drag into landscape under
    /// "always portrait") is not kept; in full screen the windowed placement before it is kept with the
    /// full-screen mark.
    /// </summary>
    public void NoteGeometry(ScreenInfo? screen)
    {
        if (Handle == null || Memory == null) return;
        var now = Placement();
        if (now.FullScreen)
        {
            if (_windowed is { } before) Memory.Remember(before with { FullScreen = true });
            return;
        }
        if (screen != null && !(now.Landscape ? screen.AllowLandscape : screen.AllowPortrait)) return;
        _windowed = now;
        Memory.Remember(now);
    }

    /// <summary>The window's placement brought back at launch, when it still lies on a monitor; its size is kept within that monitor.</summary>
    private static WindowPlan? Restorable(WindowPlacement p)
    {
        int count;
        var displays = SDL_GetDisplays(&count);
        if (displays == null) return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var u = UsableBounds(displays[i]);
                int cx = p.X + p.Width / 2, cy = p.Y + p.Height / 2;
                if (cx < u.x || cy < u.y || cx >= u.x + u.w || cy >= u.y + u.h) continue;
                var (w, h) = Limit(p.Width, p.Height, u, 1);
                var (x, y) = Inside(p.X, p.Y, w, h, u);
                return new WindowPlan(w, h, x, y) { FullScreen = p.FullScreen, Restored = true };
            }
            return null;
        }
        finally
        {
            SDL_free(displays);
        }
    }

    /// <summary>
    /// The game turned to the other orientation: the window takes the placement last used in it, or the
    /// nearest shape of the same area around the present centre, kept within its monitor.
    /// </summary>
    private void TurnTo(bool landscape, int shapeW, int shapeH)
    {
        var usable = UsableBounds(SDL_GetDisplayForWindow(Handle));
        if (FullScreen)
        {
            // a full screen has its monitor's shape: the other orientation needs a window
            SDL_SetWindowFullscreen(Handle, false);
            SDL_SyncWindow(Handle);
        }
        var now = _windowed ?? Placement();
        int w, h, x, y;
        if (Memory?.For(landscape) is { } kept)
        {
            (w, h) = Limit(kept.Width, kept.Height, usable, 1);
            (x, y) = Inside(kept.X, kept.Y, w, h, usable);
        }
        else
        {
            (w, h) = SimilarShape(now.Width, now.Height, shapeW, shapeH);
            (w, h) = Limit(w, h, usable, 0.9);
            (x, y) = Inside(now.X + (now.Width - w) / 2, now.Y + (now.Height - h) / 2, w, h, usable);
        }
        Log.Info($"the window turns to {(landscape ? "landscape" : "portrait")}: {w}x{h} at {x},{y}");
        SDL_SetWindowSize(Handle, w, h);
        SDL_SetWindowPosition(Handle, x, y);
        if (Memory?.For(landscape) is { FullScreen: true }) SDL_SetWindowFullscreen(Handle, true);
    }

    /// <summary>A window of the shape aspectW:aspectH with the same area as width × height.</summary>
    internal static (int Width, int Height) SimilarShape(int width, int height, int aspectW, int aspectH)
    {
        double area = (double)Math.Max(1, width) * Math.Max(1, height);
        double aspect = (double)aspectW / aspectH;
        double h = Math.Sqrt(area / aspect);
        return (Math.Max(1, (int)Math.Round(h * aspect)), Math.Max(1, (int)Math.Round(h)));
    }

    /// <summary>The size as it is when it fits within the given share of the usable area, else shrunk to it keeping its shape.</summary>
    internal static (int Width, int Height) Limit(int width, int height, SDL_Rect usable, double share)
    {
        double k = Math.Min(1, Math.Min(usable.w * share / width, usable.h * share / height));
        return (Math.Max(1, (int)Math.Round(width * k)), Math.Max(1, (int)Math.Round(height * k)));
    }

    /// <summary>The top-left corner moved so the whole window lies inside the usable area.</summary>
    internal static (int X, int Y) Inside(int x, int y, int width, int height, SDL_Rect usable) =>
        (Math.Clamp(x, usable.x, Math.Max(usable.x, usable.x + usable.w - width)),
         Math.Clamp(y, usable.y, Math.Max(usable.y, usable.y + usable.h - height)));
}
