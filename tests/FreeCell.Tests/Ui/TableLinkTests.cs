namespace FreeCell.Tests.Ui;

public class TableLinkTests
{
    // the screens find the bare table at the bottom of the back-key stack by its handler's name
    [Fact]
    public void The_screens_name_the_bare_table_s_back_key_as_the_table_does() =>
        Assert.Equal(GamePlay.BackKeyName, UiConfig.TableBackKey);
}
