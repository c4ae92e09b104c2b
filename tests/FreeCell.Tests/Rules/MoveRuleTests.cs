/*
 * Checks how many cards may move, where a movable run starts, what a press lifts and which places
 * then accept the held cards. Each test builds a small layout with Board, presses a card and reads
 * the lists and flags that GamePlay updates. A press takes the cards out of their column, cell or
 * foundation into SelectedCardsList, and CancelSelectedCards puts them back, so a test cancels
 * before it presses again. Places are numbered 0 to 7 for columns, 8 to 11 for foundations and 12
 * to 15 for free cells.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;

namespace FreeCell.Tests.Rules;

/// <summary>Capacity, movable runs, what a press lifts and where held cards may go.</summary>
[Collection("Process")]
public sealed class MoveRuleTests
{
    // eight non-empty columns of cards that take part in nothing
    private static readonly string[] Filler = { "KS", "KH", "KD", "KC", "QS", "QD", "QC", "QH" };

    /// <summary>
    /// The deal comes first because Arrange then replaces its layout with the given one; a null
    /// cell stays empty.
    /// </summary>
    private static TableHost Board(string[] columns, string?[]? cells = null, string?[]? foundations = null)
    {
        var t = TableHost.Start();
        t.Deal(0);
        t.Arrange(columns, cells, foundations);
        return t;
    }

    /// <summary>
    /// Fills by index: a given text wins even when it is empty or lies beyond count, then filler up
    /// to count, then empty columns. Columns(3, "9H", "TS") gives those two, KD in column 2 and
    /// five empty columns.
    /// </summary>
    private static string[] Columns(int count, params string[] first)
    {
        var cols = new string[8];
        for (int c = 0; c < 8; c++) cols[c] = c < first.Length ? first[c] : c < count ? Filler[c] : "";
        return cols;
    }

    /// <summary>The table's capacity agrees with the board's, over the board's own table of cases.</summary>
    [Theory]
    [MemberData(nameof(BoardTests.Capacities), MemberType = typeof(BoardTests))]
    public void Capacity_counts_free_cells_and_empty_columns(int freeCells, int emptyColumns, int maxMove, int maxToEmpty)
    {
        // Occupied cells come first: with one free cell, i < 3 keeps three twos and leaves the
        // last cell null.
        var cells = new[] { "2H", "2D", "2S", "2C" }.Select((c, i) => i < 4 - freeCells ? c : null).ToArray();
        var t = Board(Columns(8 - emptyColumns), cells);
        Assert.Equal(maxMove, t.Game.MaxMoveNumber);
        Assert.Equal(maxToEmpty, t.Game.MaxNumberToEmpty);
    }

    [Fact]
    public void With_no_free_cell_and_no_empty_column_only_exposed_cards_lift()
    {
        var t = Board(Columns(8, "JS TD 9C"), new[] { "2H", "2D", "2S", "2C" });
        var g = t.Game;
        // JS TD 9C is a proper sequence, so only the capacity of one card puts the run start at
        // index 2.
        Assert.Equal(2, g.RunStart(0));
        t.Press(t.Card("TD"));
        Assert.Empty(g.SelectedCardsList);
        Assert.Equal(3, g.DealCardTotalList[0].Count);
        t.Press(t.Card("9C"));
        Assert.Equal(new[] { "9C" }, g.SelectedCardsList.Select(Cards.Name));
        Assert.Equal(2, g.DealCardTotalList[0].Count);
        g.CancelSelectedCards(true);
        Assert.Equal("JS TD 9C", string.Join(" ", g.DealCardTotalList[0].Select(Cards.Name)));
    }

    [Fact]
    public void A_run_longer_than_the_capacity_starts_where_the_capacity_allows()
    {
        // red 9, black 8, red 7, black 6 with one free cell and no empty column: two cards may move
        var t = Board(Columns(8, "9H 8S 7H 6S"), new[] { "2H", "2D", "2S", null });
        var g = t.Game;
        Assert.Equal(2, g.MaxMoveNumber);
        Assert.Equal(2, g.RunStart(0));
        // The black 8 lies above the run start, so pressing it lifts nothing, not even the part of
        // the run below it.
        t.Press(t.Card("8S"));
        Assert.Empty(g.SelectedCardsList);
        t.Press(t.Card("7H"));
        Assert.Equal(new[] { "7H", "6S" }, g.SelectedCardsList.Select(Cards.Name));
        Assert.Equal(new[] { "9H", "8S" }, g.DealCardTotalList[0].Select(Cards.Name));
        g.CancelSelectedCards(true);
        Assert.Equal(4, g.DealCardTotalList[0].Count);
        Assert.Empty(g.SelectedCardsList);
    }

    [Fact]
    public void With_three_movable_the_run_reaches_the_black_8_and_the_red_9_stays_grey()
    {
        var t = Board(Columns(8, "9H 8S 7H 6S"), new[] { "2H", "2D", null, null });
        var g = t.Game;
        Assert.Equal(3, g.MaxMoveNumber);
        // Four cards are in sequence but two free cells let three move, so the run starts at index
        // 4 - 3 = 1.
        Assert.Equal(1, g.RunStart(0));
        Assert.Equal(Config.CardGray, t.Card("9H").CardFaceImage.Color);
        foreach (var n in new[] { "8S", "7H", "6S" }) Assert.Equal(Color.white, t.Card(n).CardFaceImage.Color);
    }

    [Theory]
    [InlineData(2, 2, "9H 8S")] // three may move: 7H 6C 5D, the 8 of spades and below greyed
    [InlineData(4, 0, "")]      // five may move: the whole column
    public void Column_greying_follows_the_movable_run(int freeCells, int runStart, string grey)
    {
        var cells = new[] { "2H", "2D", "2S", "2C" }.Select((c, i) => i < 4 - freeCells ? c : null).ToArray();
        var t = Board(Columns(8, "9H 8S 7H 6C 5D"), cells);
        var g = t.Game;
        Assert.Equal(runStart, g.RunStart(0));
        var greyed = g.DealCardTotalList[0].Where(c => c.CardFaceImage.Color == Config.CardGray).Select(Cards.Name);
        Assert.Equal(grey, string.Join(" ", greyed));
    }

    [Fact]
    public void A_broken_sequence_stops_the_run_whatever_the_capacity()
    {
        // 9H 8S 6H 5C: the 6 does not continue the 8
        var t = Board(Columns(3, "9H 8S 6H 5C", "TS"));
        var g = t.Game;
        Assert.Equal(2, g.RunStart(0));
        // same colour does not continue either
        t.Arrange(Columns(8, "9H 8D 7S"));
        // Red 8 on red 9 breaks the sequence, while 8D 7S still holds, hence index 1. Column 1
        // holds a single filler king, whose run starts at 0.
        Assert.Equal(1, g.RunStart(0));
        Assert.Equal(0, g.RunStart(1));
    }

    [Fact]
    public void Lifting_a_whole_column_makes_it_count_as_empty_while_held()
    {
        var t = Board(Columns(8, "6S"), new[] { "2H", "2D", "2S", null });
        var g = t.Game;
        Assert.Equal(0, g.MaxNumberToEmpty);
        t.Press(t.Card("6S"));
        // The source column is now empty, so with one free cell two cards could go to an empty
        // column and four could move elsewhere. Cancelling fills the column again and the figure
        // drops back to 0.
        Assert.Equal(2, g.MaxNumberToEmpty);
        Assert.Equal(4, g.MaxMoveNumber);
        g.CancelSelectedCards(true);
        Assert.Equal(0, g.MaxNumberToEmpty);
    }

    [Fact]
    public void Where_a_held_run_may_go()
    {
        // run 7H 6S 5H; foundation 0 tops the 4 of hearts; column 1 exposes the black 8, column 2 the red 8
        var t = Board(Columns(8, "JC 7H 6S 5H", "8S", "8D", "", ""), new[] { null, "2D", null, "2C" }, new[] { "4H" });
        var g = t.Game;
        t.Press(t.Card("7H"));
        Assert.Equal(3, g.SelectedCardsList.Count);
        var allowed = Enumerable.Range(0, 16).Where(i => g.DealCardsMoveInAllowState[i]).ToArray();
        // column 1 (black 8), the empty columns 3 and 4 (two empty columns, two free cells: 3 × 2 = 6 ≥ 3),
        // foundation 8 by the exposed 5 of hearts; no free cell for three cards, not the source
        Assert.Equal(new[] { 1, 3, 4, 8 }, allowed);
        g.CancelSelectedCards(true);

        t.Press(t.Card("5H"));
        // Lifting the 5 of hearts uncovers the black 6 in column 0, which would take it by rank
        // and colour, yet 0 is not listed because it is the source.
        allowed = Enumerable.Range(0, 16).Where(i => g.DealCardsMoveInAllowState[i]).ToArray();
        // a single card: the foundation, the empty columns, the two empty free cells; no 6 is exposed
        Assert.Equal(new[] { 3, 4, 8, 12, 14 }, allowed);
        g.CancelSelectedCards(true);
    }

    [Fact]
    public void An_empty_column_is_refused_to_a_run_longer_than_MaxNumberToEmpty()
    {
        var t = Board(Columns(7, "JD 7H 6S 5H"), new[] { "2H", "2D", null, null });
        var g = t.Game;
        Assert.Equal(3, g.MaxNumberToEmpty);
        t.Press(t.Card("7H"));
        // Three held cards equal the limit of 3, so the empty column 7 still accepts them.
        Assert.True(g.DealCardsMoveInAllowState[7]);
        g.CancelSelectedCards(true);
        t.Arrange(Columns(7, "JH 8D 7S 6D 5S"), new[] { "2H", "2D", null, null });
        Assert.Equal(3, g.MaxNumberToEmpty);
        Assert.Equal(6, g.MaxMoveNumber);
        t.Press(t.Card("8D"));
        // Four cards lift because the general limit is 6, but they exceed the 3 allowed into an
        // empty column. Lifting and dropping are thus judged by different limits.
        Assert.Equal(4, g.SelectedCardsList.Count);
        Assert.False(g.DealCardsMoveInAllowState[7]);
        g.CancelSelectedCards(true);
    }

    [Fact]
    public void A_press_while_the_game_is_not_playing_lifts_nothing()
    {
        var t = Board(Columns(8, "6S"));
        var g = t.Game;
        // The status is set directly on the shared data, and the column must still hold its card
        // after each press.
        foreach (var status in new[] { GameStatus.Start, GameStatus.Win, GameStatus.Clear })
        {
            TableHost.Data.GameStatus = status;
            t.Press(t.Card("6S"));
            Assert.Empty(g.SelectedCardsList);
            Assert.Single(g.DealCardTotalList[0]);
        }
    }

    [Fact]
    public void Free_cell_and_foundation_cards_lift_alone()
    {
        // Naming 3H fills that foundation from the ace up, so it holds three cards.
        var t = Board(Columns(8), new[] { "9C", null, null, null }, new[] { "3H" });
        var g = t.Game;
        t.Press(t.Card("9C"));
        Assert.Equal(new[] { "9C" }, g.SelectedCardsList.Select(Cards.Name));
        Assert.Null(g.TempAreaPokerCards[0]);
        g.CancelSelectedCards(true);
        Assert.Same(t.Card("9C"), g.TempAreaPokerCards[0]);

        t.Press(t.Card("3H"));
        Assert.Equal(new[] { "3H" }, g.SelectedCardsList.Select(Cards.Name));
        Assert.Equal(2, g.CollectCardTotalList[0].Count);
        // Only the top foundation card takes presses: the 2 is enabled while the 3 is held and
        // disabled again once the 3 returns.
        Assert.True(t.Card("2H").BtnCardFace.IsEnable);
        g.CancelSelectedCards(true);
        Assert.Equal(3, g.CollectCardTotalList[0].Count);
        Assert.False(t.Card("2H").BtnCardFace.IsEnable);
        Assert.True(t.Card("3H").BtnCardFace.IsEnable);
    }
}
