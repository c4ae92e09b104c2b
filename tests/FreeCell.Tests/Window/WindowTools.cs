using FreeCell.Platform;
namespace FreeCell.Tests.Window;

/// <summary>The programs the window tests drive the game with, found on PATH.</summary>
public static class WindowTools
{
    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable("FREECELL_WINDOW_TESTS"), "required", StringComparison.OrdinalIgnoreCase);

    public static IReadOnlyList<string> Missing() =>
        new[] { "Xvfb", "xdotool" }.Where(t => Find(t) == null).ToList();

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The repository root: the folder holding FreeCell.slnx, above the test's own folder.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FreeCell.slnx"))) return dir.FullName;
        throw new InvalidOperationException("FreeCell.slnx not found above " + AppContext.BaseDirectory);
    }
}
