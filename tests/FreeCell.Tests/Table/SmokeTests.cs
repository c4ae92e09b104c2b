/*
 * Plays the shortest full path through the game: a deal, a drag into a free cell, a tap and two
 * undos, all by screen input in portrait and landscape. Each move is settled before the board is
 * read, because cards fly to their places, and BoardInvariant.Settled returns null when it has no
 * complaint.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Rules;

namespace FreeCell.Tests.Table;

[Collection("Process")]
public sealed class SmokeTests
{
    [Fact]
    public void A_deal_puts_52_cards_in_the_columns()
    {
        var t = TableHost.Start();
        t.Deal(0);
        Assert.Equal(52, t.Game.DealCardTotalList.Sum(c => c.Count));
        Assert.Equal(GameStatus.Playing, GameData.Instance.GameStatus);
        Assert.DoesNotContain(t.Host.LogLines, l => l.Contains("[error]"));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_card_dragged_through_the_screen_into_a_free_cell_and_tapped_back_home(int width, int height)
    {
        var t = TableHost.Start(width, height);
        t.Deal(0);
        var g = t.Game;
        // deal 0: column 0 exposes the 8 of hearts, nothing takes it but a free cell
        var card = g.DealCardTotalList[0][^1];
        Assert.Equal("8H", Cards.Name(card));
        t.PointerDrag(card, g.FreeCellPlace(1) - card.CurrentPosition, steps: 6);
        t.Settle();
        Assert.Same(card, g.TempAreaPokerCards[1]);
        // The entry starts with the source and target codes: columns are 0 to 7 and free cells 12
        // plus their index, so cell 1 is 13.
        Assert.Equal("0_13_1", g.UserActionList.Single().ToString());
        Assert.Null(BoardInvariant.Settled(t));
        // a tap on it finds no column, foundation or other free cell before the first empty one
        t.PointerTap(card);
        t.Settle();
        Assert.Same(card, g.TempAreaPokerCards[0]);
        Assert.Equal(2, TableHost.Data.GameStep);
        Assert.Null(BoardInvariant.Settled(t));
        t.Host.Run(0.3f);
        // Undo runs backwards: this press returns the card from cell 0 to cell 1, the next one to
        // column 0.
        t.TapButton(g.undoTransform);
        t.Settle();
        Assert.Same(card, g.TempAreaPokerCards[1]);
        t.Host.Run(0.3f);
        t.TapButton(g.undoTransform);
        t.Settle();
        Assert.Same(card, g.DealCardTotalList[0][^1]);
        Assert.Equal(-10, TableHost.Data.GameScore);
        Assert.Null(BoardInvariant.Settled(t));
    }
}
