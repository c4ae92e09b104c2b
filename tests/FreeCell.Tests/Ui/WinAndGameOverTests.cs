/*
 * Finished and lost games are staged here to test the win and game-over panels: booking, labels,
 * record badge and buttons. The tests write a result straight into the shared GameData, open a
 * panel on a simulated host, run frames, and then read labels, statistics and the back-key stack.
 * A win's final score is the staged score plus 1,000,000 divided by the seconds played, so staged
 * values must be chosen with that bonus in mind. Counters are compared with a reading taken
 * earlier in the same test.
 */
using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>
/// The shared collection keeps these tests from running beside others that change the same GameData
/// and StatisticsData singletons.
/// </summary>
[Collection("Process")]
public sealed class WinAndGameOverTests
{
    /// <summary>
    /// No cards are moved: only the result fields change. The score is the one before the time
    /// bonus, so a caller expecting 10500 after 100 seconds passes 500.
    /// </summary>
    private static void FinishGame(int score, int seconds, int moves)
    {
        var game = GameData.Instance;
        game.GameScore = score;
        game.PlayTotalTime = seconds;
        game.GameStep = moves;
        game.GameStatus = GameStatus.Clear;
    }

    [Fact]
    public void The_win_is_booked_once_and_the_labels_show_the_score_after_the_time_bonus()
    {
        var p = PanelHost.Start();
        var stats = StatisticsData.Instance;
        int won = stats.WonCounts;
        FinishGame(score: 500, seconds: 100, moves: 87);

        var panel = p.Open(WinPanel.TemplatePath).GetComponent<WinPanel>()!;
        p.Host.Run(1f);

        Assert.Equal(won + 1, stats.WonCounts);
        // 1,000,000 / 100 seconds = 10,000 bonus points, and 500 + 10,000 = 10500.
        Assert.Equal(PanelHost.Text("Play.Score") + "10500", panel.YourScoreText!.Text);
        Assert.Equal(PanelHost.Text("Play.Moves") + "87", panel.YourMoveText!.Text);
        // 100 seconds are 1 minute 40, and this label keeps the hours even when they are zero.
        Assert.Equal(PanelHost.Text("Play.Time") + "00:01:40", panel.YourTimeText!.Text);
        Assert.Equal(PanelHost.Text("Play.Score") + stats.HighScore, panel.BestScoreText!.Text);
        Assert.Equal(PanelHost.Text("Play.Moves") + stats.BestStep, panel.BestStepText!.Text);
        Assert.Equal(PanelHost.Text("Play.Time") + GameHelper.CaculateTime(stats.BestTime, true), panel.BestTimeText!.Text);
        Assert.False(panel.adShow);

        // turning the screen and later frames re-run only the rotate handler: the win stays booked once
        p.Host.Resize(1920, 1080);
        p.Host.Run(1f);
        p.Host.Resize(1080, 1920);
        p.Host.Run(0.5f);
        Assert.Equal(won + 1, stats.WonCounts);
        // The bonus is written back into GameScore, so a booking that ran again would show here as
        // well as in the win count.
        Assert.Equal(10500, GameData.Instance.GameScore);
        Assert.Equal(PanelHost.Text("Play.Score") + "10500", panel.YourScoreText.Text);
    }

    [Fact]
    public void The_win_panel_opened_by_the_win_sequence_holds_its_numbers_in_the_first_frame_it_is_drawn()
    {
        var p = PanelHost.Start();
        FinishGame(score: 500, seconds: 100, moves: 87);
        var table = GamePlay.Instance!;
        table.StartRoutine(table.WaitForWin(0.5f));

        Assert.True(p.Host.RunUntil(() => p.Host.Find("WinPanel") != null, 120));
        // The draw list is built as soon as the panel is found, with no further frame in between,
        // so labels filled a frame late would fail the checks below.
        p.Host.Engine.BuildDrawList();
        var panel = p.Host.Find("WinPanel")!.GetComponent<WinPanel>()!;
        Assert.Equal(PanelHost.Text("Play.Score") + "10500", panel.YourScoreText!.Text);
        Assert.Equal(PanelHost.Text("Play.Moves") + "87", panel.YourMoveText!.Text);
        // The expected best time is not spelled out; the label only has to hold more than its bare
        // prefix.
        Assert.NotEqual(PanelHost.Text("Play.Time"), panel.BestTimeText!.Text);
    }

