using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Rules;

/// <summary>The order of the hint search, its fall-backs and the hint display.</summary>
[Collection("Process")]
public sealed class HintTests
{
    private static TableHost Board(string[] columns, string?[]? cells = null, string?[]? foundations = null)
    {
        var t = TableHost.Start();
        t.Deal(0);
        t.Arrange(columns, cells, foundations);
        return t;
    }

    private static string[] Hints(GamePlay g) => g.HintInfoList.Select(h => h.ToString()).ToArray();

    public static TheoryData<string[], string?[]?, string?[]?, string[]> Searches => new()
    {
        // the six searches in their order
        {
            new[] { "AH", "KC 9H 8S 7H", "TS", "8C", "7C", "2C", "", "" }, new[] { "AD", "3S", "6D", null }, new[] { "AC", "2S" },
            new[]
            {
                // exposed cards to foundations: an ace to the first empty one
                "0->10,lastcard:0", "5->8,lastcard:0",
                // whole movable runs onto other non-empty columns (the black 8 that could take the 7 alone is not offered)
                "0->5,lastcard:0", "1->2,lastcard:1",
                // free-cell cards to foundations: every fitting foundation
                "12->10,lastcard:1", "12->11,lastcard:1", "13->9,lastcard:1",
                // free-cell cards to columns: the first fitting column
                "12->5,lastcard:1", "14->4,lastcard:1",
            }
        },
        // when nothing fits, the first empty free cell is pointed at
        { new[] { "KC", "KD", "KS", "KH", "JC", "JD", "JS", "JH" }, new[] { "2C", null, "4C", null }, null, new[] { "-1->13,lastcard:1" } },
        // then the first empty column
        { new[] { "KC", "KD", "", "KH", "", "JD", "JS", "JH" }, new[] { "2C", "3C", "4C", "5C" }, null, new[] { "-1->2,lastcard:1" } },
        // a move off a foundation is never suggested: the 5 of spades could go onto the red 6, nothing else moves
        { new[] { "KC", "KD", "KS", "KH", "JC", "JD", "JS", "6H" }, new[] { "2C", "3C", "4C", "8C" }, new[] { "5S" }, Array.Empty<string>() },
        // one exposed ace among kings: found, whether listed or not
        { new[] { "AH", "KC", "KD", "KS", "JC", "JD", "JS", "JH" }, new[] { "2C", "3C", "4C", "5C" }, null, new[] { "0->8,lastcard:0" } },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_search_lists_its_finds_in_order_and_says_whether_any_move_is_left(string[] columns, string?[]? cells, string?[]? foundations, string[] expected)
    {
        var t = Board(columns, cells, foundations);
        var g = t.Game;
        Assert.Equal(expected.Length > 0, g.HintOperate(true));
        Assert.Equal(expected, Hints(g));
        // without listing, the search lists nothing but still knows whether a move exists
        Assert.Equal(expected.Length > 0, g.HintOperate(false));
        Assert.Empty(g.HintInfoList);
    }

    [Fact]
    public void A_blocked_table_plays_no_hint_sound_and_opens_the_game_over_panel()
    {
        var t = Board(new[] { "KC", "KD", "KS", "KH", "JC", "JD", "JS", "JH" }, new[] { "2C", "3C", "4C", "5C" }, new[] { "AS" });
        var g = t.Game;
        int hints = t.Sounds().Count(s => s == "hint");
        g.Hint();
        t.Host.Step(2);
        Assert.Empty(g.HintInfoList);
        Assert.False(g.showHint);
        Assert.Equal(hints, t.Sounds().Count(s => s == "hint"));
        Assert.True(t.GameOverPanelOpen());
        // Opening the panel does not end the game: the status stays Playing.
        Assert.Equal(GameStatus.Playing, TableHost.Data.GameStatus);
        Assert.True(t.CloseGameOverPanel());
    }

    [Fact]
    public void The_hints_are_shown_one_after_another_with_their_caption()
    {
        var t = Board(new[] { "KC 9H", "TS", "6C", "KD", "JC", "KH", "JS", "KS" }, new[] { "2C", "3C", "4C", "5D" });
        var g = t.Game;
        g.Hint();
        Assert.Equal(new[] { "0->1,lastcard:1", "15->2,lastcard:1" }, Hints(g));
        Assert.True(g.showHint);
        t.Host.Step();
        // The caption is built from the number of the hint and the total, which is 2 for this
        // board.
        string Caption(int i) => LanguageService.Instance.GetFromFile("UI", "Play.HintDesc", "", i, 2);
        Assert.Equal(Caption(1), g.HintText.Text);
        Assert.True(g.CheckCardsStorageTransform.ChildCount > 0);
        t.Host.Run(1.25f);
        Assert.Equal(Caption(2), g.HintText.Text);
        t.Host.Run(1.25f);
        Assert.Equal("", g.HintText.Text);
        Assert.False(g.showHint);
        // The ghost cards may outlast the caption, so they get another 1.2 s before the storage
        // has to be empty.
        t.Host.Run(1.2f);
        Assert.Equal(0, g.CheckCardsStorageTransform.ChildCount);
        // the ghosts never touched the board
        Assert.Null(BoardInvariant.Settled(t));
    }
}
