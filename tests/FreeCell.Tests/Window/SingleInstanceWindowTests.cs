using System.Security.Cryptography;

namespace FreeCell.Tests.Window;

/// <summary>
/// One game per data folder: two copies would each write their own records over the other's, and a win
/// made in one would be lost when the other closed.
/// </summary>
[Collection("Window")]
public sealed class SingleInstanceWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    private static bool Playable(string l) => l.StartsWith("table playable after", StringComparison.Ordinal);

    /// <summary>Every file of the folder with its size, time of change and a hash of its bytes (the held lock file cannot be read).</summary>
    private static string Snapshot(string dir) => string.Join("\n", Directory.EnumerateFileSystemEntries(dir).Order(StringComparer.Ordinal).Select(path =>
    {
        var info = new FileInfo(path);
        string hash = info.Name == "FreeCell.lock" ? "held" : info.Exists ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : "folder";
        return $"{Path.GetFileName(path)} {(info.Exists ? info.Length : 0)} {info.LastWriteTimeUtc:O} {hash}";
    }));

    [WindowFact]
    public void A_second_start_on_the_same_folder_brings_the_first_window_forward_and_ends_having_written_nothing()
    {
        using var game = GameWindow.Start(windowManager: true);
        game.WaitForLine(Playable, Wait);
        int mark = game.Mark();
        game.Minimise();
        game.WaitForSettled(l => l == "background", Wait, mark);
        string before = Snapshot(game.DataDirectory);

        mark = game.Mark();
        var (exit, log) = game.StartAgain(Wait);

        Assert.True(exit == 0, $"the second start did not end at once (exit {exit?.ToString() ?? "none: still running"}); its log:\n{log}");
        Assert.Contains("already running with the data folder", log, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame after", log, StringComparison.Ordinal);
        game.WaitForLine(l => l == "foreground", Wait, mark);
        Assert.Equal(game.WindowId, game.ActiveWindow());
        Assert.Equal(before, Snapshot(game.DataDirectory));
    }

    [WindowFact]
    public void A_killed_game_does_not_keep_the_next_start_out()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-killed-").FullName;
        using (var first = GameWindow.Start(dataDirectory: dir))
            first.WaitForLine(Playable, Wait);
        // (disposing the window ends the game with SIGKILL)
        using var next = GameWindow.Start(dataDirectory: dir);
        next.WaitForLine(Playable, Wait);
        Assert.DoesNotContain(next.Lines, l => l.Contains("already running", StringComparison.Ordinal));
    }
}
