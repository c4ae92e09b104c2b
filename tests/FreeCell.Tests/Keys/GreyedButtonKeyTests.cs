using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Tests.Daily;
using FreeCell.Tests.Table;
using FreeCell.Tests.Ui;
using FreeCell.Ui;

namespace FreeCell.Tests.Keys;

/// <summary>Enter on a button that was greyed out after the keyboard went to it does what a click on it does: nothing.</summary>
[Collection("Process")]
public sealed class GreyedButtonKeyTests
{
    private static PanelKeyboard Keyboard => Engine.Current!.Scenes.Active.Find(GameBoot.LongLivedRootName)!.GetComponent<KeyboardControl>()!.Panels;

    // Focus on July 20, a click on the right arrow (August: the 20th is not reached yet), Enter selected August 20 and Play dealt it.
    [Fact]
    public void Enter_on_a_day_that_the_month_change_made_unplayable_selects_nothing()
    {
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 15));
        var calendar = d.OpenCalendar();
        d.Tap(calendar.BtnLeft!.Node);
        var july20 = d.Cell(20).Button!;
        for (int i = 0; i < 80 && Keyboard.Focus != july20; i++) d.Host.Keys("Tab");
        Assert.Same(july20, Keyboard.Focus);

        d.Tap(calendar.BtnRight!.Node);
        Assert.Equal(8, calendar.ReferDateTime.Month);
        Assert.False(july20.Interactable);
        int sounds = d.Host.SoundsPlayed.Count;
        d.Host.Keys("Return");
        Assert.Equal(new DateTime(2026, 8, 15), calendar._chooseTime);
        Assert.False(d.Cell(20).SelectItem);
        Assert.Empty(d.Host.SoundsPlayed.Skip(sounds));

        calendar.OnClick(5);
        d.Host.Step();
        Assert.Equal(new DateTime(2026, 8, 15), TableHost.Data.DailyGameTime);
        Assert.False(Services.Prefs.HasKey("DailyChallenge/20260820"));
    }

    // the same in a dialog of the panel framework: a greyed button keeps its action to itself
    [Fact]
    public void Enter_on_a_greyed_button_of_the_new_game_dialog_leaves_the_dialog_open()
    {
        var p = PanelHost.Start();
        int played = StatisticsData.Instance.PlayCounts;
        p.Host.Keys("F2");
        p.Host.Run(0.5f);
        while (Keyboard.Focus?.Node.Name != "NewGameButton") p.Host.Keys("Tab");
        Keyboard.Focus!.Interactable = false;
        p.Host.Keys("Return");
        Assert.True(p.OnStack(NewPanel.BackKeyName));
        Assert.Equal(played, StatisticsData.Instance.PlayCounts);
        // live again, the same key presses it
        Keyboard.Focus!.Interactable = true;
        p.Host.Keys("Return");
        Assert.False(p.OnStack(NewPanel.BackKeyName));
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
    }
}
