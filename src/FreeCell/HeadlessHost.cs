using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell;

/// <summary>
/// The game with no window, beside the toolkit: boots exactly as the desktop executable does (the same start
/// scene and templates through the engine's options), then tests step frames with a
/// fixed time step, inject pointer and key input in screen pixels, move the device clock and answer HTTP
/// requests. Each Start is a fresh process for the game; a second Start on the same data directory is
/// the next launch.
/// </summary>
public sealed class HeadlessHost : IPlatformBackend, IWindowControl
{
    private readonly List<string> _sounds = new();
    private readonly List<string> _urls = new();
    private int _width, _height;

    public Engine Engine { get; }
    /// <summary>What the game said, in order (the speech service of the host).</summary>
    public RecordingSpeech Speech { get; } = new();
    /// <summary>A speech service to use instead of the recording one (the latency measure talks to a socket).</summary>
    public ISpeechService? SpeechService { get; set; }
    /// <summary>
    /// Whether a screen reader is taken to run at start. Set after the start, the game looks again as a
    /// start would (a speech switch never chosen follows it).
    /// </summary>
    public bool ScreenReader
    {
        get => _screenReader;
        set
        {
            _screenReader = value;
            if (Services.PrefsOrNull != null) Settings.Current.Reload();
        }
    }

    private bool _screenReader;
    public string DataDirectory { get; }

    /// <summary>Names of the clips played, in order.</summary>
    public IReadOnlyList<string> SoundsPlayed => _sounds;
    public IReadOnlyList<string> UrlsOpened => _urls;
    public IReadOnlyList<string> LogLines => Log.Snapshot();
    public bool QuitRequested { get; private set; }

    /// <summary>The device's local clock; UTC follows it by the fixed offset <see cref="UtcOffset"/>.</summary>
    public DateTime DeviceNowLocal { get; set; } = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    public TimeSpan UtcOffset { get; set; } = TimeSpan.Zero;
    /// <summary>Answers HTTP requests by URL; null (or no hook) is a network error.</summary>
    public Func<string, HttpAnswer?>? HttpHook { get; set; }
    /// <summary>Requests seen, in order.</summary>
    public List<string> HttpRequests { get; } = new();
    /// <summary>Requests the hook answered with <see cref="HttpAnswer.Pending"/>: still in flight until the test completes them.</summary>
    public List<HttpRequest> HeldHttp { get; } = new();
    /// <summary>Whether a link opens (false: the system has no handler).</summary>
    public Func<string, bool> UrlOpens { get; set; } = _ => true;
    public string SystemLanguageName { get; set; } = "English";
    /// <summary>Screen sizes the game asked for (orientation requests).</summary>
    public List<(int Width, int Height)> SizeRequests { get; } = new();
    /// <summary>When true a size request resizes the screen at once, as the window does.</summary>
    public bool ApplySizeRequests { get; set; } = true;

    private HeadlessHost(string dataDirectory, int width, int height, bool proof, int? seed)
    {
        DataDirectory = dataDirectory;
        _width = width;
        _height = height;
        Engine = Engine.Boot(this, new EngineOptions
        {
            DataDirectory = dataDirectory,
            AssetsDirectory = FindAssets(),
            Proof = proof,
            RandomSeed = seed,
            StartScene = GameBoot.StartSceneName,
            Register = GameBoot.Register,
        });
    }

    public static HeadlessHost Start(string dataDirectory, int screenWidth = 1080, int screenHeight = 1920) =>
        new(dataDirectory, screenWidth, screenHeight, proof: false, seed: null);

    /// <summary>Starts with a fixed random seed (reproducible deals), or the toolkit's proof scene.</summary>
    public static HeadlessHost Start(string dataDirectory, int screenWidth, int screenHeight, int? seed, bool proof = false) =>
        new(dataDirectory, screenWidth, screenHeight, proof, seed);

