/*
 * Checks the text that records are saved as, at two levels: whole records against fixture files,
 * and single kinds of value on the small Forms record. The golden tests read a fixture's XML,
 * check its members, then build the same record by hand and require the very same XML back. The
 * packing tests put that XML through GZipHelper, and once through an outside bzip2. Forms has to
 * be known to RecordMembers before it can be written, which the static constructor sees to. The
 * last test reads XML that doesn't fit the record exactly.
 */
using FreeCell.Rules;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// The stored form of the three records against committed fixtures: each fixture's stored text (made with
/// the bzip2 and base64 command-line tools from the XML beside it) decodes to the expected members, and
/// writing those members gives exactly that XML back.
/// </summary>
[NumberFormat]
public sealed class StoredFormTests
{
    /// <summary>
    /// Looked up beside the test assembly, so the fixtures have to be copied to the build's output
    /// directory.
    /// </summary>
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence");

    /// <summary>
    /// The raw bytes go through XmlHelper because File.ReadAllText would drop a leading byte order
    /// mark by itself, and the result is compared character by character with what the serializer
    /// returns.
    /// </summary>
    private static string FixtureXml(string name) =>
        XmlHelper.UTF8BytesToString(File.ReadAllBytes(Path.Combine(FixtureDir, name + ".xml")));

    /// <summary>
    /// Trim drops a line end around the base64, which is no part of the stored text.
    /// </summary>
    private static string FixtureStored(string name) => File.ReadAllText(Path.Combine(FixtureDir, name + ".stored.txt")).Trim();

    // The fixture's local date was written where local time is UTC; elsewhere the same moment carries this machine's offset.
    private const string FixtureLocalDate = "2026-12-23T09:15:30.5+00:00";
    /// <summary>
    /// The same moment as FixtureLocalDate, held as UTC (500 ms is its .5), so that each test can
    /// turn it into this machine's local time.
    /// </summary>
    private static readonly DateTime FixtureLocalInstant = new DateTime(2026, 12, 23, 9, 15, 30, 500, DateTimeKind.Utc);

    /// <summary>
    /// Builds the expected text of a local date without the serializer under test. On a machine at
    /// UTC+2, 09:15:30.5 UTC gives 2026-12-23T11:15:30.5+02:00.
    /// </summary>
    internal static string LocalForm(DateTime utc)
    {
        DateTime local = utc.ToLocalTime();
        // Asked for the date itself and not for now, since summer time can make the two offsets
        // differ.
        TimeSpan offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // The hh format of a TimeSpan prints no sign, so the sign is put in front of the absolute
        // value: minus three and a half hours becomes -03:30.
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        // FFFFFFF writes up to seven digits without trailing zeros, so 250 ms gives .25. TrimEnd
        // makes sure a whole second ends without a point.
        return local.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF", CultureInfo.InvariantCulture).TrimEnd('.')
            + sign + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("GameData")]
    [InlineData("PermanentData")]
    [InlineData("StatisticsData")]
    [InlineData("GameData.table")]
    [InlineData("GameData.won")]
    [InlineData("PermanentData.utc")]
    [InlineData("PermanentData.first")]
    public void Stored_text_is_base64_of_one_bzip2_stream_of_the_xml(string name)
    {
        string xml = FixtureXml(name);
        Assert.Equal(xml, GZipHelper.Decompress(FixtureStored(name)));

        // Our packed text is not compared with the fixture's: two bzip2 encoders may pack the same
        // XML into different bytes, so only what comes out again has to match.
        string ours = GZipHelper.Compress(xml);
        byte[] packed = Convert.FromBase64String(ours);
        // A bzip2 stream opens with BZh and a digit for its block size, 9 being 900 kB.
        Assert.Equal("BZh9", Encoding.ASCII.GetString(packed, 0, 4));
        Assert.Equal(xml, GZipHelper.Decompress(ours));
        // The UTF-8 byte order mark belongs to the stored bytes and has to come first.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, XmlHelper.StringToUTF8Bytes(xml)[..3]);
    }

