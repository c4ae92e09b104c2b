using FreeCell.Model;
using FreeCell.Persistence;
using FreeCell.Rules;

namespace FreeCell.Tests.Model;

/// <summary>What the game answers from its board alone: where lifted cards may go, collection, auto-complete, the clock.</summary>
public sealed class GameQuestionTests
{
    // column 0: a run 9H 8S 7D under a king; column 1 ends with the black ten; column 5 is empty; 5S sits in a cell
    private const string Table = "cells: 5S . . .\nfoundations: 2D . . .\nKC 9H 8S 7D\nKD TC\nKS 8C\nKH\nQS\n.\nQC\nQH";

    public static TheoryData<int, int, int, bool> Drops => new()
    {
        // the whole run onto the black ten, the 8S-7D tail onto nothing but the empty column
        { 0, 3, 1, true },
        { 0, 2, 1, false },
        { 0, 2, 5, true },
        // into the empty column goes what the capacity allows: (3 free cells + 1) × 1
        { 0, 3, 5, true },
        // onto a foundation goes the exposed card of the run (the rest go home): 7D does not continue 2D
        { 0, 3, 8, false },
        { 0, 1, 9, false },
        // one card into an empty free cell, not two, not into a full one
        { 0, 1, 13, true },
        { 0, 2, 13, false },
        { 0, 1, 12, false },
        // a free-cell card onto a column, and never back to where it came from
        { 12, 1, 5, true },
        { 12, 1, 12, false },
        { 0, 1, 0, false },
        // more cards than the place holds
        { 3, 2, 5, false },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Lifted_cards_may_be_dropped_where_the_board_allows(int from, int count, int to, bool may)
    {
        var game = new Game(new GameData());
        game.SetBoard(Board.Parse(Table));
        Assert.Equal(may, game.MayDrop(Place.FromCode(from), count, Place.FromCode(to)));
    }

    [Theory]
    [InlineData("7H", "8S", true)]
    [InlineData("7H", "8D", false)]
    [InlineData("9S", "7C", true)]
    [InlineData("9S", "7H", false)]
    [InlineData("6D", "8H", true)]
    [InlineData("6D", "TC", false)]
    public void Colour_test_by_the_parity_of_the_numbers(string from, string to, bool expected)
    {
        Assert.Equal(expected, Game.ColoursMeet(Card.Parse(from), Card.Parse(to)));
    }

    public static TheoryData<string, int, bool, int> Tails => new()
    {
        // 9H 8S 7H onto the black 8: only the 7 goes
        { "KS 9H 8S 7H\n8C", 3, true, 1 },
        // 9H 8S onto the black 10: the whole run
        { "KS 9H 8S\nTC", 2, true, 2 },
        // 9H 8S onto the red 7: the colours meet (both odd and red) but no card is one lower than the 7
        { "KS 9H 8S\n7D", 2, true, 0 },
        // the 8 of spades onto the 9 of clubs: the colours never meet
        { "KS 9H 8S\n9C", 1, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void The_tail_of_a_lifted_run_that_goes_onto_a_column_is_told_with_the_colour_test(string board, int count, bool coloursMeet, int fits)
    {
        var game = new Game(new GameData());
        game.SetBoard(Board.Parse(board));
        Assert.Equal(fits, game.TailOnto(Place.Column(0), count, 1, out bool meet));
        Assert.Equal(coloursMeet, meet);
    }

    [Fact]
    public void Lifting_a_whole_column_counts_it_empty_for_the_move_into_another_empty_one()
    {
        var game = new Game(new GameData());
        // two empty columns and no free cell: 2 cards into one of them; a column lifted whole leaves three empty: 4
        game.SetBoard(Board.Parse("cells: AS AC AD AH\n9H 8S 7D 6C\nKD\nKS\n.\n.\nQC\nQH\nQD"));
        Assert.False(game.MayDrop(Place.Column(0), 3, Place.Column(3)));
        game.SetBoard(Board.Parse("cells: AS AC AD AH\nKD\n9H 8S 7D\nKS\n.\n.\nQC\nQH\nQD"));
        Assert.True(game.MayDrop(Place.Column(1), 3, Place.Column(3)));
    }

    [Fact]
    public void The_collection_chain_takes_columns_before_cells_and_auto_complete_needs_every_card()
    {
        var game = new Game(new GameData());
        game.SetBoard(Board.Parse("cells: 3H . . .\nfoundations: 2H AS . .\nKC\n2S"));
        Assert.True(game.NextCollect(out var move));
        Assert.Equal((Place.Column(1), Place.Foundation(1)), (move.From, move.To));
        Assert.True(game.CollectMoveFrom(Place.FreeCell(0), out move));
        Assert.Equal(Place.Foundation(0), move.To);
        Assert.False(game.CollectMoveFrom(Place.Column(0), out _));
        // the king of clubs can only go up after the rest of its suit, which is not on the table
        Assert.False(game.CanAutoComplete);
        game.SetBoard(Board.Parse("foundations: KH KD QS QC\nKS\nKC"));
        Assert.True(game.CanAutoComplete);
        game.SetBoard(Board.Parse("foundations: KH KD KS KC"));
        Assert.False(game.CanAutoComplete);
    }

    [Fact]
    public void The_clock_counts_whole_seconds_only_while_it_runs()
    {
        var record = new GameData();
        var game = new Game(record);
        var seconds = new List<int>();
        game.SecondsChanged += seconds.Add;
        Assert.Equal(-1, game.Tick(5));
        game.StartClock();
        Assert.Equal(0.6f, game.Tick(0.4f), 4);
        Assert.Equal(0.9f, game.Tick(0.7f), 4);
        // one second per call at most: the rest is carried
        Assert.Equal(0f, game.Tick(2.5f), 4);
        Assert.Equal(new[] { 1, 2 }, seconds);
        Assert.Equal(2, record.PlayTotalTime);
        game.StopClock();
        Assert.False(record.CalcTime);
    }
}
