using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Table;

namespace FreeCell.Tests.Table;

/// <summary>The table enters its games into the history: one given up for another deal, one lost.</summary>
[Collection("Process")]
public sealed class GameHistoryTableTests
{
    [Fact]
    public void A_game_left_for_another_deal_is_abandoned_with_its_hints_and_a_dead_end_is_lost()
    {
        var t = TableHost.Start();
        var history = GameHistory.Instance;
        history.Clear();
        Begin(t, GameStart.Deal(617));
        Assert.Empty(history.Games);

        // a card sent to its best place, a hint asked for, then another deal
        var top = t.Game.DealCardTotalList[0][^1];
        t.Tap(top);
        t.Settle();
        Assert.True(GameData.Instance.GameStep > 0);
        t.Game.Hint();
        t.Game.StopHintDisplay();
        int moves = GameData.Instance.GameStep;
        Begin(t, GameStart.Deal(5));
        var left = Assert.Single(history.Games);
        Assert.Equal((GameResult.Abandoned, 617, moves, 1), (left.Result, left.Deal, left.Moves, left.Hints));

        // no move left in the new game: lost, once; then a replay over it is no second entry
        t.Tap(t.Game.DealCardTotalList[3][^1]);
        t.Settle();
        t.Game.GameLost();
        t.Game.GameLost();
        Assert.Equal(2, history.Games.Count);
        Assert.Equal((GameResult.Lost, 5), (history.Games[^1].Result, history.Games[^1].Deal));
        Begin(t, GameStart.Replay());
        Assert.Equal(2, history.Games.Count);
    }

    private static void Begin(TableHost t, GameStart start)
    {
        t.Game.BeginGame(start);
        t.Host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 400);
        t.Settle();
    }
}