    /// <summary>
    /// What we write reads with the reference bzip2 tool too (it checks every block's CRC and the stream's),
    /// so a later build with another codec can read it. Runs where the tool is installed.
    /// </summary>
    [Theory]
    [InlineData("GameData.table")]
    [InlineData("PermanentData")]
    public async Task Stored_text_decompresses_with_the_reference_bzip2(string name)
    {
        const string tool = "/usr/bin/bzip2";
        if (!File.Exists(tool)) return;
        string xml = FixtureXml(name);
        byte[] packed = Convert.FromBase64String(GZipHelper.Compress(xml));
        // The options mean decompress, and write to standard output.
        var start = new System.Diagnostics.ProcessStartInfo(tool, "-dc")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var bzip2 = System.Diagnostics.Process.Start(start)!;
        var output = new MemoryStream();
        // Reading starts before writing. bzip2 may put out data while it still takes input, and
        // with nobody emptying a full output pipe both sides would wait for each other.
        Task copy = bzip2.StandardOutput.BaseStream.CopyToAsync(output);
        await bzip2.StandardInput.BaseStream.WriteAsync(packed);
        // Closing the input is how bzip2 learns that the stream has ended; without it the copy
        // would never finish.
        bzip2.StandardInput.Close();
        await copy.WaitAsync(TimeSpan.FromSeconds(20));
        await bzip2.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("", await bzip2.StandardError.ReadToEndAsync());
        Assert.Equal(0, bzip2.ExitCode);
        Assert.Equal(XmlHelper.StringToUTF8Bytes(xml), output.ToArray());
    }

    [Fact]
    public void Game_record_golden()
    {
        string xml = FixtureXml("GameData");
        GameData read = XmlHelper.DeserializeStringToObject<GameData>(xml);

        Assert.True(read.Continue);
        Assert.False(read.Restart);
        Assert.Equal("12|Spade_1|Heart_13|Club", read.CardRecordListString);
        Assert.Empty(read.CardRecordList); // filled only by the record's loader
        Assert.Equal(12, read.PokerCardOptionsLists.Count);
        Assert.Equal(
            [(0, true, 13, new Vector3(-271.5f, 0.1f, 0), CardSuit.Club), (0, false, 12, new Vector3(-271.5f, -40.25f, 0), CardSuit.Heart)],
            read.PokerCardOptionsLists[0].Select(Parts));
        Assert.Equal([(8, false, 1, new Vector3(86.5f, 560, 0), CardSuit.Spade)], read.PokerCardOptionsLists[8].Select(Parts));
        // Empty columns come back as empty lists and are not left out, so a list's index stays its
        // column: twelve lists, with cards only in 0 and 8.
        Assert.All(new[] { 1, 2, 3, 4, 5, 6, 7, 9, 10, 11 }, i => Assert.Empty(read.PokerCardOptionsLists[i]));
        Assert.Equal("|2_12_13_False_-201.5_126_0||", read.TempCardElementList);
        Assert.Equal([(4, 13, 1), (2, 6, 5), (0, 8, 1)], read.StepActionList.Select(s => (s.From, s.To, s.MoveCount)));
        Assert.Equal(GameStatus.Playing, read.GameStatus);
        Assert.Equal((37, -120, 999999, 3725), (read.GameStep, read.GameScore, read.RandomDealNumber, read.PlayTotalTime));
        Assert.False(read.CalcTime);
        Assert.True(read.DailyGame);
        // DateTime equality ignores the kind, so ticks and kind are checked apart.
        Assert.Equal(new DateTime(2019, 8, 21).Ticks, read.DailyGameTime.Ticks);
        Assert.Equal(DateTimeKind.Unspecified, read.DailyGameTime.Kind);

        // Restart and CalcTime are not set here: the values a new record starts with have to agree
        // with the fixture.
        var written = new GameData
        {
            Continue = true,
            CardRecordListString = "12|Spade_1|Heart_13|Club",
            TempCardElementList = "|2_12_13_False_-201.5_126_0||",
            GameStatus = GameStatus.Playing,
            GameStep = 37,
            GameScore = -120,
            RandomDealNumber = 999999,
            PlayTotalTime = 3725,
            DailyGame = true,
            DailyGameTime = new DateTime(2019, 8, 21),
        };
        // The empty lists are part of the stored form too, and all twelve must exist before
        // columns 0 and 8 are filled by index.
        for (int i = 0; i < 12; i++) written.PokerCardOptionsLists.Add(new List<CardOption>());
        written.PokerCardOptionsLists[0].Add(new CardOption(CardSuit.Club, 13, 0, true, new Vector3(-271.5f, 0.1f, 0)));
        written.PokerCardOptionsLists[0].Add(new CardOption(CardSuit.Heart, 12, 0, false, new Vector3(-271.5f, -40.25f, 0)));
        written.PokerCardOptionsLists[8].Add(new CardOption(CardSuit.Spade, 1, 8, false, new Vector3(86.5f, 560, 0)));
        written.StepActionList.AddRange([new UserAction(4, 13, 1), new UserAction(2, 6, 5), new UserAction(0, 8, 1)]);
        written.CardRecordList.Add(new CardRecord(5, CardSuit.Diamond)); // not stored: only its text travels
        // Compares the whole text, so the order of elements, the white space and the declaration
        // count as much as the values.
        Assert.Equal(xml, XmlHelper.SerializeObjectToString(written));
    }

