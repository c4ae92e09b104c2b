using FreeCell.Tests.Window;

namespace FreeCell.Tests.Architecture;

public class FolderCycleTests
{
    private static FolderGraph Game() => FolderGraph.Read(Path.Combine(WindowTools.RepoRoot(), "src", "FreeCell"));

    [Fact]
    public void Dump()
    {
        var g = Game();
        var lines = g.Edges.SelectMany(e => e.Value.Select(t => $"{e.Key} -> {t.Key}   {t.Value}"));
        File.WriteAllLines("/tmp/wiring-edges.txt", lines);
    }
}
