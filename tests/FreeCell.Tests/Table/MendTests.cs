using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Rules;

namespace FreeCell.Tests.Table;

/// <summary>Faults of the table that were mended: a take-back that fails, taps on a blocker, a short press during the hints.</summary>
[Collection("Process")]
public sealed class MendTests
{
    private static int Errors(TableHost t) => t.Host.LogLines.Count(l => l.Contains("[error]"));

    public static TheoryData<int, int, int> ImpossibleUndos => new()
    {
        // a record the board cannot take back: from, to, count
        // the free cell it came from is taken again
        { 12, 1, 1 },
        // the foundation it went to is empty
        { 0, 9, 1 },
        // the column holds fewer cards than it moved
        { 2, 3, 4 },
        // no place at all
        { -1, 3, 1 },
    };

    // An undo that cannot take its move back used to cost 5 points, count a step and drop the record.
    [Theory]
    [MemberData(nameof(ImpossibleUndos))]
    public void An_undo_that_cannot_take_its_move_back_changes_nothing_and_logs_one_error(int from, int to, int count)
    {
        var t = TableHost.Start();
        t.Arrange(new[] { "KC QH", "KD", "KS", "KH", "", "", "", "" }, new[] { "5S" });
        var g = t.Game;
        g.Game.LoadMoves(new[] { new UserAction(from, to, count) });
        g.SetUndoStepStatus();
        var board = g.Board.ToString();
        int errors = Errors(t), undos = t.Sounds().Count(s => s == "undo");
        g.OnButtonClick(5);
        t.Settle();
        Assert.Equal(0, TableHost.Data.GameScore);
        Assert.Equal(0, TableHost.Data.GameStep);
        Assert.Single(g.UserActionList);
        Assert.Equal(board, g.Board.ToString());
        Assert.Equal(undos, t.Sounds().Count(s => s == "undo"));
        Assert.Equal(errors + 1, Errors(t));
        Assert.Null(BoardInvariant.Settled(t));
    }

    // A double click on a blocker reached the table's double-tap detector behind it: cards were collected while dealing.
    [Fact]
    public void A_double_click_during_the_deal_collects_nothing()
    {
        var t = TableHost.Start();
        // a deal that leaves an ace exposed, so a collection would have something to take
        int number = Enumerable.Range(1, 10000).First(n =>
        {
            var b = Deal.Board(n);
            return Enumerable.Range(0, 8).Any(c => b.Exposed(c).Rank == 1);
        });
        TableHost.Data.Init();
        TableHost.Data.RandomDealNumber = number;
        t.Game.StartGame(false);
        t.Host.Step(5);
        Assert.Equal(GameStatus.Start, TableHost.Data.GameStatus);
        Assert.True(t.Game.MaskForDeal.Enabled);
        var (x, y) = t.Host.ScreenPointOf(t.Game.MaskForDeal.Node);
        t.Host.Tap(x, y);
        t.Host.Step(3);
        t.Host.Tap(x, y);
        Assert.True(t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400));
        t.Settle();
        Assert.Empty(t.Game.UserActionList);
        Assert.Equal(0, t.Game.CollectCardTotalList.Sum(f => f.Count));
        Assert.Equal(0, TableHost.Data.GameScore);
        Assert.False(TableHost.Data.CalcTime);
    }

    public static TheoryData<string> Blockers => new() { "MaskForDeal", "MaskForWin", "MaskForCheck" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_blocker_swallows_a_double_click(string name)
    {
        var t = TableHost.Start();
        t.Arrange(new[] { "KC AH", "KD", "KS", "KH", "", "", "", "" });
        var mask = name switch { "MaskForDeal" => t.Game.MaskForDeal, "MaskForWin" => t.Game.MaskForWin, _ => t.Game.MaskForCheck };
        mask.Enabled = true;
        var (x, y) = t.Host.ScreenPointOf(mask.Node);
        t.Host.Tap(x, y);
        t.Host.Step(3);
        t.Host.Tap(x, y);
        Assert.False(t.Game.doubleClickForCollect);
        mask.Enabled = false;
        t.Host.Run(0.5f);
        Assert.Empty(t.Game.UserActionList);
    }

    // The hint display only looked at whether the pointer was held, so a tap inside one frame went unseen.
    [Fact]
    public void A_tap_inside_one_frame_ends_the_hint_display()
    {
        var t = TableHost.Start();
        t.Arrange(new[] { "KC 9H", "TS", "6C", "KD", "JC", "KH", "JS", "KS" }, new[] { "2C", "3C", "4C", "5D" });
        var g = t.Game;
        g.Hint();
        t.Host.Step();
        Assert.True(g.showHint);
        Assert.True(g.CheckCardsStorageTransform.ChildCount > 0);
        // a tap on the empty table beside the columns
        var (x, y) = t.Host.ScreenPointOf(g.BtnResetBackCards);
        t.Host.Tap(x, y);
        Assert.False(g.showHint);
        Assert.Equal("", g.HintText.Text);
        Assert.Equal(0, g.CheckCardsStorageTransform.ChildCount);
    }

    [Fact]
    public void A_tap_inside_one_frame_on_the_hint_button_during_the_display_starts_it_again()
    {
        var t = TableHost.Start();
        t.Arrange(new[] { "KC 9H", "TS", "6C", "KD", "JC", "KH", "JS", "KS" }, new[] { "2C", "3C", "4C", "5D" });
        var g = t.Game;
        var (x, y) = t.Host.ScreenPointOf(g.hintTransform);
        // the button's pivot is its bottom edge: press inside it
        y -= 40;
        t.Host.Tap(x, y);
        t.Host.Run(1.3f);
        Assert.True(g.showHint);
        Assert.Equal(1, g.currentHint);
        t.Host.Tap(x, y);
        Assert.True(g.showHint);
        Assert.Equal(0, g.currentHint);
        Assert.Equal(2, t.Sounds().Count(s => s == "hint"));
    }
}
