using System.Text.RegularExpressions;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>
/// The Windows build under Wine, on a virtual screen with a window manager: it deals, takes a move by
/// keys, closes when asked, keeps the game under %LOCALAPPDATA%\FreeCell with its log beside it, and the
/// next start resumes the game with the move; the display language chooses the texts.
/// </summary>
[Collection("Window")]
public sealed partial class WineWindowTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(20);

    [GeneratedRegex(@"^FreeCell — Deal (\d+)$")]
    private static partial Regex DealTitle();

    private static string LogOfRun(WinePrefix prefix, int runsAgo) => File.ReadAllText(LogFile.PathOf(prefix.GameData, runsAgo));

    [WineFact]
    public void The_windows_build_plays_a_move_by_keys_stores_it_under_local_app_data_and_resumes_it()
    {
        var prefix = WinePrefix.Shared;
        prefix.EndAll();
        prefix.ForgetTheGame();
        string title, move;
        using (var game = GameWindow.StartUnderWine(prefix))
        {
            game.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);
            // the first launch deals a numbered game and the title names it (a dash beyond ASCII included)
            title = game.WaitForTitle(t => DealTitle().IsMatch(t), Soon);
            // the window shows the game's icon (title bar, taskbar, Alt+Tab) rather than the system's
            double green = game.IconGreenShare();
            Assert.True(green > 0.3, $"the window's icon is not the game's ({green:0.00} of it is the table's green)");
            game.Key("1");
            game.Key("b");
            move = game.WaitForLine(l => l.StartsWith("move ", StringComparison.Ordinal), Soon)["move ".Length..];
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit(Soon));
        }
        prefix.EndAll();

        var saved = TableSeeds.ReadGame(prefix.GameData) ?? throw new InvalidOperationException("no game stored under " + prefix.GameData);
        Assert.True(saved.Continue, "the game in progress is stored to be resumed");
        Assert.Equal(int.Parse(DealTitle().Match(title).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), saved.RandomDealNumber);
        Assert.Equal(new[] { move }, saved.StepActionList.Select(a => a.ToString()));
        // the windowed build has no console: its log is the file beside the data
        string log = LogOfRun(prefix, 0);
        Assert.StartsWith("FreeCell log, started ", log, StringComparison.Ordinal);
        Assert.Contains("\nmove " + move + "\n", log, StringComparison.Ordinal);
        Assert.Contains("\nquit notification\n", log, StringComparison.Ordinal);

        using (var again = GameWindow.StartUnderWine(prefix))
        {
            again.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);
            Assert.Equal(title, again.WaitForTitle(t => DealTitle().IsMatch(t), Soon));
            again.CloseWindow();
            Assert.Equal(0, again.WaitForExit(Soon));
        }
        prefix.EndAll();

        var resumed = TableSeeds.ReadGame(prefix.GameData)!;
        Assert.True(resumed.Continue);
        Assert.Equal(saved.RandomDealNumber, resumed.RandomDealNumber);
        Assert.Equal(new[] { move }, resumed.StepActionList.Select(a => a.ToString()));
        // the first run's log moved back one place for the second's
        Assert.Contains("\nmove " + move + "\n", LogOfRun(prefix, 1), StringComparison.Ordinal);
        Assert.DoesNotContain("\nmove ", LogOfRun(prefix, 0), StringComparison.Ordinal);
    }

    [WineFact]
    public void A_second_start_brings_the_first_window_forward_and_ends_leaving_its_data_and_log_alone()
    {
        var prefix = WinePrefix.Shared;
        prefix.EndAll();
        prefix.ForgetTheGame();
        using var game = GameWindow.StartUnderWine(prefix);
        game.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);
        int mark = game.Mark();
        game.Minimise();
        game.WaitForSettled(l => l == "background", Soon, mark);
        // the running game goes on writing its own log; everything else in the folder must stay as it is
        string Others() => string.Join("\n", Directory.EnumerateFiles(prefix.GameData).Order(StringComparer.Ordinal)
            .Where(f => Path.GetFileName(f) is not (LogFile.FileName or "FreeCell.lock"))
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).LastWriteTimeUtc:O} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));
        string before = Others();

        mark = game.Mark();
        var (exit, log) = game.StartAgainUnderWine(prefix, Soon);

        Assert.True(exit == 0, $"the second start did not end at once (exit {exit?.ToString() ?? "none: still running"}); its log:\n{log}");
        Assert.Contains("already running with the data folder", log, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame after", log, StringComparison.Ordinal);
        game.WaitForLine(l => l == "foreground", Soon, mark);
        Assert.Equal(game.WindowId, game.ActiveWindow());
        Assert.Equal(before, Others());
        // the running game's log stayed in place and heard the second start
        Assert.Contains("another start on this data folder", LogOfRun(prefix, 0), StringComparison.Ordinal);
        Assert.False(File.Exists(LogFile.PathOf(prefix.GameData, 1)), "the second start moved the running game's log");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit(Soon));
        prefix.EndAll();
    }

    [WineFact]
    public void The_time_is_asked_over_http_and_a_link_opens_in_the_system_s_browser()
    {
        var prefix = WinePrefix.Shared;
        prefix.EndAll();
        prefix.ForgetTheGame();
        // Wine hands a link to the system's opener, xdg-open: a stand-in on PATH writes down what it was given
        string bin = Directory.CreateTempSubdirectory("freecell-opener-").FullName, opened = Path.Combine(bin, "opened.txt");
        File.WriteAllText(Path.Combine(bin, "xdg-open"), $"#!/bin/sh\necho \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var server = new TimeServer(DateTime.UtcNow);
        using var game = GameWindow.StartUnderWine(prefix, new Dictionary<string, string>
        {
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["FREECELL_TIME_URLS"] = server.Url,
        });
        game.WaitForLine(l => l == "network time taken", Soon);
        Assert.True(server.Requests > 0);

        // the settings' Privacy Policy opens its page
        var (width, height) = game.Size();
        bool landscape = width > height;
        double scale = landscape ? Math.Min(width / 1280.0, height / 720.0) : Math.Min(width / 720.0, height / 1280.0);
        bool tall = !landscape && (double)height / width > 1.9;
        game.WaitForSettled(l => l == "table playable" || l.StartsWith("table playable after", StringComparison.Ordinal), Soon);
        game.Click(((int)Math.Round(width / 2.0 + scale * (landscape ? -580 : -300)), (int)Math.Round(height - scale * (tall ? 120 : 60))));
        game.WaitForSettled(l => l == "panel shown: SettingPanel", Soon);
        // the link stands at (149.5, -290) on the settings card, in the middle of the screen
        game.Click(((int)Math.Round(width / 2.0 + scale * 149.5), (int)Math.Round(height / 2.0 + scale * 290)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(opened) && clock.Elapsed < Soon) Thread.Sleep(50);
        Assert.True(File.Exists(opened), "no link reached the system's opener; log:\n" + game.LogText);
        Assert.Equal(BuildSettings.PrivacyPolicyUrl, File.ReadAllText(opened).Trim());
        Assert.DoesNotContain(game.Lines, l => l.Contains("no program opened", StringComparison.Ordinal));
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit(Soon));
        prefix.EndAll();
    }

    [WineFact]
    public void Under_wine_the_display_language_chooses_the_texts_and_a_chinese_title_reaches_the_window()
    {
        var prefix = WinePrefix.Shared;
        foreach (var (locale, texts, game) in new[] { ("zh_CN.UTF-8", "Chinese", "空当接龙 — "), ("zh_SG.UTF-8", "Chinese", "空当接龙 — "), ("zh_TW.UTF-8", "English", "FreeCell — ") })
        {
            prefix.EndAll();
            prefix.ForgetTheGame();
            // Wine takes the Windows display language from the locale it is started in
            using var window = GameWindow.StartUnderWine(prefix, new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale });
            Assert.Equal("texts: " + texts, window.WaitForLine(l => l.StartsWith("texts: ", StringComparison.Ordinal), Soon));
            window.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);
            window.WaitForTitle(t => t.StartsWith(game, StringComparison.Ordinal) && t.Length > game.Length, Soon);
            window.CloseWindow();
            Assert.Equal(0, window.WaitForExit(Soon));
        }
        prefix.EndAll();
    }
}
