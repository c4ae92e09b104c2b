/*
 * Boots the whole game in a headless host and checks the table's timing and start-up rules through
 * its labels, masks, buttons and panels. Tests of a launch start HeadlessHost themselves, some
 * through Restart, which prepares the stored data with a first boot; the others take a table from
 * TableHost and deal or arrange it. Time is advanced by Step and Run at 60 frames a second, so 6
 * steps are 0.1 s and durations can be checked to the frame. Game data is reached through static
 * instances, hence the "Process" collection.
 */
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Table;

/// <summary>The table's start-up, clock, undo interval, win sequence and bottom bar, in a booted game.</summary>
[Collection("Process")]
public sealed class ControllerTests
{
    /// <summary>
    /// Looked up at each use and not kept, so a second boot in the same process cannot leave a test
    /// with a stale object.
    /// </summary>
    private static GameData Data => GameData.Instance;

    /// <summary>Boots once to write the given settings, then boots again on the same data as the next start.</summary>
    private static HeadlessHost Restart(string dir, int w, int h, Action<PermanentData> settings)
    {
        var first = HeadlessHost.Start(dir, w, h, seed: 3);
        // The game must have started before its PermanentData can be changed, and the change must
        // be saved before quitting for the next boot to read it.
        first.Run(0.1f);
        settings(PermanentData.Instance);
        PermanentData.Instance.Save();
        first.Quit();
        var host = HeadlessHost.Start(dir, w, h, seed: 3);
        // Long enough to boot, yet shorter than the fifth of a second before a first deal.
        host.Run(0.05f);
        return host;
    }