    [Fact]
    public void Permanent_record_golden()
    {
        string xml = FixtureXml("PermanentData");
        PermanentData read = XmlHelper.DeserializeStringToObject<PermanentData>(xml);

        Assert.Equal((false, 41, true, 3, 1, 2, true), (read.Sound, read.Launch, read.RateUs, read.BackGroundIndex, read.CardFaceIndex, read.Orientation, read.FirstPlayGame));
        Assert.Equal(DateTimeKind.Local, read.OpenGameDateTime.Kind);
        // Compared in UTC, as the local clock time read from the fixture depends on the machine's
        // time zone.
        Assert.Equal(FixtureLocalInstant, read.OpenGameDateTime.ToUniversalTime());
        Assert.Equal(4, read.DailyAdCount);
        // Empty and null stay apart: the empty text is stored as an empty element, while null
        // comes from an element that is missing.
        Assert.Equal("", read.DailyDataString);
        Assert.Null(read.MonthDataString);
        Assert.Equal(2, read.UserGroup);

        var written = new PermanentData
        {
            Launch = 41,
            RateUs = true,
            BackGroundIndex = 3,
            CardFaceIndex = 1,
            Orientation = 2,
            FirstPlayGame = true,
            OpenGameDateTime = FixtureLocalInstant.ToLocalTime(),
            DailyAdCount = 4,
            DailyDataString = "",
            MonthDataString = null,
            UserGroup = 2,
        };
        written.DailyDataDictionary[637019424000000000] = 1; // not stored: only its text travels
        // The fixture's +00:00 date is swapped for this machine's form of the same moment; where
        // local time is UTC the swap changes nothing.
        Assert.Equal(xml.Replace(FixtureLocalDate, LocalForm(FixtureLocalInstant)), XmlHelper.SerializeObjectToString(written));
    }

    [Fact]
    public void Statistics_record_golden()
    {
        string xml = FixtureXml("StatisticsData");
        StatisticsData read = XmlHelper.DeserializeStringToObject<StatisticsData>(xml);
        // More wins than plays, a negative high score and a total just below int.MaxValue
        // (2147483647) come through as they are: reading corrects no number.
        Assert.Equal((12, 15, -5, 95, 88, 3, 2147483000, 7),
            (read.PlayCounts, read.WonCounts, read.HighScore, read.BestTime, read.BestStep, read.WinStreak, read.TotalTime, read.BestStreak));

        var written = new StatisticsData
        {
            PlayCounts = 12, WonCounts = 15, HighScore = -5, BestTime = 95, BestStep = 88, WinStreak = 3, TotalTime = 2147483000, BestStreak = 7,
        };
        Assert.Equal(xml, XmlHelper.SerializeObjectToString(written));
    }

