using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>The crown's flight cut short: the calendar closed or its month changed before the crown landed.</summary>
[Collection("Process")]
public class CrownFlightTests
{
    private static readonly DateTime Aug15 = DailyHost.Utc(2026, 8, 15);

    private static QuitPanel? OpenQuitPanel(DailyHost d) =>
        d.Host.Engine.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<QuitPanel>()).FirstOrDefault(p => p is { IsDestroyed: false });

    private static bool HasCrown(Node n) => n.Name == "CrownImage" && !n.IsDestroyed || n.Children.Any(HasCrown);

    // The win panel waits under the calendar for the crown to fall; closing the calendar first left it over the table for good.
    [Theory]
    [InlineData("Escape", 0.1f)]
    [InlineData("CloseButton", 0.1f)]
    [InlineData("PlayButton", 0.1f)]
    [InlineData("PlayButton", 0.45f)]
    [InlineData("Escape", 0.8f)] // the crown is falling: the win panel has gone already
    public void Closing_the_calendar_before_the_crown_lands_takes_the_win_panel_and_the_crown_with_it(string how, float after)
    {
        var d = DailyHost.Start(Aug15);
        var win = d.WinDaily(new DateTime(2026, 8, 15));
        win.OnClick(1);
        var calendar = d.Calendar!;
        d.Host.Run(after);
        if (how == "Escape") d.Host.KeyUp("Escape");
        else d.Tap(calendar.Node.FindDeep(how)!);
        Assert.Null(d.Calendar);
        d.Host.Run(0.3f);

        Assert.True(win.IsDestroyed);
        Assert.False(BackKeyManager.Instance!.ExistKey(DailyChallengeWinPanel.BackKeyName));
        Assert.Null(calendar.CrownImage);
        Assert.False(HasCrown(calendar.Node));
        if (how == "PlayButton")
        {
            d.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
            Assert.True(TableHost.Data.DailyGame);
        }
        // the table has its keys again: Escape asks to quit and leaves the deal alone
        d.Host.KeyUp("Escape");
        d.Host.Step(2);
        Assert.NotNull(OpenQuitPanel(d));
        Assert.Equal(how == "PlayButton" ? 52 : 0, d.Game.AllCards().Count());

        // shown again, the day has its mark, and the calendar follows midnight again
        d.Host.KeyUp("Escape");
        calendar.Show();
        Assert.True(d.Cell(15).CompleteIcon1!.Node.ActiveSelf);
    }

    // The landing marked the cell of the same number in whatever month was shown by then, so a future day became playable.
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void Changing_the_month_during_the_flight_leaves_the_other_months_day_as_it_was(float after)
    {
        var d = DailyHost.Start(Aug15);
        d.WinDaily(new DateTime(2026, 7, 20)).OnClick(1);
        var calendar = d.Calendar!;
        Assert.Equal(7, calendar.ReferDateTime.Month);
        d.Host.Run(after);
        d.Tap(calendar.BtnRight!.Node);
        Assert.Equal(8, calendar.ReferDateTime.Month);
        d.Host.Run(1.5f);

        Assert.False(d.Cell(20).hasDayAlready);
        Assert.False(d.Cell(20).Button!.Interactable);
        Assert.False(d.Cell(20).CompleteIcon1!.Node.ActiveSelf || d.Cell(20).CompleteIcon2!.Node.ActiveSelf);
        Assert.Null(calendar.CrownImage);
        Assert.False(HasCrown(calendar.Node));
        Assert.Null(DailyChallengeWinPanel.Instance);
        Assert.Equal(0, DailyHost.State(new DateTime(2026, 8, 20)));
        Assert.False(Services.Prefs.HasKey("DailyChallenge/20260820"));

        d.Tap(calendar.BtnLeft!.Node);
        Assert.True(d.Cell(20).CompleteIcon2!.Node.ActiveSelf);
    }
}
