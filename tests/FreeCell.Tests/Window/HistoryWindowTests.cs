using System.Diagnostics;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>The history page drawn in the real window: a known history gives known colours where its charts stand, in both orientations.</summary>
[Collection("Window")]
public sealed class HistoryWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // Fifty games lost, then fifty won: the strip of the last 100 is red on its left half and green on its
    // right, and both win-rate lines climb from the bottom on the left to the top on the right.
    [WindowFact]
    public void A_known_history_draws_its_strip_and_win_rate_where_the_page_puts_them_in_both_orientations()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-history-").FullName;
        SeedHistory(dir);
        using var game = GameWindow.Start(dataDirectory: dir);
        var (width, height) = game.Size();
        Assert.True(height > width);

        OpenHistory(game, width, height);
        var at = new Points(width, height);
        // the strip: 600 × 32 units about (0, 68) in portrait
        Assert.InRange(Share(game, at.Rect(-150, 68, 280, 18), Red), 0.8, 1.0);
        Assert.InRange(Share(game, at.Rect(150, 68, 280, 18), Green), 0.8, 1.0);
        // the win-rate plot: 600 × 140 units about (0, 388); rate 1 is drawn 134 units up from its bottom
        Assert.InRange(Share(game, at.Rect(270, 452, 40, 8), Line), 0.15, 1.0);
        Assert.InRange(Share(game, at.Rect(-270, 452, 40, 8), Line), 0.0, 0.02);
        Assert.InRange(Share(game, at.Rect(-270, 324, 40, 8), Line), 0.15, 1.0);

        // turned: the page is built again for landscape, the charts on the left of the table
        int mark = game.Mark();
        game.Resize(1280, 720);
        game.WaitForLine(l => l.StartsWith("history page built", StringComparison.Ordinal), Patience, mark);
        (width, height) = game.Size();
        at = new Points(width, height);
        Assert.True(at.Landscape);
        WaitForDrawn(game, at.Rect(-450, -177, 280, 18));
        Assert.InRange(Share(game, at.Rect(-450, -177, 280, 18), Red), 0.8, 1.0);
        Assert.InRange(Share(game, at.Rect(-150, -177, 280, 18), Green), 0.8, 1.0);
        Directory.Delete(dir, recursive: true);
    }

    private static void SeedHistory(string dir)
    {
        var history = new GameHistory();
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int n = 0; n < 100; n++)
            history.Add(new GameHistoryEntry
            {
                Deal = n, Started = start.AddHours(n), Ended = start.AddHours(n).AddMinutes(4),
                Result = n < 50 ? GameResult.Lost : GameResult.Won, Moves = 90 + n % 17, Time = 200 + n % 23, Score = 4000 + n,
            });
        PanelSeeds.Launch(dir, launch: 2);
        var store = new PreferenceStore(dir);
        store.SetString(GameHistory.Key, GZipHelper.Compress(XmlHelper.SerializeObjectToString(history)));
        store.Save();
    }

    /// <summary>The statistics button of the bottom bar, then the keyboard to the history button and Enter.</summary>
    private static void OpenHistory(GameWindow game, int width, int height)
    {
        var at = new Points(width, height);
        var (x, y) = at.Bar(-180);
        for (int attempt = 1; ; attempt++)
        {
            game.Xdotool(10, "mousemove", "--window", game.WindowId, N(x), N(y), "sleep", "0.05", "click", "1");
            try
            {
                game.WaitForLine(l => l == "panel shown: StatisticsPanel", TimeSpan.FromSeconds(2));
                break;
            }
            catch (TimeoutException) when (attempt < 5)
            {
                // the table still blocked input (the deal in flight on a slow machine)
            }
        }
        for (int tab = 0; tab < 8 && !game.Lines.Contains("key focus: HistoryButton"); tab++)
        {
            int mark = game.Mark();
            game.Xdotool(10, "key", "--window", game.WindowId, "Tab");
            game.WaitForLine(l => l.StartsWith("key focus: ", StringComparison.Ordinal), Patience, mark);
        }
        Assert.Contains("key focus: HistoryButton", game.Lines);
        int before = game.Mark();
        game.Xdotool(10, "key", "--window", game.WindowId, "Return");
        game.WaitForLine(l => l.StartsWith("history page built", StringComparison.Ordinal), Patience, before);
        WaitForDrawn(game, at.Rect(-150, 68, 280, 18));
    }

    /// <summary>Waits until the strip's left half is drawn in red (the page appears in the next frame drawn).</summary>
    private static void WaitForDrawn(GameWindow game, (int X, int Y, int Width, int Height) box)
    {
        var clock = Stopwatch.StartNew();
        while (Share(game, box, Red) < 0.8 && clock.Elapsed < Patience) { }
    }

    private const string Red = "(r>0.7 && g<0.4 && b<0.4)";
    private const string Green = "(r<0.3 && g>0.45 && g<0.7 && b<0.45)";
    // either win-rate line: the green one or the blue one
    private const string Line = "((r<0.3 && g>0.45 && g<0.7 && b<0.45) || (r<0.3 && b>0.6))";

    /// <summary>The share of a window rectangle's pixels that meet a colour condition (ImageMagick's convert counts them).</summary>
    private static double Share(GameWindow game, (int X, int Y, int Width, int Height) box, string condition)
    {
        string shot = Path.Combine(Path.GetTempPath(), "freecell-history-" + Guid.NewGuid().ToString("N") + ".png");
        game.Screenshot(shot);
        try
        {
            var info = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { shot, "-crop", $"{box.Width}x{box.Height}+{box.X}+{box.Y}", "+repage",
                         "-fx", condition, "-format", "%[fx:mean]", "info:" })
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

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Window pixels of canvas points: the reference resolution fits inside the window, origin at the centre, y up.</summary>
    private readonly record struct Points(int Width, int Height)
    {
        public bool Landscape => Width > Height;
        private double Scale => Landscape ? Math.Min(Width / 1280.0, Height / 720.0) : Math.Min(Width / 720.0, Height / 1280.0);

        public (int X, int Y, int Width, int Height) Rect(double x, double y, double width, double height)
        {
            int cx = (int)Math.Round(Width / 2.0 + Scale * x), cy = (int)Math.Round(Height / 2.0 - Scale * y);
            int w = (int)Math.Round(Scale * width), h = (int)Math.Round(Scale * height);
            return (cx - w / 2, cy - h / 2, w, h);
        }

        /// <summary>A button of the bottom bar, 60 units above the bottom edge.</summary>
        public (int X, int Y) Bar(double x) => ((int)Math.Round(Width / 2.0 + Scale * x), (int)Math.Round(Height - Scale * 60));
    }
}