    /// <summary>
    /// Turns a card into a tuple, so that the asserts compare it member by member whatever equality
    /// CardOption has.
    /// </summary>
    private static (int, bool, int, Vector3, CardSuit) Parts(CardOption c) => (c.Column, c.IsBack, c.Number, c.Position, c.CardSuit);

    // ---- value forms, on a record made for the purpose ----

    public sealed class Forms
    {
        /// <summary>
        /// One field for each kind of value. The name registered for it in the static constructor
        /// is also the element name that ElementText looks for.
        /// </summary>
        public DateTime When;
        public float F;
        public string? S;
        public int I;
        public long L;
        public bool B;
        public CardSuit E;
    }

    /// <summary>
    /// Runs once, before the first test instance or use of a static member. Each Add pairs an
    /// element name with a getter and a setter, so a field added to Forms goes with a line here.
    /// </summary>
    static StoredFormTests()
    {
        RecordMembers.AddRecord<Forms>();
        RecordMembers.AddEnum<CardSuit>();
        RecordMembers.Add("When", (ref Forms r) => r.When, (ref Forms r, DateTime v) => r.When = v);
        RecordMembers.Add("F", (ref Forms r) => r.F, (ref Forms r, float v) => r.F = v);
        RecordMembers.Add("S", (ref Forms r) => r.S, (ref Forms r, string? v) => r.S = v);
        RecordMembers.Add("I", (ref Forms r) => r.I, (ref Forms r, int v) => r.I = v);
        RecordMembers.Add("L", (ref Forms r) => r.L, (ref Forms r, long v) => r.L = v);
        RecordMembers.Add("B", (ref Forms r) => r.B, (ref Forms r, bool v) => r.B = v);
        RecordMembers.Add("E", (ref Forms r) => r.E, (ref Forms r, CardSuit v) => r.E = v);
    }

    /// <summary>
    /// Gives the raw text of the first such element, still escaped: "" for an empty element, null
    /// when there is none.
    /// </summary>
    private static string? ElementText(string xml, string name)
    {
        if (xml.Contains($"<{name} />", StringComparison.Ordinal)) return "";
        Match m = Regex.Match(xml, $"<{name}>(.*?)</{name}>");
        return m.Success ? m.Groups[1].Value : null;
    }

    public static TheoryData<string, DateTime, string> Dates()
    {
        var utcNoFraction = new DateTime(2019, 8, 21, 23, 59, 59, DateTimeKind.Utc);
        var utcFraction = new DateTime(2019, 8, 21, 7, 0, 0, DateTimeKind.Utc).AddTicks(1234567);
        // The kind decides the ending: none for unspecified, Z for UTC, an offset for local. A
        // tick is 100 ns, so 1_200_000 ticks are .12 s and 1234567 ticks need all seven digits.
        return new TheoryData<string, DateTime, string>
        {
            { "default", default, "0001-01-01T00:00:00" },
            { "unspecified midnight", new DateTime(2019, 8, 21), "2019-08-21T00:00:00" },
            { "unspecified with fraction", new DateTime(2019, 8, 21, 13, 5, 9).AddTicks(1_200_000), "2019-08-21T13:05:09.12" },
            { "utc", utcNoFraction, "2019-08-21T23:59:59Z" },
            { "utc with seven digits", utcFraction, "2019-08-21T07:00:00.1234567Z" },
            { "local", utcNoFraction.ToLocalTime(), LocalForm(utcNoFraction) },
            { "local with fraction", new DateTime(2020, 1, 31, 12, 0, 0, 250, DateTimeKind.Utc).ToLocalTime(), LocalForm(new DateTime(2020, 1, 31, 12, 0, 0, 250, DateTimeKind.Utc)) },
        };
    }

