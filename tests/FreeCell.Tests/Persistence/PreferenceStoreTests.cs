/*
 * Checks that PreferenceStore keeps values across instances and survives damaged files. Most tests
 * write through one store, call Save, and read through a new store on the same folder, since only
 * a new instance shows what reached the disk. StoreScope supplies the folder, the path of the
 * preference file and the lines logged since the test began. The tests of unreadable files write
 * that file first, because the constructor is what reads it and sets it aside.
 */
using System.Text;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// xUnit does not run classes of one collection side by side. RecordReadingTests shares this one
/// and works on the process-wide Services.Prefs.
/// </summary>
[Collection("Process")]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// scope and Dispose ends it.
    /// </summary>
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Values_come_back_in_a_new_store_on_the_same_folder()
    {
        var store = new PreferenceStore(_scope.Directory);
        store.SetString("text", "a \"quoted\" \u00e9 line");
        store.SetString("empty", "");
        // The slash is part of the key and has no meaning as a path; the negative number checks
        // that the sign is kept.
        store.SetInt("DailyChallenge/20191231", -42);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var next = new PreferenceStore(_scope.Directory);
        Assert.Equal("a \"quoted\" \u00e9 line", next.GetString("text"));
        // An empty text is a stored value and not a missing one: HasKey is true, and GetString
        // gives "" and not the default passed to it.
        Assert.True(next.HasKey("empty"));
        Assert.Equal("", next.GetString("empty", "default"));
        Assert.Equal(-42, next.GetInt("DailyChallenge/20191231"));
        Assert.False(next.HasKey("gone"));
        // A value is read only as the kind it was stored as.
        Assert.Equal(7, next.GetInt("text", 7));
        Assert.Equal("x", next.GetString("DailyChallenge/20191231", "x"));
        // Asking for the wrong kind just gives the default and is not logged as an error.
        Assert.Empty(_scope.ErrorsSinceStart());
    }

    [Fact]
    public void The_file_is_a_json_object_of_strings_and_numbers()
    {
        var store = new PreferenceStore(_scope.Directory);
        store.SetString("GameData", "QlpoOQ==");
        store.SetInt("Launch", 3);
        store.Save();

        // Parsed with the framework's JSON reader and not with the store, so a mistake made alike
        // in saving and loading cannot hide. GetInt32 throws if the number was written as a
        // string.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_scope.PrefsPath));
        Assert.Equal("QlpoOQ==", doc.RootElement.GetProperty("GameData").GetString());
        Assert.Equal(3, doc.RootElement.GetProperty("Launch").GetInt32());
    }

    [Fact]
    public void Delete_all_reaches_the_disk_at_the_next_save()
    {
        var store = new PreferenceStore(_scope.Directory);
        store.SetInt("a", 1);
        store.Save();
        store.DeleteAll();
        // The running store forgets the key at once; the new store below shows that the next Save
        // carries this to the file.
        Assert.False(store.HasKey("a"));
        store.Save();
        Assert.False(new PreferenceStore(_scope.Directory).HasKey("a"));
    }

    [Fact]
    public void A_save_broken_before_the_rename_leaves_the_previous_file()
    {
        var store = new PreferenceStore(_scope.Directory);
        store.SetString("k", "old");
        store.Save();
        byte[] before = File.ReadAllBytes(_scope.PrefsPath);

        store.SetString("k", "new");
        // Save calls this hook before the finished temporary file takes the place of the old one,
        // so throwing here stops it at the last moment when the old file is still whole.
        store.BeforeReplace = () => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllBytes(_scope.PrefsPath));
        var next = new PreferenceStore(_scope.Directory);
        Assert.Equal("old", next.GetString("k"));
        Assert.Empty(_scope.ErrorsSinceStart());

        // The failed save takes its temporary file away; one left by a killed save goes at the next start.
        Assert.Empty(Directory.GetFiles(_scope.Directory, "*.tmp"));
        // Half-written JSON under the temporary name imitates a process killed during Save, where
        // no clean-up code could run. The next constructor removes it without reading values from
        // it.
        File.WriteAllText(_scope.PrefsPath + ".tmp", "{\"k\": \"half");
        next = new PreferenceStore(_scope.Directory);
        Assert.Empty(Directory.GetFiles(_scope.Directory, "*.tmp"));
        next.SetString("k", "newer");
        next.Save();
        Assert.Equal("newer", new PreferenceStore(_scope.Directory).GetString("k"));
    }

    /// <summary>
    /// The third case is valid JSON with the wrong root, so parsing alone does not make a file
    /// readable. An existing file of no bytes counts as unreadable too, unlike a missing one.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "half a file", Encoding.UTF8.GetBytes("{\"GameData\": \"QlpoOTFB") },
        { "empty file", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "binary junk", [0xFF, 0xFE, 0x00, 0x7B, 0x01] },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string why, byte[] content)
    {
        // The text only labels the case in the test results; the discard marks it as used.
        _ = why;
        File.WriteAllBytes(_scope.PrefsPath, content);

        var store = new PreferenceStore(_scope.Directory);

        Assert.False(store.HasKey("GameData"));
        Assert.False(store.HasKey("Sound"));
        Assert.False(store.HasKey("Launch"));
        Assert.Single(_scope.ErrorsSinceStart());
        // The content must survive byte for byte, so that the player's data could still be
        // examined or recovered.
        Assert.Equal(content, File.ReadAllBytes(_scope.PrefsPath + ".corrupt"));
        // The file is moved and not copied, so the next start finds no file and does not report
        // the same damage again.
        Assert.False(File.Exists(_scope.PrefsPath));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_one_kept_before()
    {
        File.WriteAllText(_scope.PrefsPath, "first");
        _ = new PreferenceStore(_scope.Directory);
        File.WriteAllText(_scope.PrefsPath, "second");
        _ = new PreferenceStore(_scope.Directory);

        Assert.Equal("first", File.ReadAllText(_scope.PrefsPath + ".corrupt"));
        // The second file's name is left open beyond its prefix, hence the wildcard and the search
        // by content.
        string[] kept = Directory.GetFiles(_scope.Directory, "prefs.json.corrupt*");
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, path => File.ReadAllText(path) == "second");
        Assert.Equal(2, _scope.ErrorsSinceStart().Count);
    }

    [Fact]
    public void A_missing_folder_is_an_empty_store_and_is_made_by_the_first_save()
    {
        // Two levels are missing, so Save has to create the parent folder as well.
        string folder = Path.Combine(_scope.Directory, "not", "yet");
        var store = new PreferenceStore(folder);
        Assert.False(store.HasKey("x"));
        store.SetInt("x", 5);
        store.Save();
        Assert.Equal(5, new PreferenceStore(folder).GetInt("x"));
        // Checks for no logged lines at all and not just no errors, since a first start without a
        // folder is normal.
        Assert.Empty(_scope.LinesSinceStart());
    }
}
