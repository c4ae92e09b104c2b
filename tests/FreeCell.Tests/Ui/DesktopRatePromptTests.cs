using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The rating prompt on a desktop: never at a start, only after a win, at most every three weeks, never again after a no.</summary>
[Collection("Process")]
public sealed class DesktopRatePromptTests
{
    private static T WithDesktopRules<T>(Func<T> body)
    {
        RatePrompt.DesktopRules = true;
        try { return body(); }
        finally { RatePrompt.DesktopRules = false; }
    }

    private static void WithDesktopRules(Action body) => WithDesktopRules(() => { body(); return 0; });

    /// <summary>Wins a one-card game and closes its dialog; true when the rating prompt then opened.</summary>
    private static bool WinAndClose(TableHost t)
    {
        t.Arrange(new[] { "KS", "", "", "", "", "", "", "" }, foundations: new[] { "KH", "KD", "QS", "KC" });
        t.Tap(t.Card("KS"));
        Assert.True(t.Host.RunUntil(() => t.Host.Find("WinPanel") != null, 300));
        t.Host.Run(0.5f);
        Assert.Null(t.Host.Find("RateUsPanel"));
        t.Host.KeyUp("Escape");
        t.Host.Run(1f);
        return t.Host.Find("RateUsPanel") != null;
    }

    private static void Press(TableHost t, string button)
    {
        var (x, y) = t.Host.ScreenPointOf(t.Host.Find(button)!);
        t.Host.Tap(x, y);
        t.Host.Run(0.5f);
    }

    [Fact]
    public void No_start_is_interrupted_by_the_prompt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N"));
        var opened = WithDesktopRules(() =>
        {
            var starts = new List<int>();
            for (int start = 1; start <= 7; start++)
            {
                var host = HeadlessHost.Start(dir, 1080, 1920, seed: start);
                host.Run(1f);
                if (host.Find("RateUsPanel") != null) starts.Add(start);
                host.Quit();
            }
            return starts;
        });
        Assert.Empty(opened);
    }

    [Fact]
    public void After_a_win_it_asks_at_most_every_three_weeks_and_a_no_is_for_good()
    {
        WithDesktopRules(() =>
        {
            var t = TableHost.Start();
            Assert.True(WinAndClose(t), "a won game's closed dialog is followed by the prompt");
            // feedback is no "no": the prompt may come again, but not within three weeks
            t.Host.UrlOpens = _ => true;
            Press(t, "FeedbackButton");
            Assert.StartsWith("mailto:", t.Host.UrlsOpened[^1]);
            Assert.False(WinAndClose(t));
            t.Host.DeviceNowLocal = t.Host.DeviceNowLocal.AddDays(20);
            Assert.False(WinAndClose(t));
            t.Host.DeviceNowLocal = t.Host.DeviceNowLocal.AddDays(1);
            Assert.True(WinAndClose(t));

            // a player who goes on from the win panel to a new game is not asked, though three weeks are up
            Press(t, "FeedbackButton");
            t.Host.DeviceNowLocal = t.Host.DeviceNowLocal.AddDays(30);
            t.Arrange(new[] { "KS", "", "", "", "", "", "", "" }, foundations: new[] { "KH", "KD", "QS", "KC" });
            t.Tap(t.Card("KS"));
            Assert.True(t.Host.RunUntil(() => t.Host.Find("WinPanel") != null, 300));
            t.Host.Run(0.5f);
            Press(t, "NewGameButton");
            Assert.True(t.Host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 400));
            t.Host.Run(1f);
            Assert.Null(t.Host.Find("RateUsPanel"));
            Assert.True(WinAndClose(t));

            // Later is a no: never asked again, months on
            Press(t, "LaterButton");
            t.Host.DeviceNowLocal = t.Host.DeviceNowLocal.AddDays(200);
            Assert.False(WinAndClose(t));
            Assert.Equal(1, Services.Prefs.GetInt(RatePrompt.DeclinedKey));
            Assert.False(PermanentData.Instance.RateUs);
        });
    }
}
