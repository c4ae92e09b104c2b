using System.Diagnostics;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>The Windows build (published for win-x64, self-contained) started under Wine.</summary>
public sealed partial class GameWindow
{
    private static readonly Lazy<string> WindowsBuild = new(PublishForWindows, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts FreeCell.exe under Wine in the prefix, on a fresh display with a window manager, and waits until
    /// its first frame is drawn and its window is visible. The game keeps its data where Windows puts it
    /// (%LOCALAPPDATA%\FreeCell of the prefix). Wine hands the program's standard error on, so the log lines
    /// are read from it as they come; the log file the game writes is read by the tests afterwards.
    /// </summary>
    public static GameWindow StartUnderWine(WinePrefix prefix, IReadOnlyDictionary<string, string>? environment = null)
    {
        string exe = WindowsBuild.Value;
        var (xvfb, display) = StartDisplay("1920x1080");
        var wm = Spawn("openbox", Array.Empty<string>(), display);
        WaitForWindowManager(display);

        var info = GameStart("wine", Path.GetDirectoryName(exe)!, display);
        info.ArgumentList.Add(exe);
        prefix.Prepare(info);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var window = new GameWindow(xvfb, display, wm, new Process { StartInfo = info }, prefix.GameData);
        // the first start in a prefix also starts Wine's own services
        window.Launch(TimeSpan.FromSeconds(60), "^freecell\\.exe$");
        return window;
    }

    /// <summary>
    /// Starts FreeCell.exe once more under Wine, on this display and in the same prefix, and waits for it to
    /// end; answers its exit code (null when it was still running after the time-out, and was then killed) and its log.
    /// </summary>
    public (int? Exit, string Log) StartAgainUnderWine(WinePrefix prefix, TimeSpan timeout)
    {
        string exe = WindowsBuild.Value;
        var info = GameStart("wine", Path.GetDirectoryName(exe)!, Display);
        info.ArgumentList.Add(exe);
        prefix.Prepare(info);
        return RunToEnd(info, timeout);
    }

    /// <summary>The window's title as the X server holds it (what Wine made of the game's title).</summary>
    public string Title() => Xdotool(10, "getwindowname", WindowId).TrimEnd('\n');

    /// <summary>
    /// The share of the window icon's opaque pixels that are the game's table green (the first icon Wine
    /// put on the X window); Wine's own stand-in icon has none.
    /// </summary>
    public double IconGreenShare()
    {
        using var p = Spawn("xprop", new[] { "-id", WindowId, "-notype", "-f", "_NET_WM_ICON", "32c", " $0+", "_NET_WM_ICON" }, Display, capture: true);
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(10000) || p.ExitCode != 0) throw new InvalidOperationException("xprop failed: " + p.StandardError.ReadToEnd());
        var values = output.Result.Split(' ', 2)[^1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        if (values.Length < 3) return 0;
        int count = (int)Math.Min(values[0] * values[1], (uint)(values.Length - 2)), opaque = 0, green = 0;
        foreach (uint argb in values.Skip(2).Take(count))
        {
            if (argb >> 24 < 200) continue;
            opaque++;
            int r = (int)(argb >> 16 & 0xFF), g = (int)(argb >> 8 & 0xFF), b = (int)(argb & 0xFF);
            if (g > r + 30 && g > b + 20) green++;
        }
        return opaque == 0 ? 0 : (double)green / opaque;
    }

    /// <summary>Waits until the window's title satisfies the condition; fails with the last title seen.</summary>
    public string WaitForTitle(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            string title = Title();
            if (match(title)) return title;
            if (clock.Elapsed > timeout) throw new TimeoutException($"the title stayed \"{title}\"; log:\n{LogText}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Publishes the Windows build once per test run, as the README makes it, and returns its FreeCell.exe.</summary>
    private static string PublishForWindows()
    {
        string root = WindowTools.RepoRoot();
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "publish", "src/FreeCell.Desktop", "-c", "Release", "-r", "win-x64", "--self-contained", "-nologo", "-v", "q" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(); throw new TimeoutException("publishing the Windows build took over 5 minutes"); }
        if (p.ExitCode != 0) throw new InvalidOperationException("publishing the Windows build failed:\n" + output.Result + errors.Result);

        string exe = Path.Combine(root, "src", "FreeCell.Desktop", "bin", "Release", "net10.0", "win-x64", "publish", "FreeCell.exe");
        if (!File.Exists(exe)) throw new FileNotFoundException("the Windows build has no FreeCell.exe", exe);
        return exe;
    }
}