    [Fact]
    public void A_first_win_drops_the_record_badge_in_after_half_a_second()
    {
        var p = PanelHost.Start();
        StatisticsData.Instance.Reset();
        FinishGame(score: 300, seconds: 200, moves: 90);
        // Instantiated directly and stepped a single frame, so the short waits below start close
        // to the panel's first frame.
        p.Host.Engine.Resources.Instantiate(WinPanel.TemplatePath);
        p.Host.Step();
        var badge = p.Find("RecordImage");

        // 0.45 s stays just short of the half second, and the next 0.1 s passes it. The badge then
        // has barely begun to shrink from about 5 times its size, and another 0.5 s brings it to
        // 1.
        p.Host.Run(0.45f);
        Assert.False(badge.ActiveInHierarchy);

        p.Host.Run(0.1f);
        Assert.True(badge.ActiveInHierarchy);
        Assert.InRange(badge.LocalScale.x, 4.5f, 5f);

        p.Host.Run(0.5f);
        Assert.Equal(1f, badge.LocalScale.x, 3);
    }

    [Fact]
    public void A_win_that_only_equals_the_bests_shows_no_badge()
    {
        var p = PanelHost.Start();
        var stats = StatisticsData.Instance;
        stats.Reset();
        // The staged win reaches 500 + 5,000 = 5500 in 200 seconds and 90 moves, a tie on all
        // three bests. A record therefore needs a strictly better value.
        stats.HighScore = 5500; // 500 + 1,000,000 / 200
        stats.BestTime = 200;
        stats.BestStep = 90;
        FinishGame(score: 500, seconds: 200, moves: 90);

        p.Open(WinPanel.TemplatePath);
        // The wait is far longer than the half second after which a badge would drop in, so its
        // absence is not just a matter of timing.
        p.Host.Run(1.5f);

        Assert.False(p.Find("RecordImage").ActiveInHierarchy);
    }

    [Fact]
    public void New_game_from_the_win_panel_deals_a_random_ordinary_game_and_counts_it()
    {
        var p = PanelHost.Start();
        FinishGame(score: 500, seconds: 100, moves: 87);
        // Set to true beforehand so that the later check for false proves that the new deal
        // cleared it.
        GameData.Instance.Continue = true;
        var panel = p.Open(WinPanel.TemplatePath).GetComponent<WinPanel>()!;
        // Read once the panel is open, so the difference of one comes from the button alone.
        int played = StatisticsData.Instance.PlayCounts;

        p.Tap("NewGameButton");

        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack(WinPanel.BackKeyName));
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
        Assert.False(GameData.Instance.Continue);
        Assert.False(GameData.Instance.Restart);
        Assert.InRange(GameData.Instance.RandomDealNumber, 0, 999999);
    }

    [Theory]
    [InlineData("CloseButton", false)]
    [InlineData("ReplayButton", true)]
    [InlineData("NewGameButton", true)]
    public void Replay_and_new_game_from_game_over_break_the_streak_and_close_keeps_it(string button, bool breaks)
    {
        var p = PanelHost.Start();
        var stats = StatisticsData.Instance;
        var game = GameData.Instance;
        // A streak above zero and a daily game give the buttons something to change: a streak of 4
        // either stays 4 or drops to 0.
        stats.WinStreak = 4;
        game.DailyGame = true;
        game.GameStatus = GameStatus.Playing;
        int deal = game.RandomDealNumber;
        int played = stats.PlayCounts;
        // Layout copies the card values into tuples, so this record of the deal does not change
        // when the table is dealt again.
        var dealt = Layout();
        var panel = p.Open(GameOverPanel.TemplatePath).GetComponent<GameOverPanel>()!;

        p.Tap(button);

        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack(GameOverPanel.BackKeyName));
        Assert.Equal(breaks ? 0 : 4, stats.WinStreak);
        // Replaying the same deal counts as another game played, just as a new deal does.
        Assert.Equal(played + (breaks ? 1 : 0), stats.PlayCounts);
        switch (button)
        {
            case "CloseButton":
                Assert.Equal(GameStatus.Playing, game.GameStatus); // the lost table stays as it was
                Assert.Equal(deal, game.RandomDealNumber);
                Assert.True(game.DailyGame);
                break;
            case "ReplayButton":
                Assert.False(game.Restart); // consumed by the deal of the recorded order
                Assert.Equal(dealt, Layout());
                Assert.Equal(deal, game.RandomDealNumber);
                break;
            // The deal number is not compared here: a random draw may hit the old number again, so
            // a difference is not guaranteed.
            default:
                Assert.False(game.Restart);
                Assert.False(game.DailyGame);
                break;
        }
    }

    /// <summary>Every tableau card as (column, depth, suit, number).</summary>
    private static List<(int, int, CardSuit, int)> Layout() =>
        GamePlay.Instance!.DealCardTotalList.SelectMany((col, c) => col.Select((card, d) => (c, d, card.CardSuit, card.CardNumber))).ToList();
}
