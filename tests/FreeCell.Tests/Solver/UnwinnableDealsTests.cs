/*
 * Checks the deal list parsed from the text file in the test output's assets folder: its order and
 * range, then three listed deals and their next neighbours against a full solve. The last test
 * sends numbers through Format and Parse and needs no file.
 */
using FreeCell.Solver;

namespace FreeCell.Tests.Solver;

/// <summary>The shipped list of deals that cannot be won, against the solver's own answers.</summary>
public sealed class UnwinnableDealsTests
{
    private static UnwinnableDeals Shipped() =>
        UnwinnableDeals.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", UnwinnableDeals.ResourcePath + ".txt")));

    [Fact]
    public void The_shipped_list_is_sorted_deal_numbers_within_the_range()
    {
        var list = Shipped();
        Assert.NotEmpty(list.Deals);
        Assert.Equal(list.Deals.Order(), list.Deals);
        Assert.All(list.Deals, d => Assert.InRange(d, 0, 1000000));
    }

    [Theory]
    // proofs that take a fraction of a second; the neighbours are ordinary deals
    [InlineData(161353)]
    [InlineData(200374)]
    [InlineData(829520)]
    public void A_listed_deal_cannot_be_won_and_its_neighbour_is_not_listed_and_can(int deal)
    {
        var list = Shipped();
        Assert.True(list.Contains(deal));
        Assert.Equal(SolverVerdict.CannotBeWon, new FreeCellSolver().Solve(deal).Verdict);
        Assert.False(list.Contains(deal + 1));
        Assert.Equal(SolverVerdict.Winnable, new FreeCellSolver().Solve(deal + 1).Verdict);
    }

    [Fact]
    public void The_list_reads_what_it_writes_and_skips_notes_and_stray_lines()
    {
        // The input is out of order and holds 5 twice; after Format and Parse it comes back
        // ascending with a single 5.
        var text = UnwinnableDeals.Format(new[] { 913342, 5, 5, 64302 }, "a test");
        Assert.StartsWith("# ", text);
        Assert.Equal(new[] { 5, 64302, 913342 }, UnwinnableDeals.Parse(text).Deals);
        // Only 7 survives: the note, the blank line, the word and the negative number are skipped
        // without an exception.
        Assert.Equal(new[] { 7 }, UnwinnableDeals.Parse("# note\r\n\r\n7\r\nseven\n-3\n").Deals);
        Assert.Empty(UnwinnableDeals.Parse(null).Deals);
    }
}
