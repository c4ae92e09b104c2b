/*
 * Drives a headless game by key names and checks what is spoken by reading back the utterances the
 * host records in Speech.Said. Start deals number 2; a test then turns speech on with Ctrl+Alt+S,
 * often clears the record so that only later words count, sends keys and runs frames until a
 * dialog is up. Prefs, Speaker, the engine and the permanent data are reached statically, so the
 * tests share process-wide state and belong to the "Process" collection, whose tests xunit runs
 * one after another. The calendar test boots through DailyHost with a set date instead.
 */
using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Speech;
using FreeCell.Tests.Daily;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Speech;

/// <summary>The speech switch, the trace, the notice when no service answers, the thick outline, the dialogs and the calendar by ear.</summary>
[Collection("Process")]
public sealed class SpeechSwitchTests
{
    /// <summary>
    /// Given the data directory of an earlier host, this acts as the next launch over the same
    /// stored files.
    /// </summary>
    private static TableHost Start(string? dataDirectory = null)
    {
        var t = TableHost.Start(dataDirectory: dataDirectory);
        t.Deal(2);
        return t;
    }

    /// <summary>
    /// Gives the empty string when nothing was said, so a silent game fails the comparison instead
    /// of throwing on the index.
    /// </summary>
    private static string Last(HeadlessHost h) => h.Speech.Said.Count == 0 ? "" : h.Speech.Said[^1];

    private static float BandWidth(Node ring) => ring.FindDeep("BandTop")!.SizeDelta.y;

    [Fact]
    public void Speech_is_off_by_default_and_ctrl_alt_s_turns_it_on_and_off_storing_the_choice_under_its_own_key()
    {
        var t = Start();
        t.Host.Keys("3", "Right");
        Assert.Empty(t.Host.Speech.Said);
        // Silence here comes from a missing key, not from a stored 0, so a launch can tell "never
        // chosen" from "turned off".
        Assert.False(Services.Prefs.HasKey(Speaker.PrefsKey));

        t.Host.Keys("Ctrl+Alt+S");
        Assert.Equal("Speech on", Last(t.Host));
        Assert.Equal(1, Services.Prefs.GetInt(Speaker.PrefsKey));
        t.Host.Keys("Right");
        // The focus also moved while speech was off: 3 put it on column 3 and the silent Right on
        // column 4, so this Right lands on column 5.
        Assert.Contains(t.Host.Speech.Said, s => s.StartsWith("Column 5, ", StringComparison.Ordinal));

        t.Host.Keys("Ctrl+Alt+S");
        Assert.Equal("Speech off", Last(t.Host));
        Assert.Equal(0, Services.Prefs.GetInt(Speaker.PrefsKey));
        // Counted after "Speech off", which is itself still spoken; the focus move and the reading
        // key T must add nothing to it.
        int said = t.Host.Speech.Said.Count;
        t.Host.Keys("Right", "T");
        Assert.Equal(said, t.Host.Speech.Said.Count);

        // the choice is on disk at once, and the next launch keeps it
        t.Host.Keys("Ctrl+Alt+S");
        // The first host is not quit here beforehand, so the choice cannot depend on being written
        // at exit.
        var again = Start(t.Host.DataDirectory);
        Assert.True(Speaker.On);
        again.Host.Keys("1");
        Assert.Contains(again.Host.Speech.Said, s => s.StartsWith("Column 1, ", StringComparison.Ordinal));
        // closing the game silences what is still to be said
        again.Host.Quit();
        Assert.Equal(1, again.Host.Speech.Stops);
    }

    [Fact]
    public void A_running_screen_reader_starts_speech_unless_the_player_turned_it_off()
    {
        var t = Start();
        t.Host.ScreenReader = true;
        // No choice is stored yet, so the screen reader decides. The stored 0 below then outranks
        // it, although the reader is still running.
        Assert.True(Speaker.On);
        t.Host.Keys("Ctrl+Alt+S");
        Assert.False(Speaker.On);
        Assert.Equal(0, Services.Prefs.GetInt(Speaker.PrefsKey));
    }

