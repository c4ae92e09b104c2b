using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Keys;

/// <summary>The hint display is for the board it was asked on: any move or undo ends it, whatever input made it.</summary>
[Collection("Process")]
public sealed class HintEndTests
{
    // 0: KH   1: QS   2: 9D 8C   3: JD TS 9H   4: 2H   5-7 empty; the ace of hearts is up
    private static readonly string[] Board = { "KH", "QS", "9D 8C", "JD TS 9H", "2H", "", "", "" };

    // A keyboard move went on under "Hint 2 of n", "Hint 3 of n" with hints for the board before it.
    [Theory]
    [InlineData("", "5 B")]
    [InlineData("", "3 Return 6 Return")]
    [InlineData("3 Return 6 Return", "Ctrl+Z")]
    public void A_move_or_undo_from_the_keyboard_ends_the_hint_display(string before, string during)
    {
        var t = TableHost.Start();
        t.Arrange(Board, foundations: new[] { "AH" });
        foreach (var key in before.Split(' ', StringSplitOptions.RemoveEmptyEntries)) t.Host.Keys(key);
        t.Settle();
        t.Host.Keys("H");
        t.Host.Step();
        var g = t.Game;
        Assert.True(g.showHint);
        Assert.True(g.HintInfoList.Count >= 2, "the display has more than one hint to go");
        Assert.Equal(LanguageService.Instance.GetFromFile("UI", "Play.HintDesc", "", 1, g.HintInfoList.Count), g.HintText.Text);
        int steps = TableHost.Data.GameStep;

        foreach (var key in during.Split(' ')) t.Host.Keys(key);
        Assert.NotEqual(steps, TableHost.Data.GameStep);
        Assert.False(g.showHint);
        Assert.Equal("", g.HintText.Text);
        t.Host.Run(3f);
        Assert.Equal("", g.HintText.Text);
        Assert.Equal(0, g.CheckCardsStorageTransform.ChildCount);
    }
}
