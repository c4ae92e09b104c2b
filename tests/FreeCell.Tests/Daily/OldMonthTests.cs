using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>A daily game of a month the calendar no longer shows, and counts no month can reach.</summary>
[Collection("Process")]
public class OldMonthTests
{
    private static readonly DateTime Aug15 = DailyHost.Utc(2026, 8, 15);

    private static MonthPanel OpenTrophies(DailyHost d)
    {
        d.Calendar!.OnClick(6);
        d.Host.Step();
        return MonthPanel.Instance!;
    }

    // A resumed game of June won in August: June was shown with every day playable, its pruned day counted again ("31 / 30").
    [Fact]
    public void A_game_of_two_months_back_won_now_leaves_that_month_alone_and_continue_opens_this_month()
    {
        var d = DailyHost.Start(Aug15);
        PermanentData.Instance.MonthDataDictionary["20266"] = 30; // every June day solved, the days themselves pruned
        var win = d.WinDaily(new DateTime(2026, 6, 10));
        Assert.Equal(1, StatisticsData.Instance.WonCounts);
        Assert.False(win.showSuccessEffect);
        Assert.Equal(30, DailyHost.Month("20266"));
        Assert.Equal(0, DailyHost.State(new DateTime(2026, 6, 10)));

        win.OnClick(1);
        var calendar = d.Calendar!;
        Assert.Equal(new DateTime(2026, 8, 15), calendar.ReferDateTime.Date);
        Assert.False(d.Cell(16).hasDayAlready);
        Assert.True(calendar.BtnLeft!.Interactable);
        d.Host.Run(1.5f);
        Assert.Null(calendar.CrownImage);

        var panel = OpenTrophies(d);
        d.Tap(panel.MonthItemList[5].Node);
        Assert.Equal("June 2026", panel.MonthTitle!.Text);
        Assert.Equal(Text("MonthPanel.CupFinish"), panel.DescText!.Text);
    }

    // the calendar asked for any month outside the two it shows builds this month
    [Theory]
    [InlineData(2026, 6, 10)]
    [InlineData(2025, 8, 1)]
    [InlineData(2026, 9, 3)]
    public void The_calendar_only_ever_shows_this_month_or_last_month(int year, int month, int day)
    {
        var d = DailyHost.Start(Aug15);
        var calendar = d.OpenCalendar();
        calendar.Show(new DateTime(year, month, day));
        Assert.Equal(new DateTime(2026, 8, 15), calendar._chooseTime);
        Assert.False(d.Cell(16).hasDayAlready);
        calendar.Show(new DateTime(2026, 7, 3));
        Assert.Equal(7, calendar.ReferDateTime.Month);
    }

    // Counts beyond a month's days (a store written before) read as the whole month; every text shown exists in both languages.
    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Every_count_of_a_month_shows_texts_that_exist_in_the_language(string language)
    {
        var d = DailyHost.Start(Aug15);
        LanguageService.Instance.Language = language;
        var calendar = d.OpenCalendar();
        foreach (int solved in new[] { 0, 9, 10, 19, 20, 29, 30, 31, 45 })
        {
            PermanentData.Instance.MonthDataDictionary["20266"] = solved;
            PermanentData.Instance.MonthDataDictionary["20267"] = solved;
            int lines = d.Host.LogLines.Count;
            var panel = OpenTrophies(d);
            d.Tap(panel.MonthItemList[5].Node);
            string june = panel.DescText!.Text;
            Assert.Equal(june, panel.LandscapeDescText!.Text);
            Assert.DoesNotContain(d.Host.LogLines.Skip(lines), l => l.Contains("Localization Key Not Found", StringComparison.Ordinal));
            if (solved >= 30) Assert.Equal(Text("MonthPanel.CupFinish"), june);
            else Assert.Contains(solved.ToString(System.Globalization.CultureInfo.InvariantCulture), june);
            panel.Hide();
            d.Host.Step();

            // July in the calendar: its bar never passes its 31 days
            calendar.InitCalendar(new DateTime(2026, 7, 1));
            int shown = Math.Min(solved, 31);
            Assert.Equal($"{shown} / 31", calendar.ProcessBarText1!.Text);
            Assert.Equal(shown / 31f, calendar.ProcessBar1!.FillAmount, 4);
            Assert.DoesNotContain(d.Host.LogLines.Skip(lines), l => l.Contains("Localization Key Not Found", StringComparison.Ordinal));
        }
    }

    // The clean-up at the month's change deleted last month's deal numbers while its days could still be replayed.
    [Fact]
    public void A_day_of_last_month_replayed_after_the_month_changed_deals_the_cards_it_dealt_before()
    {
        var d = DailyHost.Start(Aug15);
        Services.Prefs.SetInt("DailyChallenge/20260730", 4242);
        var calendar = d.OpenCalendar();
        d.Tap(calendar.BtnLeft!.Node); // July shown: its days are entered
        d.Tap(calendar.BtnRight!.Node);
        d.Tap(d.Cell(10).Node);
        calendar.OnClick(5);
        d.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        int dealt = TableHost.Data.RandomDealNumber;
        Assert.Equal(dealt, Services.Prefs.GetInt("DailyChallenge/20260810"));
        d.Host.Quit();

        // September 2nd: July's days are pruned, August is last month and can be replayed
        var next = DailyHost.Start(DailyHost.Utc(2026, 9, 2), dataDirectory: d.DataDirectory);
        next.Host.Run(3f);
        Assert.True(TimeManager.Instance!.clearData);
        Assert.DoesNotContain(new DateTime(2026, 7, 30).Ticks, PermanentData.Instance.DailyDataDictionary.Keys);
        Assert.False(Services.Prefs.HasKey("DailyChallenge/20260730"));
        var again = next.OpenCalendar();
        next.Tap(again.BtnLeft!.Node);
        next.Tap(next.Cell(10).Node);
        again.OnClick(5);
        next.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        Assert.Equal(new DateTime(2026, 8, 10), TableHost.Data.DailyGameTime);
        Assert.Equal(dealt, TableHost.Data.RandomDealNumber);
    }

    private static string Text(string key) => LanguageService.Instance.GetFromFile("UI", key, "");
}
