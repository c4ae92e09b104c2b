/*
 * Plays long runs of keys on deal 2 in a headless game and checks the recorded utterances at each
 * stage. The first test replays the move list of KeyboardGameTests as focus, lift, focus and
 * put-down, up to the win line and the win panel. The second lets the solver's demo make the
 * moves, then checks that closing a dialog says the focus again. Clearing the record before a step
 * ties the words found afterwards to that step.
 */
using FreeCell.Rules;
using System.Text.RegularExpressions;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Speech;
using FreeCell.Table;
using FreeCell.Tests.Keys;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Speech;

/// <summary>A whole game won from the keyboard with speech on: every move is said, then the win.</summary>
[Collection("Process")]
public sealed class SpokenGameTests
{
    [Fact]
    public void Deal_2_won_by_keys_with_speech_on_says_every_put_down_and_the_win()
    {
        var t = TableHost.Start();
        t.Deal(2);
        t.Host.Keys("Ctrl+Alt+S");
        // Joining and splitting again gives one element for each move, however the moves are
        // grouped in the source array.
        var moves = string.Join(" ", KeyboardGameTests.Deal2).Split(' ');
        for (int i = 0; i < moves.Length; i++)
        {
            // The first character is the key of the source place and the rest the key of the
            // target: "35" would lift from column 3 and put down on column 5.
            string from = moves[i][..1], to = moves[i][1..];
            // the solver's line may come in between: it is said once a deal, in turn
            t.Host.Speech.Clear();
            t.Host.Keys(from);
            Assert.Contains(t.Host.Speech.Said, s => Regex.IsMatch(s, "^(Column|Free cell|Hearts|Diamonds|Spades|Clubs|Foundation) "));
            t.Host.Speech.Clear();
            t.Host.Keys("Return");
            Assert.Contains(t.Host.Speech.Said, s => s.StartsWith("Lifted ", StringComparison.Ordinal));
            t.Host.Keys(to);
            // Cleared after the target's focus line, so "Moved to" can only come from this
            // put-down. The last round leaves the win line in the record for the checks after the
            // loop.
            t.Host.Speech.Clear();
            t.Host.Keys("Return");
            t.Settle();
            // Checked in every round, since one refused move would make all later keys act on a
            // different table.
            Assert.True(TableHost.Data.GameStep == i + 1, $"move {i + 1} ({moves[i]}) was not made");
            Assert.True(t.Host.Speech.Said.Any(s => s.StartsWith("Moved to ", StringComparison.Ordinal)),
                $"move {i + 1} ({moves[i]}) said: {string.Join(" | ", t.Host.Speech.Said)}");
        }
        Assert.Equal(GameStatus.Win, TableHost.Data.GameStatus);
        // The win is part of the last put-down's utterance, and Single also fails if it is said
        // twice.
        var win = Assert.Single(t.Host.Speech.Said, s => s.StartsWith("Moved to ", StringComparison.Ordinal) && s.Contains(". You won in ", StringComparison.Ordinal));
        Assert.Contains($"You won in {moves.Length} moves, ", win, StringComparison.Ordinal);
        Assert.EndsWith($"score {TableHost.Data.GameScore:#,0}", win, StringComparison.Ordinal);
        Assert.True(t.Host.RunUntil(() => BackKeyManager.Instance!.ExistKey("WinPanel"), 300), "the win panel opens");
        t.Host.Run(0.6f);
        Assert.Contains(t.Host.Speech.Said, s => s.StartsWith("Well Done!", StringComparison.Ordinal));
    }

    [Fact]
    public void The_show_me_demo_says_each_move_it_makes_and_closing_a_dialog_says_the_focus_again()
    {
        var t = TableHost.Start();
        t.Deal(2);
        t.Host.Keys("Ctrl+Alt+S", "3");
        // The demo key S is pressed only after the solver has found the deal winnable and offered
        // to show it.
        Assert.True(t.Host.RunUntil(() => t.Host.Speech.Said.Contains("Winnable: show me"), 600), "the solver's line is said");
        t.Host.Speech.Clear();
        t.Host.Keys("S");
        t.Host.Run(1.5f);
        // The demo's moves are picked out by " to ", which "Winnable: show me" does not contain.
        var moves = t.Host.Speech.Said.Where(s => s.Contains(" to ", StringComparison.Ordinal)).ToList();
        Assert.True(moves.Count >= 3, "the demo's moves are said: " + string.Join(" | ", t.Host.Speech.Said));
        // No more moves may be said than were made; the step count may already be ahead of the
        // words.
        Assert.True(TableHost.Data.GameStep >= moves.Count);

        // a key stops the demo; the keys panel opens and closes over the table
        t.Host.Keys("3");
        t.Settle();
        t.Host.Keys("F1");
        t.Host.Run(0.5f);
        Assert.False(TableShortcuts.BareTable);
        t.Host.Speech.Clear();
        t.Host.Keys("Escape");
        t.Host.Run(0.5f);
        Assert.True(TableShortcuts.BareTable);
        // Column 3 had the focus before F1, so it has to be the last thing said once the panel is
        // gone.
        Assert.StartsWith("Column 3, ", t.Host.Speech.Said[^1]);
    }
}
