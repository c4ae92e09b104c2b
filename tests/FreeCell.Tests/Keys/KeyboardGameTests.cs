using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Keys;

/// <summary>A whole game, from the deal to the win panel, played with the keyboard alone.</summary>
[Collection("Process")]
public sealed class KeyboardGameTests
{
    /// <summary>
    /// A solution of deal 2 (the first easy deal), one move a pair of keys: where from, where to (1-8 the
    /// columns, Q W E R the free cells, U I O P the foundations). Each move is played as the keys pick up
    /// and put down: from, Enter, to, Enter.
    /// </summary>
    internal static readonly string[] Deal2 =
    {
        "6Q 6U 3W 3I 78 7E 7O 2R 2O Q7 1Q 18 1O 1I QO 1Q 1P 6P",
        "6P 28 26 2U 2U 4U E4 R6 26 W2 51 52 32 3W 3I 7I 3U 6U",
        "35 13 1U Q1 5Q 51 Q1 4Q 42 Q2 3Q W3 42 43 75 7W 73 47",
        "43 41 64 61 68 6O WO Q6 41 54 51 41 53 73 84 87 47 84",
        "85 45 84 8O 2O 8I 8U 83 8P 1P 1I 6P 1P 3I 1I 1O 3P 2I",
        "3U 2O 7P 1U 3P 3U 7I 1P 2I 3P 5O 1I 2O 2I 5U 3U 4P 5O",
    };

    [Fact]
    public void Deal_2_is_won_from_the_keyboard_alone()
    {
        var t = TableHost.Start();
        t.Deal(2);
        var moves = string.Join(" ", Deal2).Split(' ');
        for (int i = 0; i < moves.Length; i++)
        {
            string from = moves[i][..1], to = moves[i][1..];
            t.Host.Keys(from, "Return", to, "Return");
            t.Settle();
            Assert.True(TableHost.Data.GameStep == i + 1, $"move {i + 1} ({moves[i]}) was not made:\n{t.Describe()}");
        }
        Assert.Equal(GameStatus.Win, TableHost.Data.GameStatus);
        Assert.True(t.Host.RunUntil(() => BackKeyManager.Instance!.ExistKey("WinPanel"), 300), "the win panel opens");
        Assert.Equal(52, t.Game.CollectCardTotalList.Sum(f => f.Count));
        Assert.True(TableHost.Data.GameScore >= 520, "ten points a card, and the time bonus on top");
    }
}
