/*
 * Runs records through XmlHelper in both directions and judges the result by bytes, by a short
 * text of what was read, or by the framework's own XML reader. The static constructor enters the
 * test record Wide in the shared RecordMembers table before a test here can use it. Write and Read
 * are the two ways in; Read with a list collects values that do not parse, and with null it fails
 * on the first. Records and damage come from seeded generators, so a failing seed can be run
 * again, but adding or reordering a random call changes what the seeds produce.
 */
using FreeCell.Rules;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// The records' XML writer and reader: the table of stored members against the record types themselves, the
/// fixtures both ways, seeded random records back to their own bytes, the XML that other writers (or a damaged
/// file) may hold read as XML reads it, and damaged copies refused exactly when they are no XML.
/// </summary>
[NumberFormat]
public sealed class RecordXmlTests
{
    /// <summary>
    /// The fixtures are looked up beside the built test assembly, so they have to be copied to the
    /// output folder.
    /// </summary>
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence");

    /// <summary>A record with the member kinds the game's records do not use.</summary>
    public sealed class Wide
    {
        /// <summary>
        /// The order of these fields counts: the table test compares them in declaration order with
        /// the lines entered in the static constructor.
        /// </summary>
        public long L;
        public double D;
        public float F;
        public DateTime When;
        public string? S;
        public GameStatus E;
        /// <summary>
        /// Null in a new record, unlike Numbers, so the random records cover both a missing list
        /// and an empty one.
        /// </summary>
        public List<string>? Words;
        /// <summary>
        /// The attribute makes the list flat: each number is an N element directly under the
        /// record, with no element around the list, and the field's own name does not appear in the
        /// XML.
        /// </summary>
        [XmlElement("N")]
        public List<int> Numbers = new();
    }

    /// <summary>
    /// Runs once, before the first instance or static member of this class is used, so Outcome can
    /// also be called from another class with Wide already entered.
    /// </summary>
    static RecordXmlTests()
    {
        RecordMembers.AddRecord<Wide>();
        // Each line pairs a stored name with a getter and a setter. The record goes by ref, so a
        // setter would also change a record that is a struct in place. A new field in Wide needs
        // its line at the same position here.
        RecordMembers.Add("L", (ref Wide r) => r.L, (ref Wide r, long v) => r.L = v);
        RecordMembers.Add("D", (ref Wide r) => r.D, (ref Wide r, double v) => r.D = v);
        RecordMembers.Add("F", (ref Wide r) => r.F, (ref Wide r, float v) => r.F = v);
        RecordMembers.Add("When", (ref Wide r) => r.When, (ref Wide r, DateTime v) => r.When = v);
        RecordMembers.Add("S", (ref Wide r) => r.S, (ref Wide r, string? v) => r.S = v);
        RecordMembers.Add("E", (ref Wide r) => r.E, (ref Wide r, GameStatus v) => r.E = v);
        // The getter may hand out null here; the exclamation mark only quiets the compiler.
        RecordMembers.AddList("Words", (ref Wide r) => r.Words!, (ref Wide r, List<string> v) => r.Words = v);
        // Entered under the element name N rather than the field name, as StoredMembers works it
        // out from the attribute.
        RecordMembers.AddFlat("N", (ref Wide r) => r.Numbers, (ref Wide r, List<int> v) => r.Numbers = v);
    }

    // ---- the table of stored members ----

