/*
 * Runs the same records and texts through XmlHelper's planned path and its reference path and
 * demands equal results. The static constructor enters the accessors of Wide and builds the plans
 * before a test runs. Outcome turns the bytes or the exception of a call into one string, so
 * failures are compared like successes. The counters XmlHelper.ReferenceWrites and ReferenceReads,
 * taken before and after a call, tell whether the plan did the work or handed it over. The random
 * records come from fixed seeds, so a failing case can be repeated.
 */
using FreeCell.Rules;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// The records' own XML writer and reader against the framework's XmlWriter and XmlReader, which made and
/// read every record before: the same bytes for the fixtures and for seeded random records (odd texts,
/// extreme floats, dates of every kind), and the same reading (the same record and faults, or the same
/// exception) of those bytes and of damaged copies of them.
/// </summary>
[NumberFormat]
public sealed class PlannedXmlTests
{
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence");

    /// <summary>A record with the member kinds the game's records do not use.</summary>
    public sealed class Wide
    {
        public long L;
        public double D;
        public float F;
        public DateTime When;
        public string? S;
        public GameStatus E;
        public List<string>? Words;
        /// <summary>
        /// The attribute makes the list flat: each number is an N element directly under Wide, with
        /// no element around them, while the entries of Words sit as string elements inside one
        /// Words element.
        /// </summary>
        [System.Xml.Serialization.XmlElement("N")]
        public List<int> Numbers = new();
    }

    static PlannedXmlTests()
    {
        // These entries must stand before RecordPlan.For(typeof(Wide)) below, because a record
        // type with a member that has no entry gets no plan, and Wide would then be tested on the
        // reference path only. A field added to Wide needs its line here.
        RecordMembers.Add("L", (ref Wide r) => r.L, (ref Wide r, long v) => r.L = v);
        RecordMembers.Add("D", (ref Wide r) => r.D, (ref Wide r, double v) => r.D = v);
        RecordMembers.Add("F", (ref Wide r) => r.F, (ref Wide r, float v) => r.F = v);
        RecordMembers.Add("When", (ref Wide r) => r.When, (ref Wide r, DateTime v) => r.When = v);
        RecordMembers.Add("S", (ref Wide r) => r.S, (ref Wide r, string? v) => r.S = v);
        RecordMembers.Add("E", (ref Wide r) => r.E, (ref Wide r, GameStatus v) => r.E = v);
        // The getter can hand back null despite the "!", as RandomWide leaves Words null in about
        // a third of its records.
        RecordMembers.AddList("Words", (ref Wide r) => r.Words!, (ref Wide r, List<string> v) => r.Words = v);
        RecordMembers.AddList("Numbers", (ref Wide r) => r.Numbers, (ref Wide r, List<int> v) => r.Numbers = v);
        // worked out now, not in the background, so every test here meets the plans ready
        foreach (Type type in new[] { typeof(GameData), typeof(PermanentData), typeof(StatisticsData), typeof(Wide) }) RecordPlan.For(type);
    }

    [Theory]
    [InlineData(typeof(GameData))]
    [InlineData(typeof(PermanentData))]
    [InlineData(typeof(StatisticsData))]
    [InlineData(typeof(Wide))]
    public void Every_stored_member_of_a_record_has_its_typed_access(Type type)
    {
        // The missing members are gathered by name rather than counted, so a failure says which
        // lines to add to RecordMembers.
        Assert.Empty(Unplanned(RecordXml.ShapeOf(type), []));
        Assert.NotNull(RecordPlan.For(type));
    }

    // A natively compiled build keeps a record type's members only when the type is entered: one that is not
    // would be stored there without them.
    [Theory]
    [InlineData(typeof(GameData))]
    [InlineData(typeof(PermanentData))]
    [InlineData(typeof(StatisticsData))]
    [InlineData(typeof(GameHistory))]
    public void Every_record_list_and_enumeration_a_saved_record_holds_is_entered(Type type)
    {
        var unentered = new List<string>();
        Walk(RecordXml.ShapeOf(type), []);
        Assert.Empty(unentered);

        void Walk(RecordXml.Shape shape, HashSet<Type> seen)
        {
            // Plain values need no entry and end the walk. The set of seen types stops it from
            // going round for ever on a type that holds itself, and from reporting one type twice.
            if (shape.Kind is not (RecordXml.Kind.Record or RecordXml.Kind.List or RecordXml.Kind.Enum) || !seen.Add(shape.Type)) return;
            if (!RecordMembers.IsEntered(shape.Type)) unentered.Add(shape.Type.ToString());
            if (shape.Item is { } item) Walk(item, seen);
            foreach (RecordXml.Member member in shape.Members) Walk(member.Shape, seen);
        }
    }

