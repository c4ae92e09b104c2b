/*
 * Taps and back keys are sent to a simulated table to test the statistics panel and the reset
 * question that opens on top of it. OpenFromTheTable starts the host, fills the shared
 * StatisticsData and GameData singletons and then opens the panel by its button, so the numbers
 * must be in place before that tap. Shown reads the labels in a fixed order for comparison with
 * expected text or an earlier reading. The layout tests instead compare node rectangles in screen
 * pixels and the canvases' reference resolutions at several screen sizes and after a turn.
 */
using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;
using NVector2 = System.Numerics.Vector2;

namespace FreeCell.Tests.Ui;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that, because
/// they write to process-wide singletons such as StatisticsData.Instance.
/// </summary>
[Collection("Process")]
public sealed class StatisticsPanelTests
{
    /// <summary>The table with the statistics set as given and the panel opened from the bottom bar.</summary>
    private static (PanelHost P, StatisticsPanel Panel) OpenFromTheTable(Action<StatisticsData> fill, bool playing = false,
        int width = 1080, int height = 1920)
    {
        var p = PanelHost.Start(width, height);
        var stats = StatisticsData.Instance;
        // Clearing first means a test's fill needs to set only the counters it cares about; the
        // rest are zero.
        stats.Reset();
        fill(stats);
        // The status decides whether one played game is held back as still running: with 3 played
        // and 1 won, the panel shows 2 played while Playing and 3 otherwise.
        GameData.Instance.GameStatus = playing ? GameStatus.Playing : GameStatus.Clear;
        p.Tap("BtnStatic");
        p.Host.Run(0.5f);
        return (p, p.Find("StatisticsPanel").GetComponent<StatisticsPanel>()!);
    }

    /// <summary>
    /// The values are all different and none is zero, so a label that reads the wrong counter, or a
    /// reset that misses one, shows up in a comparison.
    /// </summary>
    private static void AShowOfEveryValue(StatisticsData s)
    {
        s.PlayCounts = 9;
        s.WonCounts = 4;
        s.HighScore = 12345;
        s.BestTime = 65;
        s.BestStep = 88;
        s.WinStreak = 3;
        s.TotalTime = 3725;
        s.BestStreak = 7;
    }

    /// <summary>
    /// The order matters: callers compare by position, and the first three entries must stay
    /// played, won and lost because one test slices them off with [..3].
    /// </summary>
    private static string[] Shown(StatisticsPanel panel) => new[]
    {
        panel.GameCountText1!.Text, panel.WinText1!.Text, panel.LostText1!.Text, panel.TimeText1!.Text,
        panel.MoveText1!.Text, panel.ScoreText1!.Text, panel.TotalTimeText!.Text, panel.WinStreakText1!.Text,
    };

    /// <summary>
    /// With no games played the won label is a bare "0" without a percentage, and both times keep
    /// their minutes and seconds.
    /// </summary>
    private static readonly string[] AllZero = { "0", "0", "0", "00:00", "0", "0", "00:00", "0" };

    [Theory]
    // played, won, a game on the table → shown played, won, lost
    [InlineData(0, 0, false, "0", "0", "0")]             // fresh: no share of wins
    [InlineData(2, 1, false, "2", "1 (50%)", "1")]
    [InlineData(3, 2, false, "3", "2 (67%)", "1")]
    [InlineData(8, 1, false, "8", "1 (13%)", "7")]       // 12.5 % rounds up
    [InlineData(3, 1, true, "2", "1 (50%)", "1")]        // the running game is not lost yet
    [InlineData(1, 0, true, "0", "0", "0")]              // only the running game: nothing to share
    [InlineData(0, 0, true, "0", "0", "0")]              // lost never goes below 0
    [InlineData(1, 3, false, "3", "3 (100%)", "0")]      // more wins than games (daily challenges)
    public void Played_won_and_lost_come_from_the_counters_and_the_game_on_the_table(
        int played, int won, bool playing, string shownPlayed, string shownWon, string shownLost)
    {
        var (_, panel) = OpenFromTheTable(s =>
        {
            s.PlayCounts = played;
            s.WonCounts = won;
        }, playing);

        // For 3 played, 1 won and a game running, the shown count is 3 - 1 = 2, the share 1 / 2 =
        // 50% and the losses 2 - 1 = 1.
        Assert.Equal(new[] { shownPlayed, shownWon, shownLost }, Shown(panel)[..3]);
        // a count of games below the wins is raised to them and kept
        Assert.Equal(Math.Max(played, won), StatisticsData.Instance.PlayCounts);
    }

