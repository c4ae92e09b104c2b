/*
 * Sets up small boards, drops cards on them, and checks either the place a card reaches or that a
 * refused drop changes nothing. A test builds its table with Board and reads the state with Take
 * and Noplace before the drop; AssertRefused then compares against both readings, so they must
 * come first. Drops enter as a position, as pointer steps, or as a place number handed straight to
 * the game. Places are numbered 0 to 7 for columns, 8 to 11 for foundations and from 12 for free
 * cells. Game data is static, and xUnit runs tests of one collection one after another, so tables
 * do not overlap.
 */
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Rules;

/// <summary>Where a drop lands in both orientations, and what a refused drop leaves behind.</summary>
[Collection("Process")]
public sealed class DropTests
{
    // the 8 of spades can go onto the 9 of hearts in column 3 only; everything else is in the way
    private static readonly string[] OneTarget = { "8S", "KS", "KH", "9H", "KD", "KC", "QS", "QC" };

    /// <summary>
    /// Columns are written from the bottom to the exposed card, and null marks an empty cell or
    /// foundation. A foundation is named by its top card: "3D" gives a pile of three.
    /// </summary>
    private static TableHost Board(bool landscape, string[] columns, string?[]? cells = null, string?[]? foundations = null)
    {
        var t = landscape ? TableHost.Start(1920, 1080) : TableHost.Start();
        // Stops a test at once if the screen size did not give the orientation its limits are
        // written for.
        Assert.Equal(landscape, ScreenRotation.Orientation >= 3);
        t.Deal(0);
        t.Arrange(columns, cells, foundations);
        return t;
    }

    /// <summary>Everything a refused drop must leave as it was.</summary>
    private sealed record Snapshot(string[] Layout, int Moves, int Step, int Score);

    private static Snapshot Take(TableHost t) =>
        new(BoardInvariant.Layout(t), t.Game.UserActionList.Count, TableHost.Data.GameStep, TableHost.Data.GameScore);

    /// <summary>
    /// The selection must already be empty before Settle, so the release itself has to let go of
    /// the cards; the layout is compared only once they have come to rest.
    /// </summary>
    private static void AssertRefused(TableHost t, Snapshot before, int noplaceBefore)
    {
        Assert.Empty(t.Game.SelectedCardsList);
        t.Settle();
        // Record equality compares the Layout arrays by reference, and two snapshots never share
        // one. Borrowing the earlier array leaves only the three numbers to compare here; the next
        // line compares the layouts element by element.
        Assert.Equal(before, Take(t) with { Layout = before.Layout });
        Assert.Equal(before.Layout, BoardInvariant.Layout(t));
        Assert.Null(BoardInvariant.Settled(t));
        Assert.Equal(noplaceBefore + 1, t.Sounds().Count(s => s == "noplace"));
    }

    /// <summary>
    /// Counts the refusals heard so far, so a caller needs the number from before its drop;
    /// AssertRefused expects exactly one more.
    /// </summary>
    private static int Noplace(TableHost t) => t.Sounds().Count(s => s == "noplace");

    /// <summary>
    /// The limit itself still counts as a hit: 60 is taken and 60.5 is not.
    /// </summary>
    [Theory]
    [InlineData(false, 60f, true)]
    [InlineData(false, -60f, true)]
    [InlineData(false, 60.5f, false)]
    [InlineData(false, 61f, false)]
    [InlineData(false, -61f, false)]
    [InlineData(true, 80f, true)]
    [InlineData(true, -80f, true)]
    [InlineData(true, 81f, false)]
    public void A_drop_is_taken_within_60_units_of_the_column_in_portrait_and_80_in_landscape(bool landscape, float dx, bool taken)
    {
        var t = Board(landscape, OneTarget);
        var g = t.Game;
        Assert.Equal(landscape ? 110 : 89, g.DealAreaIntervalX);
        var before = Take(t);
        int noplace = Noplace(t);
        // The drop aims 40 below the column's first card, where a second card would lie. In
        // portrait, 60 to the right of column 3 is only 29 from column 4, but the king there
        // cannot take the 8, so the farther column still wins.
        t.DragTo(t.Card("8S"), g.ColumnPlace(3) + new Vector3(dx, -40, 0));
        if (taken)
        {
            t.Settle();
            Assert.Equal("9H 8S", string.Join(" ", g.DealCardTotalList[3].Select(Cards.Name)));
            Assert.Equal("0_3_1", g.UserActionList.Single().ToString());
            Assert.Equal(1, TableHost.Data.GameStep);
            Assert.Null(BoardInvariant.Settled(t));
        }
        else AssertRefused(t, before, noplace);
    }

