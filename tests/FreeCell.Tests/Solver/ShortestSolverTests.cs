using FreeCell.Solver;

namespace FreeCell.Tests.Solver;

/// <summary>The shortest mode: solutions that win, shorter than the usual search's, detours cut out.</summary>
public sealed class ShortestSolverTests
{
    [Fact]
    public void Shortest_solutions_win_and_are_clearly_shorter_than_the_usual_ones()
    {
        var solver = new FreeCellSolver();
        int usual = 0, shortest = 0;
        for (int deal = 0; deal < 24; deal++)
        {
            var layout = SolverLayout.FromDeal(deal);
            var quick = solver.Solve(layout);
            var told = new List<int>();
            var best = solver.SolveShortest(layout, found: r => told.Add(r.Moves.Count));
            Assert.Equal(SolverVerdict.Winnable, best.Verdict);
            Assert.True(SolutionCheck.Wins(layout, best.Moves, out string? fault), $"deal {deal}: {fault}");
            Assert.True(best.Moves.Count <= quick.Moves.Count, $"deal {deal}: {best.Moves.Count} against {quick.Moves.Count}");
            // each solution told is shorter than the one before, the first is the usual one and the last the answer
            Assert.Equal(quick.Moves.Count, told[0]);
            Assert.Equal(best.Moves.Count, told[^1]);
            Assert.Equal(told.OrderByDescending(n => n).Distinct(), told);
            usual += quick.Moves.Count;
            shortest += best.Moves.Count;
        }
        // the usual search averages about 92 moves on these deals, the shortest mode about 84
        Assert.True(shortest * 100 <= usual * 95, $"{shortest / 24.0:F1} against {usual / 24.0:F1} moves a deal");
    }

    [Fact]
    public void A_detour_through_an_empty_column_is_cut_out()
    {
        var layout = SolverLayout.FromDeal(617);
        var solution = new FreeCellSolver().Solve(layout).Moves.ToList();
        // the first card put into a cell while a column is empty goes by way of that column: a move more
        var there = layout.Clone();
        int at = 0, empty = -1;
        for (; at < solution.Count; at++)
        {
            empty = Array.FindIndex(there.Columns, c => c.Count == 0);
            if (empty >= 0 && SolverMove.IsColumn(solution[at].From) && SolverMove.IsCell(solution[at].To)) break;
            Assert.Null(SolutionCheck.Play(there, solution[at]));
        }
        Assert.True(at < solution.Count, "no card goes into a cell while a column is empty");
        var padded = new List<SolverMove>(solution);
        padded[at] = solution[at] with { To = empty };
        padded.Insert(at + 1, new SolverMove(empty, solution[at].To));
        Assert.True(SolutionCheck.Wins(layout, padded, out string? fault), fault);
        var cut = FreeCellSolver.Shortcuts(layout, padded);
        Assert.True(SolutionCheck.Wins(layout, cut, out fault), fault);
        Assert.True(cut.Count <= solution.Count, $"{cut.Count} moves from {padded.Count}, the solution had {solution.Count}");
    }

    [Fact]
    public void A_cancelled_search_gives_what_it_has()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var layout = SolverLayout.FromDeal(1);
        var result = new FreeCellSolver().SolveShortest(layout, cancel.Token);
        Assert.True(result.Cancelled);
        // nothing past the usual search ran
        if (result.Verdict == SolverVerdict.Winnable)
            Assert.Equal(new FreeCellSolver().Solve(layout).Moves.Count, result.Moves.Count);
    }
}
