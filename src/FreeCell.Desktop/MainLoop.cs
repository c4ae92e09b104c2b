using System.Diagnostics;
using System.Runtime.InteropServices;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// The frame loop: draw the frame if anything changed, sleep on SDL's queue until the next thing is due
/// (or input arrives), take every queued event in order, run one engine frame.
/// </summary>
public sealed unsafe class MainLoop
{
    /// <summary>When animating without vsync, frames are spaced at least this far apart.</summary>
    private const double MinFrameSeconds = 1.0 / 60;
    /// <summary>The longest frame step while things move, so a stall does not make tweens jump.</summary>
    private const double MaxStepSeconds = 0.1;

    private static volatile bool _signalled;
    /// <summary>With FREECELL_TRACE_INPUT=1 every mouse button and key event is logged (to see what a window test sent).</summary>
    private static readonly bool TraceInput = Environment.GetEnvironmentVariable("FREECELL_TRACE_INPUT") == "1";

    private readonly DesktopWindow _window;
    private readonly DesktopBackend _backend;
    private readonly Engine _engine;
    private readonly FontSet _fonts;
    private readonly Stopwatch _clock = new();
    private bool _background;
    private bool _redraw = true;
    private long _drawnVersion = -1;
    /// <summary>When the window last changed size (seconds of the loop's clock); the shape check waits for the player to let go.</summary>
    private double _lastResize = double.NegativeInfinity;
    private bool _shapeCheckDue;
    private bool _targetsReset;
    private bool _playableLogged;
    /// <summary>How long a window must keep a refused shape before it is put back into the allowed one.</summary>
    private const double ShapeSettleSeconds = 0.3;

    public MainLoop(DesktopWindow window, DesktopBackend backend, Engine engine, FontSet fonts)
    {
        _window = window;
        _backend = backend;
        _engine = engine;
        _fonts = fonts;
    }

    /// <summary>
    /// SIGTERM and SIGINT (Ctrl+C) end the game the polite way: the loop raises the quit notification on
    /// the main thread and returns, instead of the runtime ending the process under it.
    /// </summary>
    public static IDisposable ListenForSignals()
    {
        var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        return new Registrations(term, interrupt);
    }

