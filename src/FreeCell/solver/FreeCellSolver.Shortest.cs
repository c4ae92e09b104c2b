using static FreeCell.Solver.SolverState;

namespace FreeCell.Solver;

public sealed partial class FreeCellSolver
{
    /// <summary>
    /// A short solution rather than a quick one: the usual search first (its answer, and a first solution), then
    /// further looks that weigh the moves made more heavily, the shortest kept, and last its shortcuts taken
    /// (see <see cref="Shortcuts"/>). found hears of each shorter solution as it comes, from this thread.
    /// </summary>
    public SolverResult SolveShortest(SolverLayout layout, CancellationToken cancel = default, Action<SolverResult>? found = null)
    {
        var best = Solve(layout, cancel);
        if (best.Verdict != SolverVerdict.Winnable) return best;
        found?.Invoke(best);
        best = Shorter(layout, best, Shortcuts(layout, best.Moves), found);
        long spent = best.Positions;
        try
        {
            foreach (var (weights, positions) in ShortestStages)
            {
                if (cancel.IsCancellationRequested) break;
                estimate.W = weights;
                var look = Search(layout, cancel, Math.Min(positions, MaxPositions), narrow: true);
                spent += look.Positions;
                if (look.Verdict != SolverVerdict.Winnable) continue;
                best = Shorter(layout, best, look.Moves.Count < best.Moves.Count + 8 ? Shortcuts(layout, look.Moves) : look.Moves, found);
            }
        }
        finally
        {
            estimate.W = Stages[0].Weights;
            store.Trim(KeepPositions);
            queue.Trim(KeepPositions / 16);
        }
        return new SolverResult(SolverVerdict.Winnable, best.Moves, (int)Math.Min(int.MaxValue, spent), cancel.IsCancellationRequested);
    }

    /// <summary>The shorter of the best so far and a new solution (checked by replay before it is told or kept).</summary>
    private static SolverResult Shorter(SolverLayout layout, SolverResult best, IReadOnlyList<SolverMove> moves, Action<SolverResult>? found)
    {
        if (moves.Count >= best.Moves.Count) return best;
        if (!SolutionCheck.Wins(layout, moves, out string? fault))
            throw new InvalidOperationException("the solver built a solution that does not win: " + fault);
        var shorter = new SolverResult(SolverVerdict.Winnable, moves, best.Positions);
        found?.Invoke(shorter);
        return shorter;
    }

    // The looks of the shortest mode: the moves made weigh more, so the search keeps to shorter paths.
    internal static (SolverEstimate.Weights Weights, int Positions)[] ShortestStages =
    {
        (new(12, 3, 2, 8, 12, 6, 3), 20000),
        (new(6, 0, 1, 4, 6, 3, 3), 20000),
        (new(6, 3, 1, 4, 6, 3), 20000),
        (new(8, 1, 1, 4, 6, 4, 1), 20000),
    };
}
