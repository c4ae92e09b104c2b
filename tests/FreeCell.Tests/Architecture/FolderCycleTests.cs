/*
 * Reads the game's source tree into a FolderGraph and fails when its folders break their layering.
 * One test looks for loops among all folders, while the theory checks each row of Layers against
 * the edges leaving that folder. Both depend on the graph being read correctly, so the last test
 * builds a small tree in a temporary directory and checks the edges, places and cycle found there.
 */
using FreeCell.Tests.Window;

namespace FreeCell.Tests.Architecture;

/// <summary>The game's folders form layers: no folder uses one that uses it back, and the lowest use nothing of the game.</summary>
public class FolderCycleTests
{
    /// <summary>What each low folder may use; the folders above may use any folder below them, but none of each other in a loop.</summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        { "rules", [] },
        { "platform", [] },
        { "solver", ["rules"] },
        { "persistence", ["rules", "platform"] },
        { "model", ["rules", "solver", "persistence", "platform"] },
    };

    /// <summary>
    /// Reads the sources from the repository, not the built assembly, and does so afresh for each
    /// test case.
    /// </summary>
    private static FolderGraph Game() => FolderGraph.Read(Path.Combine(WindowTools.RepoRoot(), "src", "FreeCell"));

    [Fact]
    public void No_folder_uses_one_that_uses_it_back()
    {
        // Files directly in the source folder count as the folder "(root)", so a loop through them
        // fails here too.
        var cycles = Game().Cycles();
        Assert.True(cycles.Count == 0, "folders that use each other in a loop:\n" + string.Join("\n", cycles));
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_low_folder_uses_only_the_folders_beneath_it(string folder, string[] allowed)
    {
        var graph = Game();
        if (!graph.Edges.TryGetValue(folder, out var uses)) return; // a folder not made yet
        // Value[0] is there for each edge, because an edge is only made together with its first
        // place.
        var wrong = uses.Where(u => !allowed.Contains(u.Key)).Select(u => $"{u.Key} ({u.Value[0]})").ToList();
        Assert.True(wrong.Count == 0, $"{folder} uses " + string.Join(", ", wrong));
    }

    [Fact]
    public void The_reading_finds_usings_full_names_and_root_types_but_not_comments_or_texts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "freecell-folders-" + Guid.NewGuid().ToString("N"));
        void Write(string path, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, path))!);
            File.WriteAllText(Path.Combine(dir, path), text);
        }
        try
        {
            Write("a/A.cs", "using FreeCell.B;\nnamespace FreeCell.A;\nclass A { }\n");
            Write("b/B.cs", "namespace FreeCell.B;\nclass B { int x = FreeCell.C.Thing.X; }\n");
            // Only Config.Far may count here: a wrongly read comment would add c->a, a wrongly
            // read text c->b.
            Write("c/C.cs", "namespace FreeCell.C;\n// FreeCell.A is only named in a comment\nclass Thing { string s = \"FreeCell.B\"; int y = Config.Far; }\n");
            Write("c/Config.C.cs", "namespace FreeCell;\npublic static partial class Config { public const int Near = 1; }\n");
            Write("d/Config.D.cs", "namespace FreeCell;\npublic static partial class Config { public const int Far = 2; }\n");
            Write("d/D.cs", "namespace FreeCell.D;\nclass D { int z = Config.Near; /* FreeCell.B */ }\n");
            // Reading bin would add the edge bin->a.
            Write("bin/Old.cs", "using FreeCell.A;\nnamespace FreeCell.B;\n");

            var graph = FolderGraph.Read(dir);
            var edges = graph.Edges.SelectMany(e => e.Value.Keys.Select(to => e.Key + "->" + to)).ToList();
            // The graph sorts folders ordinally, so this order holds however the disk lists the
            // files.
            Assert.Equal(new[] { "a->b", "b->c", "c->d", "d->c" }, edges);
            // Config is declared in both c and d; the member Far picks d, and Near picks c.
            Assert.Equal(["c/C.cs:3 Config.Far"], graph.Edges["c"]["d"]);
            var cycle = Assert.Single(graph.Cycles());
            Assert.StartsWith("c -> d -> c", cycle);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
