using FreeCell.Rules;
using System.Diagnostics;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Window;

[Collection("Window")]
public sealed class PanelWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // The whole flow of the panels in the real window: a tap wins a stored game, the win panel books it
    // and deals anew, the new-game panel leads to choose-number, a typed number is dealt with Enter, and
    // a polite close saves that deal, which must be the layout the deal algorithm gives for the number.
    [WindowFact]
    public void A_game_won_with_the_mouse_leads_through_the_win_panel_to_a_typed_deal_that_is_dealt_and_saved()
    {
        const int deal = 24680;
        string dir = Directory.CreateTempSubdirectory("freecell-panels-").FullName;
        PanelSeeds.NearWin(dir, score: 500, seconds: 100);
        bool windowManager = WindowTools.Find("openbox") != null && WindowTools.Find("wmctrl") != null;
        using var cleanup = new StaleDisplayCleanup(); // declared first, so disposed after the window
        using var game = GameWindow.Start(dataDirectory: dir, windowManager: windowManager);
        cleanup.Display = game.Display;
        var (width, height) = game.Size();
        var at = new PanelPoints(width, height);
        Assert.False(at.Landscape);

        // the king of hearts, alone in column 0, goes up by a tap: 510 points, 100 s, so 10,510 after the bonus
        ClickUntil(game, at.Table(at.ColumnX(0), at.ColumnY), "panel shown: WinPanel");
        // the panel books the win as it shows: that line follows the one above, and may reach us a moment later
        game.WaitForSettled(l => l == "panel shown: WinPanel", Patience);
        Assert.Single(game.Lines, l => l.StartsWith("win booked:", StringComparison.Ordinal));
        Assert.Contains("win booked: score 10510, a record", game.Lines);

        int mark = game.Mark();
        Click(game, at.Canvas(0, WinNewGameY));
        game.WaitForLine(l => l == "panel closed: WinPanel", Patience, mark);
        // the new deal lands (the table takes no pointer input meanwhile), then the bar's New Game
        game.WaitForLine(l => l == "deal landed", Patience, mark);
        mark = game.Mark();
        ClickUntil(game, at.BarNewGame, "panel shown: NewGamePanel", mark);
        // the card grows in
        mark = game.WaitForSettled(l => l == "panel shown: NewGamePanel", Patience, mark);
        Click(game, at.Canvas(0, ChooseNumberButtonY));
        game.WaitForSettled(l => l == "panel shown: ChooseNumberPanel", Patience, mark);
        Assert.Contains("panel closed: NewGamePanel", game.Lines);

        // the field opens holding a random number and has the keyboard: clear it, type, and Enter is OK;
        // letters are not taken, a 0 is refused, Backspace takes it away again
        Keys(game, "End", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        game.Xdotool(10, "type", "--window", game.WindowId, "--delay", "40", "a0");
        Keys(game, "Return");
        game.WaitForLine(l => l == "deal number refused: \"0\"", Patience);
        // the screen is read until it shows the message (it is drawn in the frame after the line)
        double shown = RedShareUntil(game, at.CanvasRect(0, ErrorY, ErrorWidth, ErrorHeight), share => share > 0.02);
        Assert.True(shown > 0.02, $"the refusal message is not on screen ({shown:0.####} of its box is red)");
        Keys(game, "BackSpace");
        double hidden = RedShareUntil(game, at.CanvasRect(0, ErrorY, ErrorWidth, ErrorHeight), share => share < 0.002);
        Assert.True(hidden < 0.002, $"the refusal message stays after the field changed ({hidden:0.####} of its box is red)");
        game.Xdotool(10, "type", "--window", game.WindowId, "--delay", "40", " " + deal.ToString(CultureInfo.InvariantCulture) + " ");
        Keys(game, "Return");
        mark = game.Mark();
        game.WaitForLine(l => l == "panel closed: ChooseNumberPanel", Patience);
        Assert.DoesNotContain("panel shown: NewGamePanel", game.Lines.SkipWhile(l => l != "panel shown: ChooseNumberPanel"));
        game.WaitForLine(l => l == "deal landed", Patience, mark);

        // Escape is the back key: on the bare table it asks whether to quit, and again it cancels
        Keys(game, "Escape");
        game.WaitForLine(l => l == "panel shown: QuitPanel", Patience);
        Keys(game, "Escape");
        game.WaitForLine(l => l == "panel closed: QuitPanel", Patience);

        ClosePolitely(game, windowManager);
        var exit = game.WaitForExit(Patience);
        Assert.True(exit.HasValue, "the game still runs after the close request; log:\n" + game.LogText);
        Assert.Equal(0, exit.Value);

        var saved = PanelSeeds.ReadGame(dir);
        Assert.Equal(deal, saved.RandomDealNumber);
        Assert.False(saved.DailyGame);
        Assert.Equal(GameStatus.Playing, saved.GameStatus);
        Assert.True(saved.Continue);
        int[] picked = GamePlay.PickOrder(deal);
        // the deck order dealt from: picked card 0 is dealt first, from the end of the deck
        Assert.Equal(picked.Reverse().Select(Name), saved.CardRecordList.Select(c => c.ToString()));
        for (int c = 0; c < 8; c++)
        {
            var expected = picked.Where((_, j) => j % 8 == c).Select(Name).ToList();
            Assert.Equal(expected, saved.PokerCardOptionsLists[c].Select(o => o.Number + "|" + o.CardSuit));
        }
        for (int f = 8; f < 12; f++) Assert.Empty(saved.PokerCardOptionsLists[f]);

        var stats = PanelSeeds.ReadStatistics(dir);
        Assert.Equal(1, stats.WonCounts);
        Assert.Equal(10510, stats.HighScore);
        Assert.Equal(2, stats.PlayCounts); // the win panel's new game and the chosen number
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// GameWindow ends its Xvfb with SIGKILL, which leaves the display's lock and socket behind; after a
    /// hundred runs no display number is free. Disposed after the window (so after Xvfb is gone), this
    /// removes the two files when the lock's process no longer exists.
    /// </summary>
    private sealed class StaleDisplayCleanup : IDisposable
    {
        public string? Display { get; set; }

        public void Dispose()
        {
            if (Display == null) return;
            string n = Display.TrimStart(':');
            string lockFile = $"/tmp/.X{n}-lock";
            try
            {
                if (!File.Exists(lockFile) || !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return;
                try
                {
                    using var p = Process.GetProcessById(pid);
                    if (!p.HasExited) return;
                }
                catch (ArgumentException)
                {
                    // no such process: the lock is stale
                }
                File.Delete(lockFile);
                File.Delete($"/tmp/.X11-unix/X{n}");
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static string Name(int k) => (k % 13 + 1) + "|" + (CardSuit)(k / 13);

    // Canvas heights of the buttons in the panels' templates (the cards sit at the canvas centre).
    private const double WinNewGameY = -188, ChooseNumberButtonY = -44;
    // the box of the choose-number panel's refusal message
    private const double ErrorY = 20, ErrorWidth = 584, ErrorHeight = 64;

    /// <summary>Reads the share of red until it satisfies the condition or 5 s have passed; answers the last reading.</summary>
    private static double RedShareUntil(GameWindow game, (int X, int Y, int Width, int Height) box, Func<double, bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            double share = RedShare(game, box);
            if (done(share) || clock.Elapsed > TimeSpan.FromSeconds(5)) return share;
        }
    }

    /// <summary>The share of a window rectangle's pixels in the refusal message's red (ImageMagick's convert counts them).</summary>
    private static double RedShare(GameWindow game, (int X, int Y, int Width, int Height) box)
    {
        string shot = Path.Combine(Path.GetTempPath(), "freecell-panel-" + Guid.NewGuid().ToString("N") + ".png");
        game.Screenshot(shot);
        try
        {
            var info = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { shot, "-crop", $"{box.Width}x{box.Height}+{box.X}+{box.Y}", "+repage",
                         "-fx", "(r>0.6 && g<0.45 && b<0.45)", "-format", "%[fx:mean]", "info:" })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(20000) || p.ExitCode != 0) throw new InvalidOperationException("convert failed: " + p.StandardError.ReadToEnd());
            return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static void Click(GameWindow game, (int X, int Y) at) =>
        game.Xdotool(10, "mousemove", "--window", game.WindowId, N(at.X), N(at.Y), "sleep", "0.05", "click", "1");

    /// <summary>Clicks until the line shows: a click that lands while the table still blocks input (a deal in flight on a slow machine) is tried again.</summary>
    private static void ClickUntil(GameWindow game, (int X, int Y) at, string line, int after = 0)
    {
        for (int attempt = 1; ; attempt++)
        {
            Click(game, at);
            try
            {
                game.WaitForLine(l => l == line, TimeSpan.FromSeconds(2), after);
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

    /// <summary>Asks the window to close through the window manager, as its close button would; SIGTERM without one.</summary>
    private static void ClosePolitely(GameWindow game, bool windowManager)
    {
        if (!windowManager)
        {
            game.Terminate();
            return;
        }
        // by the window's id: its title names the deal on the table
        game.CloseWindow();
    }

    /// <summary>
    /// Window pixels of the points the test presses: the canvas fits the reference resolution inside the
    /// window with its origin at the centre (y up); the table's space lies 640 units below the top edge
    /// (700 on a long portrait screen); the bottom bar's buttons stand 60 units above the bottom edge
    /// (120 on a long portrait screen).
    /// </summary>
    private readonly record struct PanelPoints(int Width, int Height)
    {
        public bool Landscape => Width > Height;
        private bool Long => (double)Math.Max(Width, Height) / Math.Min(Width, Height) > 1.9;
        private double Scale => Landscape ? Math.Min(Width / 1280.0, Height / 720.0) : Math.Min(Width / 720.0, Height / 1280.0);

        public (int X, int Y) Canvas(double x, double y) =>
            ((int)Math.Round(Width / 2.0 + Scale * x), (int)Math.Round(Height / 2.0 - Scale * y));

        /// <summary>A canvas rectangle given by its centre and size, as a window rectangle (left, top, width, height).</summary>
        public (int X, int Y, int Width, int Height) CanvasRect(double x, double y, double width, double height)
        {
            var (cx, cy) = Canvas(x, y);
            int w = (int)Math.Round(Scale * width), h = (int)Math.Round(Scale * height);
            return (cx - w / 2, cy - h / 2, w, h);
        }

        public (int X, int Y) Table(double x, double y) =>
            ((int)Math.Round(Width / 2.0 + Scale * x), (int)Math.Round(Scale * ((!Landscape && Long ? 700 : 640) - y)));

        public double ColumnX(int column) => Landscape ? GamePlay.LandscapeIntervalX * column - 385 : GamePlay.PortraitIntervalX * column - Config.PortraitDealLeftX;
        public double ColumnY => Landscape ? 530 : 360;

        public (int X, int Y) BarNewGame =>
            // with Redo in the bar, New Game stands at 0 in portrait and 220 in landscape
            ((int)Math.Round(Width / 2.0 + Scale * (Landscape ? 220 : 0)), (int)Math.Round(Height - Scale * (!Landscape && Long ? 120 : 60)));
    }
}
