using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>The SDL window and its renderer. Sizes are tracked in drawable pixels.</summary>
public sealed unsafe partial class DesktopWindow : IDisposable
{
    public const string BaseTitle = "FreeCell";

    public SDL_Window* Handle { get; private set; }
    public SDL_Renderer* Renderer { get; private set; }
    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }
    /// <summary>Drawable pixels per window coordinate (2 on a typical high-DPI screen).</summary>
    public float PixelDensity { get; private set; } = 1;

    private DesktopWindow() { }

    /// <summary>SDL's hint (and environment variable) that switches XInput2 on X11 on or off.</summary>
    private const string X11XInput2Hint = "SDL_VIDEO_X11_XINPUT2";

    /// <summary>The window to open: its size and place in window coordinates.</summary>
    public readonly record struct WindowPlan(int Width, int Height, int X, int Y)
    {
        public bool FullScreen { get; init; }
        /// <summary>The window the player left last time, brought back.</summary>
        public bool Restored { get; init; }
    }

    /// <summary>Starts SDL's video and event systems; false (and a log line) when there is no display.</summary>
    public static bool StartVideo()
    {
        // The game listens for SIGTERM and SIGINT itself, so SDL must leave those signals alone.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        TextLocale.UseUtf8();
        SDL_SetHint(SDL_HINT_APP_NAME, "FreeCell");
        // The first click on an unfocused window is a real click on the table.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        // On X11 this SDL takes every button press of a focused window twice, once through XInput2 and once
        // through the core events (seen under openbox: one click became two taps, a tap became a double
        // tap). The game needs nothing XInput2 adds (raw motion, pens, smooth scrolling), so it reads core
        // events only. The hint matters to the X11 driver alone.
        SDL_SetHint(X11XInput2Hint, "0");

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Log.Error("The window could not start: " + SDL_GetError());
            return false;
        }
        Startup.Mark("video started");
        return true;
    }

    /// <summary>
    /// The window the player last left, when it still fits a monitor; else a first window in the primary
    /// monitor's own orientation, sized to its usable area and centred on it (<see cref="WindowShapes.FirstWindow"/>).
    /// </summary>
    public static WindowPlan Plan(WindowMemory? memory = null)
    {
        if (memory?.Last is { } last && Restorable(last) is { } plan) return plan;
        var first = WindowShapes.FirstWindow(Area(UsableBounds()));
        return new WindowPlan(first.Width, first.Height, first.X, first.Y);
    }

    public static DesktopWindow? Create(WindowPlan plan)
    {
        var w = new DesktopWindow();
        w.Handle = SDL_CreateWindow(BaseTitle, plan.Width, plan.Height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (w.Handle == null)
        {
            Log.Error("The window could not be created: " + SDL_GetError());
            SDL_Quit();
            return null;
        }
        X11Title.Set(w.Handle, BaseTitle);
        SDL_SetWindowMinimumSize(w.Handle, 240, 240);
        w.ShowIcon();
        SDL_SetWindowPosition(w.Handle, plan.X, plan.Y);

        w.Renderer = CreateRenderer(w.Handle);
        if (w.Renderer == null)
        {
            Log.Error("The renderer could not be created: " + SDL_GetError());
            w.Dispose();
            return null;
        }
        // Vsync paces animation; when the driver ignores it the main loop caps the rate itself.
        SDL_SetRenderVSync(w.Renderer, 1);
        SDL_ShowWindow(w.Handle);
        // a window manager places a new window where it likes; a window brought back goes where it was left
        if (plan.Restored)
        {
            SDL_SetWindowPosition(w.Handle, plan.X, plan.Y);
            SDL_SyncWindow(w.Handle);
        }
        if (plan.FullScreen) SDL_SetWindowFullscreen(w.Handle, true);
        else w.KeepFrameOnScreen();
        SDL_StartTextInput(w.Handle);
        w.RefreshSize();
        Log.Info($"window {w.PixelWidth}x{w.PixelHeight} px (density {w.PixelDensity:0.##}), renderer {SDL_GetRendererName(w.Renderer)}");
        Startup.Mark("window open");
        return w;
    }

    /// <summary>Takes the window off the screen (the game is quitting and only its last save is left to run).</summary>
    public void Hide()
    {
        SDL_HideWindow(Handle);
        SDL_PumpEvents();
    }

    /// <summary>Re-reads the drawable size; true when it changed.</summary>
    public bool RefreshSize()
    {
        int pw, ph;
        SDL_GetWindowSizeInPixels(Handle, &pw, &ph);
        float density = SDL_GetWindowPixelDensity(Handle);
        if (density > 0) PixelDensity = density;
        if (pw == PixelWidth && ph == PixelHeight) return false;
        PixelWidth = pw;
        PixelHeight = ph;
        return true;
    }

    /// <summary>
    /// Gives the window the shape width:height: the window last used in that orientation when there is one,
    /// else the nearest window of that shape of about the same size, centred where the window was.
    /// </summary>
    public void RequestShape(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        // Already this shape (within a rounding of the window manager): keep the size the player chose.
        float want = (float)width / height, have = (float)PixelWidth / Math.Max(1, PixelHeight);
        if (MathF.Abs(want - have) / want < 0.02f) return;
        TurnTo(width > height, width, height);
    }

    private static SDL_Rect UsableBounds(SDL_DisplayID display = default)
    {
        SDL_Rect r;
        if (display == 0) display = SDL_GetPrimaryDisplay();
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &r) || r.w <= 0 || r.h <= 0)
            r = new SDL_Rect { x = 0, y = 0, w = 1280, h = 800 };
        return r;
    }

    public void Dispose()
    {
        if (Renderer != null) SDL_DestroyRenderer(Renderer);
        if (Handle != null) SDL_DestroyWindow(Handle);
        Renderer = null;
        Handle = null;
        SDL_Quit();
    }
}
