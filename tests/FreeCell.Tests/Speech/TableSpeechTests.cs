/*
 * Checks the exact words the table says for each key, on boards laid out by hand. Start arranges a
 * board with the ace of hearts already up, turns speech on through the settings and empties the
 * record; a test then sends keys and compares the last or all utterances. The solver's line can
 * arrive at any moment, so Last and Said leave out whatever SolverLine recognises. Settings and
 * language are reached through static instances, which is why the class is in the "Process"
 * collection.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Speech;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Speech;

/// <summary>What the table says for each key: the focus, picking up, putting down, refusals with their reasons, undo, redo, hints, collection.</summary>
[Collection("Process")]
public sealed class TableSpeechTests
{
    // 0: KH   1: QS   2: 9D 8C   3: JD TS 9H (a run of three)   4: 2H   5-7 empty; the ace of hearts is up
    private static readonly string[] Board = { "KH", "QS", "9D 8C", "JD TS 9H", "2H", "", "", "" };
    // every free cell full and one empty column: a run of 2 may move onto a card but only 1 card into the empty column
    private static readonly string[] Tight = { "2C 9H 8S", "KC", "KD", "KS", "QH", "QD", "QC", "" };
    /// <summary>
    /// With no free cell and one empty column, (0 + 1) x 2 = 2 cards can move onto a card, but only
    /// 0 + 1 = 1 into the empty column itself. The same cells serve Stuck, where no column is empty
    /// either.
    /// </summary>
    private static readonly string[] TightCells = { "5S", "6S", "7S", "4D" };
    // nowhere to go: no empty column, no free cell, nothing fits
    private static readonly string[] Stuck = { "9H 8S", "KC", "KD", "KS", "QH", "QD", "QC", "JC" };

    internal static TableHost Start(string[]? board = null, string?[]? cells = null, int width = 1080, int height = 1920)
    {
        var t = TableHost.Start(width, height);
        t.Arrange(board ?? Board, cells, foundations: new[] { "AH" });
        // Set directly instead of by the key. The step lets anything this sets off be said, and
        // the clear then drops it, so the record begins with the test's first key.
        Settings.Current.Speech.Value = true;
        t.Host.Step();
        t.Host.Speech.Clear();
        return t;
    }

    /// <summary>The last words said for a key; the solver's line, which comes whenever its look ends, left aside.</summary>
    internal static string Last(TableHost t) => t.Host.Speech.Said.LastOrDefault(s => !SolverLine(s)) ?? "";

    private static string[] Said(TableHost t) => t.Host.Speech.Said.Where(s => !SolverLine(s)).ToArray();

    /// <summary>
    /// Recognised by its first words alone, so a table line that began with one of these would be
    /// left out of Last and Said as well.
    /// </summary>
    internal static bool SolverLine(string s) =>
        s.StartsWith("Winnable", StringComparison.Ordinal) || s.StartsWith("No longer winnable", StringComparison.Ordinal)
        || s.StartsWith("This deal cannot be won", StringComparison.Ordinal) || s.StartsWith("Showing", StringComparison.Ordinal);

    /// <summary>
    /// Keys are separated by blanks and sent one by one. On column 4, a run of three, each Up takes
    /// one more card: "4 Up" gives 2 and "4 Up Up" gives 3, while a third Up finds no more to take
    /// and moves on to free cell 4. Return lifts what is taken, a place key moves the focus, and a
    /// second Return puts down or is refused. A refusal names what the target needs: the two of
    /// hearts takes a black ace, whichever card was offered.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // board, keys, the last words said
        { "board", "4", "Column 4, 3 cards, nine of hearts; run of 3 from jack of diamonds" },
        { "board", "6", "Column 6, empty" },
        { "board", "U", "Hearts foundation, up to ace" },
        { "board", "I", "Foundation 2, empty" },
        { "board", "Q", "Free cell 1, empty" },
        { "board", "4 Up", "Taking 2 cards from ten of spades" },
        { "board", "4 Up Up Up", "Free cell 4, empty" },
        { "board", "4 Down", "Taking 1 card from nine of hearts. One at the least" },
        { "board", "4 Up Up Return", "Lifted 3 cards: jack of diamonds, ten of spades, nine of hearts. Goes to column 2, an empty column" },
        { "board", "5 Return", "Lifted 1 card: two of hearts. Goes to a foundation, an empty column, a free cell" },
        { "board", "4 Up Up Return 2", "Column 2, 1 card, queen of spades; fits here" },
        { "board", "4 Up Up Return 1", "Column 1, 1 card, king of hearts; does not fit" },
        { "board", "4 Up Up Return 2 Return", "Moved to column 2" },
        { "board", "5 Return U Return", "Moved to hearts foundation" },
        { "board", "4 Up Up Return 2 Return Ctrl+Z", "Undo: 3 cards from jack of diamonds back to column 4" },
        { "board", "4 Up Up Return 2 Return Ctrl+Z Ctrl+Y", "Redo: 3 cards from jack of diamonds to column 2" },
        { "board", "5 B", "Two of hearts to hearts foundation" },
        { "board", "3 Return 5 Return", "Cannot put the eight of clubs on the two of hearts: it needs a black ace" },
        { "board", "3 Return 1 Return", "Cannot put the eight of clubs on the king of hearts: it needs a black queen" },
        { "board", "1 Return U Return", "The king of hearts cannot go up: the two of hearts comes first" },
        { "board", "1 Return I Return", "The king of hearts cannot go up: a foundation starts with an ace" },
        { "board", "4 Up Return Q Return", "Only one card fits in a free cell" },
        { "board", "4 Return Escape", "Put back" },
        { "board", "4 Return 4 Return", "Put back" },
        { "board", "6 Return", "Nothing to pick up" },
        { "board", "Ctrl+Z", "Nothing to undo" },
        { "board", "Ctrl+Y", "Nothing to redo" },
        { "tight", "1 Up Return 8 Return", "Cannot move 2 cards to an empty column: room for 1" },
        { "tight", "1 Return Q Return", "Free cell 1 is taken" },
        { "tight", "Q", "Free cell 1, five of spades" },
        { "stuck", "1 B", "No place for the eight of spades" },
        { "stuck", "1 Return", "Lifted 1 card: eight of spades. Fits nowhere" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_key_says_what_it_did_with_the_reason_of_a_refusal(string board, string keys, string said)
    {
        // Any name other than "tight" and "stuck" stands for the default Board.
        var t = board switch
        {
            "tight" => Start(Tight, TightCells),
            "stuck" => Start(Stuck, TightCells),
            _ => Start(),
        };
        foreach (var key in keys.Split(' ')) t.Host.Keys(key);
        // Settling comes before the reading, so words spoken while a move finishes are counted
        // too.
        t.Settle();
        Assert.Equal(said, Last(t));
    }

    [Theory]
    // portrait: the columns left to right, then up to the top row and back along it right to left
    [InlineData(1080, 1920, "1 Right Right Right Right Right Right Right Up Left Left Left Left Left Left Left",
        "Column 1|Column 2|Column 3|Column 4|Column 5|Column 6|Column 7|Column 8|Foundation 4|Foundation 3|Foundation 2|Hearts foundation|Free cell 4|Free cell 3|Free cell 2|Free cell 1")]
    // landscape: the free cells stand down the left side, the foundations down the right
    [InlineData(1920, 1080, "Q Down Down Down 1 Right Right Right Right Right Right Right Right Down Down Down",
        "Free cell 1|Free cell 2|Free cell 3|Free cell 4|Column 1|Column 2|Column 3|Column 4|Column 5|Column 6|Column 7|Column 8|Hearts foundation|Foundation 2|Foundation 3|Foundation 4")]
    public void The_focus_says_each_of_the_sixteen_places_as_the_arrows_walk_the_screen(int width, int height, string keys, string order)
    {
        var t = Start(width: width, height: height);
        // Applies the layout for the given size before the walk; the clear after it keeps words
        // caused by the layout out of the list.
        t.ApplyScreenOrientation();
        t.Host.Speech.Clear();
        foreach (var key in keys.Split(' ')) t.Host.Keys(key);
        // Cuts each utterance at its first comma, which leaves the place: "Free cell 1, empty"
        // becomes "Free cell 1". Both walks have 16 keys for 16 places, so each key must say
        // exactly one.
        var places = t.Host.Speech.Said.Select(s => s.Split(',')[0]).ToArray();
        Assert.Equal(order.Split('|'), places);
    }

    [Fact]
    public void Tab_says_the_first_place_of_the_next_group_and_shift_tab_goes_back()
    {
        var t = Start();
        // Right only puts the focus among the columns; from there Tab goes on to the free cells
        // and then to the foundations.
        t.Host.Keys("Right", "Tab");
        Assert.Equal("Free cell 1, empty", Last(t));
        t.Host.Keys("Tab");
        Assert.Equal("Hearts foundation, up to ace", Last(t));
        t.Host.Keys("Shift+Tab");
        Assert.Equal("Free cell 1, empty", Last(t));
    }

    [Fact]
    public void A_hint_says_its_number_and_its_move_and_the_collection_says_one_summary_line()
    {
        var t = Start();
        t.Host.Keys("H");
        Assert.True(t.Host.RunUntil(() => t.Host.Speech.Said.Any(s => s.StartsWith("Hint 1 of ", StringComparison.Ordinal)), 120));
        // Read from the game after the hint was said, so the expected text does not fix how many
        // hints this board has.
        int hints = t.Game.HintInfoList.Count;
        Assert.True(t.Host.Speech.Said.Contains($"Hint 1 of {hints}: two of hearts to hearts foundation"), string.Join("\n", t.Host.Speech.Said));

        t.Host.Speech.Clear();
        // Ends the hint display first, so that no hint line mixes with the words of the
        // collection.
        t.Game.StopHintDisplay();
        t.Host.Keys("C");
        // Waits for the flag to fall as well as for the first words; by then a line for each card
        // would have shown up and made Single fail.
        Assert.True(t.Host.RunUntil(() => Said(t).Length > 0 && !t.Game.doubleClickForCollect, 300));
        // the two of hearts went up by the collection: one line for it, not a line a card
        Assert.Equal("Collected the two of hearts", Assert.Single(Said(t)));
        t.Host.Keys("C");
        // More than one, because the record still holds the line of the first collection.
        Assert.True(t.Host.RunUntil(() => Said(t).Length > 1, 300));
        Assert.Equal("Nothing to collect", Last(t));
    }

    [Fact]
    public void The_reading_keys_say_the_columns_the_cells_and_foundations_the_score_and_the_deal_and_A_says_it_again()
    {
        // This board has full cells, a column of several cards and an empty column, so the
        // readings cover each of these forms.
        var t = Start(Tight, TightCells);
        t.Host.Keys("T");
        Assert.Equal("Column 1, two of clubs, nine of hearts, eight of spades. Column 2, king of clubs. Column 3, king of diamonds. Column 4, king of spades. "
                     + "Column 5, queen of hearts. Column 6, queen of diamonds. Column 7, queen of clubs. Column 8, empty", Last(t));
        t.Host.Keys("F");
        Assert.Equal("Free cell 1, five of spades; free cell 2, six of spades; free cell 3, seven of spades; free cell 4, four of diamonds. "
                     + "Hearts foundation, up to ace; foundation 2, empty; foundation 3, empty; foundation 4, empty", Last(t));
        t.Host.Keys("M");
        Assert.StartsWith("Score 0, 0 moves, time 0 seconds", Last(t));
        t.Host.Keys("D");
        Assert.Equal(DealTitle.DealName(t.Game, TableHost.Data), Last(t));
        int said = Said(t).Length;
        t.Host.Keys("A");
        Assert.Equal(said + 1, Said(t).Length);
        // The last line but one is the deal's name from D, and the last is its repetition by A.
        Assert.Equal(Said(t)[^2], Last(t));
    }

    [Fact]
    public void Cards_places_and_refusals_are_said_in_chinese_as_chinese_players_name_them()
    {
        var t = Start();
        // Changed while speech is already on, so the words and the language tag must follow the
        // language at the time of speaking.
        LanguageService.Instance.Language = "Chinese";
        t.Host.Keys("4");
        Assert.Equal("第4列，3张牌，红桃9；可连移3张，从方块J起", Last(t));
        // Return without Up lifts the nine alone. The reason again names what the king takes, a
        // black queen, not where the nine could go.
        t.Host.Keys("Return", "1", "Return");
        Assert.Equal("红桃9不能放在红桃K上：需要黑色Q", Last(t));
        Assert.Equal("zh", t.Host.Speech.Language);
    }
}
