/*
 * Plays a daily challenge to its win through DailyHost and checks what the win panel books and
 * where its three buttons lead. WinDaily, or StartDailyGame followed by WinTheGameOnTable, brings
 * the panel up; OnClick(0) closes it, OnClick(1) continues to the calendar and OnClick(2) starts a
 * new game. Results are read from process-wide state such as StatisticsData.Instance,
 * TableHost.Data and BackKeyManager.Instance. The class therefore sits in the Process collection,
 * whose tests xUnit does not run in parallel with one another.
 */
using FreeCell.Rules;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>The daily win panel: the booking, the day recorded only with the network time, and its three ways on.</summary>
[Collection("Process")]
public class DailyWinPanelTests
{
    private static readonly DateTime Aug15 = DailyHost.Utc(2026, 8, 15);

    [Fact]
    public void Without_network_time_the_win_is_counted_the_day_is_not_and_continue_shows_the_alert()
    {
        var d = DailyHost.Start(Aug15);
        var day = new DateTime(2026, 8, 15);
        d.Game.StartDailyGame(day);
        // The win needs a game that has reached Playing, so the deal is run out first, within a
        // limit of 400.
        d.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        // the answer came once this process started; here it never did
        typeof(TimeManager).GetProperty(nameof(TimeManager.SyncSuccess))!.SetValue(TimeManager.Instance, false);
        // The flag alone would not be enough: with the network off as well, no later request can
        // synchronise the time before the win is booked.
        d.Network = false;
        d.WinTheGameOnTable();
        d.Host.RunUntil(() => d.Open<DailyChallengeWinPanel>() != null, 200);
        d.Host.Step(2);
        var win = d.Open<DailyChallengeWinPanel>()!;
        Assert.Equal(1, StatisticsData.Instance.WonCounts);
        Assert.Equal(0, DailyHost.State(day));
        // Month keys are the year followed by the month without padding, so August 2026 is "20268"
        // and December would be "202612".
        Assert.Equal(0, DailyHost.Month("20268"));
        Assert.False(win.showSuccessEffect);
        win.OnClick(1);
        Assert.Equal(LanguageService.Instance.GetFromFileWithourArgs("UI", "Alert.DailyNetError"), d.LastAlert());
        Assert.Null(d.Calendar);
        // The panel is not gone at the click itself; it gets a short run before it must be
        // destroyed.
        d.Host.Run(0.2f);
        Assert.True(win.IsDestroyed);
    }

    [Fact]
    public void With_network_time_the_day_is_marked_and_counted_and_the_labels_show_the_booked_game()
    {
        var d = DailyHost.Start(Aug15);
        // Read before the daily game starts, so that the later comparison shows a daily game adds
        // to the wins but not to the games played.
        int played = StatisticsData.Instance.PlayCounts;
        var win = d.WinDaily(new DateTime(2026, 8, 15));
        Assert.Equal(1, StatisticsData.Instance.WonCounts);
        Assert.Equal(played, StatisticsData.Instance.PlayCounts);
        Assert.Equal(1, DailyHost.State(new DateTime(2026, 8, 15)));
        Assert.Equal(1, DailyHost.Month("20268"));
        Assert.Equal("Score: " + TableHost.Data.GameScore, win.YourScoreText!.Text);
        Assert.Equal("Moves: " + StatisticsData.Instance.BestStep, win.BestMoveText!.Text);
        Assert.Equal(0.7058824f, win.MaskImage!.Color.a, 4);
        Assert.True(BackKeyManager.Instance!.ExistKey("DailyChallengeWinPanel"));

        // solving it again: no crown flight, continue opens the calendar on its month
        win.OnClick(0);
        // The day is already marked, so this win must leave the month's count at 1 instead of
        // raising it to 2.
        var again = d.WinDaily(new DateTime(2026, 8, 15));
        Assert.False(again.showSuccessEffect);
        Assert.Equal(1, DailyHost.Month("20268"));
        d.Host.KeyUp("Escape"); // the back key is continue
        Assert.NotNull(d.Calendar);
        Assert.Null(d.Calendar!.CrownImage);
        d.Host.Run(0.2f);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void Yesterdays_challenge_won_today_hides_the_jewel_and_still_flies_its_crown()
    {
        var d = DailyHost.Start(Aug15);
        var win = d.WinDaily(new DateTime(2026, 8, 14));
        Assert.False(win.RubyImage!.Node.ActiveSelf);
        Assert.True(win.showSuccessEffect);
        // A day won on its own date is stored as 1, a day won later as 2. Both count as solved,
        // and the jewel belongs to the first kind.
        Assert.Equal(2, DailyHost.State(new DateTime(2026, 8, 14)));
        win.OnClick(1);
        // Continue has moved the crown under the cell of day 14. The missing jewel must be checked
        // now, while the crown is still in flight.
        var crown = d.Cell(14).Node.Find("CrownImage")!;
        Assert.Null(crown.Find("RubyImage"));
        // The cell's completion icon is checked only after the flight has had time to end.
        d.Host.Run(1.3f);
        Assert.True(d.Cell(14).CompleteIcon2!.Node.ActiveSelf);
    }

    // The win panel waits under the calendar for the crown to fall; with no crown to fly it must still go.
    [Fact]
    public void Without_a_crown_to_fly_the_win_panel_still_closes_when_the_calendar_opens()
    {
        var d = DailyHost.Start(Aug15);
        var win = d.WinDaily(new DateTime(2026, 8, 15));
        // Taking the crown away leaves nothing whose landing could close the panel, which is the
        // case under test.
        win.CrownImage = null;
        win.OnClick(1);
        d.Host.Run(0.2f);
        Assert.True(win.IsDestroyed);
        Assert.False(BackKeyManager.Instance!.ExistKey("DailyChallengeWinPanel"));
        Assert.NotNull(d.Calendar);
        // The win panel's back-key record is gone, so one Escape reaches the calendar and closes
        // it.
        d.Host.KeyUp("Escape");
        Assert.Null(d.Calendar);
    }

    [Fact]
    public void New_game_starts_an_ordinary_counted_game_whose_win_opens_the_ordinary_panel()
    {
        var d = DailyHost.Start(Aug15);
        var win = d.WinDaily(new DateTime(2026, 8, 15));
        // Taken after the daily win, so the one game added below can only come from the new game
        // button.
        int played = StatisticsData.Instance.PlayCounts;
        win.OnClick(2);
        Assert.False(TableHost.Data.DailyGame);
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
        d.WinTheGameOnTable();
        Assert.True(d.Host.RunUntil(() => d.Open<WinPanel>() != null, 200));
        Assert.Null(d.Open<DailyChallengeWinPanel>());
        // One win is the daily game's and the other the ordinary game's; both go into the same
        // counter.
        Assert.Equal(2, StatisticsData.Instance.WonCounts);
    }

    [Fact]
    public void Close_leaves_an_empty_table_that_the_next_start_does_not_resume()
    {
        var d = DailyHost.Start(Aug15);
        d.WinDaily(new DateTime(2026, 8, 15)).OnClick(0);
        Assert.Empty(d.Game.AllCards());
        Assert.Equal(GameStatus.Clear, TableHost.Data.GameStatus);
        Assert.Null(d.Calendar);
        // Quitting and starting again on the same data directory makes the second host read what
        // the first one saved.
        d.Host.Quit();
        var next = DailyHost.Start(Aug15, dataDirectory: d.DataDirectory);
        Assert.False(TableHost.Data.Continue);
        Assert.Empty(next.Game.AllCards());
        Assert.Equal(1, StatisticsData.Instance.WonCounts);
    }
}
