/*
 * Checks what the daily button does while today's date is still being fetched, after the fetch has
 * failed, and when the server's date is refused. Pending holds the HTTP requests open, so a test
 * decides when HeldHttp[i] is answered; the host must then be stepped before the alert or calendar
 * reacts. TimeManager reports the state of the fetch, and the button's alert follows it. The
 * helpers Alert and Calendar return only panels that are really open, so null means closed.
 */
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>The daily button before today's date is known: it is on its way, or it could not be had.</summary>
[Collection("Process")]
public class DateWaitTests
{
    private static readonly Dictionary<string, string> Aug15 = new() { ["Date"] = "Sat, 15 Aug 2026 10:00:00 GMT" };

    private static string Text(AlertPanelDesc desc) => LanguageService.Instance.GetFromFileWithourArgs("UI", "Alert." + desc);

    /// <summary>A table whose time servers have not answered yet: every request stays in flight until the test answers it.</summary>
    private static TableHost Pending()
    {
        // The assertion guards the premise: the start itself must have begun a fetch, or the tests
        // would wait for a request nobody sent.
        var t = TableHost.Start(http: _ => HttpAnswer.Pending);
        Assert.True(TimeManager.Instance!.Fetching);
        return t;
    }

    /// <summary>
    /// Looks through the roots of the active scene and passes over a destroyed panel, so a closed
    /// alert reads as null.
    /// </summary>
    private static AlertPanel? Alert(TableHost t) =>
        t.Host.Engine.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<AlertPanel>()).FirstOrDefault(p => p is { IsDestroyed: false });

    /// <summary>
    /// The static instance may outlive the visible panel, so it counts as open only if it is
    /// neither destroyed nor inactive.
    /// </summary>
    private static DailyChallengePanel? Calendar => DailyChallengePanel.Instance is { IsDestroyed: false } p && p.Node.ActiveSelf ? p : null;

    /// <summary>
    /// Ends a series of seven attempts in failure. Requests already done are skipped, so with none
    /// answered i runs from 0 to 6. The next request is sent only after the previous one has
    /// failed, hence the wait before each Complete.
    /// </summary>
    private static void FailEveryAttempt(TableHost t)
    {
        for (int i = t.Host.HeldHttp.Count(r => r.IsDone); i < 7; i++)
        {
            Assert.True(t.Host.RunUntil(() => t.Host.HeldHttp.Count > i, 120), "attempt " + (i + 1));
            t.Host.HeldHttp[i].Complete(0, "", null, "no network");
        }
        // One more step lets the seventh failure reach the alert, since no further request follows
        // to wait for.
        t.Host.Step();
    }

    // Pressed while the request was pending, the button said to check the connection.
    [Fact]
    public void Pressed_while_the_date_is_asked_for_the_button_says_so_and_the_calendar_opens_when_it_comes()
    {
        var t = Pending();
        t.TapButton(t.Game.dailyTransform);
        t.Host.Step();
        Assert.Equal(Text(AlertPanelDesc.WaitForTimeAlert), Alert(t)!.DescText!.Text);
        Assert.Null(Calendar);
        t.Game.OnButtonClick(2); // asked again while waiting: still one alert, one back-key record
        // Counts the records that share the topmost record's key; a second alert pushed under the
        // same key would make it two.
        Assert.Single(BackKeyManager.Instance!.BackKeyStack, r => r.Key == BackKeyManager.Instance.BackKeyStack[^1].Key);
        t.Host.Run(2f);
        t.Host.HeldHttp[0].Complete(200, "", Aug15);
        t.Host.Step(2);
        Assert.Null(Alert(t));
        Assert.NotNull(Calendar);
        // The header says 10:00, but the chosen time is the bare date at midnight.
        Assert.Equal(new DateTime(2026, 8, 15), Calendar!._chooseTime);
        Assert.True(BackKeyManager.Instance!.ExistKey(DailyChallengePanel.BackKeyName));
        t.Host.KeyUp("Escape");
        Assert.Null(Calendar);
    }

    [Fact]
    public void A_player_who_closed_the_waiting_alert_is_not_given_the_calendar_later()
    {
        var t = Pending();
        t.TapButton(t.Game.dailyTransform);
        t.Host.Step();
        t.Host.KeyUp("Escape");
        Assert.Null(Alert(t));
        t.Host.HeldHttp[0].Complete(200, "", Aug15);
        t.Host.Step(2);
        // The synchronisation did succeed, so the calendar stays away because the alert was closed
        // and not because the date is missing.
        Assert.True(TimeManager.Instance!.SyncSuccess);
        Assert.Null(Calendar);
        Assert.Null(Alert(t));
    }

    [Fact]
    public void When_every_attempt_fails_the_waiting_alert_says_to_check_the_connection_and_its_button_asks_again()
    {
        var t = Pending();
        t.TapButton(t.Game.dailyTransform);
        t.Host.Step();
        FailEveryAttempt(t);
        var alert = Alert(t)!;
        Assert.Equal(Text(AlertPanelDesc.DailyNetError), alert.DescText!.Text);
        Assert.False(TimeManager.Instance!.Fetching);
        Assert.Equal(7, t.Host.HttpRequests.Count);
        alert.OnClick();
        t.Host.Step();
        // The first seven requests belong to the failed series; the eighth shows that the alert's
        // button began a new one.
        Assert.Equal(8, t.Host.HttpRequests.Count);
        // asked again, the button waits once more
        t.TapButton(t.Game.dailyTransform);
        t.Host.Step();
        Assert.Equal(Text(AlertPanelDesc.WaitForTimeAlert), Alert(t)!.DescText!.Text);
    }

    // "Date: Fri, 31 Dec 9999 23:59:59 GMT" threw in the calendar; year 0001 threw in the clean-up of old months.
    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Mon, 01 Jan 0001 00:00:00 GMT")]
    [InlineData("Thu, 01 Jan 1970 00:00:00 GMT")]
    public void A_date_at_the_calendars_edges_is_refused_and_the_alert_says_the_date_could_not_be_had(string date)
    {
        var headers = new Dictionary<string, string> { ["Date"] = date };
        // These requests are answered at once with status 200, so only the date itself can make an
        // attempt fail.
        var t = TableHost.Start(http: _ => new HttpAnswer(200, "", headers));
        t.Host.Run(5f);
        var time = TimeManager.Instance!;
        Assert.False(time.SyncSuccess);
        // A refused date counts as a failed attempt, so the series goes through all seven before
        // it gives up.
        Assert.Equal(7, t.Host.HttpRequests.Count);
        // This flag separates a refused date from a missing network, and the alert's text differs
        // accordingly.
        Assert.True(time.DateRefused);
        t.TapButton(t.Game.dailyTransform);
        t.Host.Step();
        Assert.Equal(Text(AlertPanelDesc.DailyDateRefused), Alert(t)!.DescText!.Text);
        Assert.Null(Calendar);

        // a daily game won meanwhile is booked at once, its day left unmarked
        t.Host.KeyUp("Escape");
        var d = new DateTime(2026, 12, 23);
        t.Game.StartDailyGame(d);
        t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        t.Settle();
        // The king of hearts is the only card left to play: hearts stand at the queen and the
        // other three suits are complete, so a single tap wins.
        t.Arrange(new[] { "KH", "", "", "", "", "", "", "" }, null, new[] { "QH", "KD", "KS", "KC" });
        t.Tap(t.Card("KH"));
        Assert.Equal(1, StatisticsData.Instance.WonCounts);
        Assert.Empty(PermanentData.Instance.DailyDataDictionary);
        // Running on gives anything delayed by the win time to throw, which would then show in the
        // log.
        t.Host.Run(3f);
        Assert.DoesNotContain(t.Host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Both_languages_have_every_text_of_the_dates_alerts()
    {
        foreach (var language in new[] { "English", "Chinese" })
        {
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", language, "UI.json");
            // GetProperty throws on a missing key, so a text that is absent fails the test just as
            // a blank one does.
            var texts = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement;
            foreach (var desc in new[] { AlertPanelDesc.WaitForTimeAlert, AlertPanelDesc.DailyNetError, AlertPanelDesc.DailyDateRefused })
                Assert.False(string.IsNullOrWhiteSpace(texts.GetProperty("Alert." + desc).GetString()), language + " " + desc);
        }
    }
}
