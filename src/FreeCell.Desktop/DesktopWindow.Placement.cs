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
        var areas = new List<ScreenArea>();
        try
        {
            for (int i = 0; i < count; i++) areas.Add(Area(UsableBounds(displays[i])));
        }
        finally
        {
            SDL_free(displays);
        }
        return p.OnScreens(areas) is { } q ? new WindowPlan(q.Width, q.Height, q.X, q.Y) { FullScreen = q.FullScreen, Restored = true } : null;
    }

    private static ScreenArea Area(SDL_Rect r) => new(r.x, r.y, r.w, r.h);

    /// <summary>
    /// A window just opened starts wholly on its monitor, the frame the window manager put around it
    /// included: one past an edge (a frame's title bar above the screen, a window manager's own placement)
    /// is moved, and shrunk if it must be, onto the monitor's usable area.
    /// </summary>
    private void KeepFrameOnScreen()
    {
        int top = 0, left = 0, bottom = 0, right = 0;
        if (!SDL_GetWindowBordersSize(Handle, &top, &left, &bottom, &right)) top = left = bottom = right = 0;
        var area = Area(UsableBounds(SDL_GetDisplayForWindow(Handle))).Inset(left, top, right, bottom);
        var now = Placement();
        var to = WindowShapes.OnArea(now, area);
        if (to == now) return;
        Log.Info($"the window starts on the screen: {to.Width}x{to.Height} at {to.X},{to.Y} (was {now.Width}x{now.Height} at {now.X},{now.Y})");
        if (to.Width != now.Width || to.Height != now.Height) SDL_SetWindowSize(Handle, to.Width, to.Height);
        SDL_SetWindowPosition(Handle, to.X, to.Y);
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
        var area = Area(usable);
        var to = Memory?.For(landscape) is { } kept
            ? kept.OnScreens(new[] { area }) ?? WindowShapes.Turned(now, shapeW, shapeH, area)
            : WindowShapes.Turned(now, shapeW, shapeH, area);
        int w = to.Width, h = to.Height, x = to.X, y = to.Y;
        Log.Info($"the window turns to {(landscape ? "landscape" : "portrait")}: {w}x{h} at {x},{y}");
        SDL_SetWindowSize(Handle, w, h);
        SDL_SetWindowPosition(Handle, x, y);
        if (Memory?.For(landscape) is { FullScreen: true }) SDL_SetWindowFullscreen(Handle, true);
    }
}
