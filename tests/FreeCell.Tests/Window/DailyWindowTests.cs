using System.Diagnostics;
using System.Globalization;
using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Tests.Window;

/// <summary>
/// The daily challenge in the real window, its date from a time server on the loopback interface named by
/// FREECELL_TIME_URLS: the calendar, a day's deal, a stored near-won daily game won with the mouse, the daily
/// win panel, the crown's flight, and what a polite close leaves in prefs.json; and the same without a server.
/// </summary>
[Collection("Window")]
public sealed class DailyWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly DateTime Day = new(2026, 8, 20);
    private const string DealKey = "DailyChallenge/20260820";

    [WindowFact]
    public void The_calendar_deals_the_day_and_its_won_game_flies_the_crown_home_and_is_recorded()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-daily-").FullName;
        DailySeeds.Write(dir);
        using var server = new TimeServer(new DateTime(2026, 8, 20, 10, 0, 0, DateTimeKind.Utc));
        bool windowManager = WindowTools.Find("openbox") != null && WindowTools.Find("wmctrl") != null;
        var environment = new Dictionary<string, string> { [TimeUrls.Variable] = server.Url };

        // first launch: Daily opens the calendar on today, PLAY deals the day and keeps its number
        int deal;
        using (var game = GameWindow.Start(dataDirectory: dir, windowManager: windowManager, environment: environment))
        {
            var at = new TablePoints(game.Size().Width, game.Size().Height);
            Assert.False(at.Landscape);
            WaitForTime(game);
            string table = Shot(game, "table");
            ClickUntil(game, BarDaily(at), "panel shown: DailyChallengePanel");
            game.WaitForSettled(l => l == "panel shown: DailyChallengePanel", Patience);
            string calendar = Shot(game, "calendar");
            Assert.True(Difference(table, calendar) > 0.05, "the calendar does not cover the table");
            int played = game.Mark();
            Click(game, at.Canvas(0, -180));
            game.WaitForLine(l => l == "panel closed: DailyChallengePanel", Patience, played);
            game.WaitForSettled(l => l == "deal landed", Patience, played);
            Close(game, windowManager);
            var store = new FreeCell.Platform.PreferenceStore(dir);
            Assert.True(store.HasKey(DealKey));
            deal = store.GetInt(DealKey);
            var saved = PanelSeeds.ReadGame(dir);
            Assert.True(saved.DailyGame);
            Assert.Equal(Day, saved.DailyGameTime);
            Assert.Equal(deal, saved.RandomDealNumber);
        }

        // second launch: the day's game is one tap from its win; the win panel's continue flies the crown home
        DailySeeds.Write(dir, nearWinDay: Day, deal: deal); // the deal number and the statistics stay
        using (var game = GameWindow.Start(dataDirectory: dir, windowManager: windowManager, environment: environment))
        {
            var at = new TablePoints(game.Size().Width, game.Size().Height);
            WaitForTime(game);
            ClickUntil(game, at.Card(0, 0), "panel shown: DailyChallengeWinPanel");
            Assert.Contains("daily win recorded: 20260820 state 1, first solution", game.Lines);
            game.WaitForSettled(l => l == "panel shown: DailyChallengeWinPanel", Patience);
            Click(game, at.Canvas(-144, -255));
            game.WaitForLine(l => l == "panel shown: DailyChallengePanel", Patience);
            game.WaitForLine(l => l == "crown landed on day 20", Patience);
            Assert.Contains("panel closed: DailyChallengeWinPanel", game.Lines);
            Shot(game, "crown-landed");
            Close(game, windowManager);
        }
        var (days, months) = DailySeeds.ReadProgress(dir);
        Assert.Equal(1, days[Day.Ticks]);
        Assert.Equal(1, months["20268"]);
        Assert.Equal(deal, new FreeCell.Platform.PreferenceStore(dir).GetInt(DealKey));
        Assert.Equal(1, PanelSeeds.ReadStatistics(dir).WonCounts);
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void Without_a_time_server_the_alert_shows_and_a_won_daily_game_records_no_day()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-daily-").FullName;
        DailySeeds.Write(dir, nearWinDay: Day);
        string url;
        using (var stopped = new TimeServer(DateTime.UtcNow)) url = stopped.Url; // nobody answers there any more
        bool windowManager = WindowTools.Find("openbox") != null && WindowTools.Find("wmctrl") != null;
        using (var game = GameWindow.Start(dataDirectory: dir, windowManager: windowManager,
                   environment: new Dictionary<string, string> { [TimeUrls.Variable] = url }))
        {
            var at = new TablePoints(game.Size().Width, game.Size().Height);
            ClickUntil(game, BarDaily(at), "panel shown: AlertPanel");
            Assert.DoesNotContain("panel shown: DailyChallengePanel", game.Lines);
            Keys(game, "Escape");
            game.WaitForLine(l => l == "panel closed: AlertPanel", Patience);
            ClickUntil(game, at.Card(0, 0), "panel shown: DailyChallengeWinPanel");
            game.WaitForSettled(l => l == "panel shown: DailyChallengeWinPanel", Patience);
            int alerts = game.Lines.Count(l => l == "panel shown: AlertPanel");
            Click(game, at.Canvas(-144, -255));
            game.WaitForLine(l => l == "panel closed: DailyChallengeWinPanel", Patience);
            var clock = Stopwatch.StartNew();
            while (game.Lines.Count(l => l == "panel shown: AlertPanel") == alerts && clock.Elapsed < Patience) Thread.Sleep(20);
            Assert.Equal(alerts + 1, game.Lines.Count(l => l == "panel shown: AlertPanel"));
            Assert.DoesNotContain(game.Lines, l => l.StartsWith("daily win recorded", StringComparison.Ordinal));
            Close(game, windowManager);
        }
        var (days, months) = DailySeeds.ReadProgress(dir);
        Assert.Equal(0, days.GetValueOrDefault(Day.Ticks));
        Assert.Equal(0, months.GetValueOrDefault("20268"));
        Assert.Equal(1, PanelSeeds.ReadStatistics(dir).WonCounts);
        Directory.Delete(dir, recursive: true);
    }

    // A time server that takes the request and never answers: the fetch waits for its 7 s time-out off the
    // frame loop, so the table answers the Daily button at once meanwhile.
    [WindowFact]
    public void A_time_request_waiting_for_its_answer_never_holds_up_a_frame()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-daily-").FullName;
        DailySeeds.Write(dir);
        using var server = new TimeServer(DateTime.UtcNow, silent: true);
        using var game = GameWindow.Start(dataDirectory: dir, environment: new Dictionary<string, string> { [TimeUrls.Variable] = server.Url });
        var at = new TablePoints(game.Size().Width, game.Size().Height);
        WaitForServer(server, game);
        var asked = Stopwatch.StartNew();
        ClickUntil(game, BarDaily(at), "panel shown: AlertPanel");
        Assert.True(asked.Elapsed < TimeSpan.FromSeconds(5), $"the alert took {asked.Elapsed.TotalSeconds:0.0} s with a time request pending");
        Assert.Equal(1, server.Requests);
        Directory.Delete(dir, recursive: true);
    }

    private static (int X, int Y) BarDaily(TablePoints at) =>
        ((int)Math.Round(at.Width / 2.0 + at.Scale * (at.Landscape ? 170 : -60)), (int)Math.Round(at.Height - at.Scale * (!at.Landscape && at.Long ? 120 : 60)));

    /// <summary>Waits until the game has asked the time server.</summary>
    private static void WaitForServer(TimeServer server, GameWindow game)
    {
        var clock = Stopwatch.StartNew();
        while (server.Requests == 0)
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("the game never asked the time server; log:\n" + game.LogText);
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the game has taken the time server's answer.</summary>
    private static void WaitForTime(GameWindow game) => game.WaitForLine(l => l == "network time taken", Patience);

    private static string Shot(GameWindow game, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"freecell-daily-{name}-{game.ProcessId}.png");
        game.Screenshot(path);
        return path;
    }

    /// <summary>The mean difference of two screenshots, 0 (same) to 1.</summary>
    private static double Difference(string a, string b)
    {
        var info = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { a, b, "-compose", "difference", "-composite", "-format", "%[fx:mean]", "info:" }) info.ArgumentList.Add(arg);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20000);
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    private static void Close(GameWindow game, bool windowManager)
    {
        if (windowManager)
        {
            // by the window's id: its title names the deal on the table
            game.CloseWindow();
        }
        else game.Terminate();
        var exit = game.WaitForExit(Patience);
        Assert.True(exit.HasValue, "the game still runs after the close request; log:\n" + game.LogText);
        Assert.Equal(0, exit.Value);
    }

    private static void Click(GameWindow game, (int X, int Y) at) =>
        game.Xdotool(10, "mousemove", "--window", game.WindowId, N(at.X), N(at.Y), "sleep", "0.05", "click", "1");

    /// <summary>Clicks until the line shows: a click that lands while the table still blocks input is tried again.</summary>
    private static void ClickUntil(GameWindow game, (int X, int Y) at, string line)
    {
        for (int attempt = 1; ; attempt++)
        {
            Click(game, at);
            try
            {
                game.WaitForLine(l => l == line, TimeSpan.FromSeconds(2));
                return;
            }
            catch (TimeoutException) when (attempt < 5)
            {
            }
        }
    }

    private static void Keys(GameWindow game, params string[] keys) =>
        game.Xdotool(10, new[] { "key", "--window", game.WindowId, "--delay", "30" }.Concat(keys).ToArray());

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
