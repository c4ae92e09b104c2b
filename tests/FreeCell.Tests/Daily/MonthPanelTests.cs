/*
 * Opens the trophy panel from the calendar and checks which months it shows, where their cells
 * stand and what it says about the cups. OpenTrophies goes through the calendar's button 6, so the
 * calendar stays open beneath the panel. Solved days come from PermanentData's
 * MonthDataDictionary, and tests that need a count write it before the panel opens. The cell lists
 * are indexed by month minus one, whatever order the cells take on screen.
 */
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>The month trophies: this year's months up to now, the current one first, each with its cup and what the next cup needs.</summary>
[Collection("Process")]
public class MonthPanelTests
{
    /// <summary>
    /// The step lets the panel come up before its static instance is read; if there is none, the
    /// test stops here with a clear message.
    /// </summary>
    private static MonthPanel OpenTrophies(DailyHost d)
    {
        var calendar = d.OpenCalendar();
        calendar.OnClick(6);
        d.Host.Step();
        return MonthPanel.Instance ?? throw new Xunit.Sdk.XunitException("no trophy panel");
    }

    // screen, cells per row, step across, step down
    [Theory]
    [InlineData(1080, 1920, 3, 215, 190)]
    [InlineData(1920, 1080, 4, 190, 194)]
    public void In_august_august_comes_first_then_the_earlier_months_and_later_ones_are_hidden(int width, int height, int perRow, float dx, float dy)
    {
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 15), width: width, height: height);
        var panel = OpenTrophies(d);
        bool landscape = width > height;
        Assert.Equal(!landscape, panel.Panel!.ActiveSelf);
        Assert.Equal(landscape, panel.LandscapePanelTransform!.ActiveSelf);
        // Portrait and landscape have separate panels, cell lists and first slots, so the test
        // picks the set that matches the screen.
        var cells = landscape ? panel.LandscapeMonthItemList : panel.MonthItemList;
        var first = landscape ? MonthPanel.LandscapeFirstSlot : MonthPanel.PortraitFirstSlot;
        for (int month = 1; month <= 8; month++)
        {
            // August takes slot 0 and January slot 7. May has k = 3: in portrait, with three per
            // row, that is column 0 of row 1, offset (0, -190); in landscape, with four per row,
            // it is still row 0, at (570, 0).
            int k = 8 - month;
            // k / perRow is a whole-number division done before the multiplication, so it gives
            // the row index.
            Assert.Equal(first + new Vector3(k % perRow * dx, k / perRow * -dy, 0), cells[month - 1].Node.LocalPosition);
            Assert.True(cells[month - 1].ImageBg!.Interactable);
        }
        foreach (var later in cells.Skip(8))
        {
            Assert.False(later.ImageBg!.Interactable);
            Assert.False(later.CupIcon!.Node.ActiveSelf);
            Assert.False(later.MonthBg!.Node.ActiveSelf);
        }
        // This month and last month, the two the calendar can show, are green; June and its like
        // are blue.
        Assert.Equal("bg_month_green", cells[7].MonthBg!.Sprite!.Name);
        Assert.Equal("bg_month_green", cells[6].MonthBg!.Sprite!.Name);
        Assert.Equal("bg_month_blue", cells[5].MonthBg!.Sprite!.Name);
        Assert.Equal("August 2026", (landscape ? panel.LandscapeMonthTitle : panel.MonthTitle)!.Text);
        // preparing the cells entered every month of the year
        Assert.Equal(12, PermanentData.Instance.MonthDataDictionary.Keys.Count(k => k.StartsWith("2026", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_january_only_january_is_shown_and_december_of_this_year_is_a_later_month()
    {
        var d = DailyHost.Start(DailyHost.Utc(2027, 1, 5));
        var panel = OpenTrophies(d);
        Assert.True(panel.MonthItemList[0].ImageBg!.Interactable);
        Assert.Equal(MonthPanel.PortraitFirstSlot, panel.MonthItemList[0].Node.LocalPosition);
        // December 2026 is last month, yet it is not shown: the cells stand for the months of 2027
        // only.
        Assert.All(panel.MonthItemList.Skip(1), m => Assert.False(m.ImageBg!.Interactable));
        Assert.Equal("January 2027", panel.MonthTitle!.Text);
        Assert.Equal("In progress", panel.MonthItemList[0].DoingDesc!.Text);
    }

    // solved days of July 2026 (31 days) → cup, cup background, details
    [Theory]
    [InlineData(15, "cup1", "bg_cup_red", "15 of 31 days solved. 5 more days to win the Silver Cup.")]
    [InlineData(31, "cup3", "bg_cup_red", "Every day solved. The gold cup is yours!")]
    [InlineData(4, "cup0", "bg_cup_grey", "4 of 31 days solved. 6 more days to win the Bronze Cup.")]
    [InlineData(25, "cup2", "bg_cup_red", "25 of 31 days solved. 6 more days to win the Gold Cup.")]
    public void A_month_shows_its_cup_and_the_days_its_next_cup_needs(int solved, string cup, string background, string details)
    {
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 15));
        // "20267" is July 2026. It must be set before the panel opens, because the cell's cup is
        // checked before any tap.
        PermanentData.Instance.MonthDataDictionary["20267"] = solved;
        var panel = OpenTrophies(d);
        var july = panel.MonthItemList[6];
        Assert.Equal(cup, july.CupIcon!.Sprite!.Name);
        Assert.Equal(background, july.ImageBg!.Node.GetComponent<Image>()!.Sprite!.Name);
        d.Tap(july.Node);
        Assert.Equal("July 2026", panel.MonthTitle!.Text);
        Assert.Equal(details, panel.DescText!.Text);
        // Both layouts get the text although only one is visible.
        Assert.Equal(details, panel.LandscapeDescText!.Text);
        Assert.Equal(cup, panel.CurrentCup!.Sprite!.Name);
        Assert.Contains("button", d.T.Sounds());
    }

    [Fact]
    public void The_back_key_closes_the_trophies_and_the_calendar_below_stays_open()
    {
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 15));
        var panel = OpenTrophies(d);
        Assert.True(BackKeyManager.Instance!.ExistKey("MonthPanel"));
        d.Host.KeyUp("Escape");
        Assert.True(panel.IsDestroyed);
        // The static instance has to be cleared too, or later code would find the destroyed panel.
        Assert.Null(MonthPanel.Instance);
        Assert.False(BackKeyManager.Instance.ExistKey("MonthPanel"));
        // One press closes only the topmost panel; the calendar takes the second.
        Assert.NotNull(d.Calendar);
        d.Host.KeyUp("Escape");
        Assert.Null(d.Calendar);
    }

    [Fact]
    public void The_cup_explanation_counts_what_each_cup_still_needs()
    {
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 15));
        // With 12 days of August solved, bronze (10) is won, silver needs 20 - 12 = 8 and gold 31
        // - 12 = 19.
        PermanentData.Instance.MonthDataDictionary["20268"] = 12;
        var calendar = d.OpenCalendar();
        d.Tap(calendar.CurrentCup!.Node);
        Assert.Equal("Bronze Cup: won!\n8 more days to win the Silver Cup.\n19 more days to win the Gold Cup.", d.LastAlert());
    }
}
