/*
 * Plants hand-written XML in the preferences under the records' keys, then reads it back through
 * the Instance properties or SaveDataHelper.Get and compares the members. Preferences and
 * instances are shared by the whole process, so each test has its own StoreScope, disposed after
 * it, and the "Process" collection keeps these tests from running beside others in it. A test must
 * plant its texts before it touches an Instance. Most tests end by checking that the reading
 * logged nothing.
 */
using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// Reading stored records that another writer (an earlier or later build) could have made: members missing,
/// members unknown, another order, indentation and line breaks, no byte-order mark or declaration.
/// Each record is read through its process-wide instance from the store, as at start-up.
/// </summary>
[NumberFormat]
[Collection("Process")]
public sealed class RecordReadingTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The mark is the first character of the text itself, so it goes through the compression with
    /// the rest and the reader has to cope with it.
    /// </summary>
    private const string Head = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>";

    /// <summary>
    /// Packs the text in the form that SaveData stores, which the last test unpacks with
    /// GZipHelper.Decompress, so only the XML differs from a real save.
    /// </summary>
    private static void Put(string key, string xml) => Services.Prefs.SetString(key, GZipHelper.Compress(xml));

    [Fact]
    public void Missing_members_keep_the_constructor_values()
    {
        Put(StatisticsData.Key, Head + "<StatisticsData><WonCounts>4</WonCounts></StatisticsData>");
        Put(PermanentData.Key, Head + "<PermanentData><Launch>9</Launch></PermanentData>");
        Put(GameData.Key, Head + "<GameData><RandomDealNumber>31465</RandomDealNumber></GameData>");

        StatisticsData stats = StatisticsData.Instance;
        Assert.Equal([0, 4, 0, 0, 0, 0, 0, 0], new[] { stats.PlayCounts, stats.WonCounts, stats.HighScore, stats.BestTime, stats.BestStep, stats.WinStreak, stats.TotalTime, stats.BestStreak });

        // read into a constructor-made record, not an Init one: sound off, no group yet (drawn anew), no map texts
        PermanentData permanent = PermanentData.Instance;
        Assert.Equal((false, 9, false, 0, 0, 0, false), (permanent.Sound, permanent.Launch, permanent.RateUs, permanent.BackGroundIndex, permanent.CardFaceIndex, permanent.Orientation, permanent.FirstPlayGame));
        Assert.Equal((default(DateTime), 0, null, null), (permanent.OpenGameDateTime, permanent.DailyAdCount, permanent.DailyDataString, permanent.MonthDataString));
        // The group was absent and is drawn on loading, so only its range can be checked, not a
        // fixed value.
        Assert.InRange(permanent.UserGroup, 1, 2);
        // The text behind the daily data is null here, and that must give an empty dictionary
        // rather than a failure.
        Assert.Empty(permanent.DailyDataDictionary);

        GameData game = GameData.Instance;
        Assert.Equal((false, false, GameStatus.Clear, 0, 0, 31465, 0, false, false), (game.Continue, game.Restart, game.GameStatus, game.GameStep, game.GameScore, game.RandomDealNumber, game.PlayTotalTime, game.CalcTime, game.DailyGame));
        Assert.Equal((null, null, 0, 0, 0), (game.CardRecordListString, game.TempCardElementList, game.PokerCardOptionsLists.Count, game.StepActionList.Count, game.CardRecordList.Count));
        // Ticks and Kind are compared one by one because DateTime equality ignores the Kind.
        Assert.Equal((0L, DateTimeKind.Unspecified), (game.DailyGameTime.Ticks, game.DailyGameTime.Kind));
        Assert.Empty(_scope.LinesSinceStart());
    }

    [Fact]
    public void Unknown_members_are_skipped_wherever_they_stand()
    {
        // The nested PlayCounts of 99 must not replace the 3 before it: an unknown element is
        // skipped with all it holds, even where an inner name is a known one.
        Put(StatisticsData.Key, Head + "<StatisticsData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">"
            + "<Retired>7</Retired><PlayCounts>3</PlayCounts><Nested><PlayCounts>99</PlayCounts><Deeper><x>1</x></Deeper></Nested>"
            + "<Flag xsi:nil=\"true\" /><BestStreak>2</BestStreak><Trailing /></StatisticsData>");
        Put(PermanentData.Key, Head + "<PermanentData><AdShowCount>5</AdShowCount><Sound>true</Sound><InterstitialTimes>3</InterstitialTimes>"
            + "<UserGroup>2</UserGroup><LastAdTime>2019-08-21T00:00:00</LastAdTime></PermanentData>");
        // Here the unknown elements stand inside a card, its position, a list and a step. Joker is
        // not a card, so it must not add an entry to the list, which is read back with a single
        // card.
        Put(GameData.Key, Head + "<GameData><Version>2</Version><GameStep>12</GameStep>"
            + "<PokerCardOptionsLists><CardOption><Column>0</Column><Glow>true</Glow><Number>7</Number><Position><x>1.5</x><w>9</w></Position><CardSuit>Club</CardSuit></CardOption><Joker /></PokerCardOptionsLists>"
            + "<StepActionList><From>3</From><Reason>drag</Reason><To>12</To><MoveCount>1</MoveCount></StepActionList></GameData>");

        Assert.Equal((3, 2), (StatisticsData.Instance.PlayCounts, StatisticsData.Instance.BestStreak));
        Assert.Equal((true, 2), (PermanentData.Instance.Sound, PermanentData.Instance.UserGroup));
        GameData game = GameData.Instance;
        Assert.Equal(12, game.GameStep);
        CardOption card = Assert.Single(Assert.Single(game.PokerCardOptionsLists));
        // The text gives suit, number, column, flag and position. Club shows as 3, the absent flag
        // as False and the absent y and z as 0, while Glow and w leave no trace.
        Assert.Equal("3_7_0_False_1.5_0_0", card.ToString());
        Assert.Equal("3_12_1", Assert.Single(game.StepActionList).ToString());
        Assert.Empty(_scope.LinesSinceStart());
    }

    [Fact]
    public void Another_order_indentation_and_no_mark_or_declaration_still_read()
    {
        // The spaces around 2147483000 must be dropped before it is parsed. The value lies just
        // under the int limit of 2147483647.
        const string indented = "<StatisticsData>\r\n  <BestStreak>7</BestStreak>\r\n  <TotalTime> 2147483000 </TotalTime>\n\t<PlayCounts>12</PlayCounts>\r\n</StatisticsData>\r\n";
        Put(StatisticsData.Key, indented);
        Put(GameData.Key, "<?xml version=\"1.0\"?>\n<GameData>\n  <DailyGameTime>2019-08-21T00:00:00</DailyGameTime>\n  <GameStatus> Playing </GameStatus>\n"
            + "  <TempCardElementList>||||</TempCardElementList>\n  <Continue>false</Continue>\n  <PokerCardOptionsLists />\n  <PokerCardOptionsLists>\n  </PokerCardOptionsLists>\n</GameData>");

        Assert.Equal((7, 2147483000, 12), (StatisticsData.Instance.BestStreak, StatisticsData.Instance.TotalTime, StatisticsData.Instance.PlayCounts));
        GameData game = SaveDataHelper.Get<GameData>(GameData.Key)!; // the record as read (the instance would also settle its status)
        // The self-closed element and the one holding only a line break each count as a list, so
        // two empty lists are expected, not one or none.
        Assert.Equal((GameStatus.Playing, "||||", 2), (game.GameStatus, game.TempCardElementList, game.PokerCardOptionsLists.Count));
        Assert.All(game.PokerCardOptionsLists, Assert.Empty);
        Assert.Equal(new DateTime(2019, 8, 21), game.DailyGameTime);
        Assert.Empty(_scope.LinesSinceStart());
    }

    [Fact]
    public void An_empty_text_member_reads_back_empty_and_an_absent_one_stays_absent()
    {
        var data = new PermanentData { DailyDataString = "", MonthDataString = null, UserGroup = 1 };
        SaveDataHelper.SaveData(PermanentData.Key, data);
        // The stored text is looked at as well as the record read back, to show that the
        // difference between empty and null is kept in the XML itself.
        string xml = GZipHelper.Decompress(Services.Prefs.GetString(PermanentData.Key));
        // UserGroup following directly shows that the null MonthDataString, which would stand
        // between the two, left no element behind.
        Assert.Contains("<DailyDataString /><UserGroup>", xml);
        Assert.DoesNotContain("MonthDataString", xml);

        PermanentData back = SaveDataHelper.Get<PermanentData>(PermanentData.Key)!;
        Assert.Equal(("", null), (back.DailyDataString, back.MonthDataString));
    }
}
