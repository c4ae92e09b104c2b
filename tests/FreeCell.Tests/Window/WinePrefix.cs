using System.Diagnostics;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>
/// A test that runs the Windows build under Wine. Skipped where wine or a window tool is missing, unless
/// both FREECELL_WINDOW_TESTS and FREECELL_WINE_TESTS are "required" (CI), where a missing tool fails it.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (WinePrefix.Required) return;
        var missing = WindowTools.Missing().Concat(new[] { "wine", "wineboot", "wineserver", "openbox", "wmctrl", "xprop" }.Where(t => WindowTools.Find(t) == null)).ToList();
        if (missing.Count > 0) Skip = "no " + string.Join(", ", missing) + " here (set FREECELL_WINDOW_TESTS=required and FREECELL_WINE_TESTS=required to insist)";
    }
}

/// <summary>
/// The Wine prefix (a Windows user's C: drive) the Windows build runs in: CI boots one for the whole run
/// and names it in FREECELL_WINE_PREFIX; elsewhere the tests boot one of their own in the temporary folder,
/// kept there for the next run.
/// </summary>
public sealed class WinePrefix
{
    public static bool Required => WindowTools.Required &&
        string.Equals(Environment.GetEnvironmentVariable("FREECELL_WINE_TESTS"), "required", StringComparison.OrdinalIgnoreCase);

    private static readonly Lazy<WinePrefix> Booted = new(Boot, LazyThreadSafetyMode.ExecutionAndPublication);

    public static WinePrefix Shared => Booted.Value;

    public string Path { get; }

    private WinePrefix(string path) => Path = path;

    /// <summary>%LOCALAPPDATA% of the prefix's user, as a folder of this machine.</summary>
    public string LocalAppData
    {
        get
        {
            var users = System.IO.Path.Combine(Path, "drive_c", "users");
            var local = Directory.GetDirectories(users)
                .Select(u => System.IO.Path.Combine(u, "AppData", "Local"))
                .FirstOrDefault(Directory.Exists);
            return local ?? throw new InvalidOperationException("the Wine prefix has no user with AppData\\Local under " + users);
        }
    }

    /// <summary>%LOCALAPPDATA%\FreeCell: where the Windows build keeps its data.</summary>
    public string GameData => System.IO.Path.Combine(LocalAppData, "FreeCell");

    /// <summary>Removes the game's data folder, so the next start is a first launch.</summary>
    public void ForgetTheGame()
    {
        if (Directory.Exists(GameData)) Directory.Delete(GameData, recursive: true);
    }

    /// <summary>
    /// The environment every Wine program of this prefix is started with: quiet, no menu entries made on
    /// this machine, and a program that fails ends instead of waiting in Wine's debugger.
    /// </summary>
    public void Prepare(ProcessStartInfo info)
    {
        info.Environment["WINEPREFIX"] = Path;
        info.Environment["WINEDEBUG"] = "-all";
        info.Environment["WINEDLLOVERRIDES"] = "winemenubuilder.exe,winedbg.exe=d";
        info.Environment.Remove("FREECELL_DATA_DIR");
    }

    /// <summary>Ends every program still running in the prefix and waits for its server to go (so the next start begins afresh).</summary>
    public void EndAll()
    {
        Run("wineserver", "-k");
        Run("wineserver", "-w");
    }

    private void Run(string program, string arg, string? overrides = null) => Run(program, new[] { arg }, overrides);

    private void Run(string program, string[] args, string? overrides = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        Prepare(info);
        if (overrides != null) info.Environment["WINEDLLOVERRIDES"] = overrides;
        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish"); }
        _ = output.Result + errors.Result;
    }

    private static WinePrefix Boot()
    {
        string? given = Environment.GetEnvironmentVariable("FREECELL_WINE_PREFIX");
        if (!string.IsNullOrWhiteSpace(given))
        {
            if (!Directory.Exists(System.IO.Path.Combine(given, "drive_c"))) throw new InvalidOperationException("FREECELL_WINE_PREFIX names no booted Wine prefix: " + given);
            return new WinePrefix(given);
        }
        // A prefix is large (about 700 MB) and takes seconds to boot: the tests keep theirs in the temporary
        // folder, one per checkout, and boot it again only when its last boot did not finish.
        string root = WindowTools.RepoRoot();
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(root)), 0, 6);
        var prefix = new WinePrefix(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "freecell-wine-tests-" + hash));
        string booted = System.IO.Path.Combine(prefix.Path, ".freecell-booted");
        if (File.Exists(booted)) return prefix;
        if (Directory.Exists(prefix.Path))
        {
            prefix.EndAll();
            Directory.Delete(prefix.Path, recursive: true);
        }
        // Wine's own browser and .NET runtime are not needed (the game brings its runtime): not installed
        prefix.Run("wineboot", "--init", overrides: "mscoree,mshtml=;winemenubuilder.exe=d");
        // the Windows the game is made for (Wine's prefixes start as Windows 7)
        prefix.Run("wine", new[] { "winecfg", "-v", "win10" });
        prefix.Run("wineserver", "-w");
        File.WriteAllText(booted, root + "\n");
        return prefix;
    }
}