    private sealed class Registrations(params IDisposable[] items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var i in items) i.Dispose();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
        Wake();
    }

    /// <summary>Wakes the loop from its sleep (from any thread): a signal came in or an HTTP answer is ready.</summary>
    public static void Wake()
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_USER;
        SDL_PushEvent(&e);
        _sleeper?.Wake();
    }

    /// <summary>The loop's own sleep where SDL's would wake for nothing (X11); null elsewhere.</summary>
    private static volatile X11Wait? _sleeper;

    /// <summary>Sleeps until an event comes or the milliseconds are up (-1: until an event).</summary>
    private static void Sleep(int milliseconds)
    {
        if (_sleeper is { } own)
        {
            // an event another thread queued without waking the X connection is taken at once
            if (!SDL_HasEvents((uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST)) own.Sleep(milliseconds);
        }
        else if (milliseconds < 0) SDL_WaitEvent(null);
        else SDL_WaitEventTimeout(null, milliseconds);
    }

    public int Run()
    {
        using var backend = _backend;
        using var renderer = new Renderer(_window.Renderer, _fonts);
        using var sleeper = X11Wait.For(_window.Handle);
        _sleeper = sleeper;
        var engine = _engine;

        // The first frame ran while the window opened; if the drawable is not the size it was planned
        // at, the game takes the real size before anything is drawn.
        if (engine.Screen.Width != _window.PixelWidth || engine.Screen.Height != _window.PixelHeight)
        {
            engine.ScreenResized();
            engine.Frame(0);
        }
        var list = engine.BuildDrawList();
        var clock = _clock;
        clock.Restart();
        double lastFrame = 0, plannedWait = 0;
        bool busy = true, first = true;

        while (true)
        {
            if (_redraw || busy || list.Version != _drawnVersion || renderer.PicturesArrived)
            {
                if (_targetsReset) renderer.ForgetCopy();
                _targetsReset = false;
                renderer.Draw(list, whole: _redraw);
                if (_keyStamp != 0) LogKeyToFrame();
                _drawnVersion = list.Version;
                _redraw = false;
                if (first)
                {
                    first = false;
                    Log.Info($"first frame after {Startup.Milliseconds:0} ms");
                    DecodedTexture.ForgetEarly();
                    backend.Audio.Open();
                }
                renderer.FinishUploads();
            }
            if (engine.QuitRequested || backend.QuitRequested || _signalled)
            {
                // the quit's save may take a moment on a long game: the window goes first, so it never hangs on screen
                _window.Hide();
                engine.Quit();
                break;
            }

            double untilNext = engine.SecondsUntilNextWork;
            if (_shapeCheckDue) untilNext = untilNext > 0 ? Math.Min(untilNext, ShapeSettleSeconds) : untilNext;
            double sinceFrame = clock.Elapsed.TotalSeconds - lastFrame;
            double wait = untilNext > 0 ? untilNext - sinceFrame : MinFrameSeconds - sinceFrame;
            plannedWait = untilNext > 0 ? Math.Max(0, wait) : 0;
            // a resting window still wakes to let go of picture levels it no longer shows
            wait = Math.Min(wait, renderer.SecondsUntilUnusedFreed);
            // With nothing due the loop sleeps until an event comes (input, the window, a wake from
            // another thread); otherwise until the next routine, tween or clock tick.
            if (double.IsInfinity(wait)) Sleep(-1);
            else if (wait > 0.0005) Sleep((int)Math.Min(int.MaxValue, Math.Max(1, Math.Ceiling(wait * 1000))));

            if (Pump(engine) || _signalled)
            {
                // the quit's save may take a moment on a long game: the window goes first, so it never hangs on screen
                _window.Hide();
                engine.Quit();
                break;
            }
            backend.DeliverCompletions();
            if (SingleInstance.TakeRaiseRequest()) _window.BringToFront();
            if (renderer.SecondsUntilUnusedFreed <= 0) renderer.FinishUploads();

            // A frame that handles input or moves a tween is drawn whatever the list's version says,
            // so the last step of an animation always reaches the screen.
            busy = engine.SecondsUntilNextWork <= 0;
            double now = clock.Elapsed.TotalSeconds;
            // After an idle sleep the whole time slept is real game time (nothing was due before it ended);
            // otherwise a long step is cut short so animations do not leap.
            double dt = Math.Min(now - lastFrame, MaxStepSeconds + plannedWait);
            lastFrame = now;
            engine.Frame((float)dt);
            list = engine.BuildDrawList();
            if (_shapeCheckDue && now - _lastResize >= ShapeSettleSeconds) KeepAllowedShape(engine);
            if (TraceMemory) LogMemoryOnDeal();
            if (!_playableLogged && engine.Playable.Value)
            {
                // the moment a dealt or resumed game takes its first move (window tests wait for it)
                _playableLogged = true;
                Log.Info($"table playable after {Startup.Milliseconds:0} ms");
            }
        }
        _sleeper = null;
        return 0;
    }

    /// <summary>
    /// The player made the window the shape of an orientation the game's setting forbids (always portrait
    /// or always landscape): the game keeps its last allowed screen, so the window is given that shape
    /// back, as large as fits and centred on its monitor. Under "follow the device" a turn refused during a
    /// deal is only held: the game takes it when the deal is over, and the window is left alone.
    /// </summary>
    private void KeepAllowedShape(Engine engine)
    {
        _shapeCheckDue = false;
        var screen = engine.Screen;
        bool windowLandscape = _window.PixelWidth > _window.PixelHeight;
        if (windowLandscape == screen.IsLandscape || screen.Width <= 0 || screen.Height <= 0) return;
        if (windowLandscape ? screen.AllowLandscape : screen.AllowPortrait) return;
        if (screen.FollowsDevice.Value) return;
        Log.Info($"the window's shape {_window.PixelWidth}x{_window.PixelHeight} is not allowed: back to {(screen.IsLandscape ? "landscape" : "portrait")}");
        _window.RequestShape(screen.Width, screen.Height);
    }

    /// <summary>With FREECELL_TRACE_MEMORY=1 the managed heap is logged, after a full collection, each time a deal lands (the window soak reads it).</summary>
    private static readonly bool TraceMemory = Environment.GetEnvironmentVariable("FREECELL_TRACE_MEMORY") == "1";
    private bool _wasPlaying;
    private int _dealsLanded;

    private void LogMemoryOnDeal()
    {
        bool playing = _engine.Playable.Value;
        if (playing && !_wasPlaying)
        {
            long managed = GC.GetTotalMemory(forceFullCollection: true);
            Log.Info($"memory: deal {++_dealsLanded}, managed heap {managed / 1024} KB after a full collection, {GC.CollectionCount(2)} full collections");
        }
        _wasPlaying = playing;
    }

    /// <summary>With input tracing: when the first key press not yet drawn reached SDL (its nanosecond clock).</summary>
    private ulong _keyStamp;

    /// <summary>How long a key press took to reach the screen: from SDL's receipt to the frame drawn after it.</summary>
    private void LogKeyToFrame()
    {
        double ms = (SDL_GetTicksNS() - _keyStamp) / 1e6;
        _keyStamp = 0;
        Log.Info($"key to frame: {ms:0.00} ms");
    }

    /// <summary>Hands every queued event to the engine in order. True when the window is to close.</summary>
    private bool Pump(Engine engine)
    {
        bool close = false;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    close = true;
                    break;

                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                    if (TraceInput) Log.Info($"input: button {e.button.button} down at {e.button.x:0},{e.button.y:0}");
                    if (e.button.button == 1) engine.PointerDown(e.button.x * _window.PixelDensity, e.button.y * _window.PixelDensity);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                    if (TraceInput) Log.Info($"input: button {e.button.button} up at {e.button.x:0},{e.button.y:0}");
                    if (e.button.button == 1) engine.PointerUp(e.button.x * _window.PixelDensity, e.button.y * _window.PixelDensity);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                    engine.PointerMove(e.motion.x * _window.PixelDensity, e.motion.y * _window.PixelDensity);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                    // the pointer is nowhere over the table (a tooltip goes); a held card keeps following it
                    if (!engine.Pointer.IsHeld) engine.PointerMove(-1, -1);
                    break;

                case SDL_EventType.SDL_EVENT_KEY_DOWN:
                    if (TraceInput && _keyStamp == 0) _keyStamp = e.key.timestamp;
                    if (SDL_GetKeyName(e.key.key) is { Length: > 0 } down) engine.KeyDown(down, KeyInput.Mods(e.key.mod), e.key.repeat);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    if (SDL_GetKeyName(e.key.key) is { Length: > 0 } up) engine.KeyUp(up);
                    break;
                case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                    string? text = Marshal.PtrToStringUTF8((IntPtr)e.text.text);
                    if (!string.IsNullOrEmpty(text)) engine.TextInput(text);
                    break;

                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                    _window.NoteGeometry(engine.Screen);
                    if (_window.RefreshSize())
                    {
                        engine.ScreenResized();
                        _lastResize = _clock.Elapsed.TotalSeconds;
                        _shapeCheckDue = true;
                    }
                    _redraw = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    _window.NoteGeometry(engine.Screen);
                    _redraw = true;
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                    _redraw = true;
                    break;
                case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                case SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET:
                    _targetsReset = true;
                    _redraw = true;
                    break;

                case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    if (!_background)
                    {
                        _background = true;
                        Log.Info("window to the background");
                        engine.GoBackground();
                    }
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                    if (_background)
                    {
                        _background = false;
                        Log.Info("window to the foreground");
                        engine.ComeForeground();
                    }
                    _redraw = true;
                    break;
            }
        }
        return close;
    }
}
