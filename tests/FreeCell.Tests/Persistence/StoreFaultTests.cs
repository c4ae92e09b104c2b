using System.Diagnostics;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>The store's smaller faults: each keeps what the player has, or a copy, and says what really happened.</summary>
[Collection("Process")]
public sealed class StoreFaultTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static string Stored(StatisticsData record) => GZipHelper.Compress(XmlHelper.SerializeObjectToString(record));

    private string[] Kept(string pattern) => [.. Directory.GetFileSystemEntries(_scope.Directory, pattern).Order()];

    // A good record and then a bad one under the same key lost the good one, with no copy.
    [Fact]
    public void A_key_there_twice_keeps_the_earlier_text_and_a_record_reads_from_it_when_the_last_does_not()
    {
        string good = Stored(new StatisticsData { PlayCounts = 40, WonCounts = 31, HighScore = 9000 });
        File.WriteAllText(_scope.PrefsPath, $"{{\"StatisticsData\": \"{good}\", \"Launch\": 3, \"StatisticsData\": \"bad text\"}}");
        _scope.Relaunch();

        StatisticsData stats = StatisticsData.Instance;

        Assert.Equal((40, 31, 9000), (stats.PlayCounts, stats.WonCounts, stats.HighScore));
        string[] copies = Kept("prefs.json.StatisticsData.corrupt*");
        Assert.Equal(2, copies.Length); // the earlier text, then the last one that did not read
        Assert.Equal([good, "bad text"], copies.Select(File.ReadAllText).ToArray());
        Assert.Equal(good, Services.Prefs.GetString("StatisticsData"));
        Assert.Equal(3, Services.Prefs.GetInt("Launch"));
    }

    // Games played -2147483648 and wins -5 were taken as they were.
    [Fact]
    public void Negative_statistics_are_refused_as_damage_the_rest_kept_and_the_stored_text_kept_aside()
    {
        string stored = Stored(new StatisticsData { PlayCounts = int.MinValue, WonCounts = -5, HighScore = 1200, BestTime = 95 });
        Services.Prefs.SetString(StatisticsData.Key, stored);

        StatisticsData stats = StatisticsData.Instance;

        Assert.Equal((0, 0, 1200, 95), (stats.PlayCounts, stats.WonCounts, stats.HighScore, stats.BestTime));
        string line = Assert.Single(_scope.ErrorsSinceStart());
        Assert.Contains("PlayCounts -2147483648, WonCounts -5", line, StringComparison.Ordinal);
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Kept("prefs.json.StatisticsData.corrupt"))));
    }

    // A folder named prefs.json.tmp made every save fail, reported as a read-only folder.
    [Fact]
    public void A_folder_named_like_the_temporary_file_does_not_stop_saving()
    {
        string folder = _scope.PrefsPath + ".tmp";
        Directory.CreateDirectory(folder);
        var store = new PreferenceStore(_scope.Directory);

        store.SetInt("Launch", 4);
        store.Save();
        store.SetInt("Launch", 5);
        store.Save();

        Assert.Equal(5, new PreferenceStore(_scope.Directory).GetInt("Launch"));
        Assert.True(Directory.Exists(folder));
        Assert.Equal([_scope.PrefsPath, folder], Kept("prefs.json*"));
    }

    // A folder with the copy's name made the game write over the value with no copy made.
    [Fact]
    public void A_value_written_over_is_copied_under_a_free_name_when_its_copy_name_is_a_folder()
    {
        File.WriteAllText(_scope.PrefsPath, "{\"Odd\": [1, 2.5], \"Launch\": 2}");
        Directory.CreateDirectory(_scope.PrefsPath + ".Odd.corrupt");
        var store = new PreferenceStore(_scope.Directory);

        store.SetString("Odd", "mine now");

        Assert.Equal("[1, 2.5]", File.ReadAllText(_scope.PrefsPath + ".Odd.corrupt.1"));
        Assert.True(Directory.Exists(_scope.PrefsPath + ".Odd.corrupt"));
    }

    // With /dev/zero in a read-only folder the log said "kept as prefs.json.corrupt" though nothing was kept.
    [Theory]
    [InlineData("pipe")]
    [InlineData("damaged file")]
    public void In_a_read_only_folder_no_copy_is_claimed_and_the_file_is_kept_aside_before_it_is_written_over(string kind)
    {
        if (kind == "pipe") Run("mkfifo", _scope.PrefsPath);
        else File.WriteAllText(_scope.PrefsPath, "{ not json");
        Run("mount", "--bind", _scope.Directory, _scope.Directory);
        bool mounted = true;
        try
        {
            Run("mount", "-o", "remount,bind,ro", _scope.Directory);
            var store = new PreferenceStore(_scope.Directory);
            string line = Assert.Single(_scope.ErrorsSinceStart());
            Assert.Contains("could not be kept aside", line, StringComparison.Ordinal);
            Assert.DoesNotContain("kept as prefs.json", line, StringComparison.Ordinal);
            store.SetInt("Launch", 1);
            Assert.Equal(SaveProblems.Reason.ReadOnly, SaveProblems.Classify(Assert.ThrowsAny<Exception>(store.Save)));

            // writable again: the next save first keeps the damaged file aside
            Run("umount", _scope.Directory);
            mounted = false;
            store.Save();
            Assert.Equal(1, new PreferenceStore(_scope.Directory).GetInt("Launch"));
            if (kind == "damaged file") Assert.Equal("{ not json", File.ReadAllText(_scope.PrefsPath + ".corrupt"));
        }
        finally
        {
            if (mounted) Run("umount", _scope.Directory);
        }
    }

    // In a read-only folder a foreign value was written over with its copy refused, and the next save that the
    // disk took lost it.
    [Fact]
    public void A_value_whose_copy_the_disk_refused_is_copied_before_a_save_writes_over_it()
    {
        File.WriteAllText(_scope.PrefsPath, "{\"Odd\": [1, 2.5], \"Launch\": 2}");
        Run("mount", "--bind", _scope.Directory, _scope.Directory);
        bool mounted = true;
        try
        {
            Run("mount", "-o", "remount,bind,ro", _scope.Directory);
            var store = new PreferenceStore(_scope.Directory);
            store.SetString("Odd", "mine now");
            Assert.False(File.Exists(_scope.PrefsPath + ".Odd.corrupt"));
            Assert.ThrowsAny<Exception>(store.Save);

            Run("umount", _scope.Directory);
            mounted = false;
            store.Save();
            Assert.Equal("[1, 2.5]", File.ReadAllText(_scope.PrefsPath + ".Odd.corrupt"));
            Assert.Equal("mine now", new PreferenceStore(_scope.Directory).GetString("Odd"));
        }
        finally
        {
            if (mounted) Run("umount", _scope.Directory);
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
    }
}
