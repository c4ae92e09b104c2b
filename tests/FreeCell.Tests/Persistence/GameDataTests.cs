/*
 * Checks how GameData, the record of one game, is judged, stored and loaded again. MidGame builds
 * a whole table in progress, and the tests either pass it to IsPlayableTable, spoil it in one way
 * first, or save it and call Relaunch on the scope, after which GameData.Instance reads the stored
 * record back. The expected outcomes are a full return, a game no longer resumed but with its
 * counters kept, or a fresh record with one logged error. Saving has to come before Relaunch, and
 * the first use of Instance after it, because Instance keeps what it loaded.
 */
using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

[NumberFormat]
[Collection("Process")]
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees what another one stored. The
    /// instances and Services.Prefs are static, though, which is why the class sits in the
    /// "Process" collection, whose tests run one after another.
    /// </summary>
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A game in progress as the table writes it: hearts ace to three on the first foundation, the
    /// clubs ace on the third, the king of spades and the queen of diamonds in free cells 0 and 2,
    /// the other 46 cards over the eight columns, and an undo history.
    /// </summary>
    internal static GameData MidGame()
    {
        var data = new GameData { Continue = true, GameStatus = GameStatus.Playing, GameStep = 23, GameScore = 85, RandomDealNumber = 31465, PlayTotalTime = 240 };
        // A new GameData has no lists at all, so the twelve are added here: 0 to 7 are the
        // columns, 8 to 11 the foundations. Free cells are places 12 to 15 and live in
        // TempCardElementList instead.
        for (int i = 0; i < 12; i++) data.PokerCardOptionsLists.Add(new List<CardOption>());
        for (int n = 1; n <= 3; n++) data.PokerCardOptionsLists[8].Add(new CardOption(CardSuit.Heart, n, 8, false, new Vector3(86.5f, 560, 0)));
        data.PokerCardOptionsLists[10].Add(new CardOption(CardSuit.Club, 1, 10, false, new Vector3(286.5f, 560, 0)));
        int dealt = 0;
        foreach (CardSuit suit in Enum.GetValues<CardSuit>())
            for (int n = 1; n <= 13; n++)
            {
                // These six cards already lie on foundations or in free cells; dealing them again
                // would put them on the table twice.
                if ((suit == CardSuit.Heart && n <= 3) || (suit == CardSuit.Club && n == 1)
                    || (suit == CardSuit.Spade && n == 13) || (suit == CardSuit.Diamond && n == 12))
                    continue;
                // Only dealt cards are counted, so a skipped one leaves no gap. With 46 cards,
                // columns 0 to 5 get six each and columns 6 and 7 get five, which the faults below
                // need for the cards they pick by index.
                int column = dealt % 8;
                int depth = data.PokerCardOptionsLists[column].Count;
                // For example, the third card of column 3 has depth 2 and stands at x = -271.5 +
                // 270 = -1.5 and y = 300 - 80.5 = 219.5. Steps of a quarter are exact in a float,
                // so the positions can be compared after a round trip through text.
                data.PokerCardOptionsLists[column].Add(new CardOption(suit, n, column, false, new Vector3(-271.5f + 90 * column, 300 - 40.25f * depth, 0)));
                dealt++;
            }
        data.TempCardElementList = GameData.FreeCellText([
            new CardOption(CardSuit.Spade, 13, 12, false, new Vector3(-271.5f, 560, 0)),
            null,
            new CardOption(CardSuit.Diamond, 12, 14, false, new Vector3(-91.5f, 560, 0)),
            null,
        ]);
        data.StepActionList.AddRange([new UserAction(3, 12, 1), new UserAction(2, 8, 1), new UserAction(5, 1, 3), new UserAction(0, 14, 1)]);
        return data;
    }

    /// <summary>
    /// Each case breaks one rule of a table that is otherwise left as whole as possible, so that no
    /// other check hides the one meant. Clone gives the doubled card column 4 to match its new
    /// list, and Take removes a card before it joins a foundation, which keeps the total at 52. In
    /// the free cell texts a card has seven fields, the third being its place, and a bar closes
    /// each cell: "a||b||" is four cells, "a||b|||" five. Cell 0 is place 12, so a card there that
    /// names 13 is wrong.
    /// </summary>
    public static TheoryData<string, Action<GameData>> Faults => new()
    {
        { "eleven lists", d => d.PokerCardOptionsLists.RemoveAt(11) },
        { "thirteen lists", d => d.PokerCardOptionsLists.Add(new List<CardOption>()) },
        { "a card missing", d => d.PokerCardOptionsLists[4].RemoveAt(0) },
        { "a card twice", d => d.PokerCardOptionsLists[4][0] = Clone(d.PokerCardOptionsLists[5][0], 4) },
        { "a card in the list of another place", d => d.PokerCardOptionsLists[6][1].Column = 7 },
        { "no such card number", d => d.PokerCardOptionsLists[6][1].Number = 14 },
        { "no such suit", d => d.PokerCardOptionsLists[6][1].CardSuit = (CardSuit)4 },
        { "a foundation out of order", d => (d.PokerCardOptionsLists[8][0].Number, d.PokerCardOptionsLists[8][1].Number) = (2, 1) },
        { "a foundation of two suits", d => d.PokerCardOptionsLists[8].Add(Take(d, CardSuit.Diamond, 4, 8)) },
        { "a foundation not starting with an ace", d => d.PokerCardOptionsLists[9].Add(Take(d, CardSuit.Spade, 2, 9)) },
        { "three free cells", d => d.TempCardElementList = "3_13_12_False_0_0_0||1_12_14_False_0_0_0" },
        { "five free cells", d => d.TempCardElementList = "2_13_12_False_0_0_0||1_12_14_False_0_0_0|||" },
        { "a free cell card that does not read", d => d.TempCardElementList = "2_13_12_False_0_0||1_12_14_False_0_0_0||" },
        { "a free cell card in another cell", d => d.TempCardElementList = "2_13_13_False_0_0_0||1_12_14_False_0_0_0||" },
        { "an undo step to no place", d => d.StepActionList.Add(new UserAction(3, 16, 1)) },
        { "an undo step from nowhere", d => d.StepActionList.Add(new UserAction(-2, 4, 1)) },
        { "an undo step of no cards", d => d.StepActionList.Add(new UserAction(3, 4, 0)) },
        { "several cards to a free cell", d => d.StepActionList.Add(new UserAction(3, 13, 2)) },
        { "a run longer than a suit", d => d.StepActionList.Add(new UserAction(3, 4, 14)) },
    };

    /// <summary>
    /// A new object is needed because the faults alter cards in place; one card shared by two lists
    /// would change in both.
    /// </summary>
    private static CardOption Clone(CardOption c, int column) => new(c.CardSuit, c.Number, column, c.IsBack, c.Position);

    /// <summary>Moves the given card from its tableau column to <paramref name="place"/>.</summary>
    private static CardOption Take(GameData d, CardSuit suit, int number, int place)
    {
        foreach (List<CardOption> column in d.PokerCardOptionsLists.Take(8))
        {
            // FindIndex gives -1 where the card is not in this column, and the search goes on to
            // the next.
            int i = column.FindIndex(c => c.CardSuit == suit && c.Number == number);
            if (i < 0) continue;
            CardOption card = column[i];
            // Removing from the inner list does not disturb the loop, which walks the outer one.
            // The caller must add the returned card to the list of its new place.
            column.RemoveAt(i);
            return Clone(card, place);
        }
        // Reached for a card that is on a foundation or in a free cell, such as the two of hearts,
        // so a badly chosen case fails loudly instead of testing nothing.
        throw new InvalidOperationException("no such card in the columns");
    }

    [Fact]
    public void A_table_as_the_game_writes_it_is_playable()
    {
        GameData data = MidGame();
        Assert.True(data.IsPlayableTable(out string why), why);

        // All four free cells empty, their two cards back in the columns.
        data.PokerCardOptionsLists[0].Add(new CardOption(CardSuit.Spade, 13, 0, false, default));
        // The place given to each card must match its list, here 0 and 1. The position stays at
        // its default and the table still passes, so playability does not hang on where a card is
        // drawn.
        data.PokerCardOptionsLists[1].Add(new CardOption(CardSuit.Diamond, 12, 1, false, default));
        data.TempCardElementList = GameData.FreeCellText([null, null, null, null]);
        // Four bars for four empty cells: the bar ends a cell rather than parting two of them.
        Assert.Equal("||||", data.TempCardElementList);
        Assert.True(data.IsPlayableTable(out why), why);
        Assert.All(data.ReadFreeCells(), Assert.Null);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_table_that_cannot_be_is_found_out(string fault, Action<GameData> spoil)
    {
        GameData data = MidGame();
        spoil(data);
        Assert.False(data.IsPlayableTable(out string why), fault);
        // A refusal has to come with a reason.
        Assert.NotEmpty(why);
    }

    [Fact]
    public void A_game_in_progress_comes_back_from_the_store()
    {
        GameData data = MidGame();
        // Runs through ace to king suit by suit: k = 0 is the ace of hearts, k = 12 its king, k =
        // 13 the next suit's ace. The 52 must differ, since a full deck with a card twice is
        // refused on loading.
        for (int k = 0; k < 52; k++) data.CardRecordList.Add(new CardRecord(k % 13 + 1, (CardSuit)(k / 13)));
        data.DailyGame = true;
        data.DailyGameTime = new DateTime(2019, 8, 21);
        data.SaveData();
        // SaveData fills the deck text from CardRecordList, so the text is only right after the
        // call.
        Assert.StartsWith("1|Heart_2|Heart_", data.CardRecordListString);

        _scope.Relaunch();
        GameData back = GameData.Instance;

        Assert.True(back.Continue);
        Assert.Equal((GameStatus.Playing, 23, 85, 31465, 240), (back.GameStatus, back.GameStep, back.GameScore, back.RandomDealNumber, back.PlayTotalTime));
        Assert.Equal((true, new DateTime(2019, 8, 21)), (back.DailyGame, back.DailyGameTime));
        Assert.Equal(data.CardRecordList.Select(c => c.ToString()), back.CardRecordList.Select(c => c.ToString()));
        // Cards are compared through their text, list by list, so both the order within a list and
        // the split over the lists count.
        Assert.Equal(data.PokerCardOptionsLists.Select(l => l.Select(c => c.ToString())), back.PokerCardOptionsLists.Select(l => l.Select(c => c.ToString())));
        Assert.Equal(data.TempCardElementList, back.TempCardElementList);
        Assert.Equal(data.StepActionList.Select(s => s.ToString()), back.StepActionList.Select(s => s.ToString()));
        Assert.Empty(_scope.LinesSinceStart());
    }

    /// <summary>
    /// Splitting an empty text gives one empty piece, which must not be taken for a card or for
    /// damage.
    /// </summary>
    [Fact]
    public void An_empty_deck_text_adds_no_cards()
    {
        new GameData { RandomDealNumber = 4 }.SaveData();
        _scope.Relaunch();
        Assert.Equal("", GameData.Instance.CardRecordListString);
        Assert.Empty(GameData.Instance.CardRecordList);
        Assert.Equal(4, GameData.Instance.RandomDealNumber);
    }

    [Fact]
    public void An_impossible_table_is_not_resumed_and_leaves_settings_and_statistics_alone()
    {
        GameData data = MidGame();
        // Leaves 51 cards. SaveData stores them all the same; the table is judged on loading.
        data.PokerCardOptionsLists[4].RemoveAt(0);
        data.SaveData();
        SaveDataHelper.SaveData(PermanentData.Key, new PermanentData { Launch = 8, CardFaceIndex = 2, UserGroup = 1 });
        SaveDataHelper.SaveData(StatisticsData.Key, new StatisticsData { PlayCounts = 30, WonCounts = 11 });
        // Taken before the relaunch, to show below that refusing the game did not touch its stored
        // text.
        string storedGame = Services.Prefs.GetString(GameData.Key);
        _scope.Relaunch();

        GameData game = GameData.Instance;

        Assert.False(game.Continue);
        // A refused table gives up the whole record: the step is 0 here, not the stored 23.
        Assert.Equal((GameStatus.Clear, 0, 0), (game.GameStatus, game.GameStep, game.PokerCardOptionsLists.Count));
        Assert.Single(_scope.ErrorsSinceStart());
        Assert.Equal(storedGame, Services.Prefs.GetString(GameData.Key)); // kept until the next save writes over it
        Assert.Equal((8, 2), (PermanentData.Instance.Launch, PermanentData.Instance.CardFaceIndex));
        Assert.Equal((30, 11), (StatisticsData.Instance.PlayCounts, StatisticsData.Instance.WonCounts));
    }

    [Fact]
    public void A_finished_game_is_not_checked_as_a_table()
    {
        // Not in progress: nothing will be put on the table, so its lists need not be whole.
        GameData data = MidGame();
        data.Continue = false;
        data.GameStatus = GameStatus.Win;
        data.PokerCardOptionsLists.Clear();
        data.SaveData();
        // Had the empty lists been checked as a table, the load would have logged an error and
        // lost the step count of 23.
        _scope.Relaunch();
        // not resumed, so no game is under way: the status is Clear whatever was stored
        Assert.Equal((GameStatus.Clear, 23), (GameData.Instance.GameStatus, GameData.Instance.GameStep));
        Assert.Empty(_scope.LinesSinceStart());
    }

    /// <summary>
    /// The table is whole in these cases, so Continue alone decides: when it is false the status
    /// becomes Clear, while step and deal number stay as stored.
    /// </summary>
    [Theory]
    [InlineData(GameStatus.Start)]
    [InlineData(GameStatus.Playing)]
    [InlineData(GameStatus.Win)]
    [InlineData(GameStatus.Clear)]
    public void A_game_that_is_not_resumed_is_not_under_way(GameStatus stored)
    {
        GameData data = MidGame();
        data.Continue = false;
        data.GameStatus = stored;
        data.SaveData();
        _scope.Relaunch();
        Assert.Equal((false, GameStatus.Clear, 23, 31465), (GameData.Instance.Continue, GameData.Instance.GameStatus, GameData.Instance.GameStep, GameData.Instance.RandomDealNumber));
        Assert.Empty(_scope.LinesSinceStart());
    }

    [Theory]
    [InlineData("a deck piece that does not read", "12|Spade_x|Heart")]
    [InlineData("a full deck with a card twice", "dup")]
    public void A_damaged_deck_gives_a_fresh_record(string why, string deck)
    {
        _ = why;
        // The last of the 52 pieces repeats the first, the ace of hearts, so the count is right
        // but only 51 cards differ.
        if (deck == "dup")
            deck = string.Join("_", Enumerable.Range(0, 52).Select(k => k == 51 ? "1|Heart" : $"{k % 13 + 1}|{(CardSuit)(k / 13)}"));
        // Stored through SaveDataHelper because GameData.SaveData would build the deck text from
        // the empty CardRecordList.
        SaveDataHelper.SaveData(GameData.Key, new GameData { Restart = true, CardRecordListString = deck, RandomDealNumber = 99 });
        _scope.Relaunch();

        Assert.Equal((false, 0), (GameData.Instance.Restart, GameData.Instance.RandomDealNumber));
        Assert.Empty(GameData.Instance.CardRecordList);
        Assert.Single(_scope.ErrorsSinceStart());
    }

    [Fact]
    public void A_short_deck_loads_as_it_is()
    {
        // A replay deals anew by number from a deck of fewer than 52, so the record stays usable.
        SaveDataHelper.SaveData(GameData.Key, new GameData { Restart = true, CardRecordListString = "12|Spade_1|Heart", RandomDealNumber = 99 });
        _scope.Relaunch();
        Assert.Equal(["12|Spade", "1|Heart"], GameData.Instance.CardRecordList.Select(c => c.ToString()));
        Assert.Empty(_scope.LinesSinceStart());
    }

    [Fact]
    public void Nothing_stored_gives_the_constructor_values_and_writes_nothing()
    {
        GameData game = GameData.Instance;
        Assert.Equal((false, false, GameStatus.Clear, 0), (game.Continue, game.Restart, game.GameStatus, game.PokerCardOptionsLists.Count));
        Assert.Same(game, GameData.Instance);
        // Reading the instance must not create prefs.json; only a save does.
        Assert.False(File.Exists(_scope.PrefsPath));
    }

    /// <summary>
    /// Init clears the flags, step, score, time and status but leaves the table's 12 lists, the
    /// deck and the 4 undo steps, so a new deal has to replace those itself.
    /// </summary>
    [Fact]
    public void Init_resets_the_counters_of_a_new_game_only()
    {
        GameData data = MidGame();
        data.Restart = true;
        data.CalcTime = true;
        data.DailyGame = true;
        data.CardRecordList.Add(new CardRecord(1, CardSuit.Heart));
        data.Init();
        Assert.Equal((false, false, false, 0, 0, 0, GameStatus.Clear),
            (data.Continue, data.Restart, data.CalcTime, data.GameStep, data.GameScore, data.PlayTotalTime, data.GameStatus));
        Assert.Equal((31465, true, 1, 12, 4), (data.RandomDealNumber, data.DailyGame, data.CardRecordList.Count, data.PokerCardOptionsLists.Count, data.StepActionList.Count));
    }

    [Fact]
    public void The_instance_is_loaded_once_per_process()
    {
        new GameData { GameStep = 1 }.SaveData();
        _scope.Relaunch();
        Assert.Equal(1, GameData.Instance.GameStep);
        // Saving another object changes the store, not the instance already loaded; the new step
        // shows only after ResetInstance.
        new GameData { GameStep = 2 }.SaveData();
        Assert.Equal(1, GameData.Instance.GameStep);
        GameData.ResetInstance();
        Assert.Equal(2, GameData.Instance.GameStep);
    }
}