    // The writer and reader know a record only by its lines in RecordMembers: a member of a saved record
    // without its line, or out of its place, would silently not be stored or be stored out of order; and a
    // natively compiled build knows no other way to reach it.
    [Theory]
    [InlineData(typeof(GameData))]
    [InlineData(typeof(PermanentData))]
    [InlineData(typeof(StatisticsData))]
    [InlineData(typeof(GameHistory))]
    [InlineData(typeof(Wide))]
    public void The_table_holds_each_stored_member_of_every_record_a_saved_record_holds_in_order(Type type)
    {
        // Problems are gathered over the whole walk, so one failing run names each type that is
        // out of step.
        var problems = new List<string>();
        Walk(type, new HashSet<Type>());
        Assert.Empty(problems);
        Assert.NotNull(RecordPlan.For(type));

        void Walk(Type t, HashSet<Type> seen)
        {
            // The seen set visits a type once and ends the walk on types that refer to each other.
            // Primitives, strings and dates need no entry of their own.
            if (!seen.Add(t) || t.IsPrimitive || t == typeof(string) || t == typeof(DateTime)) return;
            // This check stands before the enum and list branches, so enums and list types must be
            // entered too, not just the records.
            if (!RecordMembers.IsEntered(t)) problems.Add(t + " is not entered");
            if (t.IsEnum) return;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                Walk(t.GetGenericArguments()[0], seen);
                return;
            }
            (string, Type, bool)[] stored = StoredMembers(t);
            (string, Type, bool)[] entered = RecordMembers.Of(t).Select(e => (e.Name, e.Value, e.Flattened)).ToArray();
            // SequenceEqual compares name, type and flat flag position by position, so two swapped
            // lines fail just as a missing one does.
            if (!stored.SequenceEqual(entered))
                problems.Add($"{t.Name}: stored [{string.Join(", ", stored)}] but entered [{string.Join(", ", entered)}]");
            // For a flat list the value is the item type: Numbers leads on to int, and List<int>
            // itself is not asked for.
            foreach ((_, Type value, _) in stored) Walk(value, seen);
        }
    }

    /// <summary>
    /// What a record type stores, by its own declaration: the public fields, then the public read-write
    /// properties, each in declaration order, leaving out those marked not stored; a list marked with an
    /// element name is flattened (its element type given as the item's).
    /// </summary>
    private static (string Name, Type Value, bool Flattened)[] StoredMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        // Reflection promises no order, so the fields are sorted by metadata token, which follows
        // the declaration within a type. Readonly fields and constants are left out since a reader
        // could not set them.
        IEnumerable<(MemberInfo Info, Type Type)> fields = type.GetFields(flags)
            .Where(f => !f.IsInitOnly && !f.IsLiteral).OrderBy(f => f.MetadataToken).Select(f => ((MemberInfo)f, f.FieldType));
        // A property counts only with a public getter and a public setter; indexers are skipped
        // because they need an argument.
        IEnumerable<(MemberInfo Info, Type Type)> properties = type.GetProperties(flags)
            .Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true)
            .OrderBy(p => p.MetadataToken).Select(p => ((MemberInfo)p, p.PropertyType));
        return fields.Concat(properties)
            .Where(m => !m.Info.IsDefined(typeof(XmlIgnoreAttribute)))
            .Select(m =>
            {
                XmlElementAttribute? element = m.Info.GetCustomAttribute<XmlElementAttribute>();
                // The attribute alone does not flatten: on a member that is no List it only
                // renames the element.
                bool flattened = element is not null && m.Type.IsGenericType && m.Type.GetGenericTypeDefinition() == typeof(List<>);
                // Without a name in the attribute, the member's own name stands. Numbers comes out
                // as ("N", int, true).
                string name = string.IsNullOrEmpty(element?.ElementName) ? m.Info.Name : element.ElementName;
                return (name, flattened ? m.Type.GetGenericArguments()[0] : m.Type, flattened);
            })
            .ToArray();
    }

    // ---- fixtures and seeded records ----

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same whatever the machine's culture or file
        // system.
        foreach (string path in Directory.GetFiles(FixtureDir, "*.xml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_fixture_reads_wholly_and_writes_back_to_its_bytes(string name)
    {
        byte[] xml = File.ReadAllBytes(Path.Combine(FixtureDir, name + ".xml"));
        // The part before the first dot names the record type, so a type can have several
        // fixtures. Other names are read as StatisticsData, so a fixture of a further type needs
        // its own arm here.
        Type type = name.Split('.')[0] switch
        {
            "GameData" => typeof(GameData),
            "PermanentData" => typeof(PermanentData),
            _ => typeof(StatisticsData),
        };
        var faults = new List<string>();
        // The faults are collected rather than thrown, so that the check below can show what did
        // not read.
        byte[] written = Write(Read(type, xml, faults));
        Assert.Empty(faults);
        // the local date of a fixture was written where local time is UTC: elsewhere it is written with this machine's offset
        if (name != "PermanentData") Assert.Equal(xml, written);
        // The second read passes null and is therefore strict. For PermanentData, whose bytes are
        // not compared with the fixture, this is the check that writing is stable.
        Assert.Equal(written, Write(Read(type, written, null)));
    }

    // A text no XML can hold (controls, a lone half of a surrogate pair, U+FFFE) is refused when written, as
    // nothing could read it back; every other record reads back to the same bytes.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_records_read_back_to_their_own_bytes_and_a_text_no_xml_holds_is_refused(int seed)
    {
        // The kind of record goes round by n, so each seed meets the four kinds almost equally
        // often.
        var random = new Random(seed);
        int refused = 0;
        for (int n = 0; n < 150; n++)
        {
            object record = (n % 4) switch
            {
                0 => RandomGame(random),
                1 => RandomSettings(random),
                2 => new StatisticsData { PlayCounts = RandomInt(random), WonCounts = RandomInt(random), TotalTime = RandomInt(random), BestStreak = RandomInt(random) },
                _ => RandomWide(random),
            };
            if (!Texts(record).All(IsXml))
            {
                Assert.Throws<ArgumentException>(() => Write(record));
                refused++;
                continue;
            }
            byte[] xml = Write(record);
            var faults = new List<string>();
            // Bytes are compared instead of members, so NaN, which differs from itself, and nested
            // lists need no special care.
            Assert.Equal(xml, Write(Read(record.GetType(), xml, faults)));
            Assert.Empty(faults);
        }
        // Of the 150 records 37 are statistics without texts, so at most 113 could be refused. The
        // bounds make sure that some refusals happen and that some records with texts are written.
        Assert.InRange(refused, 5, 110); // both sides met
    }

    private static bool IsXml(string? text)
    {
        try
        {
            // VerifyXmlChars throws on the first character XML 1.0 does not allow. A null text
            // counts as empty and so is never a reason for refusal.
            XmlConvert.VerifyXmlChars(text ?? "");
            return true;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    /// <summary>
    /// Must name each text member that the generators fill with odd pieces; one left out would make
    /// the writer's refusal look like a failure.
    /// </summary>
    private static IEnumerable<string?> Texts(object record) => record switch
    {
        GameData g => [g.CardRecordListString, g.TempCardElementList],
        PermanentData p => [p.DailyDataString, p.MonthDataString],
        Wide w => [w.S, .. w.Words ?? []],
        _ => [],
    };

    // ---- what other writers and damaged files hold ----

    /// <summary>
    /// XML the game never writes, each case something an XML reader takes (or refuses) and so must this one:
    /// the record as read (the members that differ from a new record, and the faults) or "error".
    /// </summary>
    public static TheoryData<string, string> OddTexts() => new()
    {
        // values: XML Schema's forms, whitespace around them, references, a member twice (the last one counts)
        { "<StatisticsData><PlayCounts> 12 </PlayCounts><WonCounts>+3</WonCounts><HighScore>0012</HighScore></StatisticsData>", "<PlayCounts>12</PlayCounts><WonCounts>3</WonCounts><HighScore>12</HighScore>" },
        { "<StatisticsData><PlayCounts>&#49;&#x32;</PlayCounts><BestTime>1<!-- -->2</BestTime></StatisticsData>", "<PlayCounts>12</PlayCounts><BestTime>12</BestTime>" },
        { "<StatisticsData><PlayCounts><![CDATA[7]]></PlayCounts></StatisticsData>", "<PlayCounts>7</PlayCounts>" },
        { "<StatisticsData><PlayCounts>1<?pi x?>2</PlayCounts><WonCounts>\r\n4\r</WonCounts></StatisticsData>", "<PlayCounts>12</PlayCounts><WonCounts>4</WonCounts>" },
        { "<StatisticsData><PlayCounts>2147483648</PlayCounts><WonCounts>-2147483648</WonCounts></StatisticsData>", "<WonCounts>-2147483648</WonCounts> | PlayCounts \"2147483648\" is not a Int32" },
        { "<StatisticsData><PlayCounts>many</PlayCounts><PlayCounts>5</PlayCounts></StatisticsData>", "<PlayCounts>5</PlayCounts> | PlayCounts \"many\" is not a Int32" },
        { "<StatisticsData><PlayCounts>1</PlayCounts><PlayCounts>2</PlayCounts></StatisticsData>", "<PlayCounts>2</PlayCounts>" },
        { "<StatisticsData><PlayCounts /><WonCounts></WonCounts></StatisticsData>", " | PlayCounts \"\" is not a Int32; WonCounts \"\" is not a Int32" },
        { "<StatisticsData><PlayCounts>1<b/></PlayCounts></StatisticsData>", "error" },
        { "<Wide><S>a&lt;b&amp;c&gt;d&quot;&apos;&#xD;&#10;\r\n\t</S><E> Playing </E><F>1e3</F><D>-0</D><L>-9223372036854775808</L></Wide>", "<L>-9223372036854775808</L><D>-0</D><F>1000</F><S>a&lt;b&amp;c&gt;d\"'\n\n\t</S><E>Playing</E>" },
        { "<Wide><S>a<![CDATA[<&\r\n]]>b\rc</S><E>\u00A0Paused\u3000</E></Wide>", "<S>a&lt;&amp;\nb\nc</S> | E \"\u00A0Paused\u3000\" is not a GameStatus" },
        { "<Wide><F>-0</F><F>16777217</F><D>INF</D><When>2019-08-21T00:00:00.1234567-13:00</When></Wide>", "<D>INF</D><F>16777216</F><When>2019-08-21T13:00:00.1234567+00:00</When>" },
        { "<Wide><When>2019-08-21</When><E>playing</E></Wide>", "<When>2019-08-21T00:00:00</When> | E \"playing\" is not a GameStatus" },
        { "<Wide><Words><string>a</string><int>1</int><string /></Words><N>1</N><N>x</N><N>3</N></Wide>", "<Words><string>a</string><string /></Words><N>1</N><N>3</N> | N \"x\" is not a Int32" },
        { "<Wide><Words /><Words><string>b</string></Words></Wide>", "<Words><string>b</string></Words>" },
        { "<Wide><S>\u00e9\u4e2d\ud83c\udca1\uFEFF\u007F\u0085\uFDD0</S><E>Paused</E></Wide>", "<S>\u00E9\u4E2D\uD83C\uDCA1\uFEFF\u007F\u0085\uFDD0</S> | E \"Paused\" is not a GameStatus" },
        { "<Wide><S>  </S><Words><string>\n\t</string><string></string></Words></Wide>", "<S>  </S><Words><string>\n\t</string><string /></Words>" },
        // a position's decimal separator is the point: a comma is a fault, the member keeps its value
        { "<GameData><PokerCardOptionsLists><CardOption><Number>3</Number><Position><x>1,5</x><y>-271.5</y><z>1E+2</z></Position></CardOption></PokerCardOptionsLists></GameData>", "<PokerCardOptionsLists><CardOption><Column>0</Column><IsBack>false</IsBack><Number>3</Number><Position><x>0</x><y>-271.5</y><z>100</z></Position><CardSuit>Heart</CardSuit></CardOption></PokerCardOptionsLists> | x \"1,5\" is not a Single" },
        // unknown and foreign elements, nested values and attributes are passed over, the members around them read
        { "<GameData><Extra><GameStep>5</GameStep><a:b xmlns:a=\"u\"><c d='1'/></a:b></Extra><GameStep>3</GameStep><Other>&amp;</Other></GameData>", "<GameStep>3</GameStep>" },
        { "<StatisticsData xmlns:p=\"u\"><p:PlayCounts>5</p:PlayCounts><PlayCounts xmlns=\"u\">6</PlayCounts><WonCounts xmlns=\"\">7</WonCounts></StatisticsData>", "<WonCounts>7</WonCounts>" },
        { "<StatisticsData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"><PlayCounts a=\"1\" xsi:nil=\"true\">5</PlayCounts><Flag xml:lang='en' /></StatisticsData>", "<PlayCounts>5</PlayCounts>" },
        { "<StatisticsData><\u00dcbrig>1</\u00dcbrig><Other\u00b7x>2</Other\u00b7x><PlayCounts>3</PlayCounts></StatisticsData>", "<PlayCounts>3</PlayCounts>" },
        { "<StatisticsData><Other><Deep><Deeper>&bogus;</Deeper></Deep></Other></StatisticsData>", "error" },
        { "<StatisticsData><Other>a]]>b</Other></StatisticsData>", "error" },
        { "<StatisticsData><Other>\u0001</Other></StatisticsData>", "error" },
        { "<StatisticsData><Other>&#0;</Other></StatisticsData>", "error" },
        { "<StatisticsData><Other a=\"1\" a=\"2\" /></StatisticsData>", "error" },
        { "<StatisticsData xmlns:p=\"u\" xmlns:q=\"u\"><Other p:a=\"1\" q:a=\"2\" /></StatisticsData>", "error" },
        { "<StatisticsData><Other p:a=\"1\" /></StatisticsData>", "error" },
        { "<StatisticsData><Other a=\"<\" /></StatisticsData>", "error" },
        { "<StatisticsData><Other><!-- a -- b --></Other></StatisticsData>", "error" },
        { "<StatisticsData><PlayCounts>1</PlayCount></StatisticsData>", "error" },
        // the root: its name in no namespace, its namespace declarations, what may stand around it
        { "<StatisticsData xmlns=\"urn:x\"><PlayCounts>1</PlayCounts></StatisticsData>", "error" },
        { "<StatisticsData xmlns=\"\"><PlayCounts>1</PlayCounts></StatisticsData>", "<PlayCounts>1</PlayCounts>" },
        { "<StatisticsData xmlns:a=\"\"><PlayCounts>1</PlayCounts></StatisticsData>", "error" },
        { "<StatisticsData xmlns:a=\"u\" xmlns:a=\"v\"><PlayCounts>1</PlayCounts></StatisticsData>", "error" },
        { "<StatisticsData xmlns:xml=\"u\" />", "error" },
        { "<a:StatisticsData xmlns:a=\"u\" />", "error" },
        { "<a:PlayCounts xmlns:a=\"u\">1</a:PlayCounts>", "error" },
        { "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>  \r\n", "<PlayCounts>1</PlayCounts>" },
        { "<!-- before --><?pi?>\n<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData><!-- after --> <?pi x?>", "<PlayCounts>1</PlayCounts>" },
        { "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>x", "error" },
        { "<StatisticsData/><StatisticsData/>", "error" },
        // no XML either, though the framework's reader, asked for the record alone, stopped at the whitespace and took it
        { "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData> <x/>", "error" },
        { "<![CDATA[x]]><StatisticsData/>", "error" },
        { "<W\u00e9de />", "error" },
        { "<Wide><S>unfinished", "error" },
        { "", "error" },
        // the declaration: version 1.0, the encodings of one byte a character, nothing before it
        { "<?xml version=\"1.0\" encoding=\"utf-8\" standalone=\"yes\"?><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>", "<PlayCounts>1</PlayCounts>" },
        { "<?xml version='1.0' encoding='UTF-8' ?><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>", "<PlayCounts>1</PlayCounts>" },
        { "<?xml version=\"1.1\"?><StatisticsData />", "error" },
        { "<?xml version=\"1.0\" standalone=\"maybe\"?><StatisticsData />", "error" },
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>", "error" },
        { "<?xml version=\"1.0\" encoding=\"utf8\"?><StatisticsData />", "error" },
        { "<?xml version=\"1.0\" encoding=\"iso-8859-1\"?><Wide><S>\u00e9</S></Wide>", "<S>\u00C3\u00A9</S>" },
        { "\uFEFF<?xml version=\"1.0\" encoding=\"us-ascii\"?><Wide><S>\u00e9</S></Wide>", "<S>??</S>" },
        { "\uFEFF\uFEFF<StatisticsData />", "error" },
        { " <?xml version=\"1.0\"?><StatisticsData />", "error" },
        { "<!DOCTYPE StatisticsData SYSTEM \"file:///etc/passwd\"><StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>", "error" },
    };

    /// <summary>
    /// Each row gives a text and its Outcome. For example, a PlayCounts of 2147483648 is one above
    /// int.MaxValue, so it turns up only as a fault after the bar, while the WonCounts beside it is
    /// still read.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddTexts))]
    public void Odd_xml_reads_as_xml_reads_it(string text, string expected)
    {
        // The type is found by searching the text. Rows with neither name, such as the empty text
        // or a root a:PlayCounts, are read as StatisticsData.
        Type type = text.Contains("<Wide") ? typeof(Wide) : text.Contains("<GameData") ? typeof(GameData) : typeof(StatisticsData);
        byte[] xml = Encoding.UTF8.GetBytes(text);
        string read = Outcome(type, xml);
        Assert.Equal(expected, read);
        // without a list of faults, a value that does not read fails the whole record
        Assert.Equal(read.Contains(" | ") ? "error" : read, Outcome(type, xml, lenient: false));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Damaged_copies_are_refused_exactly_when_they_are_no_xml_or_no_such_record(int seed)
    {
        // Each seed makes 60 records with 20 copies each, which is 1200 damaged texts.
        var random = new Random(seed);
        for (int n = 0; n < 60; n++)
        {
            // With odd off the texts hold only characters XML allows, so Write does not refuse and
            // the damage alone decides the result.
            object record = (n % 3) switch
            {
                0 => RandomGame(random, odd: false),
                1 => RandomSettings(random, odd: false),
                _ => RandomWide(random, odd: false),
            };
            Type type = record.GetType();
            byte[] written = Write(record);
            for (int k = 0; k < 20; k++)
            {
                // One copy in five, at k of 4, 9, 14 and 19, is damaged twice.
                byte[] xml = Damage(random, k % 5 == 4 ? Damage(random, written) : written);
                string? refusal = null;
                object? read = null;
                try
                {
                    // The list of faults keeps a mere unreadable value from counting as a refusal;
                    // what is left is broken XML or a wrong structure.
                    read = Read(type, xml, new List<string>());
                }
                catch (Exception e) when (e is XmlException or InvalidOperationException)
                {
                    refusal = e.Message;
                }
                string? xmlRefusal = XmlRefusal(xml);
                string shown = Encoding.UTF8.GetString(xml);
                // Three cases follow. What the framework refuses must be refused here. What it
                // takes may be refused only for a wrong root or an element inside a value, as in
                // <PlayCounts>1<b/></PlayCounts>. What both take must write to bytes that read
                // back, strictly, to themselves.
                if (xmlRefusal is not null) Assert.True(refusal is not null, $"taken, but no XML ({xmlRefusal}): {shown}");
                else if (refusal is not null)
                    Assert.True(refusal.Contains("was not expected") || refusal.Contains("an element inside a value"), $"refused ({refusal}), but XML: {shown}");
                else Assert.Equal(Write(read!), Write(Read(type, Write(read!), null)));
            }
        }
    }

    /// <summary>Why the framework's XML reader refuses the bytes (as text: what is no UTF-8 is U+FFFD), or null when it reads them to the end.</summary>
    private static string? XmlRefusal(byte[] bytes)
    {
        // The record reader also takes bytes that are no UTF-8 as replacement characters, so
        // without this step the two readers would disagree about copies with a changed byte.
        byte[] asText = XmlHelper.StringToUTF8Bytes(XmlHelper.UTF8BytesToString(bytes));
        try
        {
            using XmlReader reader = XmlReader.Create(new MemoryStream(asText), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            // The reader reports an error only when it gets there, so the text is read to its end,
            // attributes included.
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element)
                    while (reader.MoveToNextAttribute()) { }
            return null;
        }
        catch (XmlException e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void A_value_with_no_name_is_refused_when_written()
    {
        // 9 has no name in GameStatus, and the XML stores the name. The random records stay below
        // 4 for this reason.
        var game = new GameData { GameStatus = (GameStatus)9 };
        Assert.Contains("9 is not a value of GameStatus", Assert.Throws<InvalidOperationException>(() => Write(game)).Message);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_read_as_the_text_they_decode_to()
    {
        // 0xFF never occurs in UTF-8, and 0xC3 opens a pair that b cannot finish. Each becomes one
        // U+FFFD, and the b must not be swallowed with it.
        byte[] xml = [.. "<Wide><S>a"u8, 0xFF, 0xC3, .. "b</S></Wide>"u8];
        Assert.Equal("a\uFFFD\uFFFDb", XmlHelper.DeserializeUtf8<Wide>(xml, null).S);
    }

    [Fact]
    public void A_deep_unknown_element_is_passed_over_whatever_its_depth()
    {
        // A reader that called itself once for each level would use up stack here, so the depth of
        // 5000 guards against skipping by recursion.
        string deep = string.Concat(Enumerable.Repeat("<a>", 5000)) + string.Concat(Enumerable.Repeat("</a>", 5000));
        byte[] xml = Encoding.UTF8.GetBytes("<StatisticsData>" + deep + "<PlayCounts>4</PlayCounts></StatisticsData>");
        Assert.Equal(4, XmlHelper.DeserializeUtf8<StatisticsData>(xml, null).PlayCounts);
        // The closing root tag takes 17 of the 20 bytes cut off, so the text ends inside
        // </PlayCoun and the 5000 skipped levels must not hide that.
        Assert.Throws<XmlException>(() => XmlHelper.DeserializeUtf8<StatisticsData>(xml[..^20], null));
    }

    // ---- both ways ----

    private static byte[] Write(object record) => XmlHelper.SerializeObjectToUtf8(record).ToArray();

    /// <summary>
    /// With a list, a value that does not parse is noted there and its member keeps the value it
    /// had; with null it fails the read.
    /// </summary>
    private static object Read(Type type, byte[] xml, List<string>? faults) => XmlHelper.DeserializeUtf8(xml, type, faults);

    /// <summary>"error", or the members of the record read that a new record does not have, then " | " and the faults.</summary>
    internal static string Outcome(Type type, byte[] xml, bool lenient = true)
    {
        List<string>? faults = lenient ? [] : null;
        object record;
        try
        {
            // FormatException is caught below along with the others because a strict read may fail
            // on a value; each kind of failure gives the same "error".
            record = Read(type, xml, faults);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or FormatException)
        {
            return "error";
        }
        // The [1..] drops the one character that stands ahead of the markup, which XElement.Parse
        // would not take. Preserved whitespace keeps a text of two spaces from reading as empty.
        var fresh = XElement.Parse(XmlHelper.SerializeObjectToString(Activator.CreateInstance(type)!)[1..], LoadOptions.PreserveWhitespace).Elements().Select(Shown).ToList();
        var changed = new List<string>();
        // Remove takes out one match at a time, so repeated elements such as two N are counted
        // singly. A PlayCounts of 12 is not among the fresh elements and is listed; one equal to
        // the new record's is dropped. A member that the new record has and the read one lacks is
        // not reported.
        foreach (string element in XElement.Parse(XmlHelper.SerializeObjectToString(record)[1..], LoadOptions.PreserveWhitespace).Elements().Select(Shown))
            if (!fresh.Remove(element)) changed.Add(element);
        return string.Concat(changed) + (faults is { Count: > 0 } ? " | " + string.Join("; ", faults) : "");

        // Formatting would add line breaks and indents, and the expected texts are compared to the
        // character.
        static string Shown(XElement element) => element.ToString(SaveOptions.DisableFormatting);
    }

    // ---- seeded records ----

    private static readonly string[] Pieces =
    [
        "a", "Z", "7", " ", "_", "|", "&", "<", ">", "\"", "'", "]]>", "&amp;", "\u00e9", "\u4e2d", "\uFEFF", "\ud83c\udca1",
        "\n", "\t", "\r", "\r\n", "\u007F", "\u0085", "\u00A0", "\uFFFD", "\u0001", "\ud800", "\udc00", "\uFFFE",
    ];

    /// <summary>
    /// May give null as well as the empty string, so callers have to take both.
    /// </summary>
    private static string? RandomText(Random random, bool odd)
    {
        if (random.Next(8) == 0) return random.Next(2) == 0 ? null : "";
        var text = new StringBuilder();
        // The upper bound is exclusive, giving 1 to 11 pieces.
        int count = random.Next(1, 12);
        // The first 25 pieces are fine in XML, and the last four hold a control, two surrogate
        // halves and U+FFFE. With odd on, about a third of the draws range over the whole array. A
        // new valid piece must go before those four, and the 25 must grow with it.
        for (int i = 0; i < count; i++)
            text.Append(Pieces[random.Next(odd && random.Next(3) == 0 ? Pieces.Length : 25)]);
        return text.ToString();
    }

    /// <summary>
    /// random.Next() stops short of int.MaxValue and its negation cannot reach int.MinValue, so the
    /// last arm supplies both ends.
    /// </summary>
    private static int RandomInt(Random random) => random.Next(4) switch
    {
        0 => random.Next(-100, 100),
        1 => random.Next(),
        2 => -random.Next(),
        _ => random.Next(2) == 0 ? int.MinValue : int.MaxValue,
    };

    /// <summary>
    /// Values whose texts are easy to get wrong: the sign of -0, the smallest and largest floats,
    /// exponents, the infinities and NaN.
    /// </summary>
    private static readonly float[] SpecialFloats =
        [0f, -0f, 0.1f, -271.5f, 16777216f, 1e20f, 1.5e-7f, float.MaxValue, float.MinValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN];

    /// <summary>
    /// The second arm takes 31 random bits and flips in a sign bit, so it can reach any bit
    /// pattern. The third steps by quarters from -771.5 to 228.25, which a float holds exactly.
    /// </summary>
    private static float RandomFloat(Random random) => random.Next(3) switch
    {
        0 => SpecialFloats[random.Next(SpecialFloats.Length)],
        1 => BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)),
        _ => -271.5f + 0.25f * random.Next(-2000, 2000),
    };

    /// <summary>
    /// NextInt64 is never negative, so the sign bit stays clear in the second arm; negative doubles
    /// come from the special values.
    /// </summary>
    private static double RandomDouble(Random random) => random.Next(3) switch
    {
        0 => SpecialFloats[random.Next(SpecialFloats.Length)],
        1 => BitConverter.Int64BitsToDouble(random.NextInt64()),
        _ => random.NextDouble() * 1e6,
    };

    private static DateTime RandomDate(Random random)
    {
        // The arms give the first moment of DateTime, its last moment or two days before it, a
        // midnight, and any moment at least two days from either end.
        long ticks = random.Next(4) switch
        {
            0 => 0,
            1 => DateTime.MaxValue.Ticks - random.Next(2) * TimeSpan.TicksPerDay * 2,
            2 => new DateTime(2019, 8, 21).Ticks + random.Next(0, 3) * TimeSpan.TicksPerDay,
            _ => random.NextInt64(TimeSpan.TicksPerDay * 2, DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 2),
        };
        // Half the dates lose their fraction of a second, so both forms of the text are written.
        if (random.Next(2) == 0) ticks -= ticks % TimeSpan.TicksPerSecond;
        // a local date reads back as the same instant, not always with the same ticks (an hour that comes twice)
        return new DateTime(ticks, random.Next(2) == 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }

    /// <summary>
    /// The members are filled in the order written, each drawing from the same generator, so moving
    /// one changes the games that come from a seed.
    /// </summary>
    private static GameData RandomGame(Random random, bool odd = true)
    {
        var game = new GameData
        {
            Continue = random.Next(2) == 0, Restart = random.Next(2) == 0, CardRecordListString = RandomText(random, odd),
            TempCardElementList = RandomText(random, odd), GameStatus = (GameStatus)random.Next(4), GameStep = RandomInt(random),
            GameScore = RandomInt(random), RandomDealNumber = random.Next(1_000_001), PlayTotalTime = RandomInt(random),
            CalcTime = random.Next(2) == 0, DailyGame = random.Next(2) == 0, DailyGameTime = RandomDate(random),
        };
        // Three games in four have 12 lists; the rest have 0 to 13, so the reader cannot count on
        // a fixed number.
        int lists = random.Next(4) == 0 ? random.Next(0, 14) : 12;
        for (int i = 0; i < lists; i++)
        {
            var list = new List<CardOption>();
            // The draw is made once, when the loop starts, and gives 0 to 7 cards; empty lists
            // must survive the trip as well.
            for (int k = random.Next(0, 8); k > 0; k--)
                list.Add(new CardOption((CardSuit)random.Next(4), random.Next(1, 14), RandomInt(random), random.Next(2) == 0,
                    new Vector3(RandomFloat(random), RandomFloat(random), RandomFloat(random))));
            game.PokerCardOptionsLists.Add(list);
        }
        // The card count runs from 1 to 13, since the upper bound is exclusive.
        for (int m = random.Next(0, 40); m > 0; m--) game.StepActionList.Add(new UserAction(random.Next(16), random.Next(16), random.Next(1, 14)));
        return game;
    }

    /// <summary>
    /// Launch and DailyAdCount take the whole range of int, while the indexes stay small; only the
    /// two texts depend on odd.
    /// </summary>
    private static PermanentData RandomSettings(Random random, bool odd = true) => new()
    {
        Sound = random.Next(2) == 0, Launch = RandomInt(random), RateUs = random.Next(2) == 0, BackGroundIndex = random.Next(5),
        CardFaceIndex = random.Next(3), Orientation = random.Next(3), FirstPlayGame = random.Next(2) == 0, OpenGameDateTime = RandomDate(random),
        DailyAdCount = RandomInt(random), DailyDataString = RandomText(random, odd), MonthDataString = RandomText(random, odd), UserGroup = random.Next(3),
    };

    private static Wide RandomWide(Random random, bool odd = true)
    {
        // The factor for L is -1 or 1, which never gives long.MinValue; a row of OddTexts reads
        // that value instead. Words is null one time in three and may itself hold null texts.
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
    /// Many pieces are harmless in one place and fatal in another: an attribute is markup inside a
    /// tag and plain text between tags. No result is therefore noted here; the framework's reader
    /// is asked each time.
    /// </summary>
    private static readonly string[] Insertions =
    [
        " ", "\r\n", "\t", "<!-- c -->", "<![CDATA[x]]>", "&amp;", "&#65;", "&#x1F0A1;", "&bogus;", "&#xFFFE;", "<Extra>1</Extra>", "<Extra/>",
        "<Extra a=\"1\"/>", "junk", "\u00e9", "<?pi x?>", "]]>", "\0", "<", ">", "/", "</", "-", "+", "0", "9", "e5", ".",
        " a=\"1\"", " xmlns=\"u\"", " xmlns:p=\"u\"", " xmlns=\"\"", " p:a=\"1\"", " xml:lang=\"en\"", "p:", "<p:Extra xmlns:p=\"u\">1</p:Extra>",
        "<![CDATA[]]>", "<?xml?>", "\r", "&#xD;", "&lt;", "<\u00e9/>", "<Extra\u00b7/>", "\uFFFE", "\uFEFF", "&#x110000;",
        " standalone=\"yes\"", " encoding=\"us-ascii\"", "<!---->", "<!-- -- -->", "--", "]]", "'", "\"", "=", ":", "<a><b></b></a>", "<a></b>",
        "&#65", "&", "<!DOCTYPE x>", "\u2028",
    ];

    /// <summary>A copy cut short, with a byte changed, or with a piece of markup or text put in somewhere.</summary>
    private static byte[] Damage(Random random, byte[] xml)
    {
        // The position may equal the length, so a piece can also land after the last byte, and a
        // cut there leaves the copy whole.
        int at = random.Next(xml.Length + 1);
        switch (random.Next(4))
        {
            case 0:
                return xml[..at];
            case 1:
                // The caller damages the same array again for its next copy, so the change is made
                // in a clone.
                byte[] changed = (byte[])xml.Clone();
                // At the very end there is no byte to change, and the random byte may equal the
                // old one. Such copies stay undamaged and must simply be read.
                if (at < changed.Length) changed[at] = (byte)random.Next(256);
                return changed;
            default:
                // most often between or inside the values, where a damaged record is most like a real one
                if (random.Next(2) == 0)
                {
                    // Moves the position to the next opening bracket, which is the end of a value
                    // or the gap between two elements. IndexOf gives -1 when none follows, and the
                    // position then stays as drawn.
                    int close = Array.IndexOf(xml, (byte)'<', at);
                    if (close > 0) at = close;
                }
                // Two of the four draws come here, so about half the copies get an insertion.
                // Pieces go in as whole UTF-8 sequences, though the position itself may split a
                // character of the record.
                return [.. xml[..at], .. Encoding.UTF8.GetBytes(Insertions[random.Next(Insertions.Length)]), .. xml[at..]];
        }
    }
}
