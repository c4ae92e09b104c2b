using FreeCell.Rules;
using System.Xml;
using FreeCell.Persistence;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// Every committed fixture checked against the described shape of the stored XML, independently of the
/// writer that made it: the mark and declaration, the root with exactly the two namespace declarations in
/// order, no line breaks, no attributes below the root, the members in their documented order, nested records in
/// theirs.
/// </summary>
public sealed class FixtureShapeTests
{
    private static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "fixtures", "persistence");

    private static readonly Dictionary<string, string[]> Order = new()
    {
        ["GameData"] = ["Continue", "Restart", "CardRecordListString", "PokerCardOptionsLists", "TempCardElementList", "StepActionList",
            "GameStatus", "GameStep", "GameScore", "RandomDealNumber", "PlayTotalTime", "CalcTime", "DailyGame", "DailyGameTime"],
        ["PermanentData"] = ["Sound", "Launch", "RateUs", "BackGroundIndex", "CardFaceIndex", "Orientation", "FirstPlayGame",
            "OpenGameDateTime", "DailyAdCount", "DailyDataString", "MonthDataString", "UserGroup"],
        ["StatisticsData"] = ["PlayCounts", "WonCounts", "HighScore", "BestTime", "BestStep", "WinStreak", "TotalTime", "BestStreak"],
        ["CardOption"] = ["Column", "IsBack", "Number", "Position", "CardSuit"],
        ["Position"] = ["x", "y", "z"],
        ["StepActionList"] = ["From", "To", "MoveCount"],
    };

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(FixtureDir, "*.xml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Fixture_has_the_stored_shape(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(FixtureDir, name + ".xml"));
        string root = name.Split('.')[0];
        string text = XmlHelper.UTF8BytesToString(bytes);

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.StartsWith("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><" + root
            + " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">", text);
        Assert.EndsWith("</" + root + ">", text);
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
        Assert.DoesNotContain("  ", text);

        using var reader = XmlReader.Create(new MemoryStream(bytes));
        reader.MoveToContent();
        Assert.Equal(2, reader.AttributeCount);
        CheckChildren(reader, root);
    }

    /// <summary>The children of the element the reader stands on follow the order of its kind; then the reader is past it.</summary>
    private static void CheckChildren(XmlReader reader, string kind)
    {
        string[]? order = Order.GetValueOrDefault(kind);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        reader.Read();
        int last = -1;
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType == XmlNodeType.Text)
            {
                Assert.True(order is null, $"text inside {kind}");
                reader.Read();
                continue;
            }
            Assert.Equal(XmlNodeType.Element, reader.NodeType);
            Assert.Equal("", reader.NamespaceURI);
            Assert.False(reader.HasAttributes, reader.LocalName + " has attributes");
            string name = reader.LocalName;
            if (order is not null)
            {
                int at = Array.IndexOf(order, name);
                Assert.True(at >= 0, $"{name} is no member of {kind}");
                if (at < last) Assert.Fail($"{name} stands after {order[last]} in {kind}");
                last = at;
            }
            // items of a flattened list of lists are records named after their type
            string inner = kind == "GameData" && name == "PokerCardOptionsLists" ? "ListOfCardOption" : name;
            if (inner == "ListOfCardOption")
            {
                if (reader.IsEmptyElement) { reader.Read(); continue; }
                reader.Read();
                while (reader.NodeType != XmlNodeType.EndElement)
                {
                    Assert.Equal("CardOption", reader.LocalName);
                    CheckChildren(reader, "CardOption");
                }
                reader.Read();
            }
            else CheckChildren(reader, inner);
        }
        reader.Read();
    }
}
