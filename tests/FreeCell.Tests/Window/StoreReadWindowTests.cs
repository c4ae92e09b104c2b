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

    // The window once read prefs.json whole: a pipe hung the start for good, /dev/zero aborted with "Out of memory."
    [WindowTheory]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    public void A_prefs_file_that_is_no_file_in_a_read_only_folder_still_starts_the_game(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("freecell-rostore-").FullName;
        string prefs = Path.Combine(dir, "prefs.json");
        if (kind == "pipe") Run("mkfifo", prefs);
        else File.CreateSymbolicLink(prefs, "/dev/zero");
        Run("mount", "--bind", dir, dir);
        try
        {
            Run("mount", "-o", "remount,bind,ro", dir);
            using var game = GameWindow.Start(dataDirectory: dir);
            game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Wait);
            Assert.Contains(game.Lines, l => l.StartsWith("[warning] window placement not read:", StringComparison.Ordinal));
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
