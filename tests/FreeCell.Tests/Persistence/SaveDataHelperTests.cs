/*
 * Checks how SaveDataHelper reads stored preference text into records, and how it saves and
 * deletes them. The reading tests put text straight into Services.Prefs, call Get, and then look
 * at the result and the log lines. Text that fails as a whole gives null, while a record with one
 * bad member comes back with that member at its default. The tests share the process-wide
 * Services.Prefs, so they sit in one xUnit collection, whose tests do not run in parallel.
 */
using FreeCell.Rules;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

[Collection("Process")]
public sealed class SaveDataHelperTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The first character is the byte order mark. The save test below asserts that a saved record
    /// begins with exactly this text, so the hand-made records match the stored form.
    /// </summary>
    private const string Head = "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?>";

    public static TheoryData<string, string> BadValues()
    {
        // The base64 is undone so that the cut-short row can halve the compressed bytes and encode
        // them again; its base64 is then valid and only the bzip2 stream is broken.
        byte[] good = Convert.FromBase64String(GZipHelper.Compress(Head + "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>"));
        return new TheoryData<string, string>
        {
            { "not base64", "%%% this is not base64 %%%" },
            { "not bzip2", Convert.ToBase64String(Encoding.UTF8.GetBytes("plain words, never compressed")) },
            { "bzip2 cut short", Convert.ToBase64String(good[..(good.Length / 2)]) },
            { "xml that does not parse", GZipHelper.Compress(Head + "<StatisticsData><PlayCounts>1</PlayCounts>") },
            { "another root", GZipHelper.Compress(Head + "<PermanentData><Launch>3</Launch></PermanentData>") },
            { "a root in a namespace", GZipHelper.Compress(Head + "<StatisticsData xmlns=\"urn:other\"><PlayCounts>1</PlayCounts></StatisticsData>") },
            { "empty text", "" },
            { "base64 with a stray character", GZipHelper.Compress(Head + "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>").Insert(8, "!") },
            { "a document type declaration", GZipHelper.Compress(Head + "<!DOCTYPE StatisticsData [<!ENTITY n \"1\">]><StatisticsData><PlayCounts>&n;</PlayCounts></StatisticsData>") },
            { "two records in one stream", GZipHelper.Compress(Head + "<StatisticsData /><StatisticsData />") },
            { "a bzip2 bomb", BombOf(GZipHelper.MaxRecordBytes + 1) },
            { "text after the record", GZipHelper.Compress(Head + "<StatisticsData><PlayCounts>1</PlayCounts></StatisticsData>trailing") },
        };
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void An_unreadable_value_is_none_with_one_error_line_and_stays_stored(string why, string stored)
    {
        _ = why;
        Services.Prefs.SetString(StatisticsData.Key, stored);

        Assert.Null(SaveDataHelper.Get<StatisticsData>(StatisticsData.Key));

        string line = Assert.Single(_scope.LinesSinceStart());
        Assert.StartsWith("[error]", line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(stored, Services.Prefs.GetString(StatisticsData.Key));
        Assert.Equal(stored, File.ReadAllText(Path.Combine(_scope.Directory, "prefs.json.StatisticsData.corrupt")));
    }

    /// <summary>A record that unpacks to <paramref name="size"/> bytes of blanks after a valid start.</summary>
    private static string BombOf(int size)
    {
        using var packed = new MemoryStream();
        // Disposing bzip writes out the last block and the stream's end, so this block must close
        // before packed is turned into base64.
        using (var bzip = new ICSharpCode.SharpZipLib.BZip2.BZip2OutputStream(packed, 9) { IsStreamOwner = false })
        {
            byte[] head = Encoding.UTF8.GetBytes(Head + "<StatisticsData><PlayCounts>1</PlayCounts>");
            bzip.Write(head);
            byte[] blanks = new byte[1 << 20];
            Array.Fill(blanks, (byte)' ');
            // The last write is trimmed so the total is exactly size: with 1,500,000 bytes left it
            // writes 1,048,576, then 451,424, and the negative rest ends the loop.
            for (int left = size - head.Length; left > 0; left -= blanks.Length) bzip.Write(blanks, 0, Math.Min(left, blanks.Length));
        }
        return Convert.ToBase64String(packed.ToArray());
    }

    /// <summary>
    /// The third column is the member name that the error line must contain. 2147483648 is
    /// int.MaxValue plus one, a proper number that does not fit the member.
    /// </summary>
    public static TheoryData<string, string, string> PartlyReadable => new()
    {
        { "a number that is not one", "<PlayCounts>many</PlayCounts>", "PlayCounts" },
        { "NaN for a count", "<PlayCounts>NaN</PlayCounts>", "PlayCounts" },
        { "a number beyond 32 bits", "<TotalTime>2147483648</TotalTime>", "TotalTime" },
        { "an empty element for a number", "<PlayCounts />", "PlayCounts" },
    };

    [Theory]
    [MemberData(nameof(PartlyReadable))]
    public void A_member_that_does_not_read_keeps_its_default_and_the_others_are_kept(string why, string bad, string member)
    {
        _ = why;
        // The bad element comes first, so 17 and 42 arrive only if reading goes on after the
        // failure.
        string stored = GZipHelper.Compress(Head + $"<StatisticsData>{bad}<WonCounts>17</WonCounts><HighScore>42</HighScore></StatisticsData>");
        Services.Prefs.SetString(StatisticsData.Key, stored);

        StatisticsData back = SaveDataHelper.Get<StatisticsData>(StatisticsData.Key)!;

        // PlayCounts and TotalTime are both 0 in every row: one is the refused member, the other
        // is not in the record at all.
        Assert.Equal((0, 17, 42, 0), (back.PlayCounts, back.WonCounts, back.HighScore, back.TotalTime));
        string line = Assert.Single(_scope.LinesSinceStart());
        Assert.StartsWith("[error]", line);
        Assert.Contains(member, line);
        // the whole stored text is kept beside the store before anything is written over it
        string kept = Path.Combine(_scope.Directory, "prefs.json.StatisticsData.corrupt");
        Assert.Contains(Path.GetFileName(kept), line);
        Assert.Equal(stored, File.ReadAllText(kept));
    }

    [Fact]
    public void Enumerations_read_by_name_only()
    {
        Services.Prefs.SetString(GameData.Key, GZipHelper.Compress(Head + "<GameData><GameStatus>Paused</GameStatus><GameStep>4</GameStep></GameData>"));
        GameData game = SaveDataHelper.Get<GameData>(GameData.Key)!;
        Assert.Equal((GameStatus.Clear, 4), (game.GameStatus, game.GameStep));
        // Enum.Parse would take the digits of a number, so this case needs its own check: 1 must
        // be refused and leave the default Clear.
        Services.Prefs.SetString(GameData.Key, GZipHelper.Compress(Head + "<GameData><GameStatus>1</GameStatus></GameData>"));
        Assert.Equal(GameStatus.Clear, SaveDataHelper.Get<GameData>(GameData.Key)!.GameStatus);
        Assert.Equal(2, _scope.ErrorsSinceStart().Count);
    }

    [Fact]
    public void A_missing_key_is_none_without_a_log_line()
    {
        // A missing key is an ordinary state, unlike a stored empty text, which the rows above
        // expect to be logged and copied.
        Assert.Null(SaveDataHelper.Get<StatisticsData>(StatisticsData.Key));
        Assert.False(SaveDataHelper.ContainKey(StatisticsData.Key));
        SaveDataHelper.DeleteKey("never stored");
        Assert.Empty(_scope.LinesSinceStart());
    }

    [Fact]
    public void A_saved_record_is_on_disk_at_once_and_reads_back()
    {
        var stats = new StatisticsData { PlayCounts = 3, WonCounts = 2, HighScore = -40, TotalTime = int.MaxValue - 1 };
        SaveDataHelper.SaveData(StatisticsData.Key, stats);

        // The test calls no Save on the store, so the record outlasts the relaunch only because
        // SaveData writes it out itself.
        _scope.Relaunch();
        Assert.True(SaveDataHelper.ContainKey(StatisticsData.Key));
        StatisticsData back = SaveDataHelper.Get<StatisticsData>(StatisticsData.Key)!;
        Assert.Equal((3, 2, -40, int.MaxValue - 1), (back.PlayCounts, back.WonCounts, back.HighScore, back.TotalTime));

        string xml = GZipHelper.Decompress(Services.Prefs.GetString(StatisticsData.Key));
        Assert.StartsWith(Head + "<StatisticsData xmlns:xsi=", xml);
    }

    [Fact]
    public void Delete_key_and_delete_all()
    {
        Services.Prefs.SetInt("DailyChallenge/20191231", 77);
        SaveDataHelper.SaveData(StatisticsData.Key, new StatisticsData());
        SaveDataHelper.DeleteKey(StatisticsData.Key);
        Assert.False(SaveDataHelper.ContainKey(StatisticsData.Key));
        // This key was set through Services.Prefs, not SaveData: DeleteKey for another key leaves
        // it alone, and DeleteAll takes it away.
        Assert.True(SaveDataHelper.ContainKey("DailyChallenge/20191231"));
        SaveDataHelper.DeleteAll();
        Assert.False(SaveDataHelper.ContainKey("DailyChallenge/20191231"));
    }
}
