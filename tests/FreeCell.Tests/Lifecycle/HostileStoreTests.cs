/*
 * Stores a healthy installation, lets one case damage the file, then starts the application twice
 * on it. Each case carries a Hit value, which tells the test what may be lost; everything else
 * must come back with its stored numbers. Damage that is still valid JSON goes through SetMember,
 * while Splice inserts raw bytes that a JSON writer would refuse or rewrite. The damage has to
 * come after the store is written and before the first start.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Persistence;

namespace FreeCell.Tests.Lifecycle;

/// <summary>
/// A player's installation (a game in progress, 42 games played and 17 won, the ninth launch) whose store
/// is then damaged in one way: start-up reaches a playable table within 2 s, nothing throws, the records
/// beside the damage survive, the damaged text is kept, and the next start is clean.
/// </summary>
[NumberFormat]
[Collection("Process")]
public sealed class HostileStoreTests : IDisposable
{
    private readonly Launches _launches = new();

    public void Dispose() => _launches.Dispose();

    private const string Head = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>";
    private string PrefsPath => Path.Combine(_launches.DataDir, PreferenceStore.FileName);

    /// <summary>What a case damages: one record, or the whole file (which holds them all).</summary>
    public enum Hit { Nothing, Game, Settings, Stats, File }

    /// <summary>
    /// Compresses the text properly, so the fault lies in the XML alone and the outer layers open
    /// without error.
    /// </summary>
    private static string Packed(string xml) => GZipHelper.Compress(Head + xml);

    /// <summary>
    /// Builds a small text that unpacks to more than a record may hold, because a long run of
    /// blanks compresses to almost nothing.
    /// </summary>
    private static string Bomb()
    {
        using var packed = new MemoryStream();
        // The inner using ends the compressed stream before the bytes are read. IsStreamOwner =
        // false keeps the memory stream open at that point.
        using (var bzip = new ICSharpCode.SharpZipLib.BZip2.BZip2OutputStream(packed, 9) { IsStreamOwner = false })
        {
            bzip.Write(Encoding.UTF8.GetBytes(Head + "<GameData><Continue>true</Continue>"));
            byte[] blanks = new byte[1 << 20];
            Array.Fill(blanks, (byte)' ');
            // The <= adds one block beyond the limit in whole MiB: a limit of 8 MiB would give 9
            // blocks, so the text is always too long.
            for (int i = 0; i <= GZipHelper.MaxRecordBytes >> 20; i++) bzip.Write(blanks);
        }
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>
    /// The XML is well formed and only deep. Both counts stand before the nesting and are expected
    /// to be read all the same.
    /// </summary>
    private static string Nested(int depth) => Packed("<StatisticsData><PlayCounts>42</PlayCounts><WonCounts>17</WonCounts>"
        + string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth)) + "</StatisticsData>");

    /// <summary>Each case: its name, what it damages, and the damage (done to the folder of a stored installation).</summary>
    public static TheoryData<string, Hit, Action<string>> Cases()
    {
        var data = new TheoryData<string, Hit, Action<string>>();
        void Value(string name, Hit hit, string key, string text) => data.Add(name, hit, path => SetMember(path, key, JsonValue.Create(text)));
        void Raw(string name, string key, string json) => data.Add(name, Hit.Nothing, path => SetRaw(path, key, json));
        // Within this method the name File means this local function, so the file calls below must
        // be written as System.IO.File.
        void File(string name, Action<string> make) => data.Add(name, Hit.File, make);

        // The game cases work inwards: the base64 text, the bzip2 data, the XML, then a table that
        // reads well but cannot exist.
        Value("game: not base64", Hit.Game, GameData.Key, "%%% not base64 %%%");
        Value("game: bad bzip2", Hit.Game, GameData.Key, Convert.ToBase64String("BZh9 but nothing after"u8.ToArray()));
        Value("game: xml cut off", Hit.Game, GameData.Key, Packed("<GameData><Continue>true</Continue><PokerCardOptionsLists>"));
        Value("game: external entity", Hit.Game, GameData.Key, Packed("<!DOCTYPE GameData [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><GameData><TempCardElementList>&x;</TempCardElementList></GameData>"));
        Value("game: impossible table", Hit.Game, GameData.Key, Impossible());
        Value("game: a bzip2 bomb", Hit.Game, GameData.Key, Bomb());
        Value("game: a 50 MB value", Hit.Game, GameData.Key, new string('A', 50 << 20));
        Value("settings: AAAA", Hit.Settings, PermanentData.Key, "AAAA");
        // The entity b expands to ten times ten letters, only 100, so the case turns on the
        // declaration and not on size.
        Value("settings: entity expansion", Hit.Settings, PermanentData.Key, Packed("<!DOCTYPE PermanentData [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><PermanentData><DailyDataString>&b;</DailyDataString></PermanentData>"));
        data.Add("statistics: deep nesting", Hit.Nothing, path => SetMember(path, StatisticsData.Key, JsonValue.Create(Nested(100_000))));
        // The case name matters: the test looks for "NaN" in it to expect 0 games won and a kept
        // copy. The 42 games played must survive, hence Hit.Nothing.
        data.Add("statistics: NaN for the games won", Hit.Nothing, path => SetMember(path, StatisticsData.Key, JsonValue.Create(Packed("<StatisticsData><PlayCounts>42</PlayCounts><WonCounts>NaN</WonCounts><HighScore>Infinity</HighScore></StatisticsData>"))));
        Raw("an extra float", "Volume", "0.75");
        Raw("an extra null", "Volume", "null");
        Raw("an extra true", "Volume", "true");
        Raw("an extra array", "Volume", "[1, 2]");
        Raw("an extra object", "Volume", "{\"a\": {}}");
        Raw("an extra huge integer", "Volume", "1e400");
        Raw("an extra lone surrogate", "Volume", "\"\\ud800\"");
        // The bytes 0xFF 0xC3 are not valid UTF-8, so no string could carry them into the file.
        data.Add("an extra value of invalid UTF-8", Hit.Nothing, path => Splice(path, "\"Junk\": \""u8.ToArray().Concat(new byte[] { 0xFF, 0xC3 }).Concat("\", "u8.ToArray()).ToArray()));
        data.Add("a byte-order mark", Hit.Nothing, path => System.IO.File.WriteAllBytes(path, [.. Encoding.UTF8.Preamble, .. System.IO.File.ReadAllBytes(path)]));
        File("truncated", path => System.IO.File.WriteAllBytes(path, System.IO.File.ReadAllBytes(path)[..100]));
        File("zero bytes", path => System.IO.File.WriteAllBytes(path, []));
        File("random bytes", path => System.IO.File.WriteAllBytes(path, RandomBytes(4096)));
        File("an array at the top", path => System.IO.File.WriteAllText(path, "[\"GameData\"]"));
        // Reading this link never reaches an end, so a start that reads blindly would not finish.
        File("a link to /dev/zero", path => { System.IO.File.Move(path, path + ".old"); System.IO.File.CreateSymbolicLink(path, "/dev/zero"); });
        // Opening a pipe for reading waits for a writer that never comes. WaitForExit makes sure
        // the pipe exists before the start.
        File("a pipe", path => { System.IO.File.Delete(path); Process.Start("mkfifo", [path]).WaitForExit(); });
        File("a folder", path => { System.IO.File.Delete(path); Directory.CreateDirectory(path); });
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_reaches_a_playable_table_and_keeps_everything_good(string why, Hit hit, Action<string> damage)
    {
        _ = why;
        StoreInstallation();
        damage(PrefsPath);
        // Read before the start, which may move or replace the file. Only a regular file is read,
        // as the link and the pipe would hang the test here.
        byte[]? damagedFile = hit == Hit.File && System.IO.File.Exists(PrefsPath) && FileIsRegular() ? System.IO.File.ReadAllBytes(PrefsPath) : null;

        var clock = Stopwatch.StartNew();
        HeadlessHost host = _launches.Boot(dealFirstGame: true);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"start-up took {clock.Elapsed}");

        // Three blanks and "at" open a line of a stack trace, so an exception that was caught but
        // logged also fails.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        host.Run(2.5f);
        Assert.True(GamePlay.Instance is { IsDestroyed: false });
        // Either no cards are out or the whole deck is; a partly built table fails.
        Assert.True(Launches.Game.AllCards().Count() is 0 or 52);
        if (hit is not Hit.Game and not Hit.File)
        {
            // the game in progress comes back as it was, and is not dealt over
            Assert.Equal((23, 4, GameStatus.Playing), (Launches.Data.GameStep, Launches.Game.UserActionList.Count, Launches.Data.GameStatus));
        }
        // The store holds 8 launches, and this start makes it 9.
        if (hit is not Hit.Settings and not Hit.File) Assert.Equal(9, PermanentData.Instance.Launch);
        if (hit is not Hit.Stats and not Hit.File) Assert.Equal(42, StatisticsData.Instance.PlayCounts);
        if (hit is not Hit.Stats and not Hit.File && why.Contains("NaN")) Assert.Equal(0, StatisticsData.Instance.WonCounts);
        else if (hit is not Hit.Stats and not Hit.File) Assert.Equal(17, StatisticsData.Instance.WonCounts);

        // the damaged text is kept beside the store
        string[] keptFiles = Directory.GetFileSystemEntries(_launches.DataDir, "prefs.json.*corrupt*");
        // The other Hit.Nothing cases make no demand here, since their records can be read in
        // full.
        if (hit != Hit.Nothing || why.Contains("NaN")) Assert.NotEmpty(keptFiles);
        // One kept file must equal the damaged one byte for byte, so nothing was lost in setting
        // it aside.
        if (damagedFile is not null) Assert.Contains(keptFiles, f => System.IO.File.Exists(f) && System.IO.File.ReadAllBytes(f).SequenceEqual(damagedFile));

        int cards = Launches.Game.AllCards().Count();
        host.Quit();
        // Must be read before the next Boot, which puts a new record behind Instance.
        int launch = PermanentData.Instance.Launch;
        _launches.Boot(dealFirstGame: true);
        // (a value of a type the store does not hold stays in the file, and is named again at each start)
        Assert.DoesNotContain(_launches.Errors(), e => !e.Contains("is neither a text nor a 32-bit integer", StringComparison.Ordinal));
        // One more launch shows that the records saved after the damage can be read again.
        Assert.Equal(launch + 1, PermanentData.Instance.Launch);
        Assert.Equal(cards, Launches.Game.AllCards().Count());
    }

    /// <summary>
    /// The link is ruled out first, so the kind is only asked of the path itself.
    /// </summary>
    private bool FileIsRegular() => new FileInfo(PrefsPath).LinkTarget is null && FileKind.Of(PrefsPath) == "regular file";

    /// <summary>A player's store: a game in progress, statistics and settings of an old hand.</summary>
    private void StoreInstallation() => _launches.Store(() =>
    {
        GameDataTests.MidGame().SaveData();
        SaveDataHelper.SaveData(PermanentData.Key, new PermanentData { Launch = 8, FirstPlayGame = true, Sound = true, UserGroup = 1, OpenGameDateTime = new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Local) });
        SaveDataHelper.SaveData(StatisticsData.Key, new StatisticsData { PlayCounts = 42, WonCounts = 17, BestTime = 95 });
    });

    private static string Impossible()
    {
        GameData game = GameDataTests.MidGame();
        // The first card of list 5 now lies in list 4 as well. The XML stays valid, so only a
        // check of the cards can notice.
        game.PokerCardOptionsLists[4].Add(game.PokerCardOptionsLists[5][0]);
        game.CardRecordListString = "";
        return GZipHelper.Compress(XmlHelper.SerializeObjectToString(game));
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    private static void SetMember(string path, string key, JsonNode? value)
    {
        // Needs a file that is still valid JSON. The member is replaced if it exists and added if
        // not.
        JsonObject root = JsonNode.Parse(System.IO.File.ReadAllBytes(path))!.AsObject();
        root[key] = value;
        System.IO.File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// The value is inserted as written, so 1e400 or a lone surrogate reaches the file unchanged.
    /// The trailing comma requires that another member follows.
    /// </summary>
    private static void SetRaw(string path, string key, string json) =>
        Splice(path, Encoding.UTF8.GetBytes($"\"{key}\": {json}, "));

    /// <summary>Puts the bytes in as the first member of the object.</summary>
    private static void Splice(string path, byte[] member)
    {
        byte[] file = System.IO.File.ReadAllBytes(path);
        int open = Array.IndexOf(file, (byte)'{');
        // With Volume and 0.75, {"GameData": ...} becomes {"Volume": 0.75, "GameData": ...}; all
        // other bytes stay as they were.
        System.IO.File.WriteAllBytes(path, [.. file[..(open + 1)], .. member, .. file[(open + 1)..]]);
    }
}
