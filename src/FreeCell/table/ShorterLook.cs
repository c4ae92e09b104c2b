using FreeCell.Platform;
using FreeCell.Solver;

namespace FreeCell.Table;

/// <summary>
/// A search for a short solution in the background (the solver's shortest mode), with the shortest found so
/// far at hand while it runs: the demo plays it, the win panel counts it.
/// </summary>
public sealed class ShorterLook
{
    private readonly CancellationTokenSource cancel = new();
    private SolverResult? best;
    private Task? task;

    /// <summary>The shortest solution found so far; null before the first.</summary>
    public SolverResult? Best => Volatile.Read(ref best);

    /// <summary>Whether the search has ended (found its shortest, ran out, or was cancelled).</summary>
    public bool Done => task is { IsCompleted: true };

    public static ShorterLook Begin(SolverLayout layout, int positions = SolverStatus.LookPositions)
    {
        var look = new ShorterLook();
        var token = look.cancel.Token;
        look.task = Task.Run(() =>
        {
            try
            {
                var result = new FreeCellSolver { MaxPositions = positions }.SolveShortest(layout, token, found: r => Volatile.Write(ref look.best, r));
                if (result.Verdict == SolverVerdict.Winnable && !result.Cancelled) Volatile.Write(ref look.best, result);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Error("shorter look: " + e.Message);
            }
        }, token);
        return look;
    }

    public void Cancel() => cancel.Cancel();
}
