using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>Each day's deal, the marks of solved days, the month counts and cups, and the booking of a win.</summary>
[Collection("Process")]
public class DailyProgressTests
{
    private static readonly DateTime Aug15 = DailyHost.Utc(2026, 8, 15);

    [Fact]
    public void The_same_day_deals_the_same_cards_its_key_is_written_once_and_no_game_is_counted_as_started()
    {
        var d = DailyHost.Start(Aug15);
        var day = new DateTime(2026, 8, 14);
        int played = StatisticsData.Instance.PlayCounts;
        d.Game.StartDailyGame(day);
        d.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        int deal = TableHost.Data.RandomDealNumber;
        var firstLayout = string.Join(",", TableHost.Data.CardRecordList);
        Assert.Equal(deal, new PreferenceStore(d.DataDirectory).GetInt("DailyChallenge/20260814", -1)); // flushed to disk at once
        Assert.True(TableHost.Data.DailyGame);
        Assert.Equal(day, TableHost.Data.DailyGameTime);

        d.Game.StartDailyGame(day);
        d.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        Assert.Equal(deal, TableHost.Data.RandomDealNumber);
        Assert.Equal(firstLayout, string.Join(",", TableHost.Data.CardRecordList));
        // the stored number is read, never drawn again
        Services.Prefs.SetInt("DailyChallenge/20260814", 4242);
        d.Game.StartDailyGame(day);
        Assert.Equal(4242, TableHost.Data.RandomDealNumber);
        Assert.Equal(played, StatisticsData.Instance.PlayCounts);
    }