    [Fact]
    public void The_bests_the_total_time_and_the_current_streak_are_shown_with_minutes_and_seconds_and_hours_only_past_an_hour()
    {
        var (_, panel) = OpenFromTheTable(AShowOfEveryValue);

        // the streak shown is the current one (3), not the best (7)
        Assert.Equal(new[] { "9", "4 (44%)", "5", "01:05", "88", "12345", "01:02:05", "3" }, Shown(panel));
    }

    [Fact]
    public void A_confirmed_reset_zeroes_every_counter_and_redraws_the_statistics_that_stay_open()
    {
        var (p, panel) = OpenFromTheTable(AShowOfEveryValue);
        // Counted after the panel is open, so the tap that opened it is not part of the difference
        // checked below.
        int clicks = p.Host.SoundsPlayed.Count(s => s == BasePanel.ButtonSound);

        p.Tap("ResetButton");
        p.Host.Run(0.5f);
        Assert.True(p.OnStack(ResetDataPanel.BackKeyName));
        Assert.Equal("4 (44%)", panel.WinText1!.Text); // nothing changes before the answer
        p.Tap("ConfirmButton");

        var s = StatisticsData.Instance;
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { s.PlayCounts, s.WonCounts, s.HighScore, s.BestTime, s.BestStep, s.WinStreak, s.TotalTime, s.BestStreak });
        Assert.Equal(AllZero, Shown(panel));
        Assert.Null(p.Host.Find("ResetDataPanel"));
        Assert.False(p.OnStack(ResetDataPanel.BackKeyName));
        // Confirming closes only the question; the statistics panel must survive with its own
        // back-key handler still on the stack.
        Assert.False(panel.IsDestroyed);
        Assert.True(p.OnStack(StatisticsPanel.BackKeyName));
        // The two extra clicks are ResetButton and ConfirmButton; CloseButton is tapped only after
        // this check.
        Assert.Equal(clicks + 2, p.Host.SoundsPlayed.Count(x => x == BasePanel.ButtonSound));

