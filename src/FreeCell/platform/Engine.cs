
namespace FreeCell.Platform;

public sealed class EngineOptions
{
    /// <summary>Folder of prefs.json.</summary>
    public string DataDirectory { get; init; } = ".";
    /// <summary>Folder the resource paths are read from.</summary>
    public string AssetsDirectory { get; init; } = "assets";
    /// <summary>Shows the toolkit's proof scene instead of the game.</summary>
    public bool Proof { get; init; }
    /// <summary>Seed of the game's random numbers; null takes one from the clock.</summary>
    public int? RandomSeed { get; init; }
    /// <summary>
    /// Logs the engine's own events for tests that watch the log of a real window: "screen WxH px" when a
    /// screen size is taken, "background" and "foreground", and "settled" at the end of a frame that handled
    /// a press, a release or a key, ran animations or logged a line, when no animation is left running: so every
    /// line is followed by "settled" once what it started has come to rest. The table then also logs each move,
    /// undo and refused tap.
    /// </summary>
    public bool TraceEvents { get; init; }
    /// <summary>The scene loaded when the engine boots; its builder is registered by <see cref="Register"/>.</summary>
    public string StartScene { get; init; } = "";
    /// <summary>Registers the game's scenes and templates with the new engine, before the start scene loads.</summary>
    public Action<Engine>? Register { get; init; }
}

/// <summary>
/// The screen in pixels, as the game sees it. While the shape the host reports is an orientation that is
/// not allowed (a phone held still during a deal), the game keeps seeing the last allowed shape; once it is
/// allowed again the held size change comes through.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool AllowPortrait { get; internal set; } = true;
    public bool AllowLandscape { get; internal set; } = true;
    /// <summary>The host's present shape is wider than high.</summary>
    public bool DeviceLandscape { get; internal set; }
    /// <summary>
    /// The game's orientation setting follows the device (it neither keeps portrait nor landscape): a shape the
    /// screen may not take now is only held for a moment (during a deal), not refused. The game sets it.
    /// </summary>
    public Bindable<bool> FollowsDevice { get; } = new(true);
    public bool IsLandscape => Width > Height;
}

/// <summary>
/// The running game: one per process (the headless host makes a fresh one per start). A frame runs, in
/// this order: queued input events, component updates, routines, tweens, end-of-frame routines, scene
/// changes; drawing is built on request afterwards.
/// </summary>
public sealed class Engine
{
    private readonly Queue<Action> _input = new();
    private float _wakeIn = float.PositiveInfinity;
    private bool _visualChange = true;
    private readonly DrawList _drawList = new();

    public static Engine? Current { get; private set; }

    public IPlatformBackend Backend { get; }
    public EngineOptions Options { get; }
    public FrameClock Time { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public PointerRouter Pointer { get; }
    /// <summary>Where key presses go after a focused text field.</summary>
    public KeyRouter Keys { get; } = new();
    public Random Random { get; }
    public long FrameCount => Time.FrameCount;
    public bool QuitRequested { get; private set; }
    public bool QuitNotified { get; private set; }
    public bool InBackground { get; private set; }

    internal Lifecycle Lifecycle { get; } = new();
    internal RoutineRunner Routines { get; }
    internal TweenRunner Tweens { get; } = new();
    internal List<Canvas> Canvases { get; } = new();
    internal HashSet<string> KeysUp { get; } = new();
    internal HashSet<string> KeysDown { get; } = new();
    internal InputField? FocusedField { get; set; }
    /// <summary>A text field has the keyboard: typing keys belong to it.</summary>
    public bool TextFieldFocused => FocusedField is { Focused: true };

    /// <summary>The focused text field gives up the keyboard.</summary>
    public void BlurTextField() => FocusedField?.Blur();

    /// <summary>The game on screen takes moves now (a dealt or resumed game); the game tells it at the end of each frame.</summary>
    public Bindable<bool> Playable { get; } = new();

    /// <summary>Raised at the end of every frame, after the scene changes; the game reports its state to the host here.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? Paused;
    /// <summary>Raised once, just before the process ends.</summary>
    public event Action? Quitting;

    private Engine(IPlatformBackend backend, EngineOptions options)
    {
        Backend = backend;
        Options = options;
        Resources = new ResourceStore(options.AssetsDirectory);
        Scenes = new SceneManager(this);
        Pointer = new PointerRouter(this);
        Routines = new RoutineRunner(this);
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        Screen.Width = backend.ScreenWidth;
        Screen.Height = backend.ScreenHeight;
        Screen.DeviceLandscape = Screen.Width > Screen.Height;
    }

    /// <summary>
    /// Boots the game as a fresh process: every process-wide instance starts anew, the preference store is
    /// read from the data directory, and the start scene is loaded (it runs on the first frame).
    /// </summary>
    public static Engine Boot(IPlatformBackend backend, EngineOptions options)
    {
        SessionScope.Begin();
        ProcessStatics.ResetAll();
        Log.Reset();
        var engine = new Engine(backend, options);
        Current = engine;
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still starts; its saves fail and say so.
            Log.Warning($"the data folder {options.DataDirectory} cannot be made: {e.Message}");
        }
        Services.Prefs = new PreferenceStore(options.DataDirectory);
        if (options.Proof) ProofScene.Register(engine);
        else options.Register?.Invoke(engine);
        string start = options.Proof ? ProofScene.Name : options.StartScene;
        if (start.Length == 0) Log.Error("no start scene in the engine's options");
        else engine.Scenes.Load(start, immediately: true);
        return engine;
    }

