using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Table;

/// <summary>The table after a win, once its panel is closed: a quiet "New Game (F2)" in the middle, and no Hint to press.</summary>
[Collection("Process")]
public sealed class ClearedTableTests
{
    private static ClearedTablePrompt Prompt(TableHost t) => t.Game.Node.GetComponent<ClearedTablePrompt>()!;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void After_a_won_game_the_cleared_table_offers_a_new_game_and_greys_the_hint(int width, int height)
    {
        var t = TableHost.Start(width, height);
        t.Arrange(new[] { "KS", "", "", "", "", "", "", "" }, foundations: new[] { "KH", "KD", "QS", "KC" });
        var hint = t.Game.hintTransform.GetComponent<Button>()!;
        Assert.True(hint.Interactable);
        Assert.Null(Prompt(t).Shown);

        t.Tap(t.Card("KS"));
        Assert.True(t.Host.RunUntil(() => t.Host.Find("WinPanel") != null, 300));
        t.Host.Run(0.5f);
        // while the win panel is up the line waits under it
        Assert.Null(Prompt(t).Shown);
        t.Host.KeyUp("Escape");
        t.Host.Run(0.5f);
        Assert.Equal(GameStatus.Clear, GameData.Instance.GameStatus);

        var line = Prompt(t).Shown;
        Assert.NotNull(line);
        Assert.Equal("New Game (F2)", line!.GetComponentInChildren<Label>()!.Text);
        Assert.False(hint.Interactable);
        var (x, y) = TableHost.ScreenCentreOf(line);
        Assert.InRange(x, width * 0.4f, width * 0.6f);
        Assert.InRange(y, height * 0.3f, height * 0.7f);

        // a press opens the new-game dialog, as the bar's button does; a new deal lights the hint again
        t.Host.Tap(x, y);
        t.Host.Run(0.5f);
        Assert.True(BackKeyManager.Instance!.ExistKey(NewPanel.BackKeyName));
        Assert.Null(Prompt(t).Shown);
        t.Host.Keys("Return");
        Assert.True(t.Host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 400));
        t.Host.Run(0.5f);
        Assert.True(hint.Interactable);
        Assert.Null(Prompt(t).Shown);
    }
}