    [Theory]
    [MemberData(nameof(Dates))]
    public void Dates_carry_their_kind_and_only_the_fraction_they_have(string why, DateTime value, string text)
    {
        _ = why;
        string xml = XmlHelper.SerializeObjectToString(new Forms { When = value });
        Assert.Equal(text, ElementText(xml, "When"));
        DateTime back = XmlHelper.DeserializeStringToObject<Forms>(xml).When;
        Assert.Equal((value.Ticks, value.Kind), (back.Ticks, back.Kind));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(-271.5f, "-271.5")]
    [InlineData(0.3f, "0.3")]
    [InlineData(16777216f, "16777216")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(1.5e-7f, "1.5E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.PositiveInfinity, "INF")]
    [InlineData(float.NegativeInfinity, "-INF")]
    [InlineData(float.NaN, "NaN")]
    public void Floats_are_the_shortest_text_that_reads_back(float value, string text)
    {
        string xml = XmlHelper.SerializeObjectToString(new Forms { F = value });
        Assert.Equal(text, ElementText(xml, "F"));
        // Bits are compared because == calls NaN unequal to itself and 0 equal to -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(XmlHelper.DeserializeStringToObject<Forms>(xml).F));
    }

    [Fact]
    public void Texts_numbers_and_names()
    {
        var forms = new Forms { S = "a<b&c>d", I = int.MinValue, L = 637019424000000000, B = true, E = CardSuit.Diamond };
        string xml = XmlHelper.SerializeObjectToString(forms);
        // Booleans are lower case, unlike .NET's own "True", and an enum is stored by its name,
        // not its number.
        Assert.Equal(("a&lt;b&amp;c&gt;d", "-2147483648", "637019424000000000", "true", "Diamond"),
            (ElementText(xml, "S"), ElementText(xml, "I"), ElementText(xml, "L"), ElementText(xml, "B"), ElementText(xml, "E")));
        Forms back = XmlHelper.DeserializeStringToObject<Forms>(xml);
        Assert.Equal((forms.S, forms.I, forms.L, forms.B, forms.E), (back.S, back.I, back.L, back.B, back.E));

        string absent = XmlHelper.SerializeObjectToString(new Forms { S = null });
        // No other field name of Forms begins with S, so this finds an S element in any form,
        // empty or not.
        Assert.DoesNotContain("<S", absent, StringComparison.Ordinal);
        Assert.Null(XmlHelper.DeserializeStringToObject<Forms>(absent).S);

        string empty = XmlHelper.SerializeObjectToString(new Forms { S = "" });
        Assert.Equal("", ElementText(empty, "S"));
        Assert.Equal("", XmlHelper.DeserializeStringToObject<Forms>(empty).S);
    }

    [Fact]
    public void Reading_matches_by_name_skips_the_unknown_and_keeps_constructor_values()
    {
        // Unknown elements stand at three depths: in the record, in a step and in a list of cards.
        // MoveCount comes before From, so order can't be what matches them.
        const string xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><GameData>"
            + "<GameScore>5</GameScore><RetiredField><Deep>1</Deep></RetiredField><Continue>true</Continue>"
            + "<StepActionList><MoveCount>2</MoveCount><Extra /><From>1</From></StepActionList>"
            + "<PokerCardOptionsLists><CardOption><Number>3</Number></CardOption><Stray>x</Stray></PokerCardOptionsLists>"
            + "</GameData>";
        GameData read = XmlHelper.DeserializeStringToObject<GameData>(xml);

        Assert.Equal(5, read.GameScore);
        Assert.True(read.Continue);
        Assert.Equal(GameStatus.Clear, read.GameStatus); // missing: the constructor's value
        Assert.Null(read.TempCardElementList);
        // The step has no To element, so To keeps 0.
        Assert.Equal([(1, 0, 2)], read.StepActionList.Select(s => (s.From, s.To, s.MoveCount)));
        // One PokerCardOptionsLists element is one inner list; Stray adds no card to it.
        Assert.Equal(3, Assert.Single(Assert.Single(read.PokerCardOptionsLists)).Number);
    }
}
