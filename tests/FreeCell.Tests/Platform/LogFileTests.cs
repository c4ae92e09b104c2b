using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

/// <summary>The log file of the windowed build: the last few runs kept, newest first, each run's file bounded.</summary>
[Collection("Process")] // the game's log is one per process, and tests that boot the game write to it
public sealed class LogFileTests
{
    private static string Folder() => Directory.CreateTempSubdirectory("freecell-log-").FullName;

    private static void Run(string dir, params string[] lines)
    {
        using var file = LogFile.Open(dir) ?? throw new InvalidOperationException("no log file");
        foreach (var l in lines) file.Write(l);
    }

    [Fact]
    public void Each_start_moves_the_earlier_runs_back_and_only_the_last_few_are_kept()
    {
        var dir = Folder();
        int runs = LogFile.KeptRuns + 2;
        for (int i = 1; i <= runs; i++) Run(dir, "run " + i);

        for (int ago = 0; ago < LogFile.KeptRuns; ago++)
            Assert.Equal(new[] { "run " + (runs - ago) }, File.ReadAllLines(LogFile.PathOf(dir, ago)));
        // the oldest runs are gone, and nothing else was left in the folder
        Assert.Equal(LogFile.KeptRuns, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void A_full_file_ends_with_a_line_that_says_so_and_takes_no_more()
    {
        var dir = Folder();
        using (var file = LogFile.Open(dir, maxBytes: 100)!)
        {
            for (int i = 0; i < 20; i++) file.Write($"line {i:00} of the run");
        }
        var lines = File.ReadAllLines(LogFile.PathOf(dir, 0));
        Assert.Equal(new[] { "line 00 of the run", "line 01 of the run", "line 02 of the run", "line 03 of the run", "line 04 of the run" }, lines[..^1]);
        Assert.StartsWith("[warning] the log of this run stops here", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Started_it_takes_the_game_s_log_lines_as_they_come_and_lets_go_when_disposed()
    {
        var dir = Folder();
        string mine = "a line for the log file " + Guid.NewGuid();
        using (var file = LogFile.Start(dir)!)
        {
            Log.Warning(mine);
            // the line is on disk while the game still runs, readable beside the writer
            using var reader = new StreamReader(new FileStream(file.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            var text = reader.ReadToEnd();
            Assert.StartsWith("FreeCell log, started ", text, StringComparison.Ordinal);
            Assert.Contains("[warning] " + mine + "\n", text, StringComparison.Ordinal);
        }
        Assert.Null(Log.Sink);
        Log.Info(mine + " after");
        Assert.DoesNotContain(mine + " after", File.ReadAllText(LogFile.PathOf(dir, 0)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_game_without_a_log_file_and_without_an_error()
    {
        var dir = Folder();
        string blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        Assert.Null(LogFile.Start(Path.Combine(blocked, "FreeCell")));
        Assert.Null(Log.Sink);
    }
}
