using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Solver;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Table;

/// <summary>The solver's line on the table, its demo, and the switch that hides it, through the headless host.</summary>
[Collection("Process")]
public sealed class SolverStatusTests
{
    private static SolverStatus Status => SolverStatus.Instance ?? throw new InvalidOperationException("no solver line");

    /// <summary>
    /// Steps frames until the condition holds: the answer comes from another thread, so the wait is bounded by
    /// the clock (20 s), not by a count of frames, which the host runs far faster than real time.
    /// </summary>
    internal static bool Answered(HeadlessHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    private static void WaitFor(TableHost t, SolverStatus.State state) =>
        Assert.True(Answered(t.Host, () => Status.Current == state), $"the line stayed {Status.Current}, not {state}: '{Status.Text}'");

    // Hearts and diamonds are up; spades and clubs from 6 up are left and build on nothing. The king of
    // clubs into the last free cell loses the game; the nine of spades there wins it.
    private static void ArrangeOneMoveFromADeadEnd(TableHost t) => t.Arrange(
        new[] { "6S 9S", "6C 9C", "7S TS", "7C TC", "8S", "8C", "JS", "JC KC" },
        new[] { "QS", "QC", "KS", null },
        new[] { "KH", "KD", "5S", "5C" });

    [Theory]
    [InlineData(0)]
    [InlineData(617)]
    public void The_solver_deals_as_the_table_does(int deal)
    {
        var t = TableHost.Start();
        t.Deal(deal);
        var layout = SolverLayout.FromDeal(deal);
        var seen = SolverStatus.Layout(t.Game);
        for (int c = 0; c < 8; c++)
        {
            Assert.Equal(t.Game.DealCardTotalList[c].Select(Cards.Name), layout.Columns[c].Select(card => card.ToString()));
            Assert.Equal(layout.Columns[c], seen.Columns[c]);
        }
        Assert.Null(seen.Problem());
    }

    [Fact]
    public void The_line_follows_the_deal_a_losing_move_and_its_undo()
    {
        var t = TableHost.Start();
        t.Deal(617);
        WaitFor(t, SolverStatus.State.Winnable);
        Assert.Equal("Winnable: show me", Status.Text);

        ArrangeOneMoveFromADeadEnd(t);
        WaitFor(t, SolverStatus.State.Winnable);
        var g = t.Game;
        t.DragTo(t.Card("KC"), g.FreeCellPlace(3));
        Assert.Same(t.Card("KC"), g.TempAreaPokerCards[3]);
        WaitFor(t, SolverStatus.State.Lost);
        Assert.Equal("No longer winnable (since move 1)", Status.Text);
        t.ClosePanels();

        g.undoCheckTime = 0;
        g.OnUndoRelease();
        WaitFor(t, SolverStatus.State.Winnable);
    }

    [Fact]
    public void A_deal_on_the_list_cannot_be_won_at_once()
    {
        var t = TableHost.Start();
        t.Deal(161353);
        t.Host.Step();
        Assert.Equal(SolverStatus.State.DealLost, Status.Current);
        Assert.Equal("This deal cannot be won", Status.Text);
    }

    // Only the king of clubs is left to go up: the demo's first move is the winning one.
    private static void ArrangeOneCardFromTheWin(TableHost t) => t.Arrange(
        new[] { "KC", "", "", "", "", "", "", "" },
        new string?[] { null, null, null, null },
        new[] { "KH", "KD", "KS", "QC" });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_demo_plays_a_near_won_game_to_the_win_and_the_win_is_not_booked(bool lastCardOnly)
    {
        var t = TableHost.Start();
        if (lastCardOnly) ArrangeOneCardFromTheWin(t);
        else ArrangeOneMoveFromADeadEnd(t);
        WaitFor(t, SolverStatus.State.Winnable);
        var stats = StatisticsData.Instance;
        int won = stats.WonCounts, streak = stats.WinStreak;

        t.TapButton(Status.Line!.Node.Parent!);
        // a single move is made in the frame of the click
        Assert.True(Status.Demo.Running || lastCardOnly);
        Assert.True(t.Host.RunUntil(() => TableHost.Data.GameStatus != GameStatus.Playing, 60 * 30), t.Describe());
        Assert.All(t.Game.CollectCardTotalList, f => Assert.Equal(13, f.Count));
        Assert.True(SolverDemo.PlayedInThisGame);
        // every move went through the table: one undo entry each
        Assert.True(t.Game.UserActionList.Count >= (lastCardOnly ? 1 : 16));

        Assert.True(t.Host.RunUntil(() => t.Host.LogLines.Any(l => l.Contains("win not booked") || l.Contains("win booked")), 600),
            string.Join("\n", t.Host.LogLines));
        Assert.Equal(won, stats.WonCounts);
        Assert.Equal(streak, stats.WinStreak);
        Assert.Contains(t.Host.LogLines, l => l.Contains("win not booked"));
    }

    /// <summary>A node's rectangle on screen (pixels, y down).</summary>
    private static RectF ScreenRect(Node node)
    {
        var r = node.LocalRect;
        var a = node.WorldMatrix.Apply(r.X, r.Y);
        var b = node.WorldMatrix.Apply(r.X + r.Width, r.Y + r.Height);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_press_on_the_auto_complete_button_completes_even_where_the_line_lies_under_it(int width, int height)
    {
        var t = TableHost.Start(width, height);
        ArrangeOneCardFromTheWin(t);
        WaitFor(t, SolverStatus.State.Winnable);
        var button = t.Game.BtnAutoComplete.Node;
        t.Game.CheckAutoCollect();
        Assert.True(t.Host.RunUntil(() => button.LocalPosition.y >= 150, 120), "the auto-complete button did not come in");

        // the lower edge of the button, where the line's box reaches into it
        var overlap = ScreenRect(button).Intersect(ScreenRect(Status.Line!.Node.Parent!));
        Assert.True(overlap.Width > 0 && overlap.Height > 0, "the line and the button no longer meet: nothing to try");
        float x = overlap.X + overlap.Width / 2, y = overlap.Y + overlap.Height / 2;
        t.Host.PointerDown(x, y);
        t.Host.PointerUp(x, y);
        Assert.True(t.Host.RunUntil(() => TableHost.Data.GameStatus != GameStatus.Playing, 600), t.Describe());
        Assert.DoesNotContain(t.Host.LogLines, l => l.StartsWith("demo:", StringComparison.Ordinal));
        Assert.False(SolverDemo.PlayedInThisGame);
    }

    [Fact]
    public void A_long_column_in_landscape_covers_the_line_and_its_last_card_takes_the_press()
    {
        var t = TableHost.Start(1920, 1080);
        // the middle column runs from the top of the table down past the line: five cards, then king to two
        var run = new[] { "AD", "AC", "2D", "2C", "3D", "KS", "QH", "JS", "TH", "9S", "8H", "7S", "6H", "5S", "4H", "3S", "2H" };
        var rest = Enumerable.Range(0, 52).Select(i => Card.FromDeckIndex(i).ToString()).Except(run).ToArray();
        var columns = new string[8];
        for (int c = 0, r = 0; c < 8; c++)
        {
            if (c == 3) { columns[c] = string.Join(" ", run); continue; }
            columns[c] = string.Join(" ", rest.Skip(r).Take(5));
            r += 5;
        }
        t.Arrange(columns);
        WaitFor(t, SolverStatus.State.Winnable);

        var last = t.Card("2H");
        var (x, y) = t.VisiblePointOf(last);
        Assert.True(ScreenRect(Status.Line!.Node.Parent!).Contains(x, y), "the column does not reach the line: nothing to try");
        int moves = t.Game.UserActionList.Count;
        t.Host.PointerDown(x, y);
        t.Host.PointerUp(x, y);
        t.Settle();
        Assert.DoesNotContain(t.Host.LogLines, l => l.StartsWith("demo:", StringComparison.Ordinal));
        Assert.Equal(moves + 1, t.Game.UserActionList.Count);
    }

    [Fact]
    public void A_click_stops_the_demo_and_the_mark_outlives_a_restart_until_the_next_deal()
    {
        var t = TableHost.Start();
        ArrangeOneMoveFromADeadEnd(t);
        WaitFor(t, SolverStatus.State.Winnable);
        t.TapButton(Status.Line!.Node.Parent!);
        Assert.True(t.Host.RunUntil(() => t.Game.UserActionList.Count >= 1, 120));
        // while it plays, the line says how to stop it
        Assert.Equal(SolverStatus.State.Showing, Status.Current);
        Assert.Equal("Showing the way: any key or click stops", Status.Text);
        var point = t.BackgroundPoint() ?? throw new InvalidOperationException("no background point");
        t.Host.PointerDown(point.X, point.Y);
        t.Host.PointerUp(point.X, point.Y);
        Assert.False(Status.Demo.Running);
        t.Host.Run(0.2f);
        Assert.NotEqual(SolverStatus.State.Showing, Status.Current);
        int moves = t.Game.UserActionList.Count;
        t.Host.Run(1.5f);
        Assert.Equal(moves, t.Game.UserActionList.Count);

        // the mark is on disk, where a restarted game finds it
        Assert.Equal(1, new PreferenceStore(t.Host.DataDirectory).GetInt(SolverDemo.PlayedKey));
        t.Deal(5);
        Assert.False(SolverDemo.PlayedInThisGame);
    }

    [Fact]
    public void The_switch_hides_the_line_and_is_kept()
    {
        var t = TableHost.Start();
        t.Deal(617);
        WaitFor(t, SolverStatus.State.Winnable);
        SolverStatus.Shown = false;
        t.Host.Step();
        Assert.Equal("", Status.Text);
        Assert.Equal(0, new PreferenceStore(t.Host.DataDirectory).GetInt(SolverStatus.ShownKey, 1));
        SolverStatus.Shown = true;
        WaitFor(t, SolverStatus.State.Winnable);
    }
}
