using System.Text.RegularExpressions;

namespace FreeCell.Tests.Architecture;

/// <summary>
/// Which folder of the game's sources uses which: a folder uses another when one of its files names that
/// folder's namespace (a using line or a name written out in full, "FreeCell.Table.GamePlay"), or a type the
/// other folder declares in the game's root namespace (those need no using line: "Config.CardSmallSize",
/// "BuildSettings.StoreHost"). Comments and texts in quotes do not count, nor does a name written from a
/// folder namespace down ("Table.GameHelper" inside FreeCell.Ui): write a using line instead. Files directly
/// in the source folder belong to the folder "(root)".
/// </summary>
internal sealed partial class FolderGraph
{
    public const string Root = "(root)";

    /// <summary>Folder → folder → the places that make the edge, first first ("table/GamePlay.cs:4 FreeCell.Ui").</summary>
    public readonly SortedDictionary<string, SortedDictionary<string, List<string>>> Edges = new(StringComparer.Ordinal);

    public static FolderGraph Read(string sourceDir)
    {
        var files = Directory.EnumerateFiles(sourceDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(sourceDir, f))
            .Select(f => new SourceFile(FolderOf(sourceDir, f), Path.GetRelativePath(sourceDir, f).Replace('\\', '/'), Code(File.ReadAllText(f))))
            .ToList();
        var graph = new FolderGraph();
        foreach (var f in files) graph.Edges.TryAdd(f.Folder, new SortedDictionary<string, List<string>>(StringComparer.Ordinal));

        // namespaces by folder, and the root-namespace types with the members each folder declares of them
        var namespaceFolder = new Dictionary<string, string>(StringComparer.Ordinal);
        var rootTypes = new Dictionary<string, List<SourceFile>>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var ns = NamespaceLine().Match(f.Text);
            if (!ns.Success) continue;
            string name = ns.Groups[1].Value;
            if (name == "FreeCell")
            {
                foreach (Match t in TypeDeclaration().Matches(f.Text))
                {
                    if (!rootTypes.TryGetValue(t.Groups[1].Value, out var list)) rootTypes[t.Groups[1].Value] = list = new();
                    list.Add(f);
                }
            }
            else if (name.StartsWith("FreeCell.", StringComparison.Ordinal))
                namespaceFolder.TryAdd(name["FreeCell.".Length..].Split('.')[0], f.Folder);
        }

        foreach (var f in files)
        {
            foreach (Match m in NamespaceUse().Matches(f.Text))
                if (namespaceFolder.TryGetValue(m.Groups[1].Value, out var to))
                    graph.Add(f, to, m.Index, "FreeCell." + m.Groups[1].Value);
            foreach (var (type, declared) in rootTypes)
            {
                var folders = declared.Select(d => d.Folder).Distinct().ToList();
                foreach (Match m in Regex.Matches(f.Text, $@"(?<![\w.]){type}\b(\.(\w+))?"))
                {
                    // the type's own declaration is no use of it
                    if (Declaring().IsMatch(f.Text.AsSpan(Math.Max(0, m.Index - 12), Math.Min(12, m.Index)))) continue;
                    // a type spread over several folders: the member names the folder
                    string member = m.Groups[2].Value;
                    var owners = folders.Count == 1 || member.Length == 0
                        ? folders
                        : declared.Where(d => Regex.IsMatch(d.Text, $@"\b{member}\b\s*(=|;|\(|\{{|=>)")).Select(d => d.Folder).Distinct().ToList();
                    foreach (var to in owners) graph.Add(f, to, m.Index, m.Value);
                }
            }
        }
        return graph;
    }

    private void Add(SourceFile from, string to, int at, string what)
    {
        if (from.Folder == to) return;
        int line = 1 + from.Text.AsSpan(0, at).Count('\n');
        if (!Edges[from.Folder].TryGetValue(to, out var places)) Edges[from.Folder][to] = places = new List<string>();
        places.Add($"{from.Path}:{line} {what}");
        Edges.TryAdd(to, new SortedDictionary<string, List<string>>(StringComparer.Ordinal));
    }

    /// <summary>One cycle of each group of folders that reach each other, as "a -> b -> a" with the place of each edge.</summary>
    public List<string> Cycles()
    {
        var cycles = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var start in Edges.Keys)
        {
            if (done.Contains(start)) continue;
            var path = ShortestPath(start, start);
            if (path == null) continue;
            foreach (var f in path) done.Add(f);
            var steps = path.Zip(path.Skip(1), (a, b) => $"  {a} -> {b}   ({string.Join("; ", Edges[a][b].Take(5))}{(Edges[a][b].Count > 5 ? "; ..." : "")})");
            cycles.Add(string.Join(" -> ", path) + "\n" + string.Join("\n", steps));
        }
        return cycles;
    }

    private List<string>? ShortestPath(string from, string to)
    {
        var previous = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        foreach (var next in Edges[from].Keys)
            if (previous.TryAdd(next, from)) queue.Enqueue(next);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var path = new List<string> { to };
                for (var p = previous[to]; p != from; p = previous[p]) path.Add(p);
                path.Add(from);
                path.Reverse();
                return path;
            }
            foreach (var next in Edges[at].Keys)
                if (previous.TryAdd(next, at)) queue.Enqueue(next);
        }
        return null;
    }

    private static string FolderOf(string sourceDir, string file)
    {
        var rel = Path.GetRelativePath(sourceDir, file).Replace('\\', '/');
        int slash = rel.IndexOf('/');
        return slash < 0 ? Root : rel[..slash];
    }

    private static bool IsBuildOutput(string sourceDir, string file)
    {
        var first = Path.GetRelativePath(sourceDir, file).Replace('\\', '/').Split('/')[0];
        return first is "bin" or "obj";
    }

    /// <summary>The code of a file without its comments and the insides of its texts and characters.</summary>
    internal static string Code(string text) => NotCode().Replace(text, m =>
        m.Value.StartsWith("//", StringComparison.Ordinal) || m.Value.StartsWith("/*", StringComparison.Ordinal)
            ? new string('\n', m.Value.Count(c => c == '\n'))
            : "\"\"");

    private sealed record SourceFile(string Folder, string Path, string Text);

    // comments, verbatim and plain texts (an interpolated text's holes are rarely where a folder is named)
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""""""[\s\S]*?""""""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'", RegexOptions.Singleline)]
    private static partial Regex NotCode();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"(?<![\w.])FreeCell\.([A-Z]\w*)\b")]
    private static partial Regex NamespaceUse();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+$")]
    private static partial Regex Declaring();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+([A-Z]\w*)")]
    private static partial Regex TypeDeclaration();
}
