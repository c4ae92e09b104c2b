/*
 * Opens the statistics panel over a prepared GameHistory and works its history page, mostly by
 * keyboard. Page 0 holds the totals and page 1 the history; the buttons switch between them, and
 * Enter on a row closes the panel and deals that game. TabTo finds its way by the focus lines in
 * the host's log. The history is a process-wide instance, so the first test empties it before
 * adding its own games.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The statistics panel's history page in the headless host: reached and left by the keyboard, a row's Enter replays its deal, turned with the screen.</summary>
[Collection("Process")]
public sealed class HistoryPageTests
{
    [Fact]
    public void The_keyboard_reaches_the_history_and_enter_on_a_row_replays_its_deal()
    {
        var p = PanelHost.Start();
        var history = GameHistory.Instance;
        history.Clear();
        // Deals 5000 to 5029 are added oldest first, so row n of the table must show deal 5029 -
        // n. Thirty games are more than the table holds, which puts its limit to the test.
        for (int n = 0; n < 30; n++)
            history.Add(new GameHistoryEntry { Deal = 5000 + n, Result = n % 3 == 0 ? GameResult.Lost : GameResult.Won, Moves = 90, Time = 200, Ended = new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc) });
        p.Tap("BtnStatic");
        p.Host.Run(0.5f);
        var panel = p.Find("StatisticsPanel").GetComponent<StatisticsPanel>()!;

        TabTo(p, "HistoryButton");
        p.Host.KeyUp("Return");
        Assert.Equal(1, panel.Page);
        Assert.False(panel.PanelTransform!.ActiveSelf);
        var card = panel.HistoryCard!;
        // Looks past the thirty games added, so a table that failed to stop at its limit would be
        // counted in full and fail.
        Assert.Equal(HistoryCharts.TableRows, Enumerable.Range(0, 40).Count(i => card.Find("HistoryRow" + i) != null));
        // newest first
        Assert.Equal("5029", card.Find("HistoryRow0")!.Find("Cell1")!.GetComponent<Label>()!.Text);

        // turned: built again for landscape, wider than high, still on the history
        p.Host.Resize(1920, 1080);
        p.Host.Run(0.5f);
        Assert.Equal(1, panel.Page);
        // The card is read from the panel again after each turn, since the one fetched earlier
        // belongs to the layout before it.
        Assert.True(panel.HistoryCard!.Size.x > panel.HistoryCard.Size.y);
        p.Host.Resize(1080, 1920);
        p.Host.Run(0.5f);
        Assert.True(panel.HistoryCard!.Size.y > panel.HistoryCard.Size.x);

        // the totals and back, then the third row's deal
        TabTo(p, "TotalsButton");
        p.Host.KeyUp("Return");
        Assert.Equal(0, panel.Page);
        Assert.True(panel.PanelTransform.ActiveSelf);
        TabTo(p, "HistoryButton");
        p.Host.KeyUp("Return");
        TabTo(p, "HistoryRow2");
        // Taken before Enter, because the replay must count as one more game played whatever the
        // count was.
        int played = StatisticsData.Instance.PlayCounts;
        p.Host.KeyUp("Return");
        p.Host.Run(1f);
        Assert.Null(p.Host.Find("StatisticsPanel"));
        // Row 2 is the third newest: 5029 - 2 = 5027.
        Assert.Equal(5027, GameData.Instance.RandomDealNumber);
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
    }

    [Fact]
    public void A_confirmed_reset_clears_the_history_and_a_cancelled_one_keeps_it()
    {
        var p = PanelHost.Start();
        GameHistory.Instance.Add(new GameHistoryEntry { Deal = 1, Result = GameResult.Won });
        p.Tap("BtnStatic");
        p.Host.Run(0.5f);
        p.Tap("ResetButton");
        p.Host.Run(0.5f);
        p.BackKey();
        p.Host.Run(0.5f);
        Assert.Single(GameHistory.Instance.Games);
        // The button can be tapped again, so the back key closed only the question and left the
        // panel open.
        p.Tap("ResetButton");
        p.Host.Run(0.5f);
        p.Tap("ConfirmButton");
        Assert.Empty(GameHistory.Instance.Games);
        Assert.True(GameHistory.Instance.Changed);
    }

    /// <summary>
    /// Presses Tab until the newest focus line in the log names the wanted control. It always
    /// presses at least once, even if the control already has the focus. The whole line is
    /// compared, so HistoryRow2 is not mistaken for HistoryRow20. Forty presses without a match
    /// throw, which keeps a missing control from looping forever.
    /// </summary>
    private static void TabTo(PanelHost p, string name)
    {
        for (int i = 0; i < 40; i++)
        {
            p.Host.KeyUp("Tab");
            if (p.Host.LogLines.LastOrDefault(l => l.StartsWith("key focus: ", StringComparison.Ordinal)) == "key focus: " + name) return;
        }
        throw new Xunit.Sdk.XunitException("Tab never reached " + name);
    }
}
