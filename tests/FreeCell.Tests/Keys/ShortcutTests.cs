/*
 * Drives the table through key chords and reads back what a player could notice. The comparison
 * test sets up the same small position on separate tables, acts on one by button and on another by
 * key, and compares the texts Outcome builds. The other tests look straight at the back-key stack,
 * which holds an entry for the table and one for an open dialog. Game data and that stack are
 * reached through statics, so a table's result must be read before the next table starts.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Keys;

/// <summary>The shortcut keys do what their buttons do, refuse what the buttons refuse, and F11 and F1 work as listed.</summary>
[Collection("Process")]
public sealed class ShortcutTests
{
    /// <summary>A table with one move made: the queen of spades went onto the king of hearts.</summary>
    private static TableHost TableWithAMove()
    {
        var t = TableHost.Start();
        t.Arrange(new[] { "KH", "QS", "2H", "AS" }, foundations: new[] { "AH" });
        t.Tap(t.Card("QS"));
        t.Settle();
        t.Game.undoCheckTime = 0;
        return t;
    }

    /// <summary>What the player can tell after an action: the board, the counters, the sounds, the open dialogs.</summary>
    private static string Outcome(TableHost t, int soundsBefore)
    {
        t.Host.Run(2f);
        t.Settle();
        var stack = string.Join(",", BackKeyManager.Instance!.BackKeyStack.Select(r => r.Key));
        // Skips the sounds played while the table was being set up, so two tables are compared
        // only on those the action caused.
        var sounds = string.Join(",", t.Sounds().Skip(soundsBefore));
        return $"{t.Describe()}\nscore {TableHost.Data.GameScore} steps {TableHost.Data.GameStep} {TableHost.Data.GameStatus}\n" +
               $"sounds {sounds}\nstack {stack}\nhint '{t.Game.HintText.Text}'";
    }

    /// <summary>
    /// A path names a button that is tapped on screen. An entry with # holds the number handed to
    /// OnButtonClick instead.
    /// </summary>
    public static TheoryData<string, string> KeysAndButtons => new()
    {
        { "Ctrl+Z", "Bottom/BtnUndo" },
        { "F2", "Bottom/BtnStart" },
        { "Ctrl+N", "Bottom/BtnStart" },
        { "H", "Bottom/BtnHint" },
        { "Ctrl+D", "Bottom/BtnDaily" },
        { "C", "#6" },
    };

    [Theory]
    [MemberData(nameof(KeysAndButtons))]
    public void A_shortcut_has_the_same_outcome_as_its_button(string chord, string button)
    {
        var byButton = TableWithAMove();
        int before = byButton.Sounds().Count;
        // For "#6" the slice button[1..] is "6", so OnButtonClick receives 6 and no tap takes
        // place.
        if (button.StartsWith('#')) byButton.Game.OnButtonClick(int.Parse(button[1..], System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            var (x, y) = TableHost.ScreenCentreOf(byButton.Game.UiParneTransform.Find(button)!);
            byButton.Host.Tap(x, y);
        }
        // Must be turned into text here, because the next table start changes the static data that
        // Outcome reads.
        string expected = Outcome(byButton, before);

        var byKey = TableWithAMove();
        before = byKey.Sounds().Count;
        byKey.Host.Keys(chord);
        string actual = Outcome(byKey, before);

        Assert.Equal(expected, actual);
        // the case is not empty: the action changed something the player sees
        var idle = TableWithAMove();
        // The untouched table runs for the same two seconds, so the passing of time alone cannot
        // account for the difference.
        Assert.NotEqual(Outcome(idle, idle.Sounds().Count), actual);
    }

    [Fact]
    public void Ctrl_R_deals_the_same_deal_again_from_its_start()
    {
        var t = TableHost.Start();
        t.Deal(12345);
        string start = t.Describe();
        // Takes the last card of the first column. Deal 12345 must offer that card a move, or the
        // NotEqual check below fails.
        var movable = t.Game.DealCardTotalList.Select(c => c[^1]).First();
        t.Tap(movable);
        t.Settle();
        Assert.NotEqual(start, t.Describe());

        t.Host.Keys("Ctrl+R");
        t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        t.Settle();
        Assert.Equal(start, t.Describe());
        Assert.Equal(0, TableHost.Data.GameStep);
        Assert.Equal(12345, TableHost.Data.RandomDealNumber);
    }

    [Fact]
    public void Shortcuts_do_nothing_while_the_deal_blocks_the_table_or_a_dialog_is_open()
    {
        var t = TableHost.Start();
        t.Deal(5);
        TableHost.Data.Init();
        t.Game.StartGame(false);
        // A single step leaves the second deal under way, which the mask check confirms before the
        // keys are sent.
        t.Host.Step();
        Assert.True(t.Game.MaskForDeal.Enabled, "the deal is running");
        t.Host.Keys("F2", "H", "Ctrl+D");
        Assert.Equal(new[] { GamePlay.BackKeyName }, BackKeyManager.Instance!.BackKeyStack.Select(r => r.Key));

        t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        t.Host.Keys("F1");
        Assert.True(BackKeyManager.Instance.ExistKey(KeysPanel.BackKeyName));
        // over the keys panel the table's keys are not the table's
        t.Host.Keys("F2", "Ctrl+N");
        Assert.False(BackKeyManager.Instance.ExistKey(NewPanel.BackKeyName));
        t.Host.KeyUp("Escape");
        t.Host.Run(0.3f);
        Assert.False(BackKeyManager.Instance.ExistKey(KeysPanel.BackKeyName));
    }

    [Theory]
    [InlineData("F1")]
    [InlineData("Shift+/")]
    [InlineData("?")]
    public void F1_or_question_mark_opens_the_keys_panel_once(string chord)
    {
        var t = TableHost.Start();
        // Sends the chord twice in a row, so a second press that stacked another panel would make
        // Assert.Single fail.
        t.Host.Keys(chord, chord);
        t.Host.Run(0.5f);
        Assert.Single(BackKeyManager.Instance!.BackKeyStack, r => r.Key == KeysPanel.BackKeyName);
        var panel = t.Host.Find("KeysPanel")!;
        var texts = panel.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        // The list is searched for whole label texts, so a line added to Shortcuts.Lines is
        // checked here without changing the test.
        foreach (var line in Shortcuts.Lines) Assert.Contains(line.Keys, texts);
    }

    [Fact]
    public void F11_switches_full_screen_on_and_off_over_the_table_and_over_a_dialog()
    {
        var t = TableHost.Start();
        t.Host.Keys("F11");
        Assert.True(t.Host.FullScreen);
        // F2 opens the new-game dialog while full screen is on, so the second F11 is pressed over
        // a dialog.
        t.Host.Keys("F2");
        t.Host.Run(0.5f);
        t.Host.Keys("F11");
        Assert.False(t.Host.FullScreen);
        Assert.True(BackKeyManager.Instance!.ExistKey(NewPanel.BackKeyName), "F11 leaves the dialog open");
    }

    private static List<string> KeysPanelTexts(TableHost t) =>
        t.Host.Find("KeysPanel")!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();

    [Fact]
    public void The_show_me_key_plays_the_demonstration_once_the_line_says_winnable_and_another_key_stops_it()
    {
        var t = TableHost.Start();
        t.Deal(3);
        // the demonstration registered itself: the list of keys names S
        t.Host.Keys("F1");
        t.Host.Run(0.5f);
        Assert.Contains(Shortcuts.ShowMe.Keys, KeysPanelTexts(t));
        t.Host.KeyUp("Escape");
        t.Host.Run(0.5f);

        var status = SolverStatus.Instance!;
        // S is sent only after the solver has answered Winnable for this deal.
        Assert.True(Table.SolverStatusTests.Answered(t.Host, () => status.Current == SolverStatus.State.Winnable));
        t.Host.Keys("S");
        Assert.True(status.Demo.Running);
        t.Host.Run(1f);
        int moves = t.Game.UserActionList.Count;
        // At least one move shows that the demonstration plays; at most ten after a second shows
        // that it goes step by step.
        Assert.InRange(moves, 1, 10);
        t.Host.Keys("X");
        Assert.False(status.Demo.Running);
        t.Host.Run(1f);
        // Another second without a new move shows that the key really ended the play.
        Assert.Equal(moves, t.Game.UserActionList.Count);
    }
}