    // ---- input from the host (queued, handled at the start of the next frame) ----

    public void PointerDown(float x, float y) => Act(() => Pointer.Down(x, y));
    public void PointerMove(float x, float y) => Enqueue(() => Pointer.Move(x, y));
    public void PointerUp(float x, float y) => Act(() => Pointer.Up(x, y));
    public void KeyDown(string key, KeyMods mods = KeyMods.None, bool repeat = false) => Act(() =>
    {
        KeysDown.Add(key);
        if (FocusedField != null && (mods & (KeyMods.Ctrl | KeyMods.Alt)) == 0 && FocusedField.Key(key)) return;
        Keys.Dispatch(new KeyPress(key, mods, repeat));
    });

    public void KeyUp(string key) => Act(() =>
    {
        if (!Keys.SwallowRelease(key)) KeysUp.Add(key);
    });

    // presses, releases and keys queued for the next frame (pointer moves alone are not counted)
    private int _actions;

    private void Act(Action a)
    {
        _actions++;
        Enqueue(a);
    }

    public void TextInput(string text) => Enqueue(() => FocusedField?.Type(text));

    /// <summary>The host's screen size changed: canvases rescale and raise their notification.</summary>
    public void ScreenResized() => Enqueue(ApplyScreenSize);

    /// <summary>Which orientations the screen may take by itself; a held size change comes through when allowed.</summary>
    public void SetAllowedOrientations(bool portrait, bool landscape)
    {
        Screen.AllowPortrait = portrait;
        Screen.AllowLandscape = landscape;
        ApplyScreenSize();
    }

    private void ApplyScreenSize()
    {
        int w = Backend.ScreenWidth, h = Backend.ScreenHeight;
        Screen.DeviceLandscape = w > h;
        bool allowed = w > h ? Screen.AllowLandscape : Screen.AllowPortrait;
        // a shape of the present orientation is always taken (a resize within it rescales the canvas)
        bool sameOrientation = (w > h) == Screen.IsLandscape || Screen.Width == 0;
        if (!allowed && !sameOrientation) return;
        if (Screen.Width == w && Screen.Height == h) return;
        Screen.Width = w;
        Screen.Height = h;
        if (Options.TraceEvents) Log.Info($"screen {w}x{h} px");
        foreach (var c in Canvases.ToArray()) c.Refresh();
        MarkVisualChange();
    }

    public void GoBackground() => Enqueue(() =>
    {
        if (InBackground) return;
        InBackground = true;
        if (Options.TraceEvents) Log.Info("background");
        RaisePaused(true);
    });

    public void ComeForeground() => Enqueue(() =>
    {
        if (!InBackground) return;
        InBackground = false;
        if (Options.TraceEvents) Log.Info("foreground");
        RaisePaused(false);
    });