    private static string FindAssets()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(here)) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets")) && File.Exists(Path.Combine(d.FullName, "FreeCell.slnx")))
                return Path.Combine(d.FullName, "assets");
        return here;
    }

    // ---- frames ----

    public void Step(int frames = 1, float dt = 1f / 60)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(dt);
            DeviceNowLocal = DeviceNowLocal.AddSeconds(dt);
        }
        // the game's saves as it is played are written on a worker; a test reads the folder after its step
        if (WaitForSaves) SaveAsYouPlay.WaitForWrite();
    }

    /// <summary>Each step ends once the write of a save begun in it is on the disk (true unless a test watches a write under way).</summary>
    public bool WaitForSaves { get; set; } = true;

    public void Run(float seconds, float dt = 1f / 60) => Step(Math.Max(1, (int)MathF.Round(seconds / dt)), dt);

    /// <summary>Steps until the condition holds; false if it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }

    // ---- input in screen pixels; each call is handled on the next frame, which it runs ----

    public void PointerDown(float x, float y) { Engine.PointerDown(x, y); Step(); }
    public void PointerMove(float x, float y) { Engine.PointerMove(x, y); Step(); }
    public void PointerUp(float x, float y) { Engine.PointerUp(x, y); Step(); }

    /// <summary>Press and release at one point inside one frame (a fast click).</summary>
    public void Tap(float x, float y)
    {
        Engine.PointerDown(x, y);
        Engine.PointerUp(x, y);
        Step();
    }

    public void Drag(float x1, float y1, float x2, float y2, int steps = 8)
    {
        PointerDown(x1, y1);
        for (int i = 1; i <= steps; i++)
            PointerMove(x1 + (x2 - x1) * i / steps, y1 + (y2 - y1) * i / steps);
        PointerUp(x2, y2);
    }

    public void KeyUp(string key) { Engine.KeyDown(key); Engine.KeyUp(key); Step(); }

    /// <summary>A key pressed and released with modifiers, handled on the next frame, which it runs.</summary>
    public void Key(string key, KeyMods mods = KeyMods.None)
    {
        Engine.KeyDown(key, mods);
        Engine.KeyUp(key);
        Step();
    }

    /// <summary>Several keys one after another, each in its own frame ("Ctrl+Z", "Shift+Tab", "Return").</summary>
    public void Keys(params string[] chords)
    {
        foreach (var chord in chords)
        {
            var mods = KeyMods.None;
            var parts = chord.Split('+');
            // a lone "+" or a chord ending in "+" names the plus key itself
            string key = chord.EndsWith('+') && chord.Length > 1 ? "+" : parts[^1];
            foreach (var p in parts[..^1])
                mods |= p switch { "Ctrl" => KeyMods.Ctrl, "Shift" => KeyMods.Shift, "Alt" => KeyMods.Alt, _ => KeyMods.None };
            Key(key, mods);
        }
    }
    public void TypeText(string text) { Engine.TextInput(text); Step(); }

    public void Resize(int width, int height)
    {
        _width = width;
        _height = height;
        Engine.ScreenResized();
        Step();
    }

    public void GoBackground() { Engine.GoBackground(); Step(); }
    public void ComeForeground() { Engine.ComeForeground(); Step(); }

    /// <summary>The process ends: the quit notification runs.</summary>
    public void Quit() => Engine.Quit();

    // ---- the platform, as the game sees it ----

    int IPlatformBackend.ScreenWidth => _width;
    int IPlatformBackend.ScreenHeight => _height;
    void IPlatformBackend.PlaySound(AudioClip clip, float volume) => _sounds.Add(clip.Name);

    bool IPlatformBackend.OpenUrl(string url)
    {
        _urls.Add(url);
        return UrlOpens(url);
    }

    /// <summary>What the game last put on the clipboard.</summary>
    public string? ClipboardText { get; private set; }

    bool IPlatformBackend.SetClipboardText(string text)
    {
        ClipboardText = text;
        return true;
    }

    void IPlatformBackend.RequestQuit() => QuitRequested = true;

    void IPlatformBackend.RequestScreenSize(int width, int height)
    {
        SizeRequests.Add((width, height));
        if (!ApplySizeRequests || (width == _width && height == _height)) return;
        _width = width;
        _height = height;
        Engine.ScreenResized();
    }

    void IPlatformBackend.SendHttpGet(HttpRequest request)
    {
        HttpRequests.Add(request.Url);
        var answer = HttpHook?.Invoke(request.Url);
        if (ReferenceEquals(answer, HttpAnswer.Pending))
        {
            HeldHttp.Add(request);
            return;
        }
        if (answer == null) request.Complete(0, "", null, "no network");
        else request.Complete(answer.Status, answer.Body, answer.Headers);
    }

    ISpeechService? IPlatformBackend.Speech => SpeechService ?? Speech;
    bool IPlatformBackend.ScreenReaderRunning => ScreenReader;
    string IPlatformBackend.SystemLanguage => SystemLanguageName;
    string IPlatformBackend.OperatingSystem => "Headless";
    string IPlatformBackend.DeviceModel => "Test host";
    DateTime IPlatformBackend.NowLocal => DeviceNowLocal;
    DateTime IPlatformBackend.NowUtc => DateTime.SpecifyKind(DeviceNowLocal - UtcOffset, DateTimeKind.Utc);

    // ---- the window, as a desktop host would have it ----

    public string Title { get; private set; } = "FreeCell";
    public bool FullScreen { get; private set; }
    void IWindowControl.SetTitle(string title) => Title = title;
    void IWindowControl.SetFullScreen(bool on) => FullScreen = on;

    // ---- reading the screen ----

    /// <summary>The screen pixel point of a node's pivot.</summary>
    public (float X, float Y) ScreenPointOf(Node node)
    {
        var p = node.ScreenPosition;
        return (p.x, p.y);
    }

    public Node? Find(string name) => Engine.Scenes.Active.Find(name);
}

/// <summary>A canned HTTP answer for the headless host.</summary>
public sealed record HttpAnswer(int Status, string Body, IReadOnlyDictionary<string, string>? Headers = null)
{
    /// <summary>No answer yet: the request stays in flight in <see cref="HeadlessHost.HeldHttp"/>.</summary>
    public static readonly HttpAnswer Pending = new(0, "");
}
