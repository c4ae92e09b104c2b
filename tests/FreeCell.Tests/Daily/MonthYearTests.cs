using FreeCell.Daily;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>In January the December before is shown beside this year's months: the month headers carry the year.</summary>
[Collection("Process")]
public class MonthYearTests
{
    // language, this month's header, last month's header, last month's last day, the trophy panel's month
    [Theory]
    [InlineData("English", "January 2027", "December 2026", "December 31, 2026", "January 2027")]
    [InlineData("Chinese", "2027年1月", "2026年12月", "2026年12月31日", "2027年1月")]
    public void The_calendar_and_the_trophy_panel_name_each_month_with_its_year(string language, string january, string december, string lastDay, string trophy)
    {
        var d = DailyHost.Start(DailyHost.Utc(2027, 1, 5));
        LanguageService.Instance.Language = language;
        var calendar = d.OpenCalendar();
        Assert.Equal(january, calendar.MonthTitle!.Text);
        d.Tap(calendar.BtnLeft!.Node);
        Assert.Equal(december, calendar.MonthTitle.Text);
        Assert.Equal(lastDay, calendar.DateText!.Text);
        Assert.Equal(lastDay, calendar.DateText2!.Text);

        calendar.OnClick(6);
        d.Host.Step();
        Assert.Equal(trophy, MonthPanel.Instance!.MonthTitle!.Text);
        Assert.Equal(trophy, MonthPanel.Instance.LandscapeMonthTitle!.Text);
    }
}