    // day played, moment of the win, the day's state before, the month's count before → state after, month count after
    [Theory]
    [InlineData("2026-08-15", "2026-08-15 10:00", 0, 3, 1, 4)]   // on its own day: 1, counted
    [InlineData("2026-07-31", "2026-08-01 00:00", 0, 3, 2, 4)]   // yesterday's, won today: 2, counted for July
    [InlineData("2026-08-03", "2026-08-15 10:00", 1, 3, 2, 3)]   // solved already: marked later, not counted again
    [InlineData("2026-08-03", "2026-08-03 23:59", 2, 3, 1, 3)]   // a later mark over an earlier one is just the last word
    public void A_win_marks_its_day_and_counts_only_a_first_solution_for_the_days_month(string day, string won, int before, int monthBefore,
        int state, int monthAfter)
    {
        DailyHost.Start(Aug15);
        var d = DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        var key = PermanentData.MonthKey(d);
        PermanentData.Instance.DailyDataDictionary[d.Ticks] = before;
        PermanentData.Instance.MonthDataDictionary[key] = monthBefore;
        var (first, recorded) = DailyProgress.RecordWin(d, DateTime.Parse(won, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(before == 0, first);
        Assert.Equal(state, recorded);
        Assert.Equal(state, DailyHost.State(d));
        Assert.Equal(monthAfter, DailyHost.Month(key));
    }

    // solved days, days in the month → cup level
    [Theory]
    [InlineData(0, 31, 0)]
    [InlineData(9, 31, 0)]
    [InlineData(10, 31, 1)]
    [InlineData(19, 30, 1)]
    [InlineData(20, 30, 2)]
    [InlineData(29, 30, 2)]
    [InlineData(30, 30, 3)]
    [InlineData(28, 28, 3)]
    public void Cups_come_at_ten_twenty_and_every_day(int solved, int days, int level) =>
        Assert.Equal(level, DailyProgress.CupLevel(solved, days));

    [Fact]
    public void Solving_the_tenth_day_and_the_last_open_day_of_a_thirty_day_month_raise_its_cup()
    {
        DailyHost.Start(DailyHost.Utc(2026, 9, 30));
        var data = PermanentData.Instance;
        for (int day = 1; day <= 9; day++) DailyProgress.RecordWin(new DateTime(2026, 9, day), new DateTime(2026, 9, day));
        Assert.Equal(0, DailyProgress.CupLevel(data.GetMonthData("20269"), 30));
        DailyProgress.RecordWin(new DateTime(2026, 9, 10), new DateTime(2026, 9, 10));
        Assert.Equal(1, DailyProgress.CupLevel(data.GetMonthData("20269"), 30));
        for (int day = 11; day <= 29; day++) DailyProgress.RecordWin(new DateTime(2026, 9, day), new DateTime(2026, 9, 30));
        Assert.Equal(2, DailyProgress.CupLevel(data.GetMonthData("20269"), 30));
        DailyProgress.RecordWin(new DateTime(2026, 9, 30), new DateTime(2026, 9, 30));
        Assert.Equal(3, DailyProgress.CupLevel(data.GetMonthData("20269"), 30));
    }

    // A won game closed before its win panel opens (or the process killed) still counts, exactly once.
    [Theory]
    [InlineData(false, false)] // window closed politely in the 1.5 s before the panel
    [InlineData(false, true)]  // the process dies in that gap: nothing more is saved
    [InlineData(true, false)]  // the same for a daily challenge, whose day is marked too
    [InlineData(true, true)]
    public void A_win_closed_before_its_panel_opens_counts_once_across_restarts(bool daily, bool crash)
    {
        var d = DailyHost.Start(Aug15);
        string dir = d.DataDirectory;
        if (daily) d.Game.StartDailyGame(new DateTime(2026, 8, 15));
        else d.T.Deal(5);
        d.WinTheGameOnTable();
        d.Host.Step(10);
        Assert.Null(d.Open<WinPanel>());
        Assert.Null(d.Open<DailyChallengeWinPanel>());
        if (!crash) d.Host.Quit();

        for (int launch = 0; launch < 2; launch++)
        {
            var next = DailyHost.Start(Aug15, dataDirectory: dir);
            next.Host.Run(2.5f);
            Assert.Equal(1, StatisticsData.Instance.WonCounts);
            Assert.Equal(daily ? 1 : 0, DailyHost.State(new DateTime(2026, 8, 15)));
            Assert.Equal(daily ? 1 : 0, DailyHost.Month("20268"));
            Assert.Empty(next.Game.AllCards());
            Assert.Null(next.Open<WinPanel>());
            next.Host.Quit();
        }
    }

    [Fact]
    public void A_win_whose_panel_opens_is_booked_once_and_shown()
    {
        var d = DailyHost.Start(Aug15);
        d.T.Deal(5);
        d.WinTheGameOnTable();
        Assert.True(d.Host.RunUntil(() => d.Open<WinPanel>() != null, 200));
        d.Host.Step(5);
        Assert.Equal(1, StatisticsData.Instance.WonCounts);
        Assert.Single(d.Host.LogLines, l => l.Contains("win booked:", StringComparison.Ordinal));
    }

    [Fact]
    public void Pruning_after_a_real_month_change_drops_the_days_before_last_month_with_their_deal_numbers()
    {
        var feb = DailyHost.Start(DailyHost.Utc(2026, 2, 20));
        string dir = feb.DataDirectory;
        feb.WinDaily(new DateTime(2026, 1, 30)).OnClick(0);
        feb.WinDaily(new DateTime(2026, 2, 20)).OnClick(0);
        feb.Host.Run(0.5f);
        feb.Host.Quit();

        var march = DailyHost.Start(DailyHost.Utc(2026, 3, 2), dataDirectory: dir);
        Assert.Equal(2, DailyHost.State(new DateTime(2026, 1, 30))); // not yet: 2 s after the answer
        march.Host.Run(2.5f);
        Assert.False(PermanentData.Instance.DailyDataDictionary.ContainsKey(new DateTime(2026, 1, 30).Ticks));
        Assert.Equal(1, DailyHost.State(new DateTime(2026, 2, 20)));
        // February can still be replayed: its deal numbers stay; January's goes with its pruned day
        Assert.True(Services.Prefs.HasKey("DailyChallenge/20260220"));
        Assert.False(Services.Prefs.HasKey("DailyChallenge/20260130"));
        Assert.Equal(new[] { "20261", "20262" }, PermanentData.Instance.MonthDataDictionary.Keys.Order());
    }
}
