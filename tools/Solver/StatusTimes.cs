using System.Diagnostics;
using FreeCell.Solver;
using FreeCell.Table;
using FreeCell;

namespace SolverTool;

/// <summary>
/// How long the table's line waits for its answer after a move: positions of real games (every fifth
/// position along a solution of each deal, and one random legal move away from each), each solved as the
/// table solves it (one thread, the table's budget). Prints the median, 90th and 99th percentiles.
/// </summary>
public static class StatusTimes
{
    public static void Run(int deals)
    {
        var random = new Random(23);
        var times = new List<double>();
        int unknown = 0, lost = 0;
        double slowest = 0;
        string slowestText = "";
        foreach (var start in Positions(deals, random))
        {
            var clock = Stopwatch.StartNew();
            var result = new FreeCellSolver { MaxPositions = SolverStatus.LookPositions }.Solve(start);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (clock.Elapsed.TotalMilliseconds >= slowest)
            {
                slowest = clock.Elapsed.TotalMilliseconds;
                slowestText = $"{result.Verdict} after {result.Positions} positions, answered by look {result.Look}";
            }
            if (result.Verdict == SolverVerdict.Unknown) unknown++;
            if (result.Verdict == SolverVerdict.CannotBeWon) lost++;
        }
        times.Sort();
        double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
        Console.WriteLine($"{times.Count} positions of deals 0-{deals - 1}: median {P(0.5):F2} ms, 90% {P(0.9):F2} ms, 99% {P(0.99):F2} ms, " +
                          $"most {times[^1]:F1} ms; {lost} cannot be won, {unknown} unknown");
        Console.WriteLine("the slowest: " + slowestText);
    }

    private static IEnumerable<SolverLayout> Positions(int deals, Random random)
    {
        var solver = new FreeCellSolver();
        for (int deal = 0; deal < deals; deal++)
        {
            var board = SolverLayout.FromDeal(deal);
            var moves = solver.Solve(board).Moves;
            for (int k = 0; k < moves.Count; k++)
            {
                if (k % 5 == 0)
                {
                    yield return board.Clone();
                    if (RandomMove(board, random) is { } away) yield return away;
                }
                SolutionCheck.Play(board, moves[k]);
            }
        }
    }

    /// <summary>The position after one random legal move (as a player might make instead), or null.</summary>
    private static SolverLayout? RandomMove(SolverLayout board, Random random)
    {
        int[] places = { 0, 1, 2, 3, 4, 5, 6, 7, 12, 13, 14, 15, SolverMove.Foundation };
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int from = places[random.Next(12)], to = places[random.Next(places.Length)];
            if (from == to) continue;
            var copy = board.Clone();
            if (SolutionCheck.Play(copy, new SolverMove(from, to)) == null) return copy;
        }
        return null;
    }
}
