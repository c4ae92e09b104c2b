namespace FreeCell.Tests.Table;

[Collection("Process")]
public sealed class SmokeTests
{
    [Fact]
    public void A_deal_puts_52_cards_in_the_columns()
    {
        var t = TableHost.Start();
        t.Deal(0);
        Assert.Equal(52, t.Game.DealCardTotalList.Sum(c => c.Count));
        Assert.Equal(GameStatus.Playing, GameData.Instance.GameStatus);
        foreach (var l in t.Host.LogLines.Where(l => l.Contains("[error]"))) Console.WriteLine(l);
    }
}
