/*
 * Checks that a result packed by CompactSolution is written as the same text as SolverResult.Line,
 * with a line feed added. Hand-made results cover the edge cases and solved deals cover real move
 * lists; both go through AssertSameLine.
 */
using System.Text;
using FreeCell.Solver;

namespace FreeCell.Tests.Solver;

/// <summary>A range's held lines: a result kept in its compact bytes is written out as exactly its own line.</summary>
public sealed class CompactSolutionTests
{
    /// <summary>
    /// Covers runs of 2 and 12 cards, cells as source and target, and cards taken back from the
    /// foundation once for each suit 0 to 3.
    /// </summary>
    private static readonly SolverMove[] EveryKind =
    {
        new(0, 7), new(3, 4, 2), new(5, 1, 12), new(6, SolverMove.FirstCell + 3), new(SolverMove.FirstCell, 2),
        new(SolverMove.FirstCell + 2, SolverMove.Foundation), new(7, SolverMove.Foundation),
        new(SolverMove.Foundation, 2, 1, 0), new(SolverMove.Foundation, SolverMove.FirstCell + 1, 1, 1),
        new(SolverMove.Foundation, 0, 1, 2), new(SolverMove.Foundation, 7, 1, 3),
    };

    /// <summary>
    /// Deal numbers run from one digit to the ten of int.MaxValue, and a winnable result may have
    /// no moves.
    /// </summary>
    public static TheoryData<int, SolverVerdict, int> Results() => new()
    {
        { 0, SolverVerdict.Winnable, EveryKind.Length },
        { 2_147_483_647, SolverVerdict.Winnable, 1 },
        { 617, SolverVerdict.Winnable, 0 },
        { 11982, SolverVerdict.CannotBeWon, 0 },
        { 5, SolverVerdict.Unknown, 0 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_compact_result_writes_the_result_s_own_line(int deal, SolverVerdict verdict, int moves)
    {
        AssertSameLine(deal, new SolverResult(verdict, EveryKind.Take(moves).ToArray(), 1234));
    }

    [Fact]
    public void A_solved_deal_s_line_comes_back_from_its_bytes()
    {
        foreach (int deal in new[] { 1, 617, 1000000 })
            AssertSameLine(deal, new FreeCellSolver().Solve(deal));
    }

    private static void AssertSameLine(int deal, SolverResult result)
    {
        var compact = CompactSolution.Of(result);
        var buffer = new byte[CompactSolution.MaxLine(compact)];
        int written = CompactSolution.WriteLine(deal, compact, buffer);
        // Only the written bytes are decoded, since MaxLine gives an upper bound and the buffer
        // may be longer than the line.
        Assert.Equal(result.Line(deal) + "\n", Encoding.ASCII.GetString(buffer, 0, written));
    }
}
