using static FreeCell.Solver.SolverState;

namespace FreeCell.Solver;

public sealed partial class FreeCellSolver
{
    /// <summary>
    /// A solution with its detours cut out: wherever one or two moves lead from a position of the solution to a
    /// later one (the order of columns and cells aside), the moves between are replaced by them, the farthest
    /// first, until no such shortcut is left. The moves after a shortcut are named again in the places the
    /// cards then lie in.
    /// </summary>
    internal static IReadOnlyList<SolverMove> Shortcuts(SolverLayout layout, IReadOnlyList<SolverMove> solution)
    {
        var list = new List<SolverMove>(solution);
        var moves = new int[MaxMoves];
        var more = new int[MaxMoves];
        var child = new byte[Size];
        var grandchild = new byte[Size];
        var encoded = new byte[MaxEncoded + 8];
        for (int pass = 0; pass < 64; pass++)
        {
            var path = Path(layout, list);
            // the latest place on the path of each position, by key
            var at = new Dictionary<ulong, int>(path.Length);
            for (int k = 0; k < path.Length; k++) at[Key(path[k])] = k;
            int from = -1, to = -1, first = 0, second = -1;
            for (int i = 0; i < path.Length - 2 && from < 0; i++)
            {
                int count = Moves(path[i], moves, narrow: false, takeBack: true);
                int farthest = i + 2, best1 = -1, best2 = -1;
                for (int m = 0; m < count; m++)
                {
                    path[i].CopyTo(child, 0);
                    Apply(child, moves[m]);
                    if (Later(at, child, path, farthest, encoded, out int j)) { farthest = j; best1 = moves[m]; best2 = -1; }
                    int count2 = Moves(child, more, narrow: false, takeBack: true);
                    for (int n = 0; n < count2; n++)
                    {
                        child.CopyTo(grandchild, 0);
                        Apply(grandchild, more[n]);
                        if (Later(at, grandchild, path, farthest + 1, encoded, out j)) { farthest = j - 1; best1 = moves[m]; best2 = more[n]; }
                    }
                }
                if (best1 >= 0)
                {
                    from = i;
                    to = best2 < 0 ? farthest : farthest + 1;
                    first = best1;
                    second = best2;
                }
            }
            if (from < 0) break;
            list = Splice(path, list, from, to, first, second);
        }
        return list;
    }

    /// <summary>Whether a position lies on the path after index beyond - 1 (at beyond or later); where.</summary>
    private static bool Later(Dictionary<ulong, int> at, byte[] position, byte[][] path, int beyond, byte[] encoded, out int index)
    {
        if (!at.TryGetValue(Key(position), out index) || index < beyond) return false;
        // the key stands for the whole position only once the canonical forms agree
        int n = Encode(position, encoded);
        Span<byte> other = stackalloc byte[MaxEncoded + 8];
        return Encode(path[index], other) == n && other[..n].SequenceEqual(encoded.AsSpan(0, n));
    }

    /// <summary>The positions of a solution, in table order: the start and the position after each move.</summary>
    private static byte[][] Path(SolverLayout layout, List<SolverMove> list)
    {
        var path = new byte[list.Count + 1][];
        path[0] = new byte[Size];
        FromLayout(layout, path[0]);
        for (int k = 0; k < list.Count; k++)
        {
            path[k + 1] = (byte[])path[k].Clone();
            ApplyTable(path[k + 1], list[k]);
        }
        return path;
    }

    /// <summary>The solution with the moves from index from up to to replaced by one or two, the rest named again.</summary>
    private static List<SolverMove> Splice(byte[][] path, List<SolverMove> list, int from, int to, int first, int second)
    {
        var result = new List<SolverMove>(list.Count);
        for (int k = 0; k < from; k++) result.Add(list[k]);
        var a = (byte[])path[from].Clone();
        foreach (int move in second < 0 ? new[] { first } : new[] { first, second })
        {
            // the path's positions keep table order, so its packed moves already name the table's places
            var named = ToTable(a, a, move);
            result.Add(named);
            ApplyTable(a, named);
        }
        for (int k = to; k < list.Count; k++)
        {
            var named = ToTable(path[k], a, Packed(list[k]));
            result.Add(named);
            ApplyTable(a, named);
        }
        return result;
    }

    private static int Packed(SolverMove move)
    {
        int to = move.To == SolverMove.Foundation ? Up : move.To;
        int from = move.From == SolverMove.Foundation ? FromFoundation + move.Suit : move.From;
        return Pack(from, to, move.Count);
    }
}
