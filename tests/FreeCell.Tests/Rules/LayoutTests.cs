/*
 * Checks column spacing, slot coordinates and the re-layout after a screen turn on a table driven
 * through TableHost. Tests that need cards deal first and may then arrange a chosen layout, and
 * they read the result from GamePlay's spacing list, card positions and place methods.
 * BoardInvariant.Settled answers null when it finds no fault. The shared Process collection keeps
 * xUnit from running these tests in parallel with others that use the same static state, such as
 * ScreenRotation.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;

namespace FreeCell.Tests.Rules;

/// <summary>The table layout as the rules use it: slots in both orientations, column compression and re-layout.</summary>
[Collection("Process")]
public sealed class LayoutTests
{
    /// <summary>
    /// The quotient by 13 picks the suit and the remainder plus 1 the rank, so k = 12 is a king and
    /// k = 13 the next suit's ace.
    /// </summary>
    private static readonly string[] Deck =
        Enumerable.Range(0, 52).Select(k => Cards.Name((CardSuit)(k / 13), k % 13 + 1)).ToArray();

    private static string Many(int n) => string.Join(" ", Deck.Take(n));

    /// <summary>
    /// The last card stands (cards - 1) spacings below the slot: in portrait 360 - 21 × 40 = -480,
    /// then 360 - 22 × 38 = -476. Landscape slots start at 530, so 13 cards already need 38 and 20
    /// cards need 24, both ending at 74.
    /// </summary>
    [Theory]
    [InlineData(false, 22, 40f, -480f)]
    [InlineData(false, 23, 38f, -476f)]
    [InlineData(true, 12, 40f, 90f)]
    [InlineData(true, 13, 38f, 74f)]
    [InlineData(true, 20, 24f, 74f)]
    public void A_long_column_is_compressed_to_stay_above_the_bottom(bool landscape, int cards, float spacing, float topY)
    {
        var t = landscape ? TableHost.Start(1920, 1080) : TableHost.Start();
        t.Deal(0);
        var g = t.Game;
        Assert.Equal(landscape ? 720 : 1280, g.BackgroundRectTransform.RectSize.y, 3);
        t.Arrange(new[] { "", "", Many(cards) });
        Assert.Equal(spacing, g.DealAreaShowSpaceList[2], 3);
        var top = g.RefreshColumnSite(2, true, 99, false, 0);
        Assert.Equal(topY, top.y, 3);
        Assert.Equal(topY, g.DealCardTotalList[2][^1].CurrentPosition.y, 3);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_column_that_loses_cards_gets_its_spacing_back_at_once()
    {
        var t = TableHost.Start(1920, 1080);
        t.Deal(0);
        var g = t.Game;
        // the 13 hearts: the king is exposed, a free cell is open
        t.Arrange(new[] { Many(13), "QS" });
        Assert.Equal(38, g.DealAreaShowSpaceList[0], 3);
        // Twelve cards fit at 40 again (530 - 11 × 40 = 90); the undo brings back the thirteenth
        // and with it 38.
        t.DragTo(t.Card("KH"), g.FreeCellPlace(0));
        t.Settle();
        Assert.Equal(40, g.DealAreaShowSpaceList[0], 3);
        Assert.Null(BoardInvariant.Settled(t));
        t.Game.undoCheckTime = 0;
        t.Game.OnUndoRelease();
        t.Settle();
        Assert.Equal(38, g.DealAreaShowSpaceList[0], 3);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void Re_layout_with_expect_0_moves_nothing_and_answers_the_top_place()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var g = t.Game;
        var before = g.DealCardTotalList[1].Select(c => c.CurrentPosition).ToArray();
        g.SetColumnSpacing(1, 20);
        var top = g.RefreshColumnSite(1, true, 0, false, 0);
        // Seven cards leave six gaps, so the answer follows the new spacing although the cards
        // keep their old positions.
        Assert.Equal(g.ColumnPlace(1).y - 6 * 20, top.y, 3);
        Assert.Equal(before, g.DealCardTotalList[1].Select(c => c.CurrentPosition));
        // Columns run from 0 to 7; an index beyond them gets a plain answer, not an exception.
        Assert.Equal(Vector3.zero, g.RefreshColumnSite(9, true, 99, false, 0));
        Assert.True(g.CalcColumnSpaceAvg(12));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Slots_stand_where_the_orientation_puts_them(bool landscape)
    {
        var t = landscape ? TableHost.Start(1920, 1080) : TableHost.Start();
        var g = t.Game;
        for (int i = 0; i < 8; i++)
            Assert.Equal(landscape ? new Vector3(110 * i - 385, 530) : new Vector3(89 * i - 311, 360), g.ColumnPlace(i));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(landscape ? new Vector3(-580, 550 - 150 * i) : new Vector3(85 * i - 311, 510), g.FreeCellPlace(i));
            Assert.Equal(landscape ? new Vector3(580, 550 - 150 * i) : new Vector3(85 * i + 56, 510), g.GetEndPosition(i));
        }
        Assert.Equal(g.GetEndPosition(0), g.GetEndPosition(7));
    }

    [Fact]
    public void A_turn_puts_every_card_on_its_new_place()
    {
        var t = TableHost.Start();
        t.Deal(617);
        var g = t.Game;
        // Thirteen cards fit at 40 in portrait but need 38 in landscape, so the spacing shows
        // whether each turn recomputed it.
        t.Arrange(new[] { Many(13), "QS JD", "", "KC" }, new[] { "2S", null, "5D" }, new[] { "AC" });
        // the screen is held during a deal and freed 0.5 s after it
        t.Host.Run(0.6f);
        t.Host.Resize(1920, 1080);
        t.Host.Step(3);
        Assert.True(ScreenRotation.Orientation >= 3);
        t.Settle();
        Assert.Equal(110, g.DealAreaIntervalX);
        Assert.Equal(38, g.DealAreaShowSpaceList[0], 3);
        Assert.Null(BoardInvariant.Settled(t));
        t.Host.Resize(1080, 1920);
        t.Host.Step(3);
        t.Settle();
        Assert.Equal(40, g.DealAreaShowSpaceList[0], 3);
        Assert.Null(BoardInvariant.Settled(t));
    }
}
