/*
 * Works the dialogs and the daily calendar from the keyboard and checks where the focus goes, when
 * the outline shows and what a press does. The theories take template paths from Dialogs or
 * MainButtons, open each through OpenDialog, and compare the focus held by the PanelKeyboard with
 * the order given by PanelKeyboard.ButtonsOf. Focus and outline are checked apart, because a
 * dialog has a focused button from the start while the outline waits for a key. The remaining
 * tests follow one dialog each through arrows, typing and the back key.
 */
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Tests.Ui;
using FreeCell.Ui;

namespace FreeCell.Tests.Keys;

/// <summary>Every dialog can be worked from the keyboard: Tab and the arrows reach each of its buttons, Enter presses, Escape is the back key.</summary>
[Collection("Process")]
public sealed class PanelKeyboardTests
{
    public static TheoryData<string> Dialogs => new()
    {
        NewPanel.TemplatePath, ChooseNumberPanel.TemplatePath, WinPanel.TemplatePath, GameOverPanel.TemplatePath,
        RateUsPanel.TemplatePath, SettingPanel.TemplatePath, CardFacePanel.TemplatePath, BackgroundPanel.TemplatePath,
        StatisticsPanel.TemplatePath, ResetDataPanel.TemplatePath, KeysPanel.TemplatePath, HowToPlayPanel.TemplatePath, AlertPanel.TemplatePath,
        DailyChallengeWinPanel.TemplatePath,
    };

    /// <summary>
    /// Counts the focus outlines in the whole subtree, the given node included, so 0 means nothing
    /// is outlined and 2 would mean an old outline was left behind.
    /// </summary>
    private static int Rings(Node n) => (n.Name == FocusRing.NodeName ? 1 : 0) + n.Children.Sum(Rings);

    /// <summary>
    /// Looked up again at each use through Engine.Current, so it follows the engine of the host
    /// that is running and must not be read before a host has started.
    /// </summary>
    private static PanelKeyboard Keyboard => Engine.Current!.Scenes.Active.Find(GameBoot.LongLivedRootName)!.GetComponent<KeyboardControl>()!.Panels;

    public static TheoryData<string, string> MainButtons => new()
    {
        { NewPanel.TemplatePath, "NewGameButton" },
        { ChooseNumberPanel.TemplatePath, "OkButton" },
        { WinPanel.TemplatePath, "NewGameButton" },
        { GameOverPanel.TemplatePath, "NewGameButton" },
        { RateUsPanel.TemplatePath, "RateButton" },
        { AlertPanel.TemplatePath, "OkButton" },
        // a confirmation that throws the statistics away opens on its safe button
        { ResetDataPanel.TemplatePath, "CancelButton" },
        { KeysPanel.TemplatePath, "CloseButton" },
        { DailyChallengeWinPanel.TemplatePath, "ContinueButton" },
    };

