/*
 * Checks the window title and the deal label of the new game dialog against the deal on the table.
 * Each test starts a fresh TableHost, changes the game or the static TableHost.Data, lets frames
 * pass and then reads the text back. The frames have to come between the change and the check,
 * since the title is compared only after the host has run.
 */
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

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

        // The numbered deal has not been cleared, so this also shows that the daily flag wins over
        // a deal number.
        TableHost.Data.DailyGame = true;
        TableHost.Data.DailyGameTime = new DateTime(2026, 12, 23);
        t.Host.Run(0.2f);
        Assert.Equal("FreeCell — Daily 23 December", t.Host.Title);

        LanguageService.Instance.Language = "Chinese";
        t.Host.Run(0.2f);
        Assert.Equal("空当接龙 — 每日挑战 12月23日", t.Host.Title);
        // The language belongs to a shared instance, so it goes back to English before the last
        // title is checked.
        LanguageService.Instance.Language = "English";

        t.Game.ClearGame();
        t.Host.Run(0.2f);
        Assert.Equal("FreeCell", t.Host.Title);
    }

    // a table at rest runs no more frames: a title put off to a later frame stayed "FreeCell" on a resumed game
    [Fact]
    public void The_title_follows_the_deal_in_the_very_frame_it_changes()
    {
        var t = TableHost.Start();
        t.Deal(12345);
        for (int n = 1; n <= 12; n++)
        {
            TableHost.Data.RandomDealNumber = 500 + n;
            // One frame for each new number: at n = 1 the title must read "Deal 501" after this
            // single step, and twelve changes in a row leave no room for a lucky refresh.
            t.Host.Step(1);
            Assert.Equal("FreeCell — Deal " + (500 + n), t.Host.Title);
        }
    }

    [Fact]
    public void The_new_game_dialog_names_the_deal_its_replay_button_deals_again()
    {
        var t = TableHost.Start();
        t.Host.Keys("F2");
        t.Host.Run(0.5f);
        Assert.False(t.Host.Find("DealText")!.ActiveSelf, "no deal on the table: nothing to name");
        t.Host.KeyUp("Escape");

        t.Deal(777);
        t.Host.Keys("F2");
        t.Host.Run(0.5f);
        var label = t.Host.Find("DealText")!;
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal("Deal 777", label.GetComponent<FreeCell.Platform.Label>()!.Text);
    }
}
