using FreeCell.Solver;
using static FreeCell.Solver.SolverState;

namespace FreeCell.Tests.Solver;

/// <summary>
/// The estimate kept up to date from one parent to the next weighs every child as one made afresh, and a child
/// weighed from its parent alone as the child played.
/// </summary>
public sealed class SolverEstimateTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(617, 1)]
    [InlineData(11982, 2)]
    public void A_parent_prepared_from_the_one_before_weighs_children_as_a_fresh_one(int deal, int stage)
    {
        var weights = FreeCellSolver.Stages[stage].Weights;
        var kept = new SolverEstimate { W = weights };
        var fresh = new SolverEstimate { W = weights };
        var random = new Random(deal);
        var s = new byte[Size];
        var child = new byte[Size];
        var moves = new int[FreeCellSolver.MaxMoves];
        FromLayout(SolverLayout.FromDeal(deal), s);
        int changed = 255, weighed = 0, weighedQuick = 0;
        // a random walk, now and then a jump back to the deal (every column changes), cards sent up on the way
        for (int step = 0; step < 400; step++)
        {
            kept.Prepare(s, changed);
            fresh.Prepare(s);
            int count = FreeCellSolver.Moves(s, moves, narrow: step % 2 == 0, takeBack: step % 3 == 0);
            // the moves listed with the runs the estimate kept are the moves listed with runs counted afresh
            var withRuns = new int[FreeCellSolver.MaxMoves];
            Assert.Equal(moves.AsSpan(0, count).ToArray(),
                withRuns.AsSpan(0, FreeCellSolver.Moves(s, withRuns, step % 2 == 0, step % 3 == 0, kept.Runs)).ToArray());
            if (count == 0 || step % 97 == 96)
            {
                FromLayout(SolverLayout.FromDeal(deal), s);
                changed = 255;
                continue;
            }
            for (int m = 0; m < count; m++)
            {
                // every move moves a card (a narrow look once offered a single card's column "none of it" to an empty one)
                Assert.InRange(moves[m] >> 8, 1, 13);
                s.CopyTo(child, 0);
                int dirty = FreeCellSolver.Apply(child, moves[m]);
                PlaySafe(child, ref dirty);
                Assert.Equal(fresh.Child(child, dirty, out bool wonFresh), kept.Child(child, dirty, out bool wonKept));
                Assert.Equal(wonFresh, wonKept);
                weighed++;
                // weighed from the parent alone, without playing the move: as the child played (nothing goes up after it)
                bool acesOnly = m % 2 == 0;
                int quick = kept.ChildOf(s, moves[m], acesOnly, out bool wonQuick);
                if (quick == SolverEstimate.Unweighed) continue;
                s.CopyTo(child, 0);
                int changedColumns = FreeCellSolver.Apply(child, moves[m]);
                Assert.Equal(fresh.Child(child, changedColumns, out bool wonPlayed), quick);
                Assert.Equal(wonPlayed, wonQuick);
                weighedQuick++;
            }
            int pick = moves[random.Next(count)];
            changed = FreeCellSolver.Apply(s, pick);
            PlaySafe(s, ref changed, acesOnly: random.Next(2) == 0);
        }
        Assert.True(weighed > 1000);
        Assert.True(weighedQuick > weighed / 2);
    }
}