    /// <summary>
    /// Starts a new host for the template and returns once half a second has run, so the callers
    /// see the dialog already open. The panel component may sit on the root or below it, hence the
    /// two lookups. The alert gets its message through Show before those frames run.
    /// </summary>
    private static (PanelHost P, Node Root, BasePanel Panel) OpenDialog(string template)
    {
        var p = PanelHost.Start();
        var root = p.Open(template);
        var panel = root.GetComponent<BasePanel>() ?? root.GetComponentInChildren<BasePanel>()!;
        if (template == AlertPanel.TemplatePath) ((AlertPanel)panel).Show("A message");
        p.Host.Run(0.5f);
        return (p, root, panel);
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Tab_visits_every_button_of_the_dialog_once_in_reading_order_from_its_main_button_and_wraps(string template)
    {
        var (p, root, panel) = OpenDialog(template);
        var buttons = PanelKeyboard.ButtonsOf(panel);
        Assert.NotEmpty(buttons);
        // the dialog opens with its main button in focus, and no outline until a key is used
        var main = Keyboard.Focus;
        Assert.NotNull(main);
        Assert.Contains(main, buttons);
        Assert.Equal(0, Rings(root));

        // The walk starts from the main button, which need not be first in the list. With four
        // buttons and start = 2 the expected stops are 3, 0, 1 and 2, so the last Tab lands on the
        // main button again.
        int start = buttons.IndexOf(main!);
        var seen = new List<Button>();
        for (int i = 1; i <= buttons.Count; i++)
        {
            p.Host.Keys("Tab");
            var focus = Keyboard.Focus!;
            // The outline has to be a direct child of the focused button, and just one; the count
            // over the root after the loop shows that the earlier buttons lost theirs.
            Assert.Single(focus.Node.Children, c => c.Name == FocusRing.NodeName);
            Assert.Same(buttons[(start + i) % buttons.Count], focus);
            seen.Add(focus);
        }
        Assert.Equal(buttons.ToHashSet(), seen.ToHashSet());
        Assert.Same(main, Keyboard.Focus);
        Assert.Equal(1, Rings(root));
        p.Host.Keys("Shift+Tab");
        // Adding the count before the remainder keeps the index from going negative: with start =
        // 0 and four buttons, Shift+Tab must reach 3.
        Assert.Same(buttons[(start - 1 + buttons.Count) % buttons.Count], Keyboard.Focus);
    }

    [Theory]
    [MemberData(nameof(MainButtons))]
    public void A_dialog_opens_with_its_main_button_in_focus_so_Enter_presses_it_at_once(string template, string main)
    {
        var (p, root, _) = OpenDialog(template);
        Assert.Equal(main, Keyboard.Focus?.Node.Name);
        if (template == ChooseNumberPanel.TemplatePath) return; // the field takes Enter while it has the keyboard (below)
        int sounds = p.Host.SoundsPlayed.Count;
        var pressed = new List<string>();
        // Added beside the button's own action, so the list shows that Enter pressed this very
        // button, and pressed it once.
        Keyboard.Focus!.OnClick.Add(() => pressed.Add(main));
        p.Host.Keys("Return");
        Assert.Equal(new[] { main }, pressed);
        Assert.Equal("button", p.Host.SoundsPlayed.Skip(sounds).FirstOrDefault());
        // The press may have closed the dialog and destroyed its root; where the dialog stays, it
        // may show one outline at most.
        Assert.True(root.IsDestroyed || Rings(root) <= 1);
    }

    [Fact]
    public void Ctrl_D_opens_the_calendar_as_its_button_does_and_Tab_reaches_every_day_and_button_of_it()
    {
        var d = FreeCell.Tests.Daily.DailyHost.Start(FreeCell.Tests.Daily.DailyHost.Utc(2026, 12, 23));
        d.Host.Keys("Ctrl+D");
        d.Host.Run(0.5f);
        var calendar = d.Calendar;
        Assert.NotNull(calendar);
        var buttons = PanelKeyboard.ButtonsOf(calendar!);
        Assert.True(buttons.Count > 20, $"{buttons.Count} buttons: the days of the month and the calendar's own");
        var seen = new HashSet<Button>();
        // As many Tabs as there are buttons: a stop visited twice would leave the set smaller than
        // the list, so equal counts mean that no button was repeated.
        for (int i = 0; i < buttons.Count; i++)
        {
            d.Host.Keys("Tab");
            seen.Add(Keyboard.Focus!);
        }
        Assert.Equal(buttons.Count, seen.Count);
        d.Host.KeyUp("Escape");
        d.Host.Run(0.5f);
        Assert.Null(d.Calendar);
    }

    [Fact]
    public void Arrows_go_to_the_nearest_button_that_way_and_Enter_presses_it_as_a_tap_would()
    {
        var p = PanelHost.Start();
        int played = StatisticsData.Instance.PlayCounts;
        p.Host.Keys("F2");
        p.Host.Run(0.5f);
        Assert.Equal("NewGameButton", Keyboard.Focus!.Node.Name);
        p.Host.Keys("Up");
        Assert.Equal("CloseButton", Keyboard.Focus!.Node.Name);
        // Three Downs from the close button end on ReplayButton. The two Ups that follow name the
        // stops on the way back, ChooseNumberButton and then NewGameButton, which leaves the focus
        // where Enter starts a new game.
        p.Host.Keys("Down", "Down", "Down");
        Assert.Equal("ReplayButton", Keyboard.Focus!.Node.Name);
        p.Host.Keys("Up");
        Assert.Equal("ChooseNumberButton", Keyboard.Focus!.Node.Name);
        p.Host.Keys("Up");
        Assert.Equal("NewGameButton", Keyboard.Focus!.Node.Name);
        int sounds = p.Host.SoundsPlayed.Count;
        p.Host.Keys("Return");
        Assert.Equal("button", p.Host.SoundsPlayed.Skip(sounds).FirstOrDefault());
        // The press had its full effect: the dialog left the stack, one more game was counted, and
        // no focus remains on a button of the closed dialog.
        Assert.False(p.OnStack(NewPanel.BackKeyName));
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
        Assert.Null(Keyboard.Focus);
    }

    [Fact]
    public void In_the_choose_number_dialog_the_field_keeps_its_keys_until_the_player_leaves_it()
    {
        var p = PanelHost.Start();
        var panel = p.Open(ChooseNumberPanel.TemplatePath).GetComponent<ChooseNumberPanel>()!;
        var field = panel.InputFieldText!;
        Assert.True(field.Focused);
        p.Host.KeyUp("Backspace");
        p.Host.TypeText("4 2");
        // Both keys mean something to the panel as well: Space presses the focused button and Left
        // moves the focus. Neither may happen while the field is focused, which the unchanged
        // focus and text below confirm.
        p.Host.Keys("Space", "Left");
        // Play waits in focus for when the player leaves the field; no outline shows while typing
        Assert.Equal("OkButton", Keyboard.Focus?.Node.Name);
        Assert.Equal(0, Rings(panel.Node));
        Assert.Equal("4 2", field.Text);

        // Down takes the keyboard away from the field, and from here on the outline shows.
        p.Host.Keys("Down");
        Assert.False(field.Focused);
        Assert.Equal(1, Rings(panel.Node));
        while (Keyboard.Focus!.Node.Name != "OkButton") p.Host.Keys("Tab");
        p.Host.Keys("Return");
        // "4 2" is not a number: the refusal shows and the dialog stays
        Assert.True(panel.ErrorDescText!.Node.ActiveInHierarchy);
        // Set directly, without focusing the field, so OkButton still has the focus and Space
        // presses it; the deal number then becomes 42.
        field.Text = "42";
        p.Host.Keys("Space");
        Assert.Equal(42, GameData.Instance.RandomDealNumber);
    }

    [Fact]
    public void Escape_still_closes_the_top_dialog_when_a_button_has_the_focus()
    {
        var p = PanelHost.Start();
        p.Open(SettingPanel.TemplatePath);
        p.Host.Keys("Tab");
        // The first back key must be used up by the dialog alone. Only the second, with the dialog
        // gone from the stack, may bring up the quit question.
        p.BackKey();
        Assert.False(p.OnStack("SettingPanel"));
        p.BackKey();
        Assert.True(p.Host.Find("QuitPanel") != null, "the next back key reaches the table and asks to quit");
    }
}
