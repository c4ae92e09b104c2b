using FreeCell.Tests.Table;

namespace FreeCell.Tests.Keys;

[Collection("Process")]
public sealed class DealTitleTests
{
    [Fact]
    public void The_window_title_names_the_numbered_deal_and_the_daily_deal_and_is_bare_without_a_deal()
    {
        var t = TableHost.Start();
        t.Host.Run(0.2f);
        Assert.Equal("FreeCell", t.Host.Title);

        t.Deal(12345);
        t.Host.Run(0.2f);
        Assert.Equal("FreeCell — Deal 12345", t.Host.Title);

        TableHost.Data.DailyGame = true;
        TableHost.Data.DailyGameTime = new DateTime(2026, 12, 23);
        t.Host.Run(0.2f);
        Assert.Equal("FreeCell — Daily 23 December", t.Host.Title);

        t.Game.ClearGame();
        t.Host.Run(0.2f);
        Assert.Equal("FreeCell", t.Host.Title);
    }
}