    [Fact]
    public void With_the_trace_on_every_utterance_is_a_log_line_also_when_no_service_answers_and_the_player_is_told_on_screen()
    {
        var t = Start();
        Speaker.Trace = true;
        // Set before the switch, so the very first utterance already meets a service that does not
        // answer and must still be traced.
        t.Host.Speech.Readiness = SpeechReadiness.Unavailable;
        t.Host.Keys("Ctrl+Alt+S");
        t.Host.Run(0.5f);
        Assert.Contains("speech: Speech on", t.Host.LogLines);
        var alert = AlertPanel.Instance!;
        Assert.Equal("No speech service answered. The game goes on without speech.", alert.DescText!.Text);
        // The notice is spoken as its title, a full stop and then the message shown on the panel.
        Assert.Contains("speech: Notice. No speech service answered. The game goes on without speech.", t.Host.LogLines);
        t.Host.Keys("Return");
        t.Host.Run(0.3f);
        Assert.True(TableShortcuts.BareTable, "OK closes the notice");
        t.Host.Keys("2");
        Assert.Contains(t.Host.LogLines, l => l.StartsWith("speech: Column 2, ", StringComparison.Ordinal));
    }

    [Fact]
    public void While_speech_is_on_the_focus_outline_is_drawn_thick()
    {
        var t = Start();
        t.Host.Keys("1");
        var ring = t.TableSpace.FindDeep(FocusRing.NodeName)!;
        float thin = BandWidth(ring);
        t.Host.Keys("Ctrl+Alt+S", "2");
        // Looked up afresh, so the measurement does not rely on the old ring node surviving the
        // switch.
        ring = t.TableSpace.FindDeep(FocusRing.NodeName)!;
        Assert.True(BandWidth(ring) >= FocusRing.ThickBand, $"band {BandWidth(ring)} units wide with speech on, {thin} without");
        Assert.True(BandWidth(ring) >= 2 * thin);
        // Exactly one child may carry this name, so the thick outline has to take the place of the
        // thin one and not join it.
        Assert.Single(t.TableSpace.Children, c => c.Name == "KeyboardFocus");
    }

    [Fact]
    public void A_dialog_says_its_title_and_message_then_the_focused_button_every_focus_change_and_a_switch_as_it_changes()
    {
        var t = Start();
        t.Host.Keys("Ctrl+Alt+S", "3");
        t.Host.Speech.Clear();
        t.Game.OnButtonClick(3);
        t.Host.Run(0.6f);
        // the solver's line comes when its look ends, in turn with the rest (its switch is said as a switch)
        static bool NotTheLine(string s) => !s.StartsWith("Winnable", StringComparison.Ordinal) || s.EndsWith(": on", StringComparison.Ordinal) || s.EndsWith(": off", StringComparison.Ordinal);
        // the dialog opens with its first switch in focus
        Assert.Equal(new[] { "Settings", "Sound: on" }, t.Host.Speech.Said.Where(NotTheLine));
        // the title cuts in; the focused button follows it in turn
        int title = t.Host.Speech.Said.ToList().IndexOf("Settings");
        // CutIn is read at the index found in Said, one flag for each utterance: true means it
        // interrupts, false that it waits its turn.
        Assert.Equal(new[] { true, false }, t.Host.Speech.CutIn.Skip(title).Take(2));
        t.Host.Speech.Clear();
        t.Host.Keys("Tab");
        // the dialog's keys are not the table's: the focus on the table behind says nothing
        Assert.Equal(new[] { "Winnable: on" }, t.Host.Speech.Said.Where(NotTheLine));
        // Return flips the focused switch, and the new value is said although the focus has not
        // moved.
        t.Host.Keys("Return");
        Assert.Equal("Winnable: off", Last(t.Host));
        // The first step back lands on Sound, the second goes past that first switch to Close.
        t.Host.Keys("Shift+Tab", "Shift+Tab");
        Assert.Equal("Close", Last(t.Host));
        t.Host.Keys("Escape");

        t.Host.Speech.Clear();
        // The settings dialog took the Escape before; this one reaches the bare table and opens
        // the quit dialog.
        t.Host.Keys("Escape");
        t.Host.Run(0.6f);
        // the quit dialog opens on its main button
        Assert.Equal(new[] { "Quit Game? Your game is saved and will be waiting when you come back.", "Quit" },
            t.Host.Speech.Said.Where(NotTheLine));
        t.Host.Keys("Left");
        Assert.Equal("Cancel", Last(t.Host));
    }