    [Fact]
    public void A_fresh_installation_deals_an_easy_game_and_counts_it_and_the_new_game_button_stops_breathing()
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir(), 1080, 1920, seed: 5);
        Assert.True(host.RunUntil(() => GamePlay.Instance != null, 5));
        host.Step();
        var table = GamePlay.Instance!;
        Assert.True(table.newGameScaleEffect!.IsEnable);
        Assert.Equal(1, PermanentData.Instance.Launch);

        host.Run(0.15f);
        Assert.Equal(0, table.DealCardTotalList.Sum(c => c.Count)); // the first deal waits a fifth of a second
        // The step and 0.15 s make about 0.17 s, still under 0.2 s; this run brings it to about
        // 0.27 s, past the wait.
        host.Run(0.1f);
        Assert.True(PermanentData.Instance.FirstPlayGame);
        // The number is drawn at random, so only its place in the list of easy rounds is checked.
        Assert.Contains(Data.RandomDealNumber, RulesConfig.FreecellEasyRound);
        Assert.Equal(1, StatisticsData.Instance.PlayCounts);
        Assert.False(table.newGameScaleEffect.IsEnable);
        // Stopping the effect in mid-breath must also bring the button back to its normal size.
        Assert.Equal(Vector3.one, table.newGameTransform.LocalScale);
        // The mask covers the table while cards are dealt and goes once the status is Playing,
        // with all 52 cards down.
        Assert.True(table.MaskForDeal.Enabled);

        Assert.True(host.RunUntil(() => Data.GameStatus == GameStatus.Playing, 200));
        Assert.False(table.MaskForDeal.Enabled);
        Assert.Equal(52, table.DealCardTotalList.Sum(c => c.Count));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("[error]"));
    }

    [Fact]
    public void With_nothing_saved_after_the_first_launch_the_table_stays_empty_and_the_new_game_button_breathes()
    {
        // Marks the first game as already played, so the start has no easy deal to make and no
        // saved game to restore.
        var host = Restart(ToolkitHost.TempDir(), 1080, 1920, p => p.FirstPlayGame = true);
        host.Run(2f);
        var table = GamePlay.Instance!;
        Assert.Empty(table.AllCards());
        Assert.True(table.newGameScaleEffect!.IsEnable);
        Assert.Equal("00:00:00", table.TimeText.Text);
    }

    [Fact]
    public void The_clock_waits_for_the_first_action_then_counts_whole_seconds()
    {
        var t = TableHost.Start();
        t.Deal(0);
        t.Host.Run(3f);
        Assert.Equal("00:00:00", t.Game.TimeText.Text);

        // The press is the first action and starts the clock; of the 2.5 s that follow only 2
        // whole seconds count, and the 3 s before it are not added.
        t.Press(t.Game.DealCardTotalList[0][^1]);
        t.Host.Run(2.5f);
        Assert.Equal("00:00:02", t.Game.TimeText.Text);
        Assert.Equal(2, Data.PlayTotalTime);
    }

    [Fact]
    public void A_second_undo_within_a_fifth_of_a_second_is_ignored()
    {
        var t = TableHost.Start();
        t.Deal(0);
        // two moves to free cells
        t.Tap(t.Game.DealCardTotalList[0][^1]);
        t.Settle();
        t.Tap(t.Game.DealCardTotalList[1][^1]);
        t.Settle();
        Assert.Equal(2, t.Game.UserActionList.Count);

        t.Host.Run(0.3f);
        t.Game.OnButtonClick(5);
        // The press after 0.1 s is ignored. The third comes 0.25 s after the first and only 0.15 s
        // after the ignored one, so it works only because an ignored press does not restart the
        // interval.
        t.Host.Step(6); // 0.1 s
        t.Game.OnButtonClick(5);
        Assert.Single(t.Game.UserActionList);
        t.Host.Run(0.15f);
        t.Game.OnButtonClick(5);
        Assert.Empty(t.Game.UserActionList);
    }

    [Fact]
    public void The_win_banner_blinks_six_times_and_the_win_panel_opens_after_a_second_and_a_half()
    {
        var t = TableHost.Start();
        t.Deal(0);
        var g = t.Game;
        // every card but the king of hearts on its foundation, the king alone in column 0
        t.Arrange(new[] { "KH", "", "", "", "", "", "", "" }, foundations: new[] { "QH", "KD", "KS", "KC" });
        // The king is the only card left, so this tap completes the last foundation and the win is
        // set before any frame runs.
        t.Tap(t.Card("KH"));

        Assert.Equal(GameStatus.Win, Data.GameStatus);
        Assert.True(g.MaskForWin.Enabled);
        Assert.True(g.WinText.Node.ActiveSelf);
        var shown = new List<(int Frame, bool Shown)>();
        bool last = true;
        int panelFrame = -1;
        for (int frame = 1; frame <= 120; frame++)
        {
            // Steps before it looks, so frame 1 is the first frame after the tap; only changes of
            // visibility are recorded.
            t.Host.Step();
            bool now = g.WinText.Node.ActiveSelf;
            if (now != last) shown.Add((frame, now));
            last = now;
            if (panelFrame < 0 && t.Host.Find("WinPanel") != null) panelFrame = frame;
        }
        Assert.Equal(new[] { false, true, false, true, false, true, false }, shown.Select(s => s.Shown));
        // changes every 0.2 s (12 frames), hidden for good at 1.4 s
        Assert.Equal(new[] { 12, 24, 36, 48, 60, 72, 84 }, shown.Select(s => s.Frame));
        // One and a half seconds are 90 frames, with one frame of tolerance on either side.
        Assert.InRange(panelFrame, 89, 91);
        Assert.Equal(GameStatus.Clear, Data.GameStatus);
        Assert.False(g.MaskForWin.Enabled);
    }

    [Fact]
    public void Clearing_empties_the_table_and_resets_its_labels()
    {
        var t = TableHost.Start();
        t.Deal(0);
        // One move first, so that the step count, the undo list and the undo button have something
        // to reset.
        t.Tap(t.Game.DealCardTotalList[0][^1]);
        t.Settle();
        t.Game.ClearGame();
        t.Host.Step();
        Assert.Empty(t.Game.AllCards());
        Assert.Equal(("0", "0", "00:00:00"), (t.Game.StepText.Text, t.Game.ScoreText.Text, t.Game.TimeText.Text));
        Assert.Empty(t.Game.UserActionList);
        Assert.False(t.Game.BtnUndo.Interactable);
        Assert.Equal(GameStatus.Clear, Data.GameStatus);
        // Searches the node tree as well as the lists, so no card may be left hanging under the UI
        // parent.
        Assert.Null(t.Game.UiParneTransform.GetComponentInChildren<CardElement>());
    }

    /// <summary>
    /// 15 divides by both 3 and 5, and the rating wins; 10 divides by 5 only; 7 by neither, so
    /// nothing opens.
    /// </summary>
    public static TheoryData<int, string?> LaunchPrompts => new()
    {
        // launch count after the start, what opens
        { 15, RateUsPanel.TemplatePath },
        { 10, "cross-promotion" },
        { 7, null },
    };

    [Theory]
    [MemberData(nameof(LaunchPrompts))]
    public void Every_third_launch_offers_rating_and_every_fifth_otherwise_the_cross_promotion(int launch, string? opens)
    {
        var host = Restart(ToolkitHost.TempDir(), 1080, 1920, p =>
        {
            p.FirstPlayGame = true;
            // One less, because the start under test counts itself: 14 stored becomes launch 15.
            p.Launch = launch - 1;
        });
        host.Run(0.5f);
        Assert.Equal(launch, PermanentData.Instance.Launch);
        Assert.Equal(opens == RateUsPanel.TemplatePath, host.Find("RateUsPanel") != null);
        // There are no entries to show, so the log line is the sign that the cross-promotion was
        // tried.
        Assert.Equal(opens == "cross-promotion", host.LogLines.Any(l => l.Contains("no cross-promotion entries")));
    }

    [Fact]
    public void The_daily_button_without_the_network_date_shows_the_alert_and_opens_nothing()
    {
        var t = TableHost.Start();
        t.Host.Run(1f);
        // A precondition: after a second the date is still not synchronised, which is the case the
        // button has to handle.
        Assert.False(TimeManager.Instance!.SyncSuccess);
        // Taps the button's point on the screen, so the press goes through the host's input and
        // not straight to the handler.
        var (x, y) = t.Host.ScreenPointOf(t.Game.dailyTransform);
        t.Host.Tap(x, y);
        t.Host.Run(0.5f);
        Assert.NotNull(t.Host.Find("AlertPanel"));
        Assert.Null(t.Host.Find("DailyChallengePanel"));
    }

    [Fact]
    public void The_back_key_on_the_bare_table_opens_the_quit_panel_under_the_table()
    {
        var t = TableHost.Start();
        t.Host.KeyUp("Escape");
        t.Host.Run(0.3f);
        var quit = t.Host.Find("QuitPanel");
        Assert.NotNull(quit);
        // The panel must hang under the table's own UI parent; finding it by name alone would not
        // show that.
        Assert.Same(t.Game.UiParneTransform, quit!.Parent);
    }
}
