/*
 * Saves a table in one start of the game and checks in the next start that it comes back, or that
 * it rightly does not. Each test boots through Launches, brings the table into a known state by
 * real moves or by a record written beforehand, ends the process, and boots again on the same
 * directory. Snapshots taken as text before the end are compared with the resumed table. The
 * static Game and Data look up the current singletons at each use, so after a Boot they mean the
 * new process. Cards must be at rest before a snapshot, because it holds their current positions
 * too.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Persistence;
using FreeCell.Ui;

namespace FreeCell.Tests.Lifecycle;

/// <summary>
/// Saving and resuming through real process starts: a table saved by the save step (background or quit) comes back in
/// the next process exactly as it was, and only a game in progress comes back.
/// </summary>
[NumberFormat]
[Collection("Process")]
public sealed class ResumeTests : IDisposable
{
    /// <summary>
    /// One directory per test case, since xUnit creates a new instance for each. The starts within
    /// a test share it, and it is the only thing they share on purpose.
    /// </summary>
    private readonly Launches _launches = new();

    public void Dispose() => _launches.Dispose();

    /// <summary>
    /// Throws when no table is open, so it can be used only after a Boot. A reference kept in a
    /// local variable would still point to the table of the earlier process.
    /// </summary>
    private static GamePlay Game => Launches.Game;
    private static GameData Data => Launches.Data;

    /// <summary>
    /// Deal 176 (three aces and two twos near the top) played by a fixed greedy order: cards to the
    /// foundations first, then between columns, then to a free cell; then a card walks round the free cells.
    /// Ends with cards on three foundations, three free cells taken and a long undo history.
    /// </summary>
    private void PlayMidGame()
    {
        _launches.Deal(176);
        // Each round makes at most one move, so there are at most 14 before the walk. The order of
        // the three searches is fixed, which gives the same game on every run.
        for (int made = 0; made < 14; made++)
        {
            // One flag serves all three searches: as soon as a move succeeds, the loop conditions
            // skip everything that is left of the round.
            bool moved = false;
            foreach (int from in Sources())
                for (int to = 8; to < 12 && !moved; to++) moved = _launches.Move(from, to);
            // A free cell can be the source here too. The column itself is left out as a target,
            // because dropping a card where it came from is no move.
            foreach (int from in Sources())
                for (int to = 0; to < 8 && !moved; to++) moved = to != from && _launches.Move(from, to);
            // Only columns feed the cells. Cards already in a cell are left alone here, or the
            // rounds would be spent on shifting them about.
            for (int from = 0; from < 8 && !moved; from++)
                for (int to = 12; to < 16 && !moved; to++) moved = Launches.Top(to) is null && _launches.Move(from, to);
            if (!moved) break;
        }
        // a card walks from cell to cell: each step is a move of its own
        for (int i = 0; i < 30; i++)
        {
            // With cells 12 to 14 taken, the first step moves 12 to 15, the next 13 to 12, and so
            // on. First throws if the cells are all full or all empty, so the play before must
            // leave at least one of each.
            int empty = Enumerable.Range(12, 4).First(p => Launches.Top(p) is null);
            int full = Enumerable.Range(12, 4).First(p => Launches.Top(p) is not null);
            Assert.True(_launches.Move(full, empty));
        }
        // 3.2 s gives at least three whole seconds on the clock, which the check below asks for.
        _launches.Host!.Run(3.2f); // the clock runs from the first press

        // These checks guard the setup and not the resume: if the deal or the move rules change,
        // they fail here with a clear cause. 37 moves are the 30 of the walk and at least 7 from
        // the rounds.
        Assert.True(Game.CollectCardTotalList.Sum(f => f.Count) >= 3, Launches.Board());
        Assert.InRange(Game.TempAreaPokerCards.Count(c => c is not null), 1, 3);
        Assert.True(Game.UserActionList.Count >= 37, $"{Game.UserActionList.Count} moves");
        Assert.True(Data.CalcTime);
        Assert.True(Data.PlayTotalTime >= 3);
        Assert.Equal(GameStatus.Playing, Data.GameStatus);
    }

    /// <summary>
    /// Places are numbered 0 to 7 for columns, 8 to 11 for foundations and 12 to 15 for free cells.
    /// Foundations are left out so that no card is taken down again. The filter runs while the
    /// sequence is being read, so it sees the board as it is at that moment.
    /// </summary>
    private static IEnumerable<int> Sources() => Enumerable.Range(0, 8).Concat(Enumerable.Range(12, 4)).Where(p => Launches.Top(p) is not null);

    /// <summary>What must come back: the board, each card's place and face, the undo stack, the counters and the texts.</summary>
    private sealed record Table(string Board, List<string> Cards, List<string> Undo, int Step, int Score, int Time, int Deal,
        string Deck, string StepText, string ScoreText, string TimeText, bool UndoEnabled)
    {
        /// <summary>
        /// Reads board, record and on-screen texts in one go, so a text that was not refreshed
        /// after a resume shows up as a difference even if the number behind it is right.
        /// </summary>
        public static Table Now() => new(Launches.Board(), Launches.Cards(), Launches.Undo(), Data.GameStep, Data.GameScore,
            Data.PlayTotalTime, Data.RandomDealNumber, string.Join("_", Data.CardRecordList), Game.StepText.Text, Game.ScoreText.Text,
            Game.TimeText.Text, Game.BtnUndo.Interactable);
    }

    [Theory]
    [InlineData("background")]
    [InlineData("quit")]
    public void A_game_in_progress_comes_back_in_the_next_process_as_it_was(string how)
    {
        _launches.Boot();
        PlayMidGame();
        var before = Table.Now();
        int moves = before.Undo.Count;
        // Taken before the save, to show later that a resume does not count as another game
        // played.
        int played = StatisticsData.Instance.PlayCounts;

        if (how == "background") _launches.Host!.GoBackground();
        else _launches.Host!.Quit();

        GameData stored = _launches.Stored<GameData>(GameData.Key)!;
        // Continue tells the next start to resume, while the clock flag is stored as off although
        // the clock was running.
        Assert.True(stored.Continue);
        Assert.False(stored.CalcTime);
        // Twelve lists are the eight columns and the four foundations. The free cells are kept
        // apart, in a text with one bar for each cell.
        Assert.Equal(12, stored.PokerCardOptionsLists.Count);
        Assert.Equal(4, stored.TempCardElementList!.Count(ch => ch == '|'));
        Assert.Equal(moves, stored.StepActionList.Count);

        // the next start: a new process on the same data
        HeadlessHost host = _launches.Boot();
        _launches.Settle();

        var after = Table.Now();
        Assert.Equal(before.Board, after.Board);
        Assert.Equal(before.Cards, after.Cards);
        Assert.Equal(before.Undo, after.Undo);
        // Record equality compares the two List members by reference, so they are replaced by the
        // same instances here. Their contents have been compared just above.
        Assert.Equal(before, after with { Cards = before.Cards, Undo = before.Undo });
        // Continue is used up by the resume: it is true on the disk but false in memory once the
        // table stands.
        Assert.Equal((GameStatus.Playing, false, false), (Data.GameStatus, Data.Continue, Data.CalcTime));
        Assert.Equal(52, Game.AllCards().Count());
        Assert.Empty(Game.WashedCardsList);
        Assert.Equal(played, StatisticsData.Instance.PlayCounts); // a resume is no new game
        Assert.Empty(_launches.Errors());

        // the clock waits for the next action
        host.Run(3);
        // Three seconds without a touch must not add to the playing time.
        Assert.Equal((before.Time, before.TimeText), (Data.PlayTotalTime, Game.TimeText.Text));

        // the undo stack is whole: every move can be taken back, down to the dealt layout
        for (int i = 0; i < moves; i++)
        {
            // A quarter of a second lets each card travel before the next undo is asked for.
            Game.OnUndoRelease();
            host.Run(0.25f);
        }
        _launches.Settle();
        Assert.Empty(Game.UserActionList);
        // An undo counts as an action: it starts the clock, and it adds a step instead of taking
        // one away. With 37 moves to undo, a step count of 37 would end at 74.
        Assert.True(Data.CalcTime);
        Assert.True(Data.PlayTotalTime > before.Time);
        Assert.Equal(before.Step + moves, Data.GameStep);
        // The expected board is worked out from the deal number alone, so a history that lost its
        // first moves on the way would fail here.
        Assert.Equal(Dealt(176), Launches.Board());
    }

    /// <summary>The board of a fresh deal of <paramref name="number"/>, from the deal rule itself.</summary>
    private static string Dealt(int number)
    {
        // Each picked number holds rank and suit: 28 gives 28 % 13 = 2, a three, and 28 / 13 = 2,
        // spades, so 3S. Cards go round the columns in turn, which leaves seven in columns 0 to 3
        // and six in the others.
        var picked = GamePlay.PickOrder(number);
        var columns = new List<string>[8];
        for (int c = 0; c < 8; c++) columns[c] = new List<string>();
        for (int j = 0; j < 52; j++)
            columns[j % 8].Add("A23456789TJQK"[picked[j] % 13] + "HDSC"[picked[j] / 13].ToString());
        // Must match the text of Launches.Board to the character, including the four empty cells
        // and the foundation lines that end at the colon.
        return string.Join("\n", columns.Select((l, c) => c + ":" + string.Join(" ", l))
            .Append("cells:-- -- -- --").Concat(Enumerable.Range(8, 4).Select(f => f + ":")));
    }

    [Fact]
    public void The_clock_of_a_resumed_game_starts_again_with_the_next_press()
    {
        _launches.Boot();
        PlayMidGame();
        int seconds = Data.PlayTotalTime;
        _launches.Host!.GoBackground();

        HeadlessHost host = _launches.Boot();
        host.Run(2);
        // Boot has already run half a second after the table opened, and two more have passed, yet
        // the stored time stands still.
        Assert.Equal(seconds, Data.PlayTotalTime);
        Assert.Equal(GameHelper.CaculateTime(seconds, true), Game.TimeText.Text);

        // The greedy play may have emptied column 0, so column 1 is the fallback.
        CardElement card = Launches.Top(0) ?? Launches.Top(1)!;
        card.OnCardSelected();
        Assert.True(Data.CalcTime);
        // The card goes back without a move, so the press alone is what started the clock.
        Game.CancelSelectedCards(true);
        // The extra 0.05 s is a margin for frame rounding: two whole seconds pass for certain, and
        // a third does not.
        host.Run(2.05f);
        Assert.Equal(seconds + 2, Data.PlayTotalTime);
        Assert.Equal(GameHelper.CaculateTime(seconds + 2, true), Game.TimeText.Text);
    }

    [Fact]
    public void A_resumed_game_can_be_replayed_from_its_stored_deck()
    {
        _launches.Boot();
        PlayMidGame();
        _launches.Host!.GoBackground();

        _launches.Boot();
        // The replay deals from this list, so it must have come back complete with the record.
        Assert.Equal(52, Data.CardRecordList.Count);
        Data.Init();
        // Set between Init and StartGame, in the same order in which Launches.Deal sets its deal
        // number.
        Data.Restart = true;
        Game.StartGame(false);
        Assert.True(_launches.Host!.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400));
        _launches.Settle();
        Assert.Equal(Dealt(176), Launches.Board());
        Assert.Empty(Game.UserActionList);
    }

    [Fact]
    public void Quitting_from_the_quit_panel_saves_the_game_in_progress()
    {
        _launches.Boot();
        PlayMidGame();
        string board = Launches.Board();
        // The back key asks for the quit panel, and one frame later it can be found in the scene.
        Game.OnBackKeyPressed();
        _launches.Host!.Step();
        // Single makes the test fail if the panel is missing and also if two roots hold one.
        QuitPanel panel = _launches.Host.Engine.Scenes.Active.Roots.Select(r => r.GetComponentInChildren<QuitPanel>()).Single(p => p is not null)!;
        panel.OnClick(2);
        // Read straight after the click, before another frame runs: the game is saved by the click
        // itself and not by the later shutdown.
        Assert.True(_launches.Stored<GameData>(GameData.Key)!.Continue);
        _launches.Host.Run(2);
        Assert.True(_launches.Host.QuitRequested);

        _launches.Boot();
        Assert.Equal(board, Launches.Board());
    }

    /// <summary>
    /// Runs from portrait to landscape and the other way round, so each layout is once the first
    /// and once the foreign one.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1920, 1080)]
    [InlineData(1920, 1080, 1080, 1920)]
    public void A_table_comes_back_laid_out_for_the_window_it_resumes_in(int width, int height, int otherWidth, int otherHeight)
    {
        _launches.Boot(width: width, height: height);
        _launches.Deal(176);
        // The three moves put cards on two foundations and in a free cell, so that every kind of
        // place has to be laid out again.
        Assert.True(_launches.Move(7, 10));
        Assert.True(_launches.Move(2, 8));
        Assert.True(_launches.Move(0, 12));
        // The board names only which card lies where, so it must be equal in both windows. The
        // card list also holds positions, so it must differ in the other window.
        string board = Launches.Board();
        List<string> cards = Launches.Cards();
        _launches.Host!.GoBackground();

        _launches.Boot(width: otherWidth, height: otherHeight);
        _launches.Host!.Run(1);
        _launches.Settle();
        Assert.Equal(board, Launches.Board());
        Assert.NotEqual(cards, Launches.Cards()); // the other layout
        // This save overwrites the record while the table has the other layout, so the last
        // comparison covers a trip through both shapes.
        _launches.Host.GoBackground();

        // back in a window of the first shape, every card lies exactly where it lay when first saved
        _launches.Boot(width: width, height: height);
        _launches.Host!.Run(1);
        _launches.Settle();
        Assert.Equal(board, Launches.Board());
        Assert.Equal(cards, Launches.Cards());
        Assert.Equal(["7_10_1", "2_8_1", "0_12_1"], Launches.Undo());
        Assert.Empty(_launches.Errors());
    }

    [Fact]
    public void A_resumed_table_is_played_through_the_screen()
    {
        _launches.Boot();
        _launches.Deal(176);
        // The moves leave the ace and the two of diamonds on top of columns 6 and 3 between them,
        // and the three of spades in the second free cell, ready for three taps.
        foreach ((int from, int to) in new[] { (7, 10), (2, 8), (0, 12), (1, 13) }) Assert.True(_launches.Move(from, to));
        _launches.Host!.GoBackground();

        _launches.Boot();
        string resumed = Launches.Board();
        CardElement ace = Launches.Top(3)!, two = Launches.Top(6)!, three = Launches.Top(13)!;
        Assert.Equal(("AD", "2D", "3S"), (Launches.Name(ace), Launches.Name(two), Launches.Name(three)));

        // The order matters: the two can go to the foundation only once its ace lies there.
        _launches.PointerTap(ace);
        Assert.True(Data.CalcTime); // the first touch starts the clock
        _launches.PointerTap(two);
        _launches.PointerTap(three);

        // The game chooses the target of a tap, so any foundation is accepted, as long as the two
        // lands on the ace.
        Assert.InRange(ace.CardColumn, 8, 11);
        Assert.Equal(ace.CardColumn, two.CardColumn);
        Assert.Same(two, Launches.Top(ace.CardColumn));
        Assert.Same(three, Launches.Top(0));
        // Index 1 is place 13, the cell the three of spades has left for column 0.
        Assert.Null(Game.TempAreaPokerCards[1]);
        // Four moves came back with the record and three were made by taps, so the new moves are
        // added to the resumed history instead of replacing it.
        Assert.Equal(7, Game.UserActionList.Count);

        // and the three new moves and the four resumed ones all undo
        for (int i = 0; i < 3; i++)
        {
            // Only the three taps are undone, which must lead back to exactly the table that was
            // resumed.
            Game.OnUndoRelease();
            _launches.Host!.Run(0.25f);
        }
        _launches.Settle();
        Assert.Equal(resumed, Launches.Board());
        Assert.Equal(["7_10_1", "2_8_1", "0_12_1", "1_13_1"], Launches.Undo());
        Assert.Empty(_launches.Errors());
    }

    [Fact]
    public void Four_empty_free_cells_are_stored_as_four_bars_and_come_back_empty()
    {
        _launches.Boot();
        _launches.Deal(176);
        Assert.True(_launches.Move(7, 10)); // the ace of spades up
        string board = Launches.Board();
        _launches.Host!.GoBackground();

        GameData stored = _launches.Stored<GameData>(GameData.Key)!;
        // Each cell ends with a bar whether it holds a card or not, so four empty cells still give
        // four bars.
        Assert.Equal("||||", stored.TempCardElementList);
        Assert.True(stored.Continue);

        _launches.Boot();
        Assert.Equal(board, Launches.Board());
        Assert.All(Game.TempAreaPokerCards, Assert.Null);
        Assert.Equal(["7_10_1"], Launches.Undo());
    }

    [Fact]
    public void Cards_held_at_the_save_are_stored_back_where_they_were_taken_from()
    {
        _launches.Boot();
        PlayMidGame();
        string board = Launches.Board();
        // The last card of a column is the exposed one, and so the one that can be picked up.
        CardElement held = Game.DealCardTotalList.First(c => c.Count > 0)[^1];
        held.OnCardSelected();
        Assert.NotEmpty(Game.SelectedCardsList);

        _launches.Host!.GoBackground();
        // Going to the background puts held cards back before the save. Otherwise they would
        // belong to no column when the table is written.
        Assert.Empty(Game.SelectedCardsList);
        Assert.Equal(board, Launches.Board());

        _launches.Boot();
        Assert.Equal(board, Launches.Board());
        Assert.Empty(Game.SelectedCardsList);
    }

    /// <summary>
    /// Kill means that the next Boot follows with no save in between. QuitBeforeItsFirstFrame quits
    /// right after StartGame, before any card has moved.
    /// </summary>
    public enum DealEnd { Quit, Background, Kill, QuitBeforeItsFirstFrame }

    /// <summary>A game closed during its deal used to come back as an empty table with no cards: it comes back as the deal.</summary>
    [Theory]
    [InlineData(DealEnd.Quit)]
    [InlineData(DealEnd.Background)]
    [InlineData(DealEnd.Kill)]
    [InlineData(DealEnd.QuitBeforeItsFirstFrame)]
    public void A_game_closed_during_its_deal_comes_back_as_that_deal_with_its_cards(DealEnd end)
    {
        _launches.Boot();
        _launches.Deal(177);
        // A game with a move in it comes first, so that an undo entry left over from it would show
        // in the checks after the resume.
        Assert.True(_launches.Move(Enumerable.Range(0, 8).First(c => Launches.Game.Board.ColumnLength(c) > 0), 12));
        // deal 176 once to the end, to know how it lies
        _launches.Deal(176);
        string dealt = Launches.Board();

        // Starts the game as Launches.Deal does, but without waiting for the deal to end, because
        // the point is to stop in the middle of it.
        Data.Init();
        Data.RandomDealNumber = 176;
        Game.StartGame(false);
        // 0.3 s is too short for the deal to finish, which the status check confirms in all four
        // cases.
        if (end != DealEnd.QuitBeforeItsFirstFrame) _launches.Host!.Run(0.3f);
        Assert.Equal(GameStatus.Start, Data.GameStatus);
        switch (end)
        {
            case DealEnd.Background: _launches.Host!.GoBackground(); break;
            // Nothing is written at this point, so the deal can come back only from what was
            // stored when it began.
            case DealEnd.Kill: break;
            // Covers both quit cases. They differ only in whether frames ran before.
            default: _launches.Host!.Quit(); break;
        }

        _launches.Boot();
        // Playing already when Boot returns: the stored deal is laid out as a finished table and
        // not dealt again card by card.
        Assert.Equal(GameStatus.Playing, Data.GameStatus);
        Assert.Equal(176, Data.RandomDealNumber);
        Assert.Equal(dealt, Launches.Board());
        Assert.Empty(Launches.Undo());
        Assert.Equal(52, Data.CardRecordList.Count);
        // it plays: the replay of its deck deals the same cards again
        Assert.True(_launches.Move(7, 10));
        // The move made just before has changed the table, so an equal board proves that the
        // replay deals from the stored deck.
        Game.BeginGame(GameStart.Replay(showAds: false));
        Assert.True(_launches.Host!.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400));
        _launches.Settle();
        Assert.Equal(dealt, Launches.Board());
        Assert.Empty(_launches.Errors());
    }

    [Fact]
    public void A_cleared_table_is_not_resumed()
    {
        _launches.Boot();
        PlayMidGame();
        Game.ClearGame();
        _launches.Host!.Quit();

        // The record is still there after the clearing. It is the flag that keeps the next start
        // from resuming it.
        Assert.False(_launches.Stored<GameData>(GameData.Key)!.Continue);
        _launches.Boot();
        // Boot keeps the automatic first game away, so with nothing to resume the table stays
        // empty.
        Assert.Empty(Game.AllCards());
        Assert.Equal("0", Game.StepText.Text);
    }

    [Fact]
    public void The_committed_table_fixture_resumes_as_an_earlier_build_stored_it()
    {
        _launches.Store(() =>
        {
            // The text goes in exactly as it was stored, past the present serialiser, so a change
            // in the format that breaks old records fails here.
            Services.Prefs.SetString(GameData.Key, Persistence.FixtureRecordsTests.Stored("GameData.table"));
            Services.Prefs.Save();
        });
        HeadlessHost host = _launches.Boot();
        _launches.Settle();

        GameData expected = Persistence.FixtureRecordsTests.Table();
        string Names(IEnumerable<CardOption> cards) => string.Join(" ", cards.Select(c => "A23456789TJQK"[c.Number - 1] + "HDSC"[(int)c.CardSuit].ToString()));
        var lists = expected.PokerCardOptionsLists;
        // The cells are written out by hand, because the record keeps them as text and not in the
        // twelve lists.
        string board = string.Join("\n", Enumerable.Range(0, 8).Select(c => c + ":" + Names(lists[c]))
            .Append("cells:KC -- 9S --").Concat(Enumerable.Range(8, 4).Select(f => f + ":" + Names(lists[f]))));
        Assert.Equal(board, Launches.Board());
        Assert.All(Game.AllCards(), c => Assert.False(c.IsBack));
        Assert.Equal(expected.StepActionList.Select(a => a.ToString()), Launches.Undo());
        // The stored 3725 seconds are 1 hour, 2 minutes and 5 seconds.
        Assert.Equal(("44", "-35", "01:02:05"), (Game.StepText.Text, Game.ScoreText.Text, Game.TimeText.Text));
        Assert.Equal((GameStatus.Playing, false, false, 1000000), (Data.GameStatus, Data.Continue, Data.CalcTime, Data.RandomDealNumber));
        Assert.Equal(52, Data.CardRecordList.Count);
        Assert.True(Game.BtnUndo.Interactable);
        Assert.Empty(_launches.Errors());
        host.Run(2);
        // Unchanged after two more seconds, because the clock is still waiting for the first
        // press.
        Assert.Equal(3725, Data.PlayTotalTime);
    }

    // ---- tables stored as an earlier process left them ----

    private static List<CardOption> Column(int place, params string[] cards) =>
        cards.Select(name => Option(name, place)).ToList();

    /// <summary>
    /// The index in each string gives the value: TH is 9 + 1 = 10 and suit 0. The position is only
    /// a rough one: place 12 gives 12 % 8 = 4 and x = -270 + 360 = 90, whatever the real slot is.
    /// </summary>
    private static CardOption Option(string name, int place)
    {
        int number = "A23456789TJQK".IndexOf(name[0]) + 1;
        var suit = (CardSuit)"HDSC".IndexOf(name[1]);
        return new CardOption(suit, number, place, false, new Vector3(-270 + 90 * (place % 8), 300, 0));
    }

    /// <summary>
    /// Expects twelve lists in the order of the places, columns first. The check fails the test
    /// with its reason if a hand-made table is not a valid one, before it is mistaken for a fault
    /// of the resume. No moves are added, so the undo history starts empty.
    /// </summary>
    private static GameData InProgress(List<CardOption>[] lists, string cells)
    {
        var data = new GameData
        {
            Continue = true, GameStatus = GameStatus.Playing, GameStep = 60, GameScore = 210, PlayTotalTime = 400, RandomDealNumber = 5,
            TempCardElementList = cells,
        };
        data.PokerCardOptionsLists.AddRange(lists);
        Assert.True(data.IsPlayableTable(out string why), why);
        return data;
    }

    /// <summary>51 cards on the foundations and the king of clubs alone in column 0.</summary>
    private static GameData AlmostWon()
    {
        var lists = new List<CardOption>[12];
        for (int i = 0; i < 12; i++) lists[i] = new List<CardOption>();
        lists[0] = Column(0, "KC");
        // The fourth suit, clubs, stops at the queen: 3 × 13 + 12 = 51 cards, and the king in
        // column 0 makes 52.
        for (int f = 0; f < 4; f++)
            for (int n = 1; n <= (f == 3 ? 12 : 13); n++)
                lists[8 + f].Add(Option("A23456789TJQK"[n - 1] + "HDSC"[f].ToString(), 8 + f));
        return InProgress(lists, "||||");
    }

    [Fact]
    public void A_game_backgrounded_during_the_win_animation_is_stored_as_not_continuing()
    {
        _launches.Store(() => AlmostWon().SaveData());
        HeadlessHost host = _launches.Boot();
        Assert.Equal("0:KC", Launches.Board().Split('\n')[0]);
        _launches.Settle();
        // the resume runs the auto-complete test: the king alone is left, so the button slides in
        Assert.NotEqual(new Vector3(245, -150, 0), Game.BtnAutoComplete.Node.LocalPosition);

        // Place 11 is the foundation of the clubs. The last card turns the status to Win at once,
        // while the animation is still to come.
        Assert.True(_launches.Move(0, 11));
        Assert.Equal(GameStatus.Win, Data.GameStatus);
        host.GoBackground();
        // A won game must not come back, so Continue is false although the record keeps the status
        // Win.
        Assert.False(_launches.Stored<GameData>(GameData.Key)!.Continue);
        Assert.Equal(GameStatus.Win, _launches.Stored<GameData>(GameData.Key)!.GameStatus);

        // the win sequence goes on in this process and ends in the win panel
        host.ComeForeground();
        // Two seconds are enough for the win sequence to finish, after which the status is Clear.
        // The save at the quit must not turn Continue on again.
        host.Run(2);
        Assert.Equal(GameStatus.Clear, Data.GameStatus);
        host.Quit();
        Assert.False(_launches.Stored<GameData>(GameData.Key)!.Continue);

        _launches.Boot();
        Assert.Empty(Game.AllCards());
        Assert.False(Data.Continue);
    }

    /// <summary>
    /// No ace within reach and every card on top red: the only moves left are into the last free cell.
    /// Moving the ten of hearts there ends the game in the game-over panel.
    /// </summary>
    private static GameData OneMoveFromStuck()
    {
        var lists = new List<CardOption>[12];
        for (int i = 0; i < 12; i++) lists[i] = new List<CardOption>();
        // The last name in each row is the exposed card. When the ten of hearts goes, the eight of
        // hearts appears, so the top cards are still all red and none fits on another.
        string[] reds = ["7H 8H TH", "9H 6H", "5H 4H", "3H 2H", "KD QD", "JD TD", "9D 8D", "7D 6D"];
        // 32 cards to bury, four at the bottom of each of the eight columns: all aces and all
        // black cards are among them. With 17 red cards above and 3 in the cells that makes 52.
        var deep = new Queue<string>(["AH", "AD", "2D", "3D", "4D", "5D"]);
        foreach (char s in "SC")
            foreach (char r in "A23456789TJQK")
                deep.Enqueue(r.ToString() + s);
        for (int c = 0; c < 8; c++)
        {
            var names = new List<string>();
            for (int k = 0; k < 4; k++) names.Add(deep.Dequeue());
            names.AddRange(reds[c].Split(' '));
            lists[c] = Column(c, names.ToArray());
        }
        // Proves that every buried card was dealt out, so none is missing from the table.
        Assert.Empty(deep);
        // The null is the one free cell, place 15, which the last move will fill.
        string cells = GameData.FreeCellText([Option("KH", 12), Option("QH", 13), Option("JH", 14), null]);
        return InProgress(lists, cells);
    }

    [Fact]
    public void A_game_that_ended_in_the_game_over_panel_is_resumed()
    {
        _launches.Store(() => OneMoveFromStuck().SaveData());
        HeadlessHost host = _launches.Boot();
        Assert.True(_launches.Move(0, 15));
        host.Run(0.5f);
        Assert.Contains(host.LogLines, l => l.EndsWith("lost", StringComparison.Ordinal));
        Assert.NotNull(host.Find("GameOverPanel"));
        // The panel does not change the status, which is why the save below still counts the game
        // as in progress and the player can come back to undo.
        Assert.Equal(GameStatus.Playing, Data.GameStatus);
        string board = Launches.Board();
        List<string> undo = Launches.Undo();
        host.GoBackground();
        Assert.True(_launches.Stored<GameData>(GameData.Key)!.Continue);

        _launches.Boot();
        Assert.Equal(board, Launches.Board());
        Assert.Equal(undo, Launches.Undo());
        // The record began at step 60 and the one move made it 61.
        Assert.Equal((GameStatus.Playing, 61), (Data.GameStatus, Data.GameStep));
    }

    [Fact]
    public void A_stored_table_comes_back_face_up_with_foundation_and_cell_cards_on_their_slots()
    {
        GameData record = OneMoveFromStuck();
        // Turns the column cards face down in the record only, to show that the resume does not
        // take over the stored face.
        foreach (var list in record.PokerCardOptionsLists.Take(8))
            foreach (var card in list) card.IsBack = true;
        _launches.Store(() => record.SaveData());

        _launches.Boot();
        _launches.Settle();

        Assert.All(Game.AllCards(), c => Assert.False(c.IsBack));
        for (int i = 0; i < 3; i++)
        {
            CardElement cell = Game.TempAreaPokerCards[i]!;
            // The stored position of these cards is the rough one from Option, so a match with the
            // slot shows that the resume places them by their cell.
            Assert.Equal((12 + i, Game.FreeCellPlace(i)), (cell.CardColumn, cell.TargetPosition));
            Assert.Same(Game.TempAreaStorageTransforms[i], cell.mTransform.Parent);
        }
        Assert.Null(Game.TempAreaPokerCards[3]);
        // The 400 stored seconds are 6 minutes and 40 seconds.
        Assert.Equal(("60", "210", "00:06:40"), (Game.StepText.Text, Game.ScoreText.Text, Game.TimeText.Text));
        Assert.Empty(_launches.Errors());
    }
}
