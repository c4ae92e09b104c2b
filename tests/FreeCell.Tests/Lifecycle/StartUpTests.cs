/*
 * Damages stored records in different ways and checks what the next start makes of them. The tests
 * write to the data folder first, through Store or straight to the file, then call Boot, and only
 * then look at the live game, the logged errors and the stored text. NoTables feeds one theory
 * with records that still read but hold an impossible game, while Unreadable feeds the other with
 * text that gives no record at all. The remaining tests cut off the whole preference file, and
 * resume a good game under another decimal separator.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Persistence;

namespace FreeCell.Tests.Lifecycle;

/// <summary>
/// Start-up never fails because of what is stored: a record that cannot be read, or a game record that
/// cannot be a table, is logged once and replaced by a fresh one; the other records are not touched.
/// </summary>
[NumberFormat]
[Collection("Process")]
public sealed class StartUpTests : IDisposable
{
    private readonly Launches _launches = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no case shares its Launches with another.
    /// </summary>
    public void Dispose() => _launches.Dispose();

    /// <summary>
    /// Looked up at each use rather than held in a field, because a Boot in the middle of a test
    /// starts the game again.
    /// </summary>
    private static GamePlay Game => Launches.Game;
    private static GameData Data => Launches.Data;

    /// <summary>
    /// The copy takes the column it is added to, so a duplicated card agrees with its list and
    /// being there twice is the only thing wrong with it.
    /// </summary>
    private static CardOption Clone(CardOption c, int column) => new(c.CardSuit, c.Number, column, c.IsBack, c.Position);

    /// <summary>
    /// Each action spoils one thing in a game from MidGame. Places run 0-7 for columns, 8-11 for
    /// foundations and 12-15 for free cells, so a step to 16 leads nowhere. In the free-cell text
    /// each cell ends with a bar and a card's third field is its place: "2_13_12…||1_12_14…||"
    /// fills cells 12 and 14 and leaves 13 and 15 empty. Without the last two bars only three cells
    /// remain.
    /// </summary>
    public static TheoryData<string, Action<GameData>> NoTables => new()
    {
        { "51 cards", d => d.PokerCardOptionsLists[4].RemoveAt(0) },
        { "53 cards: one twice", d => d.PokerCardOptionsLists[4].Add(Clone(d.PokerCardOptionsLists[5][0], 4)) },
        { "a card in the list of another place", d => d.PokerCardOptionsLists[6][1].Column = 2 },
        { "a card on a foundation out of order", d => (d.PokerCardOptionsLists[8][0].Number, d.PokerCardOptionsLists[8][2].Number) = (3, 1) },
        { "a free-cell card in a cell not its own", d => d.TempCardElementList = "2_13_13_False_0_0_0||1_12_14_False_0_0_0||" },
        { "eleven card lists", d => d.PokerCardOptionsLists.RemoveAt(11) },
        { "no card lists at all", d => d.PokerCardOptionsLists.Clear() },
        { "three free cells", d => d.TempCardElementList = "2_13_12_False_0_0_0||1_12_14_False_0_0_0" },
        { "a free cell that does not read", d => d.TempCardElementList = "2_13_12_False_x_0_0||1_12_14_False_0_0_0||" },
        { "an undo step to no place", d => d.StepActionList.Add(new UserAction(3, 16, 1)) },
        { "in progress but won", d => d.GameStatus = GameStatus.Win },
        { "in progress but cleared", d => d.GameStatus = GameStatus.Clear },
    };

    [Theory]
    [MemberData(nameof(NoTables))]
    public void A_stored_game_that_cannot_be_a_table_is_not_resumed(string fault, Action<GameData> spoil)
    {
        _launches.Store(() =>
        {
            GameData game = GameDataTests.MidGame();
            spoil(game);
            game.SaveData();
            // Values a fresh record would not have, so a reset of these two records along with the
            // game would show in the assertions.
            SaveDataHelper.SaveData(PermanentData.Key, new PermanentData { Launch = 7, FirstPlayGame = true, CardFaceIndex = 1, UserGroup = 2 });
            SaveDataHelper.SaveData(StatisticsData.Key, new StatisticsData { PlayCounts = 30, WonCounts = 11, BestTime = 95 });
        });
        // Taken before the start, so the later comparison shows whether Boot itself wrote over the
        // damaged record.
        string storedGame = _launches.StoredText(GameData.Key)!;

        HeadlessHost host = _launches.Boot();

        string error = Assert.Single(_launches.Errors());
        Assert.Contains("GameData", error);
        Assert.True(GamePlay.Instance is { IsDestroyed: false }, fault);
        Assert.Empty(Game.AllCards());
        Assert.Equal((false, GameStatus.Clear, 0, 0), (Data.Continue, Data.GameStatus, Data.GameStep, Data.PokerCardOptionsLists.Count));
        // Launch is 8 because the stored 7 was read and this start added one; a replaced record
        // would give 1.
        Assert.Equal((8, 1, 2, true), (PermanentData.Instance.Launch, PermanentData.Instance.CardFaceIndex, PermanentData.Instance.UserGroup, PermanentData.Instance.FirstPlayGame));
        Assert.Equal((30, 11, 95), (StatisticsData.Instance.PlayCounts, StatisticsData.Instance.WonCounts, StatisticsData.Instance.BestTime));
        Assert.Equal(storedGame, _launches.StoredText(GameData.Key)); // kept until the next save

        // the table is usable and the next save writes a good record over the damaged one
        _launches.Deal(5);
        // Going to the background is what stores the new deal here, without a quit.
        host.GoBackground();
        GameData stored = _launches.Stored<GameData>(GameData.Key)!;
        Assert.True(stored.Continue);
        Assert.True(stored.IsPlayableTable(out string why), why);
        Assert.Equal(8, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);
        Assert.Equal(30, _launches.Stored<StatisticsData>(StatisticsData.Key)!.PlayCounts);
    }

    private const string Head = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>";

    /// <summary>Each form gives the stored text for a record named by its root element.</summary>
    public static TheoryData<string, Func<string, string>> Unreadable => new()
    {
        { "not base64", _ => "%%% not base64 %%%" },
        { "not bzip2", _ => Convert.ToBase64String("plain words, never compressed"u8.ToArray()) },
        { "xml that does not parse", root => GZipHelper.Compress(Head + $"<{root}><Launch>3</Launch>") },
        { "another root", _ => GZipHelper.Compress(Head + "<Something><Launch>3</Launch></Something>") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_records_give_fresh_ones_with_one_error_line_each(string why, Func<string, string> form)
    {
        // The label only tells the cases apart in the test's name; the discard counts as a use,
        // which keeps the analyzer for unused theory parameters quiet.
        _ = why;
        _launches.Store(() =>
        {
            // The key doubles as the root element, so the unclosed XML has the right root and
            // fails only in parsing.
            foreach (string key in new[] { GameData.Key, PermanentData.Key, StatisticsData.Key })
                Services.Prefs.SetString(key, form(key));
            Services.Prefs.Save();
        });

        HeadlessHost host = _launches.Boot(dealFirstGame: true);

        Assert.Equal(3, _launches.Errors().Count);
        // Three lines in total and exactly one naming each key: no record is reported twice or
        // passed over.
        Assert.All(new[] { GameData.Key, PermanentData.Key, StatisticsData.Key }, key => Assert.Single(_launches.Errors(), e => e.Contains(key)));
        // a fresh installation: the first game is dealt, the launch counted from nothing
        host.Run(2.5f);
        // The XML forms carry a Launch of 3, so a value picked up from the damaged text would show
        // here as 4.
        Assert.Equal(1, PermanentData.Instance.Launch);
        Assert.True(PermanentData.Instance.Sound);
        Assert.Equal(GameStatus.Playing, Data.GameStatus);
        Assert.Equal(52, Game.AllCards().Count());
        Assert.Equal(1, StatisticsData.Instance.PlayCounts);

        host.Quit();
        Assert.Equal(1, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);
        Assert.Equal(1, _launches.Stored<StatisticsData>(StatisticsData.Key)!.PlayCounts);
        Assert.True(_launches.Stored<GameData>(GameData.Key)!.Continue);
    }

    [Fact]
    public void A_preference_file_that_does_not_read_is_kept_aside_and_the_game_starts_as_new()
    {
        // The JSON ends inside a string, so the file as a whole fails to read, and one error is
        // expected rather than one for each record.
        File.WriteAllText(Path.Combine(_launches.DataDir, PreferenceStore.FileName), "{\"GameData\": \"cut off");

        HeadlessHost host = _launches.Boot(dealFirstGame: true);

        Assert.Single(_launches.Errors());
        Assert.True(File.Exists(Path.Combine(_launches.DataDir, PreferenceStore.FileName + ".corrupt")));
        Assert.Equal(1, PermanentData.Instance.Launch);
        // Gives the first deal time to finish before the cards are counted.
        host.Run(2.5f);
        Assert.Equal(52, Game.AllCards().Count());
        host.Quit();
        Assert.True(_launches.Stored<GameData>(GameData.Key)!.Continue);
    }

    [Fact]
    public void A_table_whose_free_cells_were_written_in_another_number_format_is_resumed()
    {
        // The card texts are written with the device's decimal separator: "-271.5" still reads where it is ","
        // (such a game was once dropped at the next start).
        _launches.Store(() =>
        {
            Services.Prefs.SetString(GameData.Key, FixtureRecordsTests.Stored("GameData.table"));
            Services.Prefs.Save();
        });
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Set after the fixture is stored and before Boot, so the text with decimal points is
            // parsed while the current separator is a comma.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
            _launches.Boot();
            Assert.Empty(_launches.Errors());
            Assert.Equal(52, Game.AllCards().Count());
            Assert.Equal((1000000, 44), (Data.RandomDealNumber, Data.GameStep)); // the stored game, not a new deal

            // a game saved and resumed with the one format comes back
            _launches.Deal(176);
            // Puts a card in the first free cell, so the record saved under this culture has a
            // free-cell card text to read back.
            Assert.True(_launches.Move(0, 12));
            string board = Launches.Board();
            _launches.Host!.GoBackground();
            _launches.Boot();
            Assert.Equal(board, Launches.Board());
            Assert.Empty(_launches.Errors());
        }
        finally
        {
            // The culture belongs to the thread, which later tests may reuse, so it is put back
            // even when an assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