    /// <summary>Raises the quit notification (once). Runs at once: the process is about to end.</summary>
    public void Quit()
    {
        if (QuitNotified) return;
        QuitNotified = true;
        Log.Info("quit notification");
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Error("quit handler: " + e); }
    }

    /// <summary>The game asks to end the process.</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        Backend.RequestQuit();
    }

    private void RaisePaused(bool paused)
    {
        try { Paused?.Invoke(paused); }
        catch (Exception e) { Log.Error("pause handler: " + e); }
    }

    private void Enqueue(Action a)
    {
        _input.Enqueue(a);
        _wakeIn = 0;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of dt real seconds.</summary>
    public void Frame(float dt)
    {
        var previous = Current;
        Current = this;
        try
        {
            Time.FrameCount++;
            Time.UnscaledDeltaTime = dt;
            Time.DeltaTime = dt * Time.TimeScale;
            Time.RealTime += dt;
            Time.GameTime += Time.DeltaTime;
            _wakeIn = float.PositiveInfinity;

            bool acted = _actions > 0;
            _actions = 0;
            long written = Log.Written;
            while (_input.Count > 0)
            {
                var a = _input.Dequeue();
                try { a(); }
                catch (Exception e) { Log.Error("input: " + e); }
            }

            Lifecycle.UpdateAll(Time.DeltaTime);
            Routines.Run(Time.DeltaTime, Time.RealTime);
            bool animating = Tweens.Count > 0;
            Tweens.Run(Time.DeltaTime, dt);
            Routines.RunEndOfFrame();
            Scenes.ApplyPending();
            // a component that went live this frame starts before it is drawn and asks for the next frame
            if (Lifecycle.StartNewcomers()) _wakeIn = 0;
            if ((animating || acted || Log.Written != written) && Tweens.Count == 0 && Options.TraceEvents) Log.Info("settled");
            KeysUp.Clear();
            KeysDown.Clear();
            try { FrameEnded?.Invoke(); }
            catch (Exception e) { Log.Error("end of frame: " + e); }
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>Asks for a frame within this many seconds even when nothing else is due.</summary>
    public void WakeIn(float seconds) => _wakeIn = MathF.Min(_wakeIn, MathF.Max(0, seconds));

    internal void MarkVisualChange() => _visualChange = true;

    /// <summary>0 while something animates; otherwise the seconds until the next thing is due.</summary>
    public float SecondsUntilNextWork
    {
        get
        {
            // a component that went live during the last frame starts in the next one (a panel opened by a key)
            if (_input.Count > 0 || Tweens.Count > 0 || Scenes.HasPending || Lifecycle.StartDue) return 0;
            return MathF.Min(_wakeIn, Routines.SecondsUntilDue(Time.RealTime));
        }
    }

    /// <summary>Whether anything on screen changed since the last draw list was built.</summary>
    public bool NeedsRedraw => _visualChange;

    /// <summary>Builds the draw commands of every canvas, in order (later canvases on top).</summary>
    public DrawList BuildDrawList()
    {
        _drawList.Clear();
        foreach (var root in Scenes.Active.Roots)
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !canvas.Enabled || !root.ActiveSelf) continue;
            float ppu = canvas.ScaleFactor;
            DrawNode(root, null, ppu, Color.white);
        }
        if (_visualChange) _drawList.Version++;
        _visualChange = false;
        return _drawList;
    }

    private void DrawNode(Node n, RectF? clip, float ppu, Color inherited)
    {
        if (!n.ActiveSelf) return;
        var world = n.WorldMatrix;
        var group = n.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            inherited = inherited.WithAlpha(inherited.a * group.Alpha);
            if (inherited.a <= 0) return;
        }
        foreach (var c in n.Components)
            if (c is Graphic g && g.Enabled) g.Draw(_drawList, world, clip, ppu, inherited);
        var mask = n.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            var r = n.LocalRect;
            var a = world.Apply(r.X, r.Y);
            var b = world.Apply(r.X + r.Width, r.Y + r.Height);
            var box = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            clip = clip is { } c0 ? c0.Intersect(box) : box;
        }
        foreach (var child in n.Children) DrawNode(child, clip, ppu, inherited);
    }
}
