using FreeCell.Rules;
using System.Diagnostics;
using System.Globalization;
using FreeCell.Platform;

namespace FreeCell.Bench;

/// <summary>
/// An hour of play in a minute: one headless game process plays many games of random moves (a tap on an
/// exposed card or a free cell's card sends it where the rules allow, now and then an undo, a hint or a
/// double tap to collect), goes to the background after each game (the save step) and deals the next.
/// Every 100 games it prints the managed heap after a full collection (and what of it is the debug log and
/// the host's record of sounds, which the tests read) and the process's resident and anonymous memory:
/// the game's part must stay flat.
///   dotnet run -c Release --project bench/FreeCell.Bench -- soak [games] [moves per game]
/// </summary>
public static class Soak
{
    public static void Run(string[] args)
    {
        int games = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        int moves = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;
        var dir = Path.Combine(Path.GetTempPath(), "freecell-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = HeadlessHost.Start(dir, 1080, 1920, seed: 1);
        PermanentData.Instance.FirstPlayGame = true;
        host.RunUntil(() => GamePlay.Instance != null, 60);
        host.Run(0.5f);
        var rng = new Random(20261223);
        var clock = Stopwatch.StartNew();
        int wins = 0, taps = 0;
        long steps = 0;
        Console.WriteLine("games | managed heap after full GC (MB) | of it the debug log's lines (MB) | of it the host's record of sounds played (MB) | GC heap size (MB) | resident (MB) | anonymous resident (MB) | wins | seconds");
        for (int game = 1; game <= games; game++)
        {
            var g = GamePlay.Instance ?? throw new InvalidOperationException("no table");
            var data = GameData.Instance;
            data.Init();
            data.RandomDealNumber = rng.Next(1, 1_000_001);
            g.StartGame(false);
            host.RunUntil(() => data.GameStatus == GameStatus.Playing, 600);
            Settle(host);
            for (int m = 0; m < moves && data.GameStatus == GameStatus.Playing; m++)
            {
                if (ClosePanels(host)) break; // no move left (the game-over panel), or a stray panel
                int pick = rng.Next(100);
                if (pick < 4 && g.UserActionList.Count > 0) g.OnUndoRelease();
                else if (pick < 6) g.Hint();
                else
                {
                    var card = Exposed(g, rng);
                    if (card == null) break;
                    // the middle of the card's picture on the screen
                    var r = card.Node.LocalRect;
                    var p = card.Node.WorldMatrix.Apply(r.X + r.Width / 2, r.Y + r.Height / 2);
                    host.Tap(p.X, p.Y);
                    taps++;
                }
                Settle(host);
            }
            if (data.GameStatus == GameStatus.Win)
            {
                wins++;
                host.Run(2f); // the win sequence opens its panel 1.5 s after the win
            }
            ClosePanels(host);
            steps += data.GameStep;
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") == "1") Console.WriteLine($"game {game}: status {data.GameStatus} steps {data.GameStep} deal {data.RandomDealNumber} columns {string.Join(",", g.DealCardTotalList.Select(c => c.Count))}");
            host.GoBackground();
            host.ComeForeground();
            if (game % 100 == 0 || game == games) Report(host, game, wins, clock.Elapsed.TotalSeconds);
        }
        host.Quit();
        Console.WriteLine($"{taps} taps and {steps} moves in {games} games");
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Closes what a player would close before the next deal: the game-over panel by its own button, any other panel outright.</summary>
    private static bool ClosePanels(HeadlessHost host)
    {
        bool any = false;
        foreach (var root in host.Engine.Scenes.Active.Roots.ToArray())
        {
            if (root.IsDestroyed || root.GetComponentInChildren<BasePanel>() is not { } panel || panel is AlertPanel) continue;
            if (panel is GameOverPanel over) over.OnClick(0);
            else panel.Node.Destroy();
            any = true;
        }
        if (any) host.Step();
        return any;
    }

    /// <summary>A card a player could tap: the end of a column or a free cell's card.</summary>
    private static CardElement? Exposed(GamePlay g, Random rng)
    {
        var cards = new List<CardElement>();
        foreach (var column in g.DealCardTotalList)
            if (column.Count > 0) cards.Add(column[^1]);
        foreach (var cell in g.TempAreaPokerCards)
            if (cell != null) cards.Add(cell);
        return cards.Count == 0 ? null : cards[rng.Next(cards.Count)];
    }

    private static void Settle(HeadlessHost host) => host.RunUntil(() => host.Engine.SecondsUntilNextWork > 0, 600);

    private static void Report(HeadlessHost host, int game, int wins, double seconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double managed = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        double heap = GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0;
        double rss = 0, anon = 0;
        if (File.Exists("/proc/self/status"))
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024.0;
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line) / 1024.0;
            }
        // the debug log keeps its last 10,000 to 20,000 lines (tests read them): it grows to that and stays
        var lines = Log.Snapshot();
        double logged = lines.Sum(l => 2.0 * l.Length + 32) / 1048576.0;
        // the headless host keeps every sound played for the tests to read: a list of references that grows
        // by about a hundred a game (the game's own memory is the rest)
        double sounds = host.SoundsPlayed.Count * 8.0 / 1048576.0;
        Console.WriteLine($"{game} | {managed:0.0} | {logged:0.0} ({lines.Count} lines) | {sounds:0.0} ({host.SoundsPlayed.Count}) | {heap:0.0} | {rss:0.0} | {anon:0.0} | {wins} | {seconds:0}");
    }

    private static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
