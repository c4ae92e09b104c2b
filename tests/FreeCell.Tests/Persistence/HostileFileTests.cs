using System.Diagnostics;
using System.Text.Json;
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>prefs.json as whatever a damaged disk, another program or a careless hand may leave.</summary>
[Collection("Process")]
public sealed class HostileFileTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each value is valid JSON syntax, yet neither a text nor an int the store can hand out: the
    /// huge integer does not fit in 32 bits, and the lone surrogate is half a pair that stands for
    /// no character.
    /// </summary>
    public static TheoryData<string, string> ForeignValues => new()
    {
        { "a float", "1.5" },
        { "null", "null" },
        { "true", "true" },
        { "an array", "[1, {\"a\": 2}]" },
        { "an object", "{\"deep\": {\"er\": [null]}}" },
        { "a huge integer", "123456789012345678901234567890" },
        { "a lone surrogate", "\"\\ud800\"" },
    };

    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void A_value_of_a_foreign_type_is_skipped_kept_and_written_back_and_every_other_key_is_kept(string why, string json)
    {
        _ = why;
        string file = "{\"Launch\": 7, \"GameData\": \"QlpoOQ==\", \"Odd\": " + json + "}";
        File.WriteAllText(_scope.PrefsPath, file);

        var store = new PreferenceStore(_scope.Directory);

        Assert.Equal((7, "QlpoOQ=="), (store.GetInt("Launch"), store.GetString("GameData")));
        // A skipped value reads as the default of either getter, as if the key were missing.
        Assert.Equal(("", 0), (store.GetString("Odd"), store.GetInt("Odd")));
        Assert.Contains("\"Odd\"", Assert.Single(_scope.ErrorsSinceStart()));

        store.SetInt("Launch", 8);
        store.Save();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(_scope.PrefsPath)))
        {
            Assert.Equal(8, doc.RootElement.GetProperty("Launch").GetInt32());
            // Raw text is compared because the value must come back character for character, inner
            // blanks and escapes included; the lone surrogate could not be read as a string at
            // all.
            Assert.Equal(JsonDocument.Parse(json).RootElement.GetRawText(), doc.RootElement.GetProperty("Odd").GetRawText());
        }

        // written over by the game, the odd value is first kept beside
        store.SetString("Odd", "mine now");
        // No Save comes between, so the copy must already be made when SetString replaces the
        // value.
        Assert.Equal(JsonDocument.Parse(json).RootElement.GetRawText(), JsonDocument.Parse(File.ReadAllBytes(_scope.PrefsPath + ".Odd.corrupt")).RootElement.GetRawText());
    }

    // A value nested 65 deep once made the whole file unreadable: launches, statistics and the game were lost.
    [Theory]
    [InlineData(65)]
    [InlineData(1_000_000)]
    public void A_foreign_value_nested_deeper_than_a_reader_allows_costs_only_itself(int depth)
    {
        // System.Text.Json stops at a depth of 64 by default, so 65 is the first depth beyond it,
        // while a million would exhaust the stack of a reader that recursed. The large case makes
        // a file of about 8 MB, which has to stay within PreferenceStore.MaxFileBytes.
        string deep = new string('[', depth) + new string(']', depth);
        string deepObjects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        File.WriteAllText(_scope.PrefsPath, "{\"Deep\": " + deep + ", \"Launch\": 7, \"Objects\": " + deepObjects + ", \"GameData\": \"QlpoOQ==\"}");

        var store = new PreferenceStore(_scope.Directory);

        Assert.Equal((7, "QlpoOQ=="), (store.GetInt("Launch"), store.GetString("GameData")));
        // One error for each of the two deep values.
        Assert.Equal(2, _scope.ErrorsSinceStart().Count(line => line.Contains("neither a text", StringComparison.Ordinal)));
        store.SetInt("Launch", 8);
        store.Save();
        string written = File.ReadAllText(_scope.PrefsPath);
        // Searched as text, since parsing the file here would meet the same depth limit. The comma
        // in the expected text also shows that another member still follows.
        Assert.Contains("\"Deep\": " + deep + ",", written, StringComparison.Ordinal);
        Assert.Contains("\"Objects\": " + deepObjects + ",", written, StringComparison.Ordinal);
        Assert.Equal(8, new PreferenceStore(_scope.Directory).GetInt("Launch"));
    }

    [Fact]
    public void A_byte_order_mark_and_invalid_utf8_in_one_value_lose_nothing_else()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is an opening bracket and cannot continue
        // it. The file is put together as bytes because an encoder would not produce this.
        byte[] file = [.. Encoding.UTF8.Preamble, .. "{\"Launch\": 3, \"Bad\": \""u8, 0xC3, 0x28, .. "\", \"Sound\": \"on\"}"u8];
        File.WriteAllBytes(_scope.PrefsPath, file);

        var store = new PreferenceStore(_scope.Directory);

        Assert.Equal((3, "on"), (store.GetInt("Launch"), store.GetString("Sound")));
        Assert.Equal("none", store.GetString("Bad", "none"));
        // No value was set, yet the file must change, so a mark found on reading has to count as
        // something to write.
        store.Save(); // the mark goes, the odd bytes stay
        byte[] written = File.ReadAllBytes(_scope.PrefsPath);
        Assert.False(written.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        // IndexOf gives -1 when the bytes are missing, and they cannot stand at 0, where the brace
        // is.
        Assert.True(written.AsSpan().IndexOf([(byte)0xC3, (byte)0x28]) > 0);
    }

    /// <summary>Each sets up prefs.json in the folder as something that is no readable file.</summary>
    public static TheoryData<string, Action<string>> NotFiles => new()
    {
        { "a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a pipe with no writer", path => Run("mkfifo", path) },
        { "a folder", path => Directory.CreateDirectory(path) },
        { "a file beyond the size a store can be", path =>
            {
                // SetLength gives the file its size, one byte over the limit, without writing any
                // content.
                using var f = new FileStream(path, FileMode.Create);
                f.SetLength(PreferenceStore.MaxFileBytes + 1);
            } },
        { "a file of more keys than a store can hold", path =>
            File.WriteAllText(path, "{" + string.Join(", ", Enumerable.Range(0, PreferenceStore.MaxMembers + 1).Select(n => $"\"k{n}\": 0")) + "}") },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Something_that_is_no_readable_file_is_kept_aside_unread_and_the_store_starts_empty(string why, Action<string> make)
    {
        _ = why;
        make(_scope.PrefsPath);
        // The device never ends and opening the pipe would wait for a writer, so a store that
        // tried to read either would hang rather than fail.
        var clock = Stopwatch.StartNew();

        var store = new PreferenceStore(_scope.Directory);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"reading took {clock.Elapsed}");
        Assert.False(store.HasKey("Launch"));
        Assert.Single(_scope.ErrorsSinceStart());
        string kept = _scope.PrefsPath + ".corrupt";
        // What is kept aside may be a file, a folder or a link, so a link also counts by its
        // target alone. For a missing path all three tests are false.
        Assert.True(File.Exists(kept) || Directory.Exists(kept) || new FileInfo(kept).LinkTarget is not null);
        store.SetInt("Launch", 1);
        store.Save();
        // Works only if the odd thing was moved away, leaving its path free for a new file.
        Assert.Equal(1, new PreferenceStore(_scope.Directory).GetInt("Launch"));
    }

    [Fact]
    public void A_linked_prefs_file_is_written_through_its_link()
    {
        string elsewhere = Path.Combine(_scope.Directory, "synced", "real-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.WriteAllText(elsewhere, "{\"Launch\": 4}");
        File.CreateSymbolicLink(_scope.PrefsPath, elsewhere);
        // Lies beside the real file, not beside the link, so the store must resolve the link
        // before it looks for leftovers to delete.
        File.WriteAllText(elsewhere + ".tmp", "left by a killed save");

        var store = new PreferenceStore(_scope.Directory);
        Assert.False(File.Exists(elsewhere + ".tmp"));
        Assert.Equal(4, store.GetInt("Launch"));
        store.SetInt("Launch", 5);
        store.Save();

        // The link itself must survive: a save that renamed its new file over the link would cut
        // the synced file off.
        Assert.NotNull(new FileInfo(_scope.PrefsPath).LinkTarget);
        Assert.Equal(5, JsonDocument.Parse(File.ReadAllText(elsewhere)).RootElement.GetProperty("Launch").GetInt32());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(elsewhere)!, "*.tmp"));
        Assert.Empty(_scope.ErrorsSinceStart());
    }

    // A save once wrote through such a link: in a read-only folder it renamed its file over /dev/zero.
    [Fact]
    public void A_save_replaces_a_link_that_ends_at_no_file_and_leaves_what_it_points_to_alone()
    {
        string elsewhere = Path.Combine(_scope.Directory, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string pipe = Path.Combine(elsewhere, "pipe");
        Run("mkfifo", pipe);
        var store = new PreferenceStore(_scope.Directory);
        // (a link there at the start is kept aside; one made while the game runs is there at the save)
        File.CreateSymbolicLink(_scope.PrefsPath, pipe);

        store.SetInt("Launch", 2);
        store.Save();

        // Null for an ordinary file, so the link was replaced and not followed.
        Assert.Null(new FileInfo(_scope.PrefsPath).LinkTarget);
        Assert.Equal(2, new PreferenceStore(_scope.Directory).GetInt("Launch"));
        Assert.Equal("pipe", FileKind.Of(pipe));
        // The pipe is the sole entry, so the save left no temporary file next to it either.
        Assert.Equal([pipe], Directory.GetFileSystemEntries(elsewhere));
    }

    [Fact]
    public void A_save_step_writes_the_file_once_and_an_unchanged_store_not_at_all()
    {
        // The cast needs the bare store; a wrapper such as HandedTexts in Services.Prefs would
        // make it throw.
        var store = (PreferenceStore)Services.Prefs;
        using (SaveDataHelper.Batch())
        {
            PermanentData.Instance.Save();
            StatisticsData.Instance.Save();
            GameData.Instance.SaveData();
            // Inside a batch the saves only hand over their values; the single write comes when
            // the batch is disposed.
            Assert.Equal(0, store.WriteCount);
        }
        Assert.Equal(1, store.WriteCount);
        using (SaveDataHelper.Batch())
        {
            PermanentData.Instance.Save();
            StatisticsData.Instance.Save();
        }
        // The same values handed over again leave the store unchanged, so closing this batch
        // writes nothing.
        Assert.Equal(1, store.WriteCount);
        StatisticsData.Instance.PlayCounts++;
        StatisticsData.Instance.Save();
        // Outside a batch a changed record is written by its own Save.
        Assert.Equal(2, store.WriteCount);
    }

    private static void Run(string program, params string[] args)
    {
        // Waiting for the exit guarantees that the pipe exists when the test goes on, and the exit
        // code turns a failed mkfifo into a clear failure here.
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