    [Fact]
    public void The_deal_number_field_says_each_digit_typed_and_a_number_filled_in_and_its_refusal()
    {
        var t = Start();
        t.Host.Keys("Ctrl+Alt+S");
        Engine.Current!.Resources.Instantiate(ChooseNumberPanel.TemplatePath);
        t.Host.Run(0.6f);
        Assert.Contains(t.Host.Speech.Said, s => s.StartsWith("Choose a Deal. Type a deal number", StringComparison.Ordinal));
        t.Host.TypeText("4");
        // The first digit is said as the field's new content, the next one, typed after it, as the
        // digit alone.
        Assert.Equal("Now 4", Last(t.Host));
        t.Host.TypeText("2");
        Assert.Equal("2", Last(t.Host));
        // Seven more digits after 42 make an entry that the panel refuses when Play is pressed.
        t.Host.TypeText("9999999");
        t.Host.Keys("Tab");
        var play = PanelKeyboardFocus();
        // Tabs on until Play has the focus, so the test does not depend on the tab order; Play
        // must be reachable by Tab for the loop to end.
        while (play != "Play") { t.Host.Keys("Tab"); play = PanelKeyboardFocus(); }
        t.Host.Keys("Return");
        Assert.Contains(t.Host.Speech.Said, s => s.StartsWith("Please enter a whole number", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the focus from the KeyboardControl on the long-lived root and not from the spoken
    /// record, described in the words speech would use; empty when no panel control has the focus.
    /// </summary>
    private static string PanelKeyboardFocus() =>
        Engine.Current!.Scenes.Active.Find(GameBoot.LongLivedRootName)!.GetComponent<FreeCell.Table.KeyboardControl>()!.Panels.Focus is { } b ? DialogSpeech.Describe(b) : "";

    [Fact]
    public void The_calendar_says_its_month_and_progress_and_each_day_with_its_state()
    {
        // The states asserted below follow from this date: the 20th is today and the 21st still
        // lies ahead.
        var d = DailyHost.Start(DailyHost.Utc(2026, 8, 20));
        var data = FreeCell.Persistence.PermanentData.Instance;
        // The day is keyed by the ticks of its date, and the month's entry is set to agree with
        // it. Both go in before the calendar opens.
        data.DailyDataDictionary[new DateTime(2026, 8, 3).Ticks] = 1;
        data.MonthDataDictionary[FreeCell.Persistence.PermanentData.MonthKey(new DateTime(2026, 8, 3))] = 1;
        d.Host.Keys("Ctrl+Alt+S");
        d.OpenCalendar();
        d.Host.Run(0.6f);
        Assert.Contains("Daily Challenge. August 2026: 1 of 31 days solved", d.Host.Speech.Said);

        Assert.Equal("Monday 3 August, solved, gold crown", CalendarSpeech.Day(d.Cell(3)));
        Assert.Equal("Thursday 20 August, today, not solved yet, selected", CalendarSpeech.Day(d.Cell(20)));
        Assert.Equal("Friday 21 August, not yet playable", CalendarSpeech.Day(d.Cell(21)));

        // the keyboard reaches the days: each one it lands on is said
        for (int i = 0; i < 60 && !Last(d.Host).Contains(" August, ", StringComparison.Ordinal); i++) d.Host.Keys("Tab");
        // The loop above gives up after 60 Tabs, so days that cannot be reached fail here instead
        // of hanging the test.
        Assert.Matches(@"^\w+day \d+ August, ", Last(d.Host));

        d.Host.Speech.Clear();
        // Click 2 turns back one month. July has 31 days too, but the solved day of August must
        // not be counted in it.
        d.Calendar!.OnClick(2);
        d.Host.Step();
        Assert.Contains("July 2026: 0 of 31 days solved", d.Host.Speech.Said);
    }
}
