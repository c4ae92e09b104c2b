using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Tests.Table;

/// <summary>"Move safe cards up automatically": off by default; on, a card nothing in play could want goes up after a move, as a collection move.</summary>
[Collection("Process")]
public sealed class SafeCardsUpTests
{
    [Theory]
    // an ace that can go up always is safe
    [InlineData("", "AD", true)]
    // a two once both aces of the other colour are up
    [InlineData("AH AS AC", "2H", true)]
    [InlineData("AH AS", "2H", false)]
    // a three needs both twos of the other colour up, not just one of them
    [InlineData("2H 2D 2C", "3C", true)]
    [InlineData("2H AD 2C", "3C", false)]
    // a card that cannot go up is never sent
    [InlineData("AS AC", "3H", false)]
    public void A_card_is_safe_when_it_can_go_up_and_both_cards_of_the_other_colour_one_lower_are_up(string foundations, string card, bool safe)
    {
        var board = new Board();
        foreach (var (top, f) in foundations.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((t, i) => (t, i)))
            board.SetFoundationTop(f, Card.Parse(top));
        Assert.Equal(safe, SafeCardsUp.IsSafe(board, Card.Parse(card)));
    }

    // 0: 2H 5C   1: 6D   2: KS   3: KD, with the ace of clubs under it while it is not up; the other aces up
    private static TableHost Start(bool on, bool clubsUp)
    {
        var t = TableHost.Start();
        SafeCardsUp.On = on;
        t.Arrange(new[] { "2H 5C", "6D", "KS", clubsUp ? "KD" : "AC KD", "", "", "", "" },
            foundations: new[] { "AH", "AS", clubsUp ? "AC" : null, null });
        return t;
    }

    private static void MoveFiveOfClubsOntoTheSixOfDiamonds(TableHost t)
    {
        t.Host.Keys("1", "Return", "2", "Return");
        t.Settle();
        t.Host.Run(0.5f);
        t.Settle();
    }

    [Fact]
    public void With_the_setting_on_a_safe_card_goes_up_after_a_move_scored_and_undone_as_a_collection_move()
    {
        var t = Start(on: true, clubsUp: true);
        MoveFiveOfClubsOntoTheSixOfDiamonds(t);
        Assert.Empty(t.Game.DealCardTotalList[0]);
        Assert.Equal("2H", Cards.Name(t.Game.CollectCardTotalList[0][^1]));
        Assert.Equal(2, t.Game.UserActionList.Count);
        Assert.Equal(2, TableHost.Data.GameStep);
        Assert.Equal((0, 8), (t.Game.UserActionList[^1].From, t.Game.UserActionList[^1].To));
        int score = TableHost.Data.GameScore;
        Assert.Contains(t.Sounds(), n => n.StartsWith("piano", StringComparison.Ordinal));

        // an undo takes it back, and it stays down: nothing goes up after an undo
        t.Game.undoCheckTime = 0;
        t.Host.Keys("Ctrl+Z");
        t.Settle();
        t.Host.Run(1);
        Assert.Equal("2H", Cards.Name(t.Game.DealCardTotalList[0][^1]));
        Assert.Single(t.Game.UserActionList);
        // its 10 points go again, with the 5 every undo costs
        Assert.Equal(score - 15, TableHost.Data.GameScore);
    }

    [Theory]
    // off (the default): nothing goes up unless asked
    [InlineData(false, true)]
    // on, but the ace of clubs is still in play: a black two could still want the two of hearts
    [InlineData(true, false)]
    public void A_card_stays_down_with_the_setting_off_or_while_a_card_could_still_want_it(bool on, bool clubsUp)
    {
        var t = Start(on, clubsUp);
        if (!on) Assert.False(SafeCardsUp.On);
        MoveFiveOfClubsOntoTheSixOfDiamonds(t);
        Assert.Equal("2H", Cards.Name(t.Game.DealCardTotalList[0][^1]));
        Assert.Single(t.Game.UserActionList);
    }
}
