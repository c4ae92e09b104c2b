/*
 * Times the inner steps of the solver's search on 200 dealt positions and prints nanoseconds per
 * child position. Each timed loop repeats the work of the one before it and may add more, so the
 * figures are cumulative and a step's own cost is the difference between neighbours.
 */
using System.Diagnostics;
using FreeCell.Solver;
namespace SolverTool;
public static class Micro
{
    public static void Run()
    {
        var states = new List<byte[]>();
        for (int d = 0; d < 200; d++) { var s = new byte[SolverState.Size]; SolverState.FromLayout(SolverLayout.FromDeal(d), s); SolverState.PlaySafe(s); states.Add(s); }
        // Buffers are allocated once and reused, keeping allocation here out of the timings.
        var moves = new int[256]; var c = new byte[SolverState.Size]; var enc = new byte[80];
        // Results are summed into sink and printed, so the compiler cannot drop the measured calls
        // as unused.
        long children = 0; int sink = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            // Only the first loop counts children; the later ones work on copies of the same
            // states and divide by that count.
            var sw = Stopwatch.StartNew(); children = 0;
            for (int rep = 0; rep < 200; rep++) foreach (var s in states) { int n = FreeCellSolver.Moves(s, moves); children += n; }
            var tMoves = sw.Elapsed.TotalNanoseconds / children; sw.Restart();
            for (int rep = 0; rep < 200; rep++) foreach (var s in states) { int n = FreeCellSolver.Moves(s, moves); for (int m = 0; m < n; m++) { s.CopyTo(c, 0); FreeCellSolver.Apply(c, moves[m]); sink += SolverState.PlaySafe(c); } }
            var tApply = sw.Elapsed.TotalNanoseconds / children; sw.Restart();
            for (int rep = 0; rep < 200; rep++) foreach (var s in states) { int n = FreeCellSolver.Moves(s, moves); for (int m = 0; m < n; m++) { s.CopyTo(c, 0); FreeCellSolver.Apply(c, moves[m]); sink += SolverState.PlaySafe(c); sink += 0; } }
            var tHeur = sw.Elapsed.TotalNanoseconds / children; sw.Restart();
            for (int rep = 0; rep < 200; rep++) foreach (var s in states) { int n = FreeCellSolver.Moves(s, moves); for (int m = 0; m < n; m++) { s.CopyTo(c, 0); FreeCellSolver.Apply(c, moves[m]); sink += SolverState.PlaySafe(c); sink += SolverState.Encode(c, enc); sink += SolverState.CollectsAlone(c) ? 1 : 0; } }
            var tEnc = sw.Elapsed.TotalNanoseconds / children;
            Console.WriteLine($"children/state {children / 200.0 / 200:F1}; ns per child: moves {tMoves:F0}, +apply+safe {tApply:F0}, +heur {tHeur:F0}, +encode+collects {tEnc:F0} {sink & 1}");
        }
    }
}