    /// <summary>
    /// The offsets stay 5 or 6 units clear of the limits 60 and 80, so this checks the side of the
    /// limit on the pointer's path and leaves the exact edge to the test above.
    /// </summary>
    [Theory]
    [InlineData(false, 55f, true)]
    [InlineData(false, 66f, false)]
    [InlineData(true, 75f, true)]
    [InlineData(true, 86f, false)]
    public void A_drag_through_the_screen_lands_by_the_same_limits(bool landscape, float dx, bool taken)
    {
        var t = Board(landscape, OneTarget);
        var g = t.Game;
        var card = t.Card("8S");
        var before = Take(t);
        int noplace = Noplace(t);
        // PointerDrag takes a displacement, not a destination, so the card's present position is
        // subtracted.
        var offset = g.ColumnPlace(3) + new Vector3(dx, -40, 0) - card.CurrentPosition;
        t.PointerDrag(card, offset, steps: 5);
        if (taken)
        {
            t.Settle();
            Assert.Equal(3, card.CardColumn);
            Assert.Same(card, g.DealCardTotalList[3][^1]);
            Assert.Null(BoardInvariant.Settled(t));
        }
        else AssertRefused(t, before, noplace);
    }

    [Fact]
    public void Landscape_equal_distances_go_to_the_first_column()
    {
        // 9H in column 3 and 9D in column 4; the drop lies halfway, 55 units from each
        var t = Board(true, new[] { "8S", "KS", "KH", "9H", "9D", "KC", "QS", "QC" });
        var g = t.Game;
        var mid = (g.ColumnPlace(3) + g.ColumnPlace(4)) * 0.5f;
        // Both red nines would take the 8 and both lie within 80, so only the tie rule decides.
        // Letting a later column win on an equal distance would give 4 here.
        t.DragTo(t.Card("8S"), mid + new Vector3(0, -40, 0));
        Assert.Equal(3, t.Card("8S").CardColumn);
    }

    [Fact]
    public void Portrait_the_nearest_allowed_column_wins_and_the_source_is_never_a_target()
    {
        // Both nines accept the 8: the first drop lies 40 from column 2 and 49 from column 3.
        var t = Board(false, new[] { "8S", "KS", "9D", "9H", "KD", "KC", "QS", "QC" });
        var g = t.Game;
        // nearer column 2 than column 3
        t.DragTo(t.Card("8S"), g.ColumnPlace(2) + new Vector3(40, -40, 0));
        Assert.Equal(2, t.Card("8S").CardColumn);
        t.Settle();
        // dropped back over its own column: no place
        int noplace = Noplace(t);
        // The 8 now lies in column 2, which is left out as its own source. Column 3 would take it
        // but is 89 away, past the limit of 60, so nothing is left.
        t.DragTo(t.Card("8S"), g.ColumnPlace(2) + new Vector3(0, -40, 0));
        Assert.Equal(2, t.Card("8S").CardColumn);
        Assert.Equal(noplace + 1, Noplace(t));
        // The one recorded action is the first drop; the refusal must not add another.
        Assert.Single(g.UserActionList);
    }

    [Fact]
    public void Portrait_top_row_slots_are_measured_at_the_tableau_x()
    {
        var t = Board(false, new[] { "8S", "KS", "AH", "9H", "KD", "KC", "QS", "QC" });
        var g = t.Game;
        float row = g.FreeCellPlace(0).y;
        // the first free cell is measured at slot 0 (x -311): 60 units off is taken, 61 is not
        var before = Take(t);
        int noplace = Noplace(t);
        // The refused drop comes first because it returns the 8 to column 0, ready for the
        // accepted one.
        t.DragTo(t.Card("8S"), new Vector3(g.ColumnPlace(0).x - 61, row, 0));
        AssertRefused(t, before, noplace);
        t.DragTo(t.Card("8S"), new Vector3(g.ColumnPlace(0).x - 60, row, 0));
        Assert.Same(t.Card("8S"), g.TempAreaPokerCards[0]);
        t.Settle();
        // foundations are measured at slots 4 to 7 (x 45, 134, 223, 312), not at their pictures (56, 141, 226, 311):
        // x 180 is nearer slot 6 (43) than slot 5 (46), though nearer the second picture (39) than the third (46)
        Assert.Equal(141, g.GetEndPosition(1).x);
        // An ace fits each of the empty foundations, so distance alone picks the third, place 10.
        // The card then comes to rest at the picture's position, not at the slot it was measured
        // by.
        t.DragTo(t.Card("AH"), new Vector3(180, row, 0));
        Assert.Equal(10, t.Card("AH").CardColumn);
        t.Settle();
        Assert.Equal(g.GetEndPosition(2), t.Card("AH").CurrentPosition);
        Assert.Null(BoardInvariant.Settled(t));
    }

