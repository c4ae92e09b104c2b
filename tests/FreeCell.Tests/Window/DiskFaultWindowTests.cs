using System.Diagnostics;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>
/// The real game on a data folder the disk will not write: a full tmpfs, a read-only mount, a file where
/// the folder should be. The table plays, the alert says why progress cannot be saved, and once the disk
/// takes writes again the quit saves everything. (Mounting needs root, as CI runs.)
/// </summary>
[Collection("Window")]
public sealed class DiskFaultWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static bool Has(GameWindow game, string start) => game.Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Starts the game on the folder, waits for its table and its alert, and checks the screen shows it.</summary>
    private static GameWindow StartFaulty(string dir, string reason)
    {
        var game = GameWindow.Start(dataDirectory: dir);
        try
        {
            game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Wait);
            game.WaitForLine(l => l.StartsWith("[error] progress could not be saved (" + reason + ")", StringComparison.Ordinal), Wait);
            game.WaitForLine(l => l.StartsWith("alert: Your progress cannot be saved", StringComparison.Ordinal), Wait);
            Assert.Single(game.Lines, l => l.StartsWith("alert: ", StringComparison.Ordinal));
            Assert.Single(game.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    /// <summary>Ends the game politely and checks the quit saved a game in progress into the folder.</summary>
    private static void QuitAndFindTheGameSaved(GameWindow game, string dir)
    {
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Wait));
        GameData? saved = TableSeeds.ReadGame(dir);
        Assert.True(saved is { Continue: true }, "no game in progress saved; log:\n" + game.LogText);
        Assert.Equal(52, saved!.PokerCardOptionsLists.Sum(l => l.Count) + saved.ReadFreeCells().Count(c => c != null));
    }

    [WindowFact]
    public void A_full_disk_shows_the_alert_and_the_quit_saves_once_there_is_room()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-full-").FullName;
        Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", dir);
        try
        {
            string filler = Path.Combine(dir, "filler");
            // fill it to the last byte: writes then fail with "no space left"
            try
            {
                using var f = new FileStream(filler, FileMode.Create);
                var block = new byte[4096];
                while (true) f.Write(block);
            }
            catch (IOException)
            {
            }

            using var game = StartFaulty(dir, "DiskFull");
            File.Delete(filler);
            QuitAndFindTheGameSaved(game, dir);
        }
        finally
        {
            Run("umount", dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void A_read_only_folder_shows_the_alert_keeps_what_it_holds_and_the_quit_saves_once_it_is_writable()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-ro-").FullName;
        // a start yesterday: today's first start saves at once, and fails
        TableSeeds.Known(dir);
        Run("mount", "--bind", dir, dir);
        bool mounted = true;
        try
        {
            Run("mount", "-o", "remount,bind,ro", dir);
            using var game = StartFaulty(dir, "ReadOnly");
            Run("umount", dir);
            mounted = false;
            QuitAndFindTheGameSaved(game, dir);
        }
        finally
        {
            if (mounted) Run("umount", dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void A_file_where_the_data_folder_should_be_still_starts_the_game()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("freecell-notafolder-").FullName, "data");
        File.WriteAllText(file, "not a folder");
        using var game = StartFaulty(file, "NotAFolder");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Wait));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
    }
}
