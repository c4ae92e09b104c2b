using System.Diagnostics;

namespace FreeCell.Tests.Window;

/// <summary>
/// The real game's start on a prefs.json that is no readable file, in a folder it cannot write (so nothing
/// can be moved out of the way): the window's own read of it before the game boots must not hang or fill
/// the memory. (The read-only bind mount needs root, as CI runs.)
/// </summary>
[Collection("Window")]
public sealed class StoreReadWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    // The window once read prefs.json whole: a pipe hung the start for good, a 1.5 GB file was read whole.
    [WindowTheory]
    [InlineData("pipe", "it is a pipe")]
    [InlineData("huge file", "it holds 1500000000 bytes")]
    public void A_prefs_file_the_store_would_not_read_in_a_read_only_folder_still_starts_the_game(string kind, string why)
    {
        string dir = Directory.CreateTempSubdirectory("freecell-rostore-").FullName;
        string prefs = Path.Combine(dir, "prefs.json");
        if (kind == "pipe") Run("mkfifo", prefs);
        else
        {
            using var huge = new FileStream(prefs, FileMode.Create);
            huge.SetLength(1_500_000_000); // sparse: it takes no room on the disk
        }
        Run("mount", "--bind", dir, dir);
        try
        {
            Run("mount", "-o", "remount,bind,ro", dir);
            // no window placement is left in the folder first: the test leaves its prefs.json as it made it
            using var game = GameWindow.Start(dataDirectory: dir, firstWindow: true);
            game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Wait);
            Assert.Contains(game.Lines, l => l.StartsWith("[warning] window placement not read: " + why, StringComparison.Ordinal));
            game.Terminate();
            Assert.Equal(0, game.WaitForExit(Wait));
        }
        finally
        {
            Run("umount", dir);
            File.Delete(prefs);
            Directory.Delete(dir, recursive: true);
        }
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
