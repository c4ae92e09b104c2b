/*
 * Plays on the table through screen pixels rather than by calling card methods, so hit testing,
 * the drag threshold and the pixel-to-canvas scaling all take part. Each test boots its own table,
 * lays out deal 0, turns a card or a bare spot into a pixel point and sends pointer events through
 * the host. It then reads the outcome from the detector, the cards, the undo list or the game
 * data. Cards must be looked up after the deal, and moves are counted only once the table has
 * settled.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Tests.Table;

/// <summary>The table's pointer handling in screen pixels: taps, drags, double taps on the background.</summary>
[Collection("Process")]
public sealed class PointerTests
{
    /// <summary>A point of the bare table background, below every column, in screen pixels.</summary>
    private static (float X, float Y) BareTable(HeadlessHost host) => (host.Engine.Screen.Width * 0.5f, host.Engine.Screen.Height * 0.62f);

    [Fact]
    public void Three_quick_clicks_on_the_table_make_one_double_tap_and_arm_the_detector_again()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var detector = t.Game.BackgroundDClick;
        int doubles = 0;
        detector.OnDoubleClickAction.Add(() => doubles++);
        var (x, y) = BareTable(t.Host);

        // The first tap sets click, a second within the window fires and clears it, so the third
        // counts as a first tap again and the total stays at 1.
        t.Host.Tap(x, y);
        Assert.True(detector.click);
        t.Host.Step(3);
        t.Host.Tap(x, y);
        Assert.Equal(1, doubles);
        Assert.False(detector.click);
        t.Host.Step(3);
        t.Host.Tap(x, y);
        Assert.Equal(1, doubles);
        Assert.True(detector.click);

        // a second click after 0.3 s only arms it anew
        t.Host.Run(0.35f);
        // The flag set by the third tap has run out by itself during the 0.35 s.
        Assert.False(detector.click);
        t.Host.Tap(x, y);
        Assert.Equal(1, doubles);
    }

    [Fact]
    public void A_double_click_on_the_table_starts_the_clock_and_the_collection()
    {
        var t = TableHost.Start();
        t.Deal(0);
        Assert.False(GameData.Instance.CalcTime);
        var (x, y) = BareTable(t.Host);
        t.Host.Tap(x, y);
        t.Host.Step(2);
        t.Host.Tap(x, y);
        Assert.True(GameData.Instance.CalcTime);
    }

    /// <summary>
    /// In each row the ratio is the larger of 1280 / long side and 720 / short side: 2048x1536
    /// gives 0.625 against 0.469.
    /// </summary>
    public static TheoryData<int, int, float> Ratios => new()
    {
        // screen, canvas units per pixel
        { 1080, 1920, 1280f / 1920 },
        { 1080, 2340, 720f / 1080 },
        { 2340, 1080, 720f / 1080 },
        { 2048, 1536, 1280f / 2048 },
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void A_drag_moves_the_held_run_by_the_pointer_distance_in_canvas_units(int w, int h, float ratio)
    {
        var t = TableHost.Start(w, h);
        t.Host.Run(0.5f);
        t.Deal(0);
        var card = t.Game.DealCardTotalList[2][^1];
        var start = card.CurrentPosition;
        var (x, y) = t.Host.ScreenPointOf(card.mTransform);
        t.Host.PointerDown(x, y);
        t.Host.PointerMove(x + 30, y);   // past the drag threshold: the first drag step
        t.Host.PointerMove(x + 130, y);  // then 100 pixels more
        Assert.True(card.DragThisCard);
        // The distance counts from the press point, so the 30 pixels that crossed the threshold
        // are included: 130 pixels at 2/3 are about 86.67 units.
        Assert.Equal(130 * ratio, card.CurrentPosition.x - start.x, 2);
        Assert.Equal(0, card.CurrentPosition.y - start.y, 2);
        t.Host.PointerUp(x + 130, y);
    }

    [Fact]
    public void A_press_and_release_without_a_drag_step_is_a_tap_that_sends_the_card_to_a_place()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var card = t.Game.DealCardTotalList[0][^1];
        var (x, y) = t.Host.ScreenPointOf(card.mTransform);
        t.Host.PointerDown(x, y);
        t.Host.PointerMove(x + 4, y + 3); // within the drag threshold
        t.Host.PointerUp(x + 4, y + 3);
        t.Settle();
        Assert.False(card.DragThisCard);
        Assert.DoesNotContain(card, t.Game.DealCardTotalList[0]);
        Assert.Single(t.Game.UserActionList);
    }

    [Fact]
    public void A_greyed_card_picks_up_nothing_and_dragging_it_moves_nothing()
    {
        var t = TableHost.Start();
        t.Deal(0);
        // A run starting above index 0 leaves the column's deepest card outside it, so that card
        // cannot be picked up.
        var column = t.Game.DealCardTotalList[Enumerable.Range(0, 8).First(c => t.Game.RunStart(c) > 0)];
        var buried = column[0];
        // ToList fixes the positions now; a lazy query would read them again at the comparison and
        // always match.
        var before = t.Game.DealCardTotalList.Select(c => c.Select(card => card.CurrentPosition).ToList()).ToList();
        var (x, y) = t.Host.ScreenPointOf(buried.mTransform);
        // press the buried card's top strip, which shows above the next card (1.5 pixels per unit here)
        y -= (Config.CardSmallSize.y / 2 - 15) * 1.5f;
        t.Host.PointerDown(x, y);
        // The press did reach the buried card, so the empty held list below means a refusal, not a
        // miss.
        Assert.Same(buried.mTransform, t.Game.SelectedCardTransform);
        t.Host.PointerMove(x + 40, y + 40);
        t.Host.PointerMove(x + 90, y + 90);
        Assert.Empty(t.Game.SelectedCardsList);
        Assert.Equal(before, t.Game.DealCardTotalList.Select(c => c.Select(card => card.CurrentPosition).ToList()).ToList());
        t.Host.PointerUp(x + 90, y + 90);
        t.Settle();
        Assert.Empty(t.Game.UserActionList);
    }
}
