using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>
/// The real game executable running on its own Xvfb display, driven with xdotool. Its stderr (the
/// debug log) is collected line by line. Disposing ends the game, the window manager and the display.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    private static readonly Lazy<string> Executable = new(BuildDesktop, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly List<string> _lines = new();
    private readonly Process _game;
    private readonly Process _xvfb;
    private readonly Process? _windowManager;

    public string Display { get; }
    public string DataDirectory { get; }
    /// <summary>The X window id of the game's window.</summary>
    public string WindowId { get; private set; } = "";
    public int ProcessId => _game.Id;

    private GameWindow(Process xvfb, string display, Process? windowManager, Process game, string dataDirectory)
    {
        _xvfb = xvfb;
        Display = display;
        _windowManager = windowManager;
        _game = game;
        DataDirectory = dataDirectory;
    }

    /// <summary>
    /// Starts the game with these arguments (and environment variables) on a fresh display (1920×1080 unless
    /// screen says otherwise, as "3840x2160") and waits until its first frame is drawn and its window is
    /// visible. dataDirectory null makes an empty one. Unless firstWindow is set, or the data already holds a
    /// window placement, the window opens where a player left a portrait window of 547 × 972 (the tests of
    /// the table were written for it); with firstWindow the game places its first window itself.
    /// </summary>
    public static GameWindow Start(string[]? args = null, string? dataDirectory = null, bool windowManager = false,
        IReadOnlyDictionary<string, string>? environment = null, string screen = "1920x1080", bool firstWindow = false)
    {
        var missing = WindowTools.Missing();
        if (missing.Count > 0) throw new InvalidOperationException("window tests need " + string.Join(", ", missing));
        string exe = Executable.Value;

        var (xvfb, display) = StartDisplay(screen);
        Process? wm = null;
        if (windowManager)
        {
            if (WindowTools.Find("openbox") == null) throw new InvalidOperationException("this window test needs openbox");
            wm = Spawn("openbox", Array.Empty<string>(), display);
            WaitForWindowManager(display);
        }

        dataDirectory ??= Directory.CreateTempSubdirectory("freecell-window-").FullName;
        if (!firstWindow) WindowSeeds.LeftPortrait(dataDirectory, screen);
        var info = GameStart(exe, Path.GetDirectoryName(exe)!, display);
        foreach (var a in args ?? Array.Empty<string>()) info.ArgumentList.Add(a);
        info.Environment["FREECELL_DATA_DIR"] = dataDirectory;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        info.Environment["FREECELL_TRACE_EVENTS"] = "1";
        var window = new GameWindow(xvfb, display, wm, new Process { StartInfo = info }, dataDirectory);
        window.Launch(TimeSpan.FromSeconds(20), "^FreeCell$");
        return window;
    }

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public string LogText => string.Join("\n", Lines);

    /// <summary>The number of log lines so far: a mark to wait for lines that come after it.</summary>
    public int Mark() => Lines.Count;

    /// <summary>Waits until a log line after the first <paramref name="after"/> lines matches; fails with the log so far when none does in time.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout, int after = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var hit = Lines.Skip(after).FirstOrDefault(match);
            if (hit != null) return hit;
            if (_game.HasExited && clock.Elapsed > TimeSpan.FromMilliseconds(200))
                throw new TimeoutException($"the game ended (exit {_game.ExitCode}) before the expected line; log:\n{LogText}");
            if (clock.Elapsed > timeout) throw new TimeoutException($"no expected line within {timeout.TotalSeconds} s; log:\n{LogText}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the line, then for the end of the animations that follow it; answers the index after the line.</summary>
    public int WaitForSettled(Func<string, bool> match, TimeSpan timeout, int after = 0)
    {
        var line = WaitForLine(match, timeout, after);
        int at = Lines.Skip(after).ToList().IndexOf(line) + after + 1;
        WaitForLine(l => l == "settled", timeout, at);
        return at;
    }

    /// <summary>The client area's size in X pixels (the coordinates xdotool moves the pointer in).</summary>
    public (int Width, int Height) Size()
    {
        var m = GeometryPattern().Match(Xdotool(10, "getwindowgeometry", WindowId));
        if (!m.Success) throw new InvalidOperationException("no window geometry");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"Geometry:\s*(\d+)x(\d+)")]
    private static partial Regex GeometryPattern();

    /// <summary>Runs xdotool on the game's display with the given arguments and returns its output.</summary>
    public string Xdotool(int timeoutSeconds, params string[] args)
    {
        using var p = Spawn("xdotool", args, Display, capture: true);
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {p.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>Moves the pointer to (x, y) of the window, then presses and releases the left button a few milliseconds apart, count times.</summary>
    public void FastClicks(int x, int y, int count, double holdSeconds = 0.005, double gapSeconds = 0.01)
    {
        var args = new List<string> { "mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture) };
        for (int i = 0; i < count; i++)
            args.AddRange(new[] { "mousedown", "1", "sleep", Seconds(holdSeconds), "mouseup", "1", "sleep", Seconds(gapSeconds) });
        Xdotool(30, args.ToArray());
    }

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Saves the window's client area as a PNG (needs ImageMagick's import).</summary>
    public void Screenshot(string path)
    {
        using var p = Spawn("import", new[] { "-window", WindowId, path }, Display, capture: true);
        if (!p.WaitForExit(20000) || p.ExitCode != 0) throw new InvalidOperationException("screenshot failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Sends SIGTERM, as a session ending or `kill` would.</summary>
    public void Terminate()
    {
        using var p = Spawn("kill", new[] { "-TERM", _game.Id.ToString(CultureInfo.InvariantCulture) }, Display, capture: true);
        if (!p.WaitForExit(10000) || p.ExitCode != 0) throw new InvalidOperationException("kill failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Waits for the game to end; null when it is still running after the time-out.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_game.WaitForExit((int)timeout.TotalMilliseconds)) return null;
        _game.WaitForExit(); // drains the redirected output
        return _game.ExitCode;
    }

    /// <summary>CPU seconds (user + system) the game has used so far, from /proc.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{_game.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // fields[0] is the state (third field of the line); utime and stime are the 14th and 15th.
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    public void Dispose()
    {
        foreach (var p in new[] { _game, _windowManager, _xvfb })
        {
            if (p == null) continue;
            try
            {
                if (!p.HasExited)
                {
                    // asked politely, Xvfb removes its lock and socket; killed, it leaves them behind
                    if (p == _xvfb && kill(p.Id, SigTerm) == 0 && p.WaitForExit(3000)) { }
                    else p.Kill();
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
                // never started
            }
            p.Dispose();
        }
    }

    /// <summary>
    /// Waits (up to 5 s) until openbox has put up its check window, the sign it manages the screen: a game
    /// whose window asks to be shown while the manager is still starting may never be shown at all.
    /// </summary>
    private static void WaitForWindowManager(string display)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            using var p = Spawn("xdotool", new[] { "search", "--name", "^Openbox$" }, display, capture: true);
            if (p.WaitForExit(5000) && p.ExitCode == 0) return;
            Thread.Sleep(20);
        }
    }

    private static Process Spawn(string program, IEnumerable<string> args, string display, bool capture = false)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        if (!capture)
        {
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        return p;
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// True when display n is free: no lock, or only the lock and socket of a server that died without
    /// removing them (those are removed).
    /// </summary>
    private static bool ClearStaleDisplay(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            string text = File.ReadAllText(lockFile).Trim();
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) || Directory.Exists("/proc/" + pid)) return false;
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>An Xvfb server on the first display number nobody holds.</summary>
    private static (Process Server, string Display) StartDisplay(string screen)
    {
        for (int n = 90; n < 190; n++)
        {
            if (!ClearStaleDisplay(n)) continue;
            var server = Spawn("Xvfb", new[] { ":" + n, "-screen", "0", screen + "x24", "-nolisten", "tcp" }, "");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return (server, ":" + n);
                Thread.Sleep(20);
            }
            // Another run took this number in the meantime: try the next.
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free X display number");
    }

    /// <summary>
    /// Builds the Release desktop executable once per test run and returns its path; FREECELL_GAME_EXE names
    /// another build of the game to drive instead (the natively compiled one a publish makes), built by the caller.
    /// </summary>
    private static string BuildDesktop()
    {
        if (Environment.GetEnvironmentVariable("FREECELL_GAME_EXE") is { Length: > 0 } given)
        {
            string full = Path.GetFullPath(given);
            if (!File.Exists(full)) throw new FileNotFoundException("FREECELL_GAME_EXE names no file", full);
            return full;
        }
        string root = WindowTools.RepoRoot();
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "build", "src/FreeCell.Desktop", "-c", "Release", "-nologo", "-v", "q" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(); throw new TimeoutException("building the desktop executable took over 5 minutes"); }
        if (p.ExitCode != 0) throw new InvalidOperationException("building the desktop executable failed:\n" + output.Result + errors.Result);

        string exe = Path.Combine(root, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "FreeCell.exe" : "FreeCell");
        if (!File.Exists(exe)) throw new FileNotFoundException("the build made no executable", exe);
        return exe;
    }
}
