/*
 * Boots the whole game without a display, changes the window's size and checks which way the table
 * is laid out. ScreenRotation.Orientation reads 1 for portrait and 3 for landscape, and the
 * canvas's reference width of 720 or 1280 must agree with it. Boot prepares the chosen setting,
 * then the tests act on GamePlay.Instance and GameData.Instance. Those are shared by the whole
 * process, so the class joins the "Process" collection, whose tests run one after another.
 */
using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Tests.Platform;

namespace FreeCell.Tests.Table;

/// <summary>The table turning with the window: the three settings, the hold while cards fly, the catch-up after.</summary>
[Collection("Process")]
public sealed class TableTurnTests
{
    private static Canvas TableCanvas() => GamePlay.Instance!.Node.Parent!.GetComponent<Canvas>()!;

    /// <summary>
    /// Starts the game twice on one directory: the first run saves the setting and quits, so the
    /// second finds it on disk and makes its very first layout from it. Setting it on the running
    /// host instead would not test the start.
    /// </summary>
    private static HeadlessHost Boot(int w, int h, int setting)
    {
        string dir = ToolkitHost.TempDir();
        var first = HeadlessHost.Start(dir, w, h, seed: 9);
        first.Run(0.1f);
        PermanentData.Instance.Orientation = setting;
        PermanentData.Instance.FirstPlayGame = true;
        PermanentData.Instance.Save();
        first.Quit();
        var host = HeadlessHost.Start(dir, w, h, seed: 9);
        host.Run(0.6f);
        return host;
    }

    /// <summary>
    /// Setting 0 follows the window, 1 forces portrait and 2 landscape. In the third row a 1600 ×
    /// 900 window under setting 1 must end 900 wide.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Settings => new()
    {
        // setting, window w × h, orientation, window after, reference width
        { 0, 1600, 900, 3, 1600, 1280 },
        { 0, 900, 1600, 1, 900, 720 },
        { 1, 1600, 900, 1, 900, 720 },
        { 2, 900, 1600, 3, 1600, 1280 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_first_layout_follows_the_setting_and_the_window_takes_its_shape(int setting, int w, int h, int orientation, int widthAfter, int referenceWidth)
    {
        var host = Boot(w, h, setting);
        Assert.Equal(orientation, ScreenRotation.Orientation);
        Assert.Equal(widthAfter, Screen.Width);
        Assert.Equal(referenceWidth, TableCanvas().ReferenceResolution.x);
        var g = GamePlay.Instance!;
        // the slots stand where the orientation puts them: free cells left of the columns in landscape, above in portrait
        bool landscape = orientation == 3;
        // One comparison serves both shapes: the first free cell must be over 100 units left of
        // the first column in landscape, and must not be in portrait.
        Assert.Equal(landscape, g.cardTempbgground[0].Node.LocalPosition.x < g.dealcardbgground[0].Node.LocalPosition.x - 100);
    }

    [Fact]
    public void The_window_cannot_turn_the_table_while_cards_fly_and_the_table_catches_up_after_the_deal()
    {
        var host = Boot(900, 1600, setting: 0);
        var g = GamePlay.Instance!;
        GameData.Instance.Init();
        GameData.Instance.RandomDealNumber = 11;
        g.StartGame(false);
        host.Step(10);
        Assert.Equal(GameStatus.Start, GameData.Instance.GameStatus);

        host.Resize(1600, 900);
        host.Step(5);
        Assert.Equal(1, ScreenRotation.Orientation); // held: the game still sees the portrait window
        Assert.Equal(720, TableCanvas().ReferenceResolution.x);

        Assert.True(host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 200));
        Assert.Equal(1, ScreenRotation.Orientation);
        host.Run(0.6f); // the screen is freed half a second after the deal
        Assert.Equal(3, ScreenRotation.Orientation);
        Assert.Equal(1280, TableCanvas().ReferenceResolution.x);
        // every card lies on its column's slot in the landscape layout
        for (int c = 0; c < 8; c++)
            Assert.Equal(g.dealcardbgground[c].Node.LocalPosition.x, g.DealCardTotalList[c][0].CurrentPosition.x, 1);
    }

    [Fact]
    public void A_run_in_the_hand_goes_home_when_the_table_turns()
    {
        var host = Boot(900, 1600, setting: 0);
        var g = GamePlay.Instance!;
        GameData.Instance.Init();
        GameData.Instance.RandomDealNumber = 11;
        g.StartGame(false);
        Assert.True(host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 200));
        // Outlasts the half second for which the screen stays held after a deal, so the resize
        // below is not held back by it.
        host.Run(0.7f);

        var card = g.DealCardTotalList[3][^1];
        var (x, y) = host.ScreenPointOf(card.mTransform);
        host.PointerDown(x, y);
        host.PointerMove(x + 40, y + 60);
        host.PointerMove(x + 80, y + 120);
        // Proves the card was really lifted; otherwise the empty hand checked after the turn would
        // mean nothing.
        Assert.NotEmpty(g.SelectedCardsList);

        host.Resize(1600, 900);
        host.Step(3);
        Assert.Empty(g.SelectedCardsList);
        Assert.Same(card, g.DealCardTotalList[3][^1]);
        Assert.Equal(3, card.CardColumn);
        // The button was still down during the turn, so its late release must not move the card
        // that has already gone home.
        host.PointerUp(x + 80, y + 120);
        host.Run(0.5f);
        Assert.Same(card, g.DealCardTotalList[3][^1]);
        // The full pack is in the columns: no card was lost, doubled or left in a free cell.
        Assert.Equal(52, g.DealCardTotalList.Sum(col => col.Count));
    }
}
