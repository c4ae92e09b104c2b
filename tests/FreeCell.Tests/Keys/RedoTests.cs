/*
 * Plays moves on a small arranged board, undoes them and checks that redo restores the board, the
 * score and the step count, whether asked by key or by button. Undo and Redo send the key and
 * settle the table, so each test can compare t.Describe() before and after. Steps and score are
 * read from the static TableHost.Data of the running host. The last test boots twice through
 * Launches instead, to compare the stored record across a restart.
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
        // The ace already on its foundation is what lets 2H go up with a single key, the one
        // scoring move on this board.
        t.Arrange(new[] { "KH", "QS", "9D 8C", "JD TS 9H", "2H", "", "", "" }, foundations: new[] { "AH" });
        return t;
    }

    private static void Undo(TableHost t)
    {
        // Every undo here starts from the same value, whatever an undo just before it left in this
        // field; the tests undo several times in a row.
        t.Game.undoCheckTime = 0;
        t.Host.Keys("Ctrl+Z");
        t.Settle();
    }

    /// <summary>
    /// Both chords, Ctrl+Y and Ctrl+Shift+Z, are expected to do the same, so a caller can pass the
    /// other one.
    /// </summary>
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
        // Key 4 goes to the column and each Up takes in one more card, from 9H to TS to JD, so
        // Enter picks up the run of three.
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
        // An undo counts as a step of its own: three moves and three undos make 6, and the three
        // redos below bring it to 9.
        Assert.Equal(6, TableHost.Data.GameStep);
        // Taking 2H back costs 15, its 10 points and a further 5; the two plain moves cost 5 each,
        // which leaves -15.
        Assert.Equal(10 - 15 - 5 - 5, TableHost.Data.GameScore);

        int heard = t.Sounds().Count;
        Redo(t);
        // The first redo brings back the oldest move, QS onto KH, although it was the last one
        // undone.
        Assert.Equal("KH QS", string.Join(" ", t.Game.DealCardTotalList[0].Select(Cards.Name)));
        Redo(t, "Ctrl+Shift+Z");
        Redo(t);
        Assert.Equal(played, t.Describe());
        Assert.Equal(9, TableHost.Data.GameStep);
        // Redo earns the 10 points of 2H again but does not refund the undo penalties: -15 + 10 =
        // -5.
        Assert.Equal(-15 + 10, TableHost.Data.GameScore);
        // The redone moves are back in the action list, one entry for each.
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
        // This move leaves QS and KH alone, so the undone move would still be legal on the board.
        // If redo does nothing now, it is because the new move dropped it and not because the
        // cards forbid it.
        t.Host.Keys("3", "Return", "4", "Return"); // 8C onto 9H: a new move
        t.Settle();
        string now = t.Describe();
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
        // Makes sure the tap really undid the move; otherwise the comparison after the redo would
        // pass without proving anything.
        Assert.NotEqual(moved, t.Describe());
        Redo(t);
        Assert.Equal(moved, t.Describe());
    }

    private static Button RedoButtonOf(TableHost t) => t.Game.UiParneTransform.Find("Bottom/" + FreeCell.Table.RedoButton.NodeName)!.GetComponent<Button>()!;

    private static void TapRedo(TableHost t)
    {
        var (x, y) = TableHost.ScreenCentreOf(RedoButtonOf(t).Node);
        t.Host.Tap(x, y);
        t.Settle();
    }

    [Fact]
    public void The_redo_button_is_lit_only_while_a_move_can_be_redone_and_redoes_as_the_key_does()
    {
        var t = Start();
        var redo = RedoButtonOf(t);
        Assert.False(redo.Interactable);
        t.Host.Keys("2", "Return", "1", "Return"); // QS onto KH
        t.Settle();
        string moved = t.Describe();
        Assert.False(redo.Interactable);
        Undo(t);
        Assert.True(redo.Interactable);
        TapRedo(t);
        Assert.Equal(moved, t.Describe());
        // Move, undo and redo are one step each, the same count as with the key.
        Assert.Equal(3, TableHost.Data.GameStep);
        Assert.False(redo.Interactable);

        // a new move after an undo leaves nothing to redo, and a tap on the greyed button does nothing
        Undo(t);
        // The same 8C onto 9H as in the key test, which must put the button out while QS onto KH
        // is still possible on the board.
        t.Host.Keys("3", "Return", "4", "Return");
        t.Settle();
        Assert.False(redo.Interactable);
        string now = t.Describe();
        TapRedo(t);
        Assert.Equal(now, t.Describe());
    }

    /// <summary>
    /// Takes two opposite corners through the world matrix. Min and Abs keep the size positive when
    /// an axis is flipped: corners (10, 50) and (40, 20) give X 10, Y 20, width 30 and height 30.
    /// Two corners are enough only while the node is not turned at an angle.
    /// </summary>
    private static RectF ScreenRectOf(Node node)
    {
        var r = node.LocalRect;
        var a = node.WorldMatrix.Apply(r.X, r.Y);
        var b = node.WorldMatrix.Apply(r.X + r.Width, r.Y + r.Height);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_bar_with_redo_keeps_every_button_apart_and_on_the_screen(int width, int height)
    {
        var t = TableHost.Start(width, height);
        // Listed from left to right. The order matters: the inner loop expects each earlier box to
        // end before a later one begins, with half a unit of overlap allowed, and the last check
        // uses places 4, 5 and 6 for hint, undo and redo.
        var names = new[] { "BtnSetting", "BtnStatic", "BtnDaily", "BtnStart", "BtnHint", "BtnUndo", FreeCell.Table.RedoButton.NodeName };
        var boxes = names.Select(n => ScreenRectOf(t.Game.UiParneTransform.Find("Bottom/" + n)!)).ToList();
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            Assert.True(b.X >= 0 && b.X + b.Width <= width && b.Y + b.Height <= height, $"{names[i]} at {b}");
            for (int j = 0; j < i; j++)
                Assert.True(boxes[j].X + boxes[j].Width <= b.X + 0.5f, $"{names[j]} {boxes[j]} runs into {names[i]} {b}");
        }
        // Redo stands right of Undo, as near as the others stand to each other
        Assert.True(boxes[6].X - boxes[5].X <= boxes[5].X - boxes[4].X + 0.5f);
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
        // Tries the columns in turn until some card can be sent off with B. The step count is
        // tested before each try, so no second move follows the first, and the assertion after the
        // loop covers the case where no column had one.
        foreach (var column in "12345678")
        {
            if (Launches.Data.GameStep > 0) break;
            launches.Host.Keys(column.ToString(), "B");
        }
        launches.Host.Run(0.5f);
        Assert.True(Launches.Data.GameStep > 0, "a move was made");
        Launches.Game.undoCheckTime = 0;
        // Leaves a move that could be redone at the moment of quitting; without it the second
        // launch would have nothing to forget.
        launches.Host.Keys("Ctrl+Z");
        launches.Host.Run(0.5f);
        launches.Host.Quit();
        // Read after Quit, as is the later text, so both records are compared at the same point of
        // a launch.
        string? stored = launches.StoredText(GameData.Key);

        var host = launches.Boot();
        Assert.Equal(GameStatus.Playing, Launches.Data.GameStatus);
        Assert.Equal(52, Launches.Game.AllCards().Count());
        // Joins column and name of every card, so a card that changed column would change the
        // string.
        string before = string.Join("|", Launches.Game.AllCards().Select(c => c.CardColumn + Cards.Name(c)));
        host.Keys("Ctrl+Y");
        host.Run(0.5f);
        Assert.Equal(before, string.Join("|", Launches.Game.AllCards().Select(c => c.CardColumn + Cards.Name(c))));
        host.Quit();
        Assert.Equal(stored, launches.StoredText(GameData.Key));
    }
}
