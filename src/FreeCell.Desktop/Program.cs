using FreeCell.Platform;

namespace FreeCell.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.Echo = true;
        NativeHeap.FixThreshold();
        Startup.Mark("main");
        // a desktop asks for a rating only after a win, now and then, and never at a start
        FreeCell.Ui.RatePrompt.DesktopRules = true;
        using var signals = MainLoop.ListenForSignals();
        string dataDirectory = DataDirectory();
        // a second start on the same folder brings the running game forward and ends, having written nothing
        using var instance = SingleInstance.Claim(dataDirectory, MainLoop.Wake);
        if (instance == null) return 0;
        // a windowed program on Windows has no console: its log is kept in the data folder (once the folder
        // is this game's, so a second start leaves the running game's log alone)
        using var logFile = OperatingSystem.IsWindows() ? LogFile.Start(dataDirectory) : null;

        // the card sheet is drawn on every table: its decode starts now, beside the boot and the window
        DecodedTexture.ReadEarly(Path.Combine(AppContext.BaseDirectory, "assets", "Texture2D", "GamePlay", "GamePlay.png"));
        var options = new EngineOptions
        {
            DataDirectory = dataDirectory,
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            Proof = args.Contains("--proof"),
            StartScene = GameBoot.StartSceneName,
            Register = GameBoot.Register,
            // window tests wait on the engine's events instead of sleeping
            TraceEvents = Environment.GetEnvironmentVariable("FREECELL_TRACE_EVENTS") == "1",
        };

        // The game boots, runs its first frame and reads its pictures and fonts while the main thread
        // starts SDL and opens the window and its renderer: the two are the bulk of start-up and need
        // each other only for the first draw. Until the window is open the game sees a portrait screen
        // of a typical size; the real size reaches it before anything is drawn.
        var backend = new DesktopBackend(GuessWidth, GuessHeight);
        var booting = Task.Run(() => Boot(backend, options));
        var fonts = Task.Run(() => new FontSet(options.AssetsDirectory));

        bool video = DesktopWindow.StartVideo();
        var memory = WindowMemory.ReadFile(options.DataDirectory);
        using var window = video ? DesktopWindow.Create(DesktopWindow.Plan(memory)) : null;
        var engine = booting.GetAwaiter().GetResult();
        if (window == null)
        {
            engine.Quit();
            return 1;
        }
        window.Memory = memory;
        backend.Attach(window);
        window.NoteGeometry(engine.Screen);
        return new MainLoop(window, backend, engine, fonts.GetAwaiter().GetResult()).Run();
    }

    private const int GuessWidth = 608, GuessHeight = 1080;

    private static Engine Boot(DesktopBackend backend, EngineOptions options)
    {
        var engine = Engine.Boot(backend, options);
        engine.Frame(0);
        DecodedTexture.StartDecoding(engine.BuildDrawList());
        Startup.Mark("booted");
        return engine;
    }

    /// <summary>Where prefs.json lives: the user's local application data, or FREECELL_DATA_DIR when set (tests use it).</summary>
    private static string DataDirectory()
    {
        string? overridden = Environment.GetEnvironmentVariable("FREECELL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "FreeCell");
    }
}
