using System.Diagnostics;
using FreeCell.Platform;
using FreeCell.Tests.Window;

namespace FreeCell.Tests.Lifecycle;

/// <summary>
/// A short run of the bench's kill-during-save soak: the game is killed at random moments of its save
/// steps, and every start after a kill finds the last finished save and 52 distinct cards.
/// (Serialised with the window tests, which build the game too.)
/// </summary>
[Collection("Window")]
public sealed class KillDuringSaveTests
{
    [Fact]
    public void Twenty_kills_during_saves_lose_nothing()
    {
        string root = WindowTools.RepoRoot();
        Run(root, TimeSpan.FromMinutes(5), "build", "bench/FreeCell.Bench", "-c", "Release", "--no-dependencies", "-nologo", "-v", "q");
        string bench = Path.Combine(root, "bench", "FreeCell.Bench", "bin", "Release", "net10.0", "FreeCell.Bench.dll");
        string dir = Directory.CreateTempSubdirectory("freecell-kills-").FullName;
        try
        {
            string output = Run(root, TimeSpan.FromMinutes(5), bench, "kill-during-save", "20", dir);
            Assert.Contains("kills: 20;", output);
            Assert.Contains("failures: 0;", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Run(string root, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(p.ExitCode == 0, $"dotnet {string.Join(' ', args)} failed ({p.ExitCode}):\n{output.Result}{errors.Result}");
        return output.Result;
    }
}