        p.Tap("CloseButton");
        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack(StatisticsPanel.BackKeyName));
    }

    [Theory]
    [InlineData("CancelButton")]
    [InlineData(null)] // the back key
    public void Cancelling_keeps_the_statistics_and_the_back_key_closes_the_top_panel_first(string? cancel)
    {
        var (p, panel) = OpenFromTheTable(AShowOfEveryValue);
        var before = Shown(panel);
        p.Tap("ResetButton");
        p.Host.Run(0.5f);

        if (cancel == null) p.BackKey();
        else p.Tap(cancel);

        Assert.Null(p.Host.Find("ResetDataPanel"));
        Assert.False(p.OnStack(ResetDataPanel.BackKeyName));
        Assert.Equal(before, Shown(panel));
        Assert.Equal(9, StatisticsData.Instance.PlayCounts);
        // The best streak has no label in Shown, so comparing the texts would miss its loss; the
        // stored value is checked directly.
        Assert.Equal(7, StatisticsData.Instance.BestStreak);
        Assert.False(panel.IsDestroyed);

        // With the question gone, the next back key reaches the statistics panel.
        p.BackKey();
        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack(StatisticsPanel.BackKeyName));
        Assert.Null(p.Host.Find("QuitPanel")); // the key went to the statistics, not to the table
    }

    /// <summary>A node's rectangle in screen pixels (left, top, right, bottom).</summary>
    private static (float L, float T, float R, float B) OnScreen(Node node)
    {
        var r = node.LocalRect;
        var m = node.WorldMatrix;
        // Two opposite corners are enough while nodes are not turned at an odd angle. Taking the
        // minimum and maximum afterwards keeps left below right and top below bottom even if the
        // matrix flips an axis.
        var a = NVector2.Transform(new NVector2(r.X, r.Y), m);
        var b = NVector2.Transform(new NVector2(r.X + r.Width, r.Y + r.Height), m);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Theory]
    [InlineData(1080, 1920, 720, 1280)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1080, 2400, 720, 1280)] // a long phone
    [InlineData(1600, 1200, 1280, 720)] // a squarish tablet on its side
    public void Both_panels_fit_the_screen_with_every_row_apart_in_either_orientation(int width, int height, float refW, float refH)
    {
        var (p, panel) = OpenFromTheTable(AShowOfEveryValue, width: width, height: height);
        p.Tap("ResetButton");
        p.Host.Run(0.5f);
        var reset = p.Find("ResetDataPanel");

        foreach (var root in new[] { panel.Node, reset })
        {
            // The reference size follows the orientation, not the exact shape: 1080x2400 still
            // gives 720x1280, and 1600x1200 gives 1280x720.
            Assert.Equal(new Vector2(refW, refH), root.GetComponent<Canvas>()!.ReferenceResolution);
            var card = OnScreen(root.Find("PanelTransform")!);
            Assert.True(card.L >= 0 && card.T >= 0 && card.R <= width && card.B <= height, $"{root.Name} card {card} off a {width}x{height} screen");
        }

        // the rows and the reset button stand one below the other inside the card, under its header
        var body = OnScreen(panel.PanelTransform!);
        var header = OnScreen(panel.PanelTransform!.Find("Header")!);
        var stack = new[] { "GameCountText1", "WinText1", "LostText1", "TimeText1", "MoveText1", "ScoreText1", "TotalTimeText", "WinStreakText1" }
            .Select(n => OnScreen(panel.PanelTransform.Find(n + "Row")!))
            .Append(OnScreen(p.Find("ResetButton")))
            .ToList();
        // Pixel y grows downwards, so each item must start at or below the bottom of the one
        // before it, beginning with the header. Touching edges pass, but an edge on the card's
        // side or bottom fails.
        float above = header.B;
        foreach (var item in stack)
        {
            Assert.True(item.T >= above && item.L > body.L && item.R < body.R && item.B < body.B, $"{item} overlaps what is above it or leaves the card {body}");
            above = item.B;
        }
    }

    [Fact]
    public void Turning_the_screen_with_both_panels_open_follows_the_orientation_and_a_closed_panel_no_longer_listens()
    {
        var (p, panel) = OpenFromTheTable(AShowOfEveryValue);
        p.Tap("ResetButton");
        p.Host.Run(0.5f);
        // The canvases are collected while both panels are open, since the reset panel can no
        // longer be found by name once it is cancelled.
        var canvases = new[] { panel.Node, p.Find("ResetDataPanel") }.Select(n => n.GetComponent<Canvas>()!).ToList();

        p.Host.Resize(1920, 1080);
        p.Host.Run(1f);
        Assert.All(canvases, c => Assert.Equal(UiConfig.LanscapeScreen, c.ReferenceResolution));

        p.Tap("CancelButton");
        p.Host.Resize(1080, 1920);
        p.Host.Run(1f);
        Assert.Equal(UiConfig.PortraitScreen, canvases[0].ReferenceResolution);
        // The cancelled panel's canvas keeps the landscape size it had when it closed, which shows
        // that its rotate handler did not run for the second turn.
        Assert.Equal(UiConfig.LanscapeScreen, canvases[1].ReferenceResolution);
    }
}
