using System.Diagnostics;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Bench;

/// <summary>
/// How long the statistics panel's history page takes to appear, with a full history of 10,000 games, in the
/// headless host: from the press that asks for it to its first frame's drawing list (the page built and laid
/// out, the charts' marks made), the first time in the process and then each reopening, in portrait and in
/// landscape. "history-page [reopenings]" prints the first time and the median and slowest of the reopenings.
/// </summary>
public static class HistoryPageTimes
{
    public static bool TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] != "history-page") return false;
        int repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        string dir = Path.Combine(Path.GetTempPath(), "freecell-bench-history-page-" + Guid.NewGuid().ToString("N"));
        var host = HeadlessHost.Start(dir, 1080, 1920, seed: 1);
        host.Run(3f);
        var history = GameHistory.Instance;
        var rng = new Random(9);
        var start = new DateTime(2024, 1, 1, 8, 0, 0, DateTimeKind.Utc);
        for (int n = 0; n < GameHistory.MaxEntries; n++)
            history.Add(new GameHistoryEntry
            {
                Deal = rng.Next(1_000_001), Started = start.AddMinutes(n * 37), Ended = start.AddMinutes(n * 37 + 6),
                Result = rng.NextDouble() < 0.3 + 0.5 * n / GameHistory.MaxEntries ? GameResult.Won : (GameResult)(1 + rng.Next(3)),
                Moves = 70 + rng.Next(80), Time = 60 + rng.Next(900), Score = rng.Next(20_000),
            });

        foreach (var (name, width, height) in new[] { ("portrait", 1080, 1920), ("landscape", 1920, 1080) })
        {
            host.Resize(width, height);
            host.Run(1f);
            var panelNode = host.Engine.Resources.Instantiate(StatisticsPanel.TemplatePath)!;
            host.Run(0.5f);
            var panel = panelNode.GetComponent<StatisticsPanel>()!;
            var times = new List<double>();
            for (int k = 0; k <= repeats; k++)
            {
                panel.ShowPage(0);
                host.Step();
                long t0 = Stopwatch.GetTimestamp();
                panel.ShowPage(1);
                host.Engine.BuildDrawList();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                host.Step();
            }
            panel.Hide();
            host.Run(0.5f);
            var again = times.Skip(1).Order().ToArray();
            Console.WriteLine($"{name}: first {times[0]:F2} ms, reopened median {again[again.Length / 2]:F2} ms, slowest {again[^1]:F2} ms ({repeats} reopenings, 10,000 games)");
        }
        Directory.Delete(dir, recursive: true);
        return true;
    }
}