    /// <summary>
    /// The rows put the first foundation at height 550 and the second at 400. At 474 the distances
    /// are 76 and 74, so the second wins.
    /// </summary>
    [Theory]
    [InlineData(630f, 8)]   // 80 above the first foundation
    [InlineData(631f, -1)]  // too far
    [InlineData(475f, 8)]   // halfway between the first two: the first
    [InlineData(474f, 9)]
    public void Landscape_foundations_are_chosen_by_height(float y, int expected)
    {
        var t = Board(true, new[] { "AH", "KS", "KH", "9H", "KD", "KC", "QS", "QC" });
        t.DragTo(t.Card("AH"), new Vector3(580, y, 0));
        t.Settle();
        // -1 stands for a refusal, after which the ace is still in column 0.
        Assert.Equal(expected == -1 ? 0 : expected, t.Card("AH").CardColumn);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void Landscape_a_drop_near_a_foundation_that_does_not_take_the_card_is_refused()
    {
        // the 2 of spades fits foundation 9, but is dropped nearer foundation 8
        var t = Board(true, new[] { "2S", "KS", "KH", "9H", "KD", "KC", "QS", "QC" }, foundations: new[] { null, "AS" });
        var g = t.Game;
        var before = Take(t);
        int noplace = Noplace(t);
        // The drop is 20 from foundation 8, which is empty and needs an ace, and 130 from
        // foundation 9, beyond the 80 allowed.
        t.DragTo(t.Card("2S"), g.GetEndPosition(0) + new Vector3(0, -20, 0));
        AssertRefused(t, before, noplace);
        Assert.Same(g.DealCardTotalList[0][0], t.Card("2S"));
    }

    [Fact]
    public void Landscape_a_refused_foundation_drop_through_the_screen_leaves_the_board_as_it_was()
    {
        // a run of two dropped on a foundation whose top fits neither card
        var t = Board(true, new[] { "KS 9H 8S", "KH", "QD", "TC", "KD", "KC", "QS", "QC" }, new[] { "2H", null, null, null }, new[] { "3D" });
        var g = t.Game;
        var card = t.Card("9H");
        var before = Take(t);
        int noplace = Noplace(t);
        t.PointerDrag(card, g.GetEndPosition(0) - card.CurrentPosition, steps: 6);
        AssertRefused(t, before, noplace);
        Assert.Equal("KS 9H 8S", string.Join(" ", g.DealCardTotalList[0].Select(Cards.Name)));
        // The pile still holds ace, 2 and 3 of diamonds.
        Assert.Equal(3, g.CollectCardTotalList[0].Count);
    }

    [Fact]
    public void Landscape_free_cells_stand_level_with_the_foundations()
    {
        var t = Board(true, OneTarget);
        var g = t.Game;
        // Cell 2 is 30 units away, and with the foundations' spacing of 150 its upper neighbour is
        // 120 away, so height alone settles the cell.
        t.DragTo(t.Card("8S"), new Vector3(-580, g.GetEndPosition(2).y + 30, 0));
        t.Settle();
        Assert.Same(t.Card("8S"), g.TempAreaPokerCards[2]);
        Assert.Equal(g.FreeCellPlace(2), t.Card("8S").CurrentPosition);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_dropped_on_a_foundation_sends_only_its_exposed_card(bool landscape)
    {
        var t = Board(landscape, new[] { "KS 6S 5H", "KH", "QD", "TC", "KD", "KC", "QS", "QC" }, foundations: new[] { "4H" });
        var g = t.Game;
        // Portrait measures the first foundation at the x of column 4, so its picture's position
        // is not used there.
        var to = landscape ? g.GetEndPosition(0) : new Vector3(g.ColumnPlace(4).x, g.FreeCellPlace(0).y, 0);
        t.DragTo(t.Card("6S"), to);
        t.Settle();
        Assert.Equal("KS 6S", string.Join(" ", g.DealCardTotalList[0].Select(Cards.Name)));
        Assert.Equal("5H", Cards.Name(g.CollectCardTotalList[0][^1]));
        // An action reads source, target, number of cards: one card from column 0 to foundation 8,
        // though two were held.
        Assert.Equal("0_8_1", g.UserActionList.Single().ToString());
        Assert.Equal(10, TableHost.Data.GameScore);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_run_too_long_for_the_empty_column_goes_back_with_the_message_once()
    {
        // four cards, one free cell and one empty column: MaxNumberToEmpty 2
        var t = Board(false, new[] { "JH 8D 7S 6D 5S", "KS", "KH", "QD", "KD", "KC", "QS", "" }, new[] { "2H", "2D", "2S", null });
        var g = t.Game;
        Assert.Equal(2, g.MaxNumberToEmpty);
        var before = Take(t);
        int noplace = Noplace(t);
        // The run 8D 7S 6D 5S is four cards long against a limit of 2.
        t.DragTo(t.Card("8D"), g.ColumnPlace(7));
        AssertRefused(t, before, noplace);
        Assert.True(g.EmptyErrorText.Node.ActiveSelf);
        t.Host.Run(1f);
        // A second refusal follows while the first may still be showing its message; 1.1 later on
        // the host's clock both the text and its status flag must be off.
        t.DragTo(t.Card("8D"), g.ColumnPlace(7) + new Vector3(-10, 0, 0));
        t.Host.Run(1.1f);
        Assert.False(g.EmptyErrorText.Node.ActiveSelf);
        Assert.False(g.emptyErrorTextStatus);
    }

    // ---- refusals by the move operations themselves ----

    public static TheoryData<string[], string?[]?, string?[]?, string, int> Refusals => new()
    {
        // the run 9H 8S onto the red 7: the colours meet (both odd and red) but no held card is one lower than the 7
        { new[] { "KS 9H 8S", "7D", "KH", "QD", "KD", "KC", "QS", "QC" }, null, null, "9H", 1 },
        // the 8 of spades onto the 9 of clubs: the colours do not meet
        { new[] { "KS 9H 8S", "9C", "KH", "QD", "KD", "KC", "QS", "QC" }, null, null, "8S", 1 },
        // a run into a free cell; the 8 of spades onto the clubs; a free-cell card onto its own cell; a card into a full cell
        { RefusalBoard, RefusalCells, RefusalFoundations, "9H", 13 },
        { RefusalBoard, RefusalCells, RefusalFoundations, "8S", 8 },
        { RefusalBoard, RefusalCells, RefusalFoundations, "8S", 12 },
        { RefusalBoard, RefusalCells, RefusalFoundations, "2C", 12 },
        { RefusalBoard, RefusalCells, RefusalFoundations, "9D", 12 },
    };

    /// <summary>
    /// Refusals can use these fields although they stand below it, because it is a property
    /// evaluated when read. As a static field initialised above them it would pick up nulls.
    /// </summary>
    private static readonly string[] RefusalBoard = { "KS 9H 8S", "9D", "KH", "QD", "KD", "KC", "QS", "QC" };
    private static readonly string?[] RefusalCells = { "2C", null, null, null };
    private static readonly string?[] RefusalFoundations = { "AC" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_release_the_game_refuses_puts_everything_back(string[] columns, string?[]? cells, string?[]? foundations, string pressed, int to)
    {
        var t = Board(false, columns, cells, foundations);
        var g = t.Game;
        var before = Take(t);
        int noplace = Noplace(t);
        var card = t.Card(pressed);
        t.Press(card);
        Assert.NotEmpty(g.SelectedCardsList);
        card.DragThisCard = true;
        // The target is given by number, so the distance limits play no part and the refusal has
        // to come from the move rules.
        g.OnCardRelease(card.CardColumn, to, false, false);
        AssertRefused(t, before, noplace);
    }

    [Fact]
    public void A_run_that_only_partly_fits_moves_its_fitting_tail_and_puts_the_rest_back()
    {
        // held 9H 8S 7H onto the black 8: only the 7 fits it
        var t = Board(false, new[] { "KS 9H 8S 7H", "8C", "KH", "QD", "KD", "KC", "QS", "QC" });
        var g = t.Game;
        t.Press(t.Card("9H"));
        Assert.Equal(3, g.SelectedCardsList.Count);
        // The result is true although only one of three held cards moved. The 9 and 8 must leave
        // the selection too, and the recorded action counts just the 7.
        Assert.True(g.SelectCardsToGamePool(1, false, true));
        Assert.Empty(g.SelectedCardsList);
        t.Settle();
        Assert.Equal("KS 9H 8S", string.Join(" ", g.DealCardTotalList[0].Select(Cards.Name)));
        Assert.Equal("8C 7H", string.Join(" ", g.DealCardTotalList[1].Select(Cards.Name)));
        Assert.Equal("0_1_1", g.UserActionList.Single().ToString());
        Assert.Null(BoardInvariant.Settled(t));
    }
}
