namespace FreeCell.Solver;

public enum SolverVerdict
{
    /// <summary>A budget of positions ran out, or the search was cancelled.</summary>
    Unknown,
    /// <summary>A solution was found and replayed to the win.</summary>
    Winnable,
    /// <summary>Every reachable position was searched and none leads to the win.</summary>
    CannotBeWon,
}

public sealed class SolverResult
{
    public SolverVerdict Verdict { get; }

    /// <summary>The moves from the given position to the win; empty unless winnable.</summary>
    public IReadOnlyList<SolverMove> Moves { get; }

    /// <summary>How many distinct positions the search stored.</summary>
    public int Positions { get; }

    public bool Cancelled { get; }

    public SolverResult(SolverVerdict verdict, IReadOnlyList<SolverMove> moves, int positions, bool cancelled = false)
    {
        Verdict = verdict;
        Moves = moves;
        Positions = positions;
        Cancelled = cancelled;
    }

    /// <summary>Which look gave the answer: 0 the first quick one, as many as there are quick looks for the search that runs to the end.</summary>
    internal int Look { get; private init; }

    internal SolverResult WithPositions(int earlier, int look) => new(Verdict, Moves, Positions + earlier, Cancelled) { Look = look };

    /// <summary>The tool's line for a deal: "617 winnable 93 3a 36 ...", "11982 unwinnable" or "5 unknown".</summary>
    public string Line(int deal) => Verdict switch
    {
        SolverVerdict.Winnable => $"{deal} winnable {Moves.Count} {string.Join(' ', Moves)}",
        SolverVerdict.CannotBeWon => $"{deal} unwinnable",
        _ => $"{deal} unknown",
    };
}