    /// <summary>"Type.Member" for each stored member without a line in <see cref="RecordMembers"/>.</summary>
    private static IEnumerable<string> Unplanned(RecordXml.Shape shape, HashSet<Type> seen)
    {
        // A list has no members of its own to look up, so the search goes straight on to its item
        // type.
        if (shape.Kind == RecordXml.Kind.List) return Unplanned(shape.Item!, seen);
        if (shape.Kind != RecordXml.Kind.Record || !seen.Add(shape.Type)) return [];
        // A member without access gives its own name and is not entered further; one with access
        // is searched for gaps deeper down.
        return shape.Members.SelectMany(m => RecordMembers.TryFind(shape.Type, m.MemberName, out _)
            ? Unplanned(m.Shape, seen)
            : [shape.Type.Name + "." + m.MemberName]);
    }

    [Fact]
    public void A_record_with_a_member_missing_from_the_plan_is_written_and_read_the_reference_way()
    {
        var forms = new StoredFormTests.Forms { S = "a<b", L = 5, When = new DateTime(2019, 8, 21) };
        Assert.Null(RecordPlan.For(typeof(StoredFormTests.Forms)));
        // The counter going up by exactly one shows that the write was handed to the reference
        // writer. Equal bytes alone would not show which path made them.
        int writes = XmlHelper.ReferenceWrites;
        byte[] planned = XmlHelper.SerializeObjectToUtf8(forms).ToArray();
        Assert.Equal(writes + 1, XmlHelper.ReferenceWrites);
        Assert.Equal(XmlHelper.ReferenceWrite(forms), planned);
        Assert.Equal(5, XmlHelper.DeserializeUtf8<StoredFormTests.Forms>(planned, null).L);
    }

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        // The ordinal sort gives the cases the same order on every machine, since the file
        // system's own order is not fixed.
        foreach (string path in Directory.GetFiles(FixtureDir, "*.xml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_fixture_reads_and_writes_back_to_its_bytes_without_the_reference_path(string name)
    {
        byte[] xml = File.ReadAllBytes(Path.Combine(FixtureDir, name + ".xml"));
        // The part of the name before the first dot picks the record type, so a fixture named
        // "GameData.x" is read as GameData. Any prefix other than the two listed is taken for
        // StatisticsData, so a fixture for a new record type needs its own arm.
        Type type = name.Split('.')[0] switch
        {
            "GameData" => typeof(GameData),
            "PermanentData" => typeof(PermanentData),
            _ => typeof(StatisticsData),
        };
        (int writes, int reads) = (XmlHelper.ReferenceWrites, XmlHelper.ReferenceReads);
        object record = Read(type, xml, new List<string>());
        byte[] written = Write(record);
        // Neither counter may have moved: the plan must have done both the reading and the
        // writing. Without this the test would still pass if each call fell back.
        Assert.Equal((writes, reads), (XmlHelper.ReferenceWrites, XmlHelper.ReferenceReads));

        // The expected bytes come from the reference reader and writer together, so this
        // comparison holds for each fixture, whatever the machine's time zone does to a local
        // date.
        Assert.Equal(XmlHelper.ReferenceWrite(XmlHelper.ReferenceRead(xml, type, null)), written);
        // the local date of a fixture was written where local time is UTC
        if (name != "PermanentData") Assert.Equal(xml, written);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_records_give_the_reference_bytes(int seed)
    {
        var random = new Random(seed);
        int planned = 0;
        for (int n = 0; n < 150; n++)
        {
            object record = (n % 4) switch
            {
                0 => RandomGame(random),
                1 => RandomSettings(random),
                2 => new StatisticsData { PlayCounts = RandomInt(random), WonCounts = RandomInt(random), TotalTime = RandomInt(random), BestStreak = RandomInt(random) },
                _ => RandomWide(random),
            };
            int writes = XmlHelper.ReferenceWrites;
            // Both calls go through Outcome because odd text can make a writer throw, and then the
            // plan must fail with the same exception type and message.
            Assert.Equal(Outcome(() => XmlHelper.ReferenceWrite(record)), Outcome(() => Write(record)));
            // ReferenceWrite was also called directly just above. That call must leave the counter
            // alone, or planned would stay at zero; only a write handed over by
            // SerializeObjectToUtf8 may raise it.
            if (XmlHelper.ReferenceWrites == writes) planned++;
        }
        // the odd texts send some records the reference way, the rest are written by the plan
        Assert.InRange(planned, 40, 145);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_records_and_damaged_copies_read_as_the_reference_reads_them(int seed)
    {
        var random = new Random(seed);
        for (int n = 0; n < 60; n++)
        {
            object record = (n % 3) switch
            {
                0 => RandomGame(random, odd: false),
                1 => RandomSettings(random, odd: false),
                _ => RandomWide(random, odd: false),
            };
            // Written once and shared by all the damaged copies below, which works because Damage
            // leaves its input unchanged.
            byte[] xml = Write(record);
            Type type = record.GetType();
            int reads = XmlHelper.ReferenceReads;
            // The whole record is read first, and the counter is checked before any damage is
            // done, since a damaged copy may be handed to the reference reader.
            AssertReadsAlike(type, xml);
            Assert.Equal(reads, XmlHelper.ReferenceReads); // what the game writes, the plan reads
            for (int k = 0; k < 12; k++) AssertReadsAlike(type, Damage(random, xml));
        }
    }

    /// <summary>
    /// No expected values are listed, as each text need only read the way the reference reads it.
    /// Several sit on a limit: 2147483648 is one more than an int holds while -2147483648 still
    /// fits, and 16777217 is the first whole number a float cannot hold exactly.
    /// </summary>
    public static TheoryData<string> Texts() => new()
    {
        "<StatisticsData><PlayCounts> 12 </PlayCounts><WonCounts>+3</WonCounts><HighScore>0012</HighScore></StatisticsData>",
        "<StatisticsData><PlayCounts>&#49;&#x32;</PlayCounts><BestTime>1<!-- -->2</BestTime></StatisticsData>",
        "<StatisticsData><PlayCounts><![CDATA[7]]></PlayCounts></StatisticsData>",
        "<StatisticsData><PlayCounts>2147483648</PlayCounts><WonCounts>-2147483648</WonCounts></StatisticsData>",
        "<StatisticsData><PlayCounts>many</PlayCounts><PlayCounts>5</PlayCounts></StatisticsData>",
        "<StatisticsData xmlns=\"urn:x\"><PlayCounts>1</PlayCounts></StatisticsData>",
        "<StatisticsData xmlns:a=\"\"><PlayCounts>1</PlayCounts></StatisticsData>",
        "<StatisticsData xmlns:a=\"u\" xmlns:a=\"v\"><PlayCounts>1</PlayCounts></StatisticsData>",
        "<StatisticsData><a:PlayCounts xmlns:a=\"u\">1</a:PlayCounts></StatisticsData>",
        "<StatisticsData><PlayCounts>1</PlayCount></StatisticsData>",
        "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>  \r\n",
        "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData><!-- after -->",
        "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>x",
        "<StatisticsData><Other><Deep><Deeper>&bogus;</Deeper></Deep></Other></StatisticsData>",
        "<StatisticsData><Other>a]]>b</Other></StatisticsData>",
        "<StatisticsData><Other>\u0001</Other></StatisticsData>",
        "<StatisticsData><Other>&#0;</Other></StatisticsData>",
        "<?xml version=\"1.0\" encoding=\"utf-16\"?><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>",
        "<?xml version=\"1.0\" encoding=\"iso-8859-1\"?><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>",
        "\uFEFF\uFEFF<StatisticsData />",
        " <?xml version=\"1.0\"?><StatisticsData />",
        "<!DOCTYPE StatisticsData SYSTEM \"file:///etc/passwd\"><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>",
        "<Wide><S>a&lt;b&amp;c&gt;d&quot;&apos;&#xD;&#10;\r\n\t</S><E> Playing </E><F>1e3</F><D>-0</D><L>-9223372036854775808</L></Wide>",
        "<Wide><F>-0</F><F>16777217</F><D>INF</D><When>2019-08-21T00:00:00.1234567-13:00</When></Wide>",
        "<Wide><Words><string>a</string><int>1</int><string /></Words><N>1</N><N>x</N><N>3</N></Wide>",
        "<Wide><Words /><Words><string>b</string></Words></Wide>",
        "<Wide><S>\u00e9\u4e2d\ud83c\udca1\uFEFF\u007F\u0085\uFDD0</S><E>Paused</E></Wide>",
        "<Wide><S>  </S><Words><string>\n\t</string><string></string></Words></Wide>",
        "<W\u00e9de />",
        "<Wide><S>unfinished",
        "",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Odd_texts_read_as_the_reference_reads_them(string text)
    {
        // Texts without "<Wide" are read as StatisticsData. That includes the empty text and the
        // one whose root name has an accented letter, which matches neither type.
        Type type = text.Contains("<Wide") ? typeof(Wide) : typeof(StatisticsData);
        AssertReadsAlike(type, Encoding.UTF8.GetBytes(text));
    }

    [Fact]
    public void A_value_with_no_name_is_refused_as_the_reference_writer_refuses_it()
    {
        var game = new GameData { GameStatus = (GameStatus)9 };
        string expected = Outcome(() => XmlHelper.ReferenceWrite(game));
        // Makes sure the reference really threw. Without it the comparison below would also pass
        // if both writers accepted the value.
        Assert.StartsWith(nameof(InvalidOperationException), expected);
        Assert.Equal(expected, Outcome(() => Write(game)));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_read_as_the_text_they_decode_to()
    {
        // 0xFF never occurs in UTF-8, and 0xC3 opens a two-byte character that the following "b"
        // cannot complete. Each decodes to one U+FFFD, and the "b" is kept.
        byte[] xml = [.. "<Wide><S>a"u8, 0xFF, 0xC3, .. "b</S></Wide>"u8];
        AssertReadsAlike(typeof(Wide), xml);
        Assert.Equal("a\uFFFD\uFFFDb", XmlHelper.DeserializeUtf8<Wide>(xml, null).S);
    }

    [Fact]
    public void A_deep_unknown_element_is_passed_over_whatever_its_depth()
    {
        // A reader that called itself once per level would risk running out of stack at 5000
        // levels. The PlayCounts placed after the nest shows that reading resumes at the right
        // element.
        string deep = string.Concat(Enumerable.Repeat("<a>", 5000)) + string.Concat(Enumerable.Repeat("</a>", 5000));
        byte[] xml = Encoding.UTF8.GetBytes("<StatisticsData>" + deep + "<PlayCounts>4</PlayCounts></StatisticsData>");
        AssertReadsAlike(typeof(StatisticsData), xml);
        Assert.Equal(4, XmlHelper.DeserializeUtf8<StatisticsData>(xml, null).PlayCounts);
    }

    // ---- both ways ----

    private static byte[] Write(object record) => XmlHelper.SerializeObjectToUtf8(record).ToArray();

    /// <summary>
    /// Passing a list asks for a lenient reading that notes its faults there; passing null asks for
    /// a strict one.
    /// </summary>
    private static object Read(Type type, byte[] xml, List<string>? faults) => XmlHelper.DeserializeUtf8(xml, type, faults);

    /// <summary>The planned and the reference reading, with and without a list of faults, give the same.</summary>
    private static void AssertReadsAlike(Type type, byte[] xml)
    {
        // The reference is given the bytes decoded to text and encoded again, so invalid bytes
        // reach it as U+FFFD. The plan gets the raw bytes and must act as if they had been decoded
        // the same way.
        byte[] asText = XmlHelper.StringToUTF8Bytes(XmlHelper.UTF8BytesToString(xml));
        foreach (bool lenient in new[] { true, false })
        {
            // Each side needs its own list, or the faults of one reading would be mixed with those
            // of the other.
            List<string>? referenceFaults = lenient ? [] : null, plannedFaults = lenient ? [] : null;
            // The records are compared by the bytes the reference writer makes of them, on both
            // sides, so a difference here comes from the reading and not from the planned writer.
            string expected = Outcome(() => XmlHelper.ReferenceWrite(XmlHelper.ReferenceRead(asText, type, referenceFaults)));
            string actual = Outcome(() => XmlHelper.ReferenceWrite(Read(type, xml, plannedFaults)));
            Assert.True(expected == actual, $"{Encoding.UTF8.GetString(xml)}\nreference: {expected}\nplanned:   {actual}");
            // The faults must agree in text and in order. In the strict round both are null, which
            // also counts as equal.
            Assert.Equal(referenceFaults, plannedFaults);
        }
    }

    private static string Outcome(Func<byte[]> make)
    {
        try
        {
            // Hex keeps the two kinds of outcome apart: bytes 3C 61 give "3C61", which holds no
            // colon, while a failure gives its type name, a colon and the message.
            return Convert.ToHexString(make());
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
    }

    // ---- seeded records ----

    private static readonly string[] Pieces =
    [
        "a", "Z", "7", " ", "_", "|", "&", "<", ">", "\"", "'", "]]>", "&amp;", "\u00e9", "\u4e2d", "\uFEFF", "\ud83c\udca1",
        "\n", "\t", "\r", "\r\n", "\u0001", "\u007F", "\u0085", "\u00A0", "\ud800", "\udc00", "\uFFFE", "\uFFFD",
    ];

    private static string? RandomText(Random random, bool odd)
    {
        // One text in eight is null or empty, in equal shares, as an absent member and an empty
        // element are different stored forms.
        if (random.Next(8) == 0) return random.Next(2) == 0 ? null : "";
        var text = new StringBuilder();
        int count = random.Next(1, 12);
        // The first 17 pieces are the first row of the table. The second row, with line breaks,
        // control characters and lone surrogates, can be drawn only when odd is set. A piece added
        // to the first row must raise the 17.
        for (int i = 0; i < count; i++)
            text.Append(odd && random.Next(3) == 0 ? Pieces[random.Next(Pieces.Length)] : Pieces[random.Next(17)]);
        return text.ToString();
    }

    /// <summary>
    /// The negated arm cannot overflow, because Next() is never negative. It also never reaches
    /// int.MinValue, so the last arm supplies both ends of the range.
    /// </summary>
    private static int RandomInt(Random random) => random.Next(4) switch
    {
        0 => random.Next(-100, 100),
        1 => random.Next(),
        2 => -random.Next(),
        _ => random.Next(2) == 0 ? int.MinValue : int.MaxValue,
    };

    private static readonly float[] SpecialFloats =
        [0f, -0f, 0.1f, -271.5f, 16777216f, 1e20f, 1.5e-7f, float.MaxValue, float.MinValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN];

    /// <summary>
    /// Next() fills the lower 31 bits and the shifted bit sets the sign, so the second arm can give
    /// tiny values, huge ones and NaNs. The last arm moves in quarter steps from -771.5 to 228.25,
    /// which a float holds exactly.
    /// </summary>
    private static float RandomFloat(Random random) => random.Next(3) switch
    {
        0 => SpecialFloats[random.Next(SpecialFloats.Length)],
        1 => BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)),
        _ => -271.5f + 0.25f * random.Next(-2000, 2000),
    };

    /// <summary>
    /// NextInt64 is never negative, so the bit pattern arm leaves the sign bit clear. Negative
    /// numbers come only from the special floats.
    /// </summary>
    private static double RandomDouble(Random random) => random.Next(3) switch
    {
        0 => SpecialFloats[random.Next(SpecialFloats.Length)],
        1 => BitConverter.Int64BitsToDouble(random.NextInt64()),
        _ => random.NextDouble() * 1e6,
    };

    private static DateTime RandomDate(Random random)
    {
        // The arms give the earliest date, the last date or two days before it, one of three days
        // in August 2019, and any moment at least two days from either end.
        long ticks = random.Next(4) switch
        {
            0 => 0,
            1 => DateTime.MaxValue.Ticks - random.Next(2) * TimeSpan.TicksPerDay * 2,
            2 => new DateTime(2019, 8, 21).Ticks + random.Next(0, 3) * TimeSpan.TicksPerDay,
            _ => random.NextInt64(TimeSpan.TicksPerDay * 2, DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 2),
        };
        // Half the dates lose their fraction of a second, so both forms of the text are met. The
        // cut rounds down and cannot take the ticks below zero.
        if (random.Next(2) == 0) ticks -= ticks % TimeSpan.TicksPerSecond;
        return new DateTime(ticks, (DateTimeKind)random.Next(3));
    }

    private static GameData RandomGame(Random random, bool odd = true)
    {
        var game = new GameData
        {
            Continue = random.Next(2) == 0, Restart = random.Next(2) == 0, CardRecordListString = RandomText(random, odd),
            TempCardElementList = RandomText(random, odd), GameStatus = (GameStatus)random.Next(4), GameStep = RandomInt(random),
            GameScore = RandomInt(random), RandomDealNumber = random.Next(1_000_001), PlayTotalTime = RandomInt(random),
            CalcTime = random.Next(2) == 0, DailyGame = random.Next(2) == 0, DailyGameTime = RandomDate(random),
        };
        // Three games in four get 12 lists; the rest get 0 to 13, so records with none, too few or
        // too many are covered as well.
        int lists = random.Next(4) == 0 ? random.Next(0, 14) : 12;
        for (int i = 0; i < lists; i++)
        {
            var list = new List<CardOption>();
            // The count is drawn once, when the loop starts, and then counted down, so a list has
            // 0 to 7 cards. Drawing it in the condition would change the lengths and the whole
            // seeded sequence.
            for (int k = random.Next(0, 8); k > 0; k--)
                list.Add(new CardOption((CardSuit)random.Next(4), random.Next(1, 14), RandomInt(random), random.Next(2) == 0,
                    new Vector3(RandomFloat(random), RandomFloat(random), RandomFloat(random))));
            game.PokerCardOptionsLists.Add(list);
        }
        for (int m = random.Next(0, 40); m > 0; m--) game.StepActionList.Add(new UserAction(random.Next(16), random.Next(16), random.Next(1, 14)));
        return game;
    }

    private static PermanentData RandomSettings(Random random, bool odd = true) => new()
    {
        Sound = random.Next(2) == 0, Launch = RandomInt(random), RateUs = random.Next(2) == 0, BackGroundIndex = random.Next(5),
        CardFaceIndex = random.Next(3), Orientation = random.Next(3), FirstPlayGame = random.Next(2) == 0, OpenGameDateTime = RandomDate(random),
        DailyAdCount = RandomInt(random), DailyDataString = RandomText(random, odd), MonthDataString = RandomText(random, odd), UserGroup = random.Next(3),
    };

    private static Wide RandomWide(Random random, bool odd = true)
    {
        // A null Words and an empty one are both made, and entries may themselves be null, because
        // each of these is a case of its own for the writer. The factor on L is 1 or -1, so the
        // product cannot overflow.
        var wide = new Wide
        {
            L = random.NextInt64() * (random.Next(2) * 2 - 1), D = RandomDouble(random), F = RandomFloat(random), When = RandomDate(random),
            S = RandomText(random, odd), E = (GameStatus)random.Next(4),
            Words = random.Next(3) == 0 ? null : Enumerable.Range(0, random.Next(4)).Select(_ => RandomText(random, odd)!).ToList(),
        };
        for (int k = random.Next(0, 4); k > 0; k--) wide.Numbers.Add(RandomInt(random));
        return wide;
    }

    /// <summary>
    /// Whole pieces of markup stand beside broken ones, and the signs, digits and "e5" can turn a
    /// value into another valid one or into one that no longer parses.
    /// </summary>
    private static readonly string[] Insertions =
    [
        " ", "\r\n", "\t", "<!-- c -->", "<![CDATA[x]]>", "&amp;", "&#65;", "&#x1F0A1;", "&bogus;", "&#xFFFE;", "<Extra>1</Extra>", "<Extra/>",
        "<Extra a=\"1\"/>", "junk", "\u00e9", "<?pi x?>", "]]>", "\0", "<", ">", "/", "</", "-", "+", "0", "9", "e5", ".",
    ];

    /// <summary>A copy cut short, with a byte changed, or with a piece of markup or text put in somewhere.</summary>
    private static byte[] Damage(Random random, byte[] xml)
    {
        // The upper bound is included: at the full length a cut leaves the record whole, a byte
        // change does nothing and an insertion goes after the end. Each case returns a new array.
        int at = random.Next(xml.Length + 1);
        switch (random.Next(4))
        {
            case 0:
                return xml[..at];
            case 1:
                byte[] changed = (byte[])xml.Clone();
                if (at < changed.Length) changed[at] = (byte)random.Next(256);
                return changed;
            default:
                // most often between or inside the values, where a damaged record is most like a real one
                if (random.Next(2) == 0)
                {
                    // Moving on to the next "<" puts the piece at the end of a value or between
                    // two tags, so a "9" put into "<N>5</N>" can give 59. With no "<" ahead the
                    // search gives -1 and the position stays.
                    int close = Array.IndexOf(xml, (byte)'<', at);
                    if (close > 0) at = close;
                }
                return [.. xml[..at], .. Encoding.UTF8.GetBytes(Insertions[random.Next(Insertions.Length)]), .. xml[at..]];
        }
    }
}
