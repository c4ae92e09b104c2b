/*
 * Checks that redo replays undone moves in their order, ends with a new move, and leaves no trace
 * in the stored game. Start arranges a small board, moves are made by key or mouse, and the Undo
 * and Redo helpers press their chords and wait for the cards to settle. Describe gives the board
 * as text, so two states can be compared. The last test uses Launches instead, because it has to
 * quit and boot again on the same stored data.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Lifecycle;
using FreeCell.Tests.Table;

namespace FreeCell.Tests.Keys;

/// <summary>Redo makes undone moves again in order, as moves, until a new move; nothing of it is stored.</summary>
[Collection("Process")]
public sealed class RedoTests
{
    // 0: KH   1: QS   2: 9D 8C   3: JD TS 9H   4: 2H; the ace of hearts is up
    private static TableHost Start()
    {
        var t = TableHost.Start();
        t.Arrange(new[] { "KH", "QS", "9D 8C", "JD TS 9H", "2H", "", "", "" }, foundations: new[] { "AH" });
        return t;
    }

    private static void Undo(TableHost t)
    {
        // Reset before each undo, so that undos pressed one after another all begin from the same
        // state.
        t.Game.undoCheckTime = 0;
        t.Host.Keys("Ctrl+Z");
        t.Settle();
    }

    private static void Redo(TableHost t, string chord = "Ctrl+Y")
    {
        t.Host.Keys(chord);
        t.Settle();
    }

    [Fact]
    public void Undone_moves_come_back_in_order_each_as_a_move_scored_as_it_was()
    {
        var t = Start();
        t.Host.Keys("2", "Return", "1", "Return");       // QS onto KH
        t.Settle();
        t.Host.Keys("4", "Up", "Up", "Return", "1", "Return"); // JD TS 9H onto QS
        t.Settle();
        t.Host.Keys("5", "B");                            // 2H to its foundation: +10
        t.Settle();
        string played = t.Describe();
        Assert.Equal(3, TableHost.Data.GameStep);
        Assert.Equal(10, TableHost.Data.GameScore);

        Undo(t);
        Undo(t);
        Undo(t);
        // An undo is a step too: three moves and three undos make 6.
        Assert.Equal(6, TableHost.Data.GameStep);
        // Undoing the foundation move takes 15, the two column moves 5 each, so the 10 earned
        // becomes -15.
        Assert.Equal(10 - 15 - 5 - 5, TableHost.Data.GameScore);

        int heard = t.Sounds().Count;
        // The first redo brings back the queen's move, which was made first and undone last; the
        // others build on it.
        Redo(t);
        Assert.Equal("KH QS", string.Join(" ", t.Game.DealCardTotalList[0].Select(Cards.Name)));
        Redo(t, "Ctrl+Shift+Z");
        Redo(t);
        // The board is as it was after the three moves, though steps and score differ; they are
        // compared apart from it.
        Assert.Equal(played, t.Describe());
        Assert.Equal(9, TableHost.Data.GameStep);
        // The move to the foundation earns its 10 again, but what the undos cost is not given
        // back: -15 + 10 = -5.
        Assert.Equal(-15 + 10, TableHost.Data.GameScore);
        // Redone moves are back in the list of user actions, one entry for each.
        Assert.Equal(3, t.Game.UserActionList.Count);
        Assert.Contains("put", t.Sounds().Skip(heard));
        Assert.Contains(t.Sounds().Skip(heard), s => s.StartsWith("piano", StringComparison.Ordinal));

        // nothing more to redo: refused, and nothing changes
        Redo(t);
        Assert.Equal(played, t.Describe());
        Assert.Equal(9, TableHost.Data.GameStep);
    }

    [Fact]
    public void A_new_move_after_an_undo_ends_what_could_be_redone()
    {
        var t = Start();
        t.Host.Keys("2", "Return", "1", "Return");
        t.Settle();
        Undo(t);
        t.Host.Keys("3", "Return", "4", "Return"); // 8C onto 9H: a new move
        t.Settle();
        string now = t.Describe();
        // Steps are compared as well as the board, since a refused redo must not count as a step.
        int steps = TableHost.Data.GameStep;
        Redo(t);
        Assert.Equal(now, t.Describe());
        Assert.Equal(steps, TableHost.Data.GameStep);
    }

    [Fact]
    public void A_move_undone_with_the_mouse_is_redone_by_the_key()
    {
        var t = Start();
        t.Tap(t.Card("QS"));
        t.Settle();
        string moved = t.Describe();
        t.Game.undoCheckTime = 0;
        var (x, y) = TableHost.ScreenCentreOf(t.Game.UiParneTransform.Find("Bottom/BtnUndo")!);
        t.Host.Tap(x, y);
        t.Settle();
        // Makes sure the button really undid the move; otherwise the comparison after the redo
        // would hold without any redo.
        Assert.NotEqual(moved, t.Describe());
        Redo(t);
        Assert.Equal(moved, t.Describe());
    }

    [Fact]
    public void A_resumed_game_has_nothing_to_redo_and_its_stored_record_is_unchanged_by_redo()
    {
        using var launches = new Launches();
        launches.Boot();
        Launches.Data.Init();
        Launches.Data.RandomDealNumber = 31;
        Launches.Game.StartGame(false);
        launches.Host!.RunUntil(() => Launches.Data.GameStatus == GameStatus.Playing, 400);
        launches.Host.Run(0.5f);
        launches.Host.Keys("B");
        // Tries the columns one by one until a card has gone somewhere, so the test doesn't depend
        // on which column of deal 31 has a move to offer.
        foreach (var column in "12345678")
        {
            if (Launches.Data.GameStep > 0) break;
            launches.Host.Keys(column.ToString(), "B");
        }
        launches.Host.Run(0.5f);
        Assert.True(Launches.Data.GameStep > 0, "a move was made");
        Launches.Game.undoCheckTime = 0;
        // Leaves a move that could be redone at the moment the game quits, which is what the next
        // launch must not bring back.
        launches.Host.Keys("Ctrl+Z");
        launches.Host.Run(0.5f);
        launches.Host.Quit();
        string? stored = launches.StoredText(GameData.Key);

        var host = launches.Boot();
        Assert.Equal(GameStatus.Playing, Launches.Data.GameStatus);
        Assert.Equal(52, Launches.Game.AllCards().Count());
        // Each card with its column, in one text, so that a single moved card would show.
        string before = string.Join("|", Launches.Game.AllCards().Select(c => c.CardColumn + Cards.Name(c)));
        host.Keys("Ctrl+Y");
        host.Run(0.5f);
        Assert.Equal(before, string.Join("|", Launches.Game.AllCards().Select(c => c.CardColumn + Cards.Name(c))));
        // Quitting writes the game again; the same text as before means that the refused redo
        // changed nothing in it.
        host.Quit();
        Assert.Equal(stored, launches.StoredText(GameData.Key));
    }
}
