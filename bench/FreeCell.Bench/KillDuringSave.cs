using FreeCell.Rules;
using System.Diagnostics;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Bench;

/// <summary>
/// Kills the game at random moments of its save steps, again and again, and starts it after every kill:
/// each start must find the last save that finished (or the one being written, if its rename was done)
/// and a table of 52 distinct cards, with no error line.
/// <code>dotnet run -c Release --project bench/FreeCell.Bench -- kill-during-save [kills] [folder]</code>
/// A child process plays and saves in a loop (one save step after every move, each reporting the games
/// count it stored); the parent kills it with SIGKILL after a random 0 to 400 ms of saving.
/// </summary>
public static class KillDuringSave
{
    public const string Command = "kill-during-save";
    private const string ChildCommand = "kill-during-save-child";

    public static bool TryRun(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildCommand)
        {
            Child(args[1]);
            return true;
        }
        if (args.Length == 0 || args[0] != Command) return false;
        int kills = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        string dir = args.Length > 2 ? args[2] : Directory.CreateTempSubdirectory("freecell-kills-").FullName;
        Environment.ExitCode = Parent(kills, dir) ? 0 : 1;
        return true;
    }

    private static bool Parent(int kills, string dir)
    {
        var random = new Random(20261223);
        int failures = 0, inFlight = 0, noSaveYet = 0;
        long savesSeen = 0;
        var clock = Stopwatch.StartNew();
        for (int k = 1; k <= kills; k++)
        {
            int lastSaved = -1;
            int firstSeen = -1;
            using var child = StartChild(dir);
            var firstSave = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line || !line.StartsWith("saved ", StringComparison.Ordinal)) return;
                int n = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
                Volatile.Write(ref lastSaved, n);
                if (firstSeen < 0) firstSeen = n;
                firstSave.Set();
            };
            child.BeginOutputReadLine();
            if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
            {
                Console.WriteLine($"kill {k}: the child never saved; {child.StandardError.ReadToEnd()}");
                failures++;
                child.Kill();
                continue;
            }
            Thread.Sleep(random.Next(0, 400));
            child.Kill(); // SIGKILL: no handler runs
            child.WaitForExit();
            int reported = Volatile.Read(ref lastSaved);
            savesSeen += reported - firstSeen + 1;

            string? fault = Check(dir, reported, out bool wasInFlight, out bool none);
            if (wasInFlight) inFlight++;
            if (none) noSaveYet++;
            if (fault is not null)
            {
                failures++;
                Console.WriteLine($"kill {k}: {fault}");
            }
            if (k % 100 == 0) Console.WriteLine($"{k} kills, {failures} failures, {clock.Elapsed.TotalSeconds:0} s");
        }
        Console.WriteLine($"kills: {kills}; saves reported: {savesSeen}; starts that found the save being written when killed: {inFlight}; failures: {failures}; {clock.Elapsed.TotalSeconds:0} s");
        return failures == 0;
    }

    /// <summary>A start on the folder: the stored games count is the last reported one (or the next, caught mid-rename) and the table has 52 distinct cards.</summary>
    private static string? Check(string dir, int reported, out bool inFlight, out bool none)
    {
        inFlight = false;
        none = false;
        var host = HeadlessHost.Start(dir, 1080, 1920, seed: 1);
        if (!host.RunUntil(() => GamePlay.Instance is { IsDestroyed: false }, 60)) return "no table";
        host.Run(0.3f);
        var errors = host.LogLines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        if (errors.Count > 0) return "error lines: " + string.Join(" | ", errors);
        int stored = StatisticsData.Instance.PlayCounts;
        if (stored == reported + 1) inFlight = true;
        else if (stored != reported) return $"stored games count {stored}, last reported save {reported}";
        var cards = GamePlay.Instance!.AllCards().Select(c => ((int)c.CardSuit, c.CardNumber)).Distinct().Count();
        if (cards != 52) return $"{cards} distinct cards on the table";
        if (Directory.GetFiles(dir, "*.tmp").Length > 0) return "a temporary file is left after the start";
        return null;
    }

    private static Process StartChild(string dir)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string self = typeof(KillDuringSave).Assembly.Location;
        if (!Environment.ProcessPath!.EndsWith("FreeCell.Bench", StringComparison.Ordinal)) info.ArgumentList.Add(self);
        info.ArgumentList.Add(ChildCommand);
        info.ArgumentList.Add(dir);
        return Process.Start(info)!;
    }

    /// <summary>Plays (moves and undos) and runs the game's save step after every one, for ever.</summary>
    private static void Child(string dir)
    {
        var host = HeadlessHost.Start(dir, 1080, 1920, seed: Environment.ProcessId);
        host.RunUntil(() => GamePlay.Instance is { IsDestroyed: false }, 60);
        host.Run(0.3f);
        GamePlay game = GamePlay.Instance!;
        if (GameData.Instance.GameStatus != GameStatus.Playing)
        {
            GameData.Instance.Init();
            GameData.Instance.RandomDealNumber = Environment.ProcessId % 1000;
            game.StartGame(false);
            host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 600);
        }
        var random = new Random(Environment.ProcessId);
        var manager = GameDataManager.Instance!;
        int games = StatisticsData.Instance.PlayCounts;
        while (true)
        {
            if (random.Next(4) == 0 && game.UserActionList.Count > 0) game.UserActionList[^1].Undo();
            else TryMove(game, random);
            host.Step(2);
            StatisticsData.Instance.PlayCounts = ++games;
            manager.SaveData();
            Console.Out.WriteLine("saved " + games);
            Console.Out.Flush();
        }
    }

    private static void TryMove(GamePlay game, Random random)
    {
        int from = random.Next(8);
        if (game.DealCardTotalList[from].LastOrDefault() is not { } card) return;
        card.OnCardSelected();
        if (game.SelectedCardsList.Count == 0) return;
        game.SelectedCardsList[0].DragThisCard = true;
        game.OnCardRelease(from, random.Next(16), false, false);
    }
}
