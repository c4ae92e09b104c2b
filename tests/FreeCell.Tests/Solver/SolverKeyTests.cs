using FreeCell.Solver;
using static FreeCell.Solver.SolverState;

namespace FreeCell.Tests.Solver;

/// <summary>A position's key ignores the order of columns and cells, tells apart what differs, and follows a move.</summary>
public sealed class SolverKeyTests
{
    [Fact]
    public void A_child_key_from_its_parent_and_the_move_is_the_key_of_the_child_also_from_the_compacted_parent()
    {
        var random = new Random(5);
        var s = new byte[Size];
        var child = new byte[Size];
        var compact = new byte[MaxCompact];
        var expanded = new byte[Size];
        var moves = new int[FreeCellSolver.MaxMoves];
        int tried = 0;
        foreach (int deal in new[] { 1, 617, 11982 })
        {
            FromLayout(SolverLayout.FromDeal(deal), s);
            for (int step = 0; step < 300; step++)
            {
                // every kind of move: up, into cells and empty columns, runs, cards taken back
                int count = FreeCellSolver.Moves(s, moves, narrow: false, takeBack: true);
                if (count == 0)
                {
                    // a random walk soon fills the cells: start the deal again
                    FromLayout(SolverLayout.FromDeal(deal), s);
                    continue;
                }
                // a quick look stores its positions compacted and reads them back whole
                int length = Compact(s, compact);
                Assert.Equal(Cols + 52 - FoundationTotal(s) - (4 - EmptyCells(s)), length);
                Array.Fill(expanded, (byte)0xFF);
                Expand(compact.AsSpan(0, length), expanded);
                Assert.Equal(s, expanded);
                for (int m = 0; m < count; m++)
                {
                    s.CopyTo(child, 0);
                    FreeCellSolver.Apply(child, moves[m]);
                    Assert.Equal(Key(child), Key(s) + MoveKey(s, moves[m]));
                    Assert.Equal(MoveKey(s, moves[m]), CompactMoveKey(compact.AsSpan(0, length), moves[m]));
                    tried++;
                }
                FreeCellSolver.Apply(s, moves[random.Next(count)]);
            }
        }
        Assert.True(tried > 3000, $"{tried} moves tried");
    }

    [Theory]
    [InlineData(617)]
    [InlineData(1585)] // answered by a long look, after tens of thousands of positions
    [InlineData(16025)]
    public void A_search_is_the_same_whether_its_looks_store_positions_whole_or_compacted(int deal)
    {
        var whole = new FreeCellSolver { CompactFrom = int.MaxValue }.Solve(deal);
        foreach (int from in new[] { 0, 300 })
        {
            var compacted = new FreeCellSolver { CompactFrom = from }.Solve(deal);
            Assert.Equal(whole.Verdict, compacted.Verdict);
            Assert.Equal(whole.Positions, compacted.Positions);
            Assert.Equal(whole.Moves, compacted.Moves);
        }
    }

    [Fact]
    public void The_key_ignores_the_order_of_columns_and_cells_but_not_which_card_lies_where()
    {
        var s = new byte[Size];
        FromLayout(SolverLayout.FromDeal(617), s);
        s[Cell] = s[Cols + 7 * Stride + 5];
        s[Cols + 7 * Stride + 5] = 0;
        s[Len + 7] = 5;
        ulong key = Key(s);

        var reordered = (byte[])s.Clone();
        SwapColumns(reordered, 0, 7);
        (reordered[Cell], reordered[Cell + 3]) = (reordered[Cell + 3], reordered[Cell]);
        Assert.Equal(key, Key(reordered));

        // the same cards at the same heights, two columns' top cards swapped: another position
        var swappedTops = (byte[])s.Clone();
        (swappedTops[Cols + 1 * Stride + 6], swappedTops[Cols + 2 * Stride + 6]) = (swappedTops[Cols + 2 * Stride + 6], swappedTops[Cols + 1 * Stride + 6]);
        Assert.NotEqual(key, Key(swappedTops));
        // a card in a cell against the same card on its column
        var back = (byte[])s.Clone();
        back[Cols + 7 * Stride + 5] = back[Cell];
        back[Cell] = 0;
        back[Len + 7] = 6;
        Assert.NotEqual(key, Key(back));
    }

    private static void SwapColumns(byte[] s, int a, int b)
    {
        (s[Len + a], s[Len + b]) = (s[Len + b], s[Len + a]);
        for (int i = 0; i < Stride; i++) (s[Cols + a * Stride + i], s[Cols + b * Stride + i]) = (s[Cols + b * Stride + i], s[Cols + a * Stride + i]);
    }
}
