/*
 * Arranges small known boards on a running table and checks what a move, a tap, a collection or an
 * undo does to the cards, the move records, the score and the step count. A test gets its table
 * from Board, acts through the pointer or by calling the game's own handlers, then lets the
 * flights end with Settle, Run or RunUntil before it compares layouts. Score and Step read the
 * static TableHost.Data, so they mean something only after Board has started a table. Place
 * numbers run through the records and the asserts: columns 0-7, foundations 8-11, free cells
 * 12-15.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Rules;

/// <summary>Taps, collection, steps, score and undo.</summary>
[Collection("Process")]
public sealed class ScoreAndUndoTests
{
    /// <summary>
    /// The deal comes first because Arrange lays its cards over a game already started; score,
    /// steps and records are then expected to begin at zero and empty.
    /// </summary>
    private static TableHost Board(string[] columns, string?[]? cells = null, string?[]? foundations = null)
    {
        var t = TableHost.Start();
        t.Deal(0);
        t.Arrange(columns, cells, foundations);
        return t;
    }

    private static int Score => TableHost.Data.GameScore;
    private static int Step => TableHost.Data.GameStep;

    /// <summary>
    /// Clears the undo timer first, since an undo soon after another is ignored, and settles
    /// afterwards so that callers compare cards at rest. Tests of the interval itself call
    /// OnUndoRelease or tap the button instead.
    /// </summary>
    private static void Undo(TableHost t)
    {
        t.Game.undoCheckTime = 0;
        t.Game.OnUndoRelease();
        t.Settle();
    }

    private static string Col(TableHost t, int c) => string.Join(" ", t.Game.DealCardTotalList[c].Select(Cards.Name));

    /// <summary>
    /// The scoring table: one move, then its undo. Each row: the board (column 0, column 1, free cell 0,
    /// foundation 0, foundation 1), the card dragged and where to (a column 0-7, a free cell 12-15, a
    /// foundation 8-11), the score change of the move and the further change of its undo (besides −5).
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, int, int, int> Moves => new()
    {
        { "KS 3H", "QD", "", "2H", "", "3H", 8, 10, -10 },       // column to foundation
        { "KS", "QD", "3H", "2H", "", "3H", 8, 10, -10 },        // free cell to foundation
        { "KS", "6H", "", "5S", "", "5S", 1, -10, 10 },          // foundation to column
        { "KS", "QD", "", "5S", "", "5S", 13, -10, 10 },         // foundation to free cell
        { "KS", "QD", "", "AS", "", "AS", 9, 0, 0 },             // foundation to foundation
        { "KS 8H", "9C", "", "", "", "8H", 1, 0, 0 },            // column to column
        { "KS 8H", "QD", "", "", "", "8H", 12, 0, 0 },           // column to free cell
        { "KS", "9C", "8H", "", "", "8H", 1, 0, 0 },             // free cell to column
        { "KS", "QD", "8H", "", "", "8H", 14, 0, 0 },            // free cell to free cell
    };

    /// <summary>
    /// Plays one row of the table and takes it back, checking place, score, steps, record and the
    /// whole layout on both sides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Score_and_steps_of_a_move_and_its_undo(string col0, string col1, string cell0, string found0, string found1,
        string card, int to, int moveScore, int undoScore)
    {
        // Six cards for columns 2-7, so that with the two columns of the row no column is empty.
        // None of them may also appear in a row.
        var filler = new[] { "KH", "KD", "KC", "QS", "QC", "QH" };
        var t = Board(new[] { col0, col1 }.Concat(filler).ToArray(), new[] { cell0 }, new[] { found0, found1 });
        var g = t.Game;
        var before = BoardInvariant.Layout(t);
        var c = t.Card(card);
        // Read before the move, because CardColumn holds the new place afterwards.
        int from = c.CardColumn;
        Assert.True(c.CardColumn is >= 0 and <= 15);
        // move it with the rules' own release, so the target is exactly the one named
        t.Press(c);
        c.DragThisCard = true;
        g.OnCardRelease(from, to, false, false);
        t.Settle();
        Assert.Equal(to, c.CardColumn);
        Assert.Equal(moveScore, Score);
        Assert.Equal(1, Step);
        // A record reads from_to_count: the 3 of hearts going from column 0 to the first
        // foundation is "0_8_1".
        Assert.Equal($"{from}_{to}_1", g.UserActionList.Single().ToString());
        Assert.Null(BoardInvariant.Settled(t));

        Undo(t);
        Assert.Equal(from, c.CardColumn);
        // The undo reverses the points of the move and costs 5 more. Column to foundation gives
        // 10, then 10 - 5 - 10 = -5; foundation to column gives -10, then -10 - 5 + 10 = -5.
        Assert.Equal(moveScore - 5 + undoScore, Score);
        // An undo counts as a step of its own and does not take back the step of the move: 1 + 1 =
        // 2.
        Assert.Equal(2, Step);
        Assert.Empty(g.UserActionList);
        Assert.Equal(before, BoardInvariant.Layout(t));
        Assert.Null(BoardInvariant.Settled(t));
    }

    /// <summary>
    /// A run is recorded as one move with its card count, so one undo must bring all four cards
    /// back in their order.
    /// </summary>
    [Fact]
    public void A_run_of_four_comes_back_in_one_undo()
    {
        var t = Board(new[] { "KH", "KD", "QC 9D 8S 7H 6C", "QS", "QH", "TC", "", "" });
        var g = t.Game;
        var run = "9D 8S 7H 6C";
        // The aim is 40 units below the place of column 5, since y grows upwards; the red nine
        // fits the black ten there.
        t.DragTo(t.Card("9D"), g.ColumnPlace(5) + new Vector3(0, -40, 0));
        t.Settle();
        Assert.Equal("TC " + run, Col(t, 5));
        Assert.Equal("2_5_4", g.UserActionList.Single().ToString());
        Undo(t);
        Assert.Equal("QC " + run, Col(t, 2));
        Assert.Equal("TC", Col(t, 5));
        // A move between columns earns nothing, so only the 5 for the undo remains, however many
        // cards came back.
        Assert.Equal(-5, Score);
        Assert.Equal(2, Step);
        Assert.Null(BoardInvariant.Settled(t));
    }

    /// <summary>
    /// Three reasons to refuse an undo, each checked by the record count or by score and steps
    /// staying as they were.
    /// </summary>
    [Fact]
    public void Undo_does_nothing_on_an_empty_stack_within_its_interval_or_when_not_playing()
    {
        var t = Board(new[] { "KS 8H", "9C", "KH", "KD", "KC", "QS", "QC", "QH" });
        var g = t.Game;
        g.OnUndoRelease();
        Assert.Equal((0, 0), (Score, Step));
        t.DragTo(t.Card("8H"), g.ColumnPlace(1) + new Vector3(0, -40, 0));
        // The king is dropped back on its own column, which must leave no record: the single one
        // below is the 8 of hearts.
        t.DragTo(t.Card("KS"), g.ColumnPlace(0) + new Vector3(0, 0, 0));
        t.Settle();
        Assert.Single(g.UserActionList);
        int undoSounds = t.Sounds().Count(s => s == "undo");
        // The timer is cleared once for two calls with no frame between them, so the first is
        // accepted and the second falls within the interval. One undo gives -5 points and 2 steps;
        // two would show in the sound count.
        g.undoCheckTime = 0;
        g.OnUndoRelease();
        g.OnUndoRelease(); // within 0.2 s
        Assert.Equal((-5, 2), (Score, Step));
        Assert.Equal(undoSounds + 1, t.Sounds().Count(s => s == "undo"));

        t.DragTo(t.Card("8H"), g.ColumnPlace(1) + new Vector3(0, -40, 0));
        // A record is on the stack and the timer is cleared, so only the status can be what
        // refuses the undo here.
        TableHost.Data.GameStatus = GameStatus.Win;
        g.undoCheckTime = 0;
        g.OnUndoRelease();
        Assert.Single(g.UserActionList);
        TableHost.Data.GameStatus = GameStatus.Start;
        g.OnUndoRelease();
        Assert.Single(g.UserActionList);
    }

    [Fact]
    public void Undo_through_the_button_keeps_its_interval()
    {
        var t = Board(new[] { "KS 8H", "9C", "KH", "KD", "KC", "QS", "QC", "QH" }, new[] { "7S", "2C" });
        var g = t.Game;
        t.DragTo(t.Card("8H"), g.ColumnPlace(1) + new Vector3(0, -40, 0));
        t.DragTo(t.Card("7S"), g.ColumnPlace(1) + new Vector3(0, -80, 0));
        t.Settle();
        Assert.Equal(2, g.UserActionList.Count);
        // Here the interval passes in game time instead of being cleared, as it does for a player:
        // 0.3 s is longer than the 0.2 s needed.
        t.Host.Run(0.3f);
        t.TapButton(g.undoTransform);
        t.TapButton(g.undoTransform);
        Assert.Single(g.UserActionList);
        // The second tap above came too early and took nothing; after another 0.25 s the third
        // takes the last record, and the button goes dead with the empty stack.
        t.Host.Run(0.25f);
        t.TapButton(g.undoTransform);
        Assert.Empty(g.UserActionList);
        Assert.False(g.BtnUndo.Interactable);
        t.Settle();
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_tap_sends_a_card_to_a_foundation_first()
    {
        // The 2 of hearts has three kinds of target: the black 3 in column 1, the empty column 2
        // and the ace on the second foundation, which is place 9.
        var t = Board(new[] { "KS 2H", "3C", "", "KD", "KC", "QS", "QC", "QH" }, foundations: new[] { null, "AH" });
        var g = t.Game;
        t.PointerTap(t.Card("2H"));
        t.Settle();
        Assert.Equal(9, t.Card("2H").CardColumn);
        Assert.Equal((10, 1), (Score, Step));
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_tapped_run_goes_to_a_column_never_to_a_foundation_or_free_cell()
    {
        // run 3H 2S: its 2 would fit the spades, its 3 fits the black 4 of column 5; column 2 is empty
        var t = Board(new[] { "KS 3H 2S", "KD", "", "KH", "KC", "4C", "QC", "QH" }, foundations: new[] { "AS" });
        var g = t.Game;
        t.PointerTap(t.Card("3H"));
        t.Settle();
        Assert.Equal("4C 3H 2S", Col(t, 5));
        t.PointerTap(t.Card("3H"));
        t.Settle();
        // no other column takes it now: the first empty one does
        Assert.Equal("3H 2S", Col(t, 2));
        Assert.Equal(new[] { "0_5_2", "5_2_2" }, g.UserActionList.Select(a => a.ToString()));
    }

    [Fact]
    public void Two_quick_taps_on_cards_are_not_a_double_tap_of_the_table()
    {
        var t = Board(new[] { "KS 8H", "KD 8C", "KH", "KC", "QS", "QC", "QH", "QD" }, new[] { "2H", "2D", "2S" }, new[] { "AH" });
        var g = t.Game;
        // the 2 of hearts waits in a free cell for a collection that nobody asked for
        t.PointerTap(t.Card("8H"));
        t.PointerTap(t.Card("8C"));
        Assert.False(g.doubleClickForCollect);
        // Half a second gives a wrongly started collection time to move the 2 of hearts, which the
        // ace on the first foundation would take.
        t.Host.Run(0.5f);
        Assert.Same(t.Card("2H"), g.TempAreaPokerCards[0]);
        // the table itself still takes a double tap
        var p = t.BackgroundPoint()!.Value;
        t.Host.Tap(p.X, p.Y);
        t.Host.Tap(p.X, p.Y);
        t.Host.Run(0.5f);
        Assert.Equal(8, t.Card("2H").CardColumn);
    }

    [Fact]
    public void A_tapped_card_with_nowhere_to_go_shakes_and_stays()
    {
        // All four free cells are full, no column is empty, no black 9 is exposed and the
        // foundations hold nothing, so the 8 of hearts has no target.
        var t = Board(new[] { "KS 8H", "KD", "KH", "KC", "QS", "QC", "QH", "QD" }, new[] { "2H", "2D", "2S", "2C" });
        var g = t.Game;
        var card = t.Card("8H");
        var before = BoardInvariant.Layout(t);
        // The sound list keeps growing during a test, so the refusal is counted against its length
        // before the tap.
        int noplace = t.Sounds().Count(s => s == "noplace");
        t.PointerTap(card);
        Assert.True(card.cardshake);
        Assert.Empty(g.SelectedCardsList);
        t.Settle();
        Assert.False(card.cardshake);
        Assert.Equal(before, BoardInvariant.Layout(t));
        Assert.Equal((0, 0), (Score, Step));
        Assert.Empty(g.UserActionList);
        Assert.Equal(noplace + 1, t.Sounds().Count(s => s == "noplace"));
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_double_tap_collects_columns_first_one_card_a_step_and_each_step_undoes_alone()
    {
        // the 2 of hearts in column 0, the ace of hearts in column 3, the ace of spades in the first free cell
        var t = Board(new[] { "KS 2H", "KD", "KC", "QS AH", "QC", "QH", "QD", "JS" }, new[] { "AS" });
        var g = t.Game;
        var p = t.BackgroundPoint();
        Assert.NotNull(p);
        t.Host.Tap(p.Value.X, p.Value.Y);
        t.Host.Tap(p.Value.X, p.Value.Y);
        Assert.True(g.doubleClickForCollect);
        t.Host.RunUntil(() => !g.doubleClickForCollect, 120);
        t.Settle();
        // Columns are searched before free cells at every step: the ace of hearts goes up, which
        // frees the way for the 2 in column 0, and the ace of spades comes last though it could
        // have gone at once.
        Assert.Equal(new[] { "3_8_1", "0_8_1", "12_9_1" }, g.UserActionList.Select(a => a.ToString()));
        Assert.Equal((30, 3), (Score, Step));
        Assert.Equal("AH 2H", string.Join(" ", g.CollectCardTotalList[0].Select(Cards.Name)));
        Assert.Equal("AS", Cards.Name(g.CollectCardTotalList[1].Single()));
        Assert.False(g.MaskForCheck.Enabled);
        Assert.Null(BoardInvariant.Settled(t));

        Undo(t);
        Assert.Same(t.Card("AS"), g.TempAreaPokerCards[0]);
        Undo(t);
        Assert.Equal("KS 2H", Col(t, 0));
        Undo(t);
        Assert.Equal("QS AH", Col(t, 3));
        // Three cards earned 30; each undo takes back 10 and costs 5, which leaves -15.
        Assert.Equal(30 - 3 * 15, Score);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_game_started_during_a_collection_chain_is_not_left_blocked()
    {
        // Three hearts lie in collecting order on one column, so the chain is still running after
        // two frames.
        var t = Board(new[] { "KS 3H 2H AH", "KD", "KC", "QS", "QC", "QH", "QD", "JS" });
        var g = t.Game;
        g.OnDoubleClickAction();
        t.Host.Step(2);
        Assert.True(g.doubleClickForCollect);
        Assert.True(g.MaskForCheck.Enabled);
        // the chain waits for its next step when a game is resumed from the record
        g.SaveGameData();
        // Continue makes StartGame take up the saved record instead of a new deal.
        TableHost.Data.Continue = true;
        g.StartGame(false);
        t.Host.Run(0.5f);
        Assert.False(g.doubleClickForCollect);
        Assert.False(g.MaskForCheck.Enabled);
        Assert.Null(BoardInvariant.Settled(t));
    }

    [Fact]
    public void A_double_tap_with_nothing_to_collect_changes_nothing()
    {
        // With empty foundations only an ace can go up, and none is exposed.
        var t = Board(new[] { "KS 2H", "KD", "KC", "QS", "QC", "QH", "QD", "JS" });
        var before = BoardInvariant.Layout(t);
        t.Game.OnDoubleClickAction();
        t.Host.Run(0.5f);
        Assert.Equal(before, BoardInvariant.Layout(t));
        Assert.Empty(t.Game.UserActionList);
        Assert.Equal((0, 0), (Score, Step));
    }

    [Fact]
    public void The_auto_complete_button_shows_only_when_collecting_alone_finishes_the_game()
    {
        // the 3 of clubs below the 5 of clubs: the 5 cannot leave before the 4, nor the 4 before the 3
        var t = Board(new[] { "KC QC JC TC 9C 8C 7C 6C 3C 5C 4C" }, foundations: new[] { "KH", "KD", "KS", "2C" });
        var g = t.Game;
        g.CheckAutoCollect();
        t.Host.Run(0.6f);
        // A low y is the hidden position of the button and 150 the shown one; the 0.6 s before
        // each check lets it get there.
        Assert.True(g.BtnAutoComplete.Node.LocalPosition.y < -100);
        t.Arrange(new[] { "KC QC JC TC 9C 8C 7C 6C 5C 4C 3C" }, foundations: new[] { "KH", "KD", "KS", "2C" });
        g.CheckAutoCollect();
        t.Host.Run(0.6f);
        Assert.Equal(150, g.BtnAutoComplete.Node.LocalPosition.y, 3);
        // pressing it collects to the win
        g.OnButtonClick(6);
        t.Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Win, 400);
        Assert.Equal(GameStatus.Win, TableHost.Data.GameStatus);
        Assert.All(g.CollectCardTotalList, f => Assert.Equal(13, f.Count));
        Assert.Equal(1, t.Sounds().Count(s => s == "win"));
    }

    [Fact]
    public void Foundation_tones_climb_and_wrap_after_the_tenth()
    {
        var t = Board(new[] { "KS" });
        var g = t.Game;
        // Starts the tone counter at a known value; eleven calls then give piano1 to piano10 and
        // piano1 again.
        g.soundid = 0;
        var heard = new List<string>();
        for (int i = 0; i < 11; i++) g.PlayCardCollectSound();
        var tones = t.Sounds().Where(s => s.StartsWith("piano", StringComparison.Ordinal)).TakeLast(11);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "piano" + i).Append("piano1"), tones);
    }
}
