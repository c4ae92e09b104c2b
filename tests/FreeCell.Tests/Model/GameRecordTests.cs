/*
 * Checks that a game and its GameData record agree in both directions, with no scene or stored
 * file involved. One test deals from a number, compares the stored deck with the board, then
 * replays from the record. Another writes a small game out, compares the exact text, and lets a
 * second Game over the same record read and resume it. The last feeds in free-cell text that
 * cannot be read.
 */
using FreeCell.Model;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Tests.Model;

/// <summary>The game and its stored record: the deck of a deal and the game in progress, both ways.</summary>
public sealed class GameRecordTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(617)]
    [InlineData(1_000_000)]
    public void A_deal_stores_its_deck_and_the_deck_deals_the_deal_numbers_board(int number)
    {
        var record = new GameData { RandomDealNumber = number };
        var game = new Game(record);
        var deck = game.ShuffleDeck(replay: false);
        Assert.True(Game.DealtBoard(deck).SameAs(Deal.Board(number)));
        Assert.Equal(deck.Select(c => c.Rank + "|" + c.Suit), record.CardRecordList.Select(r => r.ToString()));
        // a replay deals the stored deck, whatever the deal number says now
        record.RandomDealNumber = 5;
        Assert.Equal(deck, game.ShuffleDeck(replay: true));
        // Last on purpose: a fresh shuffle stores its own deck in the record the replay reads.
        Assert.Equal(Deal.Board(5).ToString(), Game.DealtBoard(game.ShuffleDeck(replay: false)).ToString());
    }

    [Fact]
    public void A_game_in_progress_is_written_as_the_table_stores_it_and_reads_back_to_the_same_game()
    {
        var record = new GameData();
        var game = new Game(record);
        game.SetBoard(Board.Parse("cells: . 5S . .\nfoundations: 2D . AH .\nKC 9H\n.\nQD"));
        game.LoadMoves(new[] { new UserAction(3, 9, 1), new UserAction(2, 13, 1) });
        // Set so that the False checked below can only come from writing the record.
        record.CalcTime = true;
        int x = 0;
        // The rising x numbers the cards in writing order: columns, then foundations, then cells.
        // Thus 3_13_0_False_0_2_0 is suit 3, rank 13, place 0, not face down, position (0, 2, 0).
        game.WriteRecord(o => o.Position = new Vector3(x++, 2, 0));
        Assert.Equal(new[] { "3_13_0_False_0_2_0 0_9_0_False_1_2_0", "", "1_12_2_False_2_2_0" },
            record.PokerCardOptionsLists.Take(3).Select(l => string.Join(" ", l)));
        Assert.Equal(new[] { "1_1_8_False_3_2_0 1_2_8_False_4_2_0", "", "0_1_10_False_5_2_0", "" },
            record.PokerCardOptionsLists.Skip(8).Select(l => string.Join(" ", l)));
        Assert.Equal("|2_5_13_False_6_2_0|||", record.TempCardElementList);
        Assert.Equal(new[] { "3_9_1", "2_13_1" }, record.StepActionList.Select(a => a.ToString()));
        Assert.False(record.CalcTime);

        var again = new Game(record);
        var board = again.ReadRecord(out var problem);
        Assert.Null(problem);
        again.Resume(board);
        Assert.Equal(game.Board.ToString(), again.Board.ToString());
        Assert.Equal(new[] { "3_9_1", "2_13_1" }, again.Moves.Select(a => a.ToString()));
    }

    [Fact]
    public void Free_cells_that_do_not_read_are_empty_and_say_why()
    {
        // One bar instead of the four written above, and a card naming place 13 in the first slot,
        // place 12.
        var record = new GameData { TempCardElementList = "2_5_13_False_0_0_0|" };
        var board = new Game(record).ReadRecord(out var problem);
        Assert.NotNull(problem);
        for (int i = 0; i < 4; i++) Assert.True(board.Cell(i).IsNone);
    }
}
