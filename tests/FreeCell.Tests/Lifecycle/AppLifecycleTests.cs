/*
 * Boots the game again and again on one data directory and checks what each start counts, resets,
 * detects and stores. A typical test calls Launches.Boot with a device time, reads the live
 * singletons, ends the run with Quit, GoBackground or nothing at all, and then reads the record
 * back through a fresh store. Calling Boot again without a save stands for a killed process, since
 * the directory is what carries over. The live singletons belong to the latest start, so they are
 * read again after each Boot. StoreBuild starts the engine on its own backend, because the store
 * detection needs a different assets folder.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Persistence;
using FreeCell.Ui;

namespace FreeCell.Tests.Lifecycle;

/// <summary>The application's life through real process starts: the launch count, the new-day check, the store detection, the save step.</summary>
[NumberFormat]
[Collection("Process")]
public sealed class AppLifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case begins with an
    /// empty data directory of its own.
    /// </summary>
    private readonly Launches _launches = new();

    public void Dispose() => _launches.Dispose();

    private static readonly DateTime Morning = new(2026, 12, 22, 8, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The property pattern is false for null as well as for a destroyed node, so a prompt that
    /// never opened and one that was closed both read as not open. It needs a Boot first, because
    /// Host is null until then.
    /// </summary>
    private bool RatingPromptOpen() => _launches.Host!.Find("RateUsPanel") is { IsDestroyed: false };

    /// <summary>
    /// The three starts end in different ways, by Quit and by going to the background, to show that
    /// both save the count for the next start.
    /// </summary>
    [Fact]
    public void Launch_counts_every_start_and_the_third_start_asks_for_a_rating()
    {
        _launches.Boot(Morning);
        Assert.Equal(1, PermanentData.Instance.Launch);
        Assert.False(RatingPromptOpen());
        _launches.Host!.Quit();
        Assert.Equal(1, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);

        _launches.Boot(Morning.AddHours(1));
        Assert.Equal(2, PermanentData.Instance.Launch);
        Assert.False(RatingPromptOpen());
        // This save puts Launch 2 on the disk. Without it the next start would load 1 and count to
        // 2, and the rating prompt would not be due.
        _launches.Host!.GoBackground();

        _launches.Boot(Morning.AddHours(2));
        Assert.Equal(3, PermanentData.Instance.Launch);
        Assert.True(RatingPromptOpen());
        PermanentData.Instance.RateUs = true; // answered
        _launches.Host!.Quit();

        // These starts fall at 12:00, 13:00 and 14:00, less than a day after the first, so the
        // count rests on the Quit saves and not on the new-day check.
        for (int launch = 4; launch <= 6; launch++)
        {
            _launches.Boot(Morning.AddHours(launch));
            Assert.Equal(launch, PermanentData.Instance.Launch);
            Assert.False(RatingPromptOpen());
            _launches.Host!.Quit();
        }
    }

    [Fact]
    public void A_fresh_installation_writes_exactly_the_fixture_at_its_first_start()
    {
        // the table stands; its first game is dealt 0.2 s later
        var host = HeadlessHost.Start(_launches.DataDir, 1080, 1920, 7);
        // Launches.Boot can't be used here: it sets FirstPlayGame on a fresh installation, which
        // keeps the automatic first game away, and it runs half a second past the opening of the
        // table. The clock is set before the first frame because the new-day check reads it.
        host.DeviceNowLocal = Morning;
        Assert.True(host.RunUntil(() => GamePlay.Instance is { IsDestroyed: false }, 6));
        string stored = GZipHelper.Decompress(_launches.StoredText(PermanentData.Key)!);
        // Two values of the fixture differ between runs and are filled in before the comparison:
        // the opening time, whose UTC value depends on the machine's time zone, and the user
        // group, taken from the live record.
        string fixture = Persistence.FixtureRecordsTests.Xml("PermanentData.first")
            .Replace("2026-12-22T08:00:00+00:00", Persistence.StoredFormTests.LocalForm(Morning.ToUniversalTime()))
            .Replace("<UserGroup>1</UserGroup>", $"<UserGroup>{PermanentData.Instance.UserGroup}</UserGroup>");
        Assert.Equal(fixture, stored);
        // nothing else is written before the first game
        Assert.Null(_launches.StoredText(GameData.Key));
        // StoredText gives null only when the key is absent, so this proves that no record was
        // written, not that an empty one was.
        Assert.Null(_launches.StoredText(StatisticsData.Key));

        // the first game is stored as it is dealt, and counted with it
        host.Run(0.5f);
        // Half a second is more than the 0.2 s before the first deal, so the game is already on
        // the disk, marked to continue, before a single move is made.
        Assert.True(_launches.Stored<GameData>(GameData.Key) is { Continue: true, GameStep: 0 });
        Assert.Equal(1, _launches.Stored<StatisticsData>(StatisticsData.Key)!.PlayCounts);
        Assert.True(_launches.Stored<PermanentData>(PermanentData.Key)!.FirstPlayGame);
    }

    /// <summary>
    /// A kill is played by booting again without Quit or GoBackground, so whatever the old process
    /// held only in memory is lost.
    /// </summary>
    [Fact]
    public void A_start_killed_before_any_save_loses_its_count_unless_the_new_day_check_saved()
    {
        _launches.Boot(Morning); // a new day: the check saves the record with Launch 1 at once
        Assert.Equal(1, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);

        _launches.Boot(Morning.AddHours(3)); // no new day, killed without a pause
        Assert.Equal(2, PermanentData.Instance.Launch);
        Assert.Equal(1, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);

        // The record on the disk still says 1, so this third start counts to 2 and not to 3.
        _launches.Boot(Morning.AddHours(4));
        Assert.Equal(2, PermanentData.Instance.Launch);
    }

    [Fact]
    public void The_new_day_check_runs_once_for_two_starts_within_a_day_and_again_a_day_later()
    {
        _launches.Boot(Morning);
        PermanentData data = PermanentData.Instance;
        // Kind is compared on its own because DateTime equality looks at the ticks and ignores the
        // kind.
        Assert.Equal((Morning, DateTimeKind.Local, 0), (data.OpenGameDateTime, data.OpenGameDateTime.Kind, data.DailyAdCount));
        PermanentData stored = _launches.Stored<PermanentData>(PermanentData.Key)!; // saved by the check itself
        Assert.Equal((Morning, DateTimeKind.Local), (stored.OpenGameDateTime, stored.OpenGameDateTime.Kind));
        // A count other than zero works as a marker: it survives a start that skips the check and
        // falls back to 0 at a start that runs it.
        data.DailyAdCount = 5;
        _launches.Host!.Quit();

        // 08:00 plus 23 h 59 min is 07:59 on the next date. The values stay as they were, so a
        // change of calendar date is not enough for a new day.
        _launches.Boot(Morning.AddHours(23).AddMinutes(59));
        Assert.Equal((Morning, 5), (PermanentData.Instance.OpenGameDateTime, PermanentData.Instance.DailyAdCount));
        _launches.Host!.Quit();

        DateTime dayLater = Morning.AddHours(24);
        // Exactly 24 hours is enough. The record is then read without a Quit, so the stored Launch
        // of 3 shows that the check saves after the start has been counted.
        _launches.Boot(dayLater);
        Assert.Equal((dayLater, 0), (PermanentData.Instance.OpenGameDateTime, PermanentData.Instance.DailyAdCount));
        stored = _launches.Stored<PermanentData>(PermanentData.Key)!;
        Assert.Equal((dayLater, 0, 3), (stored.OpenGameDateTime, stored.DailyAdCount, stored.Launch));
    }

    [Fact]
    public void Coming_back_from_the_background_runs_no_new_day_check()
    {
        HeadlessHost host = _launches.Boot(Morning);
        PermanentData.Instance.DailyAdCount = 4;
        host.GoBackground();
        // The clock jumps two days while the game is in the background. A new-day check on the
        // return would move OpenGameDateTime and clear the 4 set above.
        host.DeviceNowLocal = Morning.AddDays(2);
        host.ComeForeground();
        host.Run(1);
        Assert.Equal((Morning, 4, 1), (PermanentData.Instance.OpenGameDateTime, PermanentData.Instance.DailyAdCount, PermanentData.Instance.Launch));
    }

    [Fact]
    public void The_shipped_BillingMode_text_is_not_the_Amazon_store_and_no_text_is_missed_at_start()
    {
        GameDataManager.AmazonPlatform = true; // left over from elsewhere: each start decides anew
        HeadlessHost host = _launches.Boot();
        Assert.False(GameDataManager.AmazonPlatform);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("missing text", StringComparison.Ordinal));
        Assert.Contains("analytics initialised", host.LogLines);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("analytics event: AmazonPlatform", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fit a case-sensitive search for AmazonAppStore anywhere in the text: the JSON row
    /// counts as a match, the lower-case row does not.
    /// </summary>
    [Theory]
    [InlineData("AmazonAppStore", true)]
    [InlineData("{\"store\":\"AmazonAppStore\"}", true)]
    [InlineData("GooglePlay", false)]
    [InlineData("amazonappstore", false)]
    [InlineData("", false)]
    public void The_BillingMode_text_names_the_store(string text, bool amazon)
    {
        using var build = new StoreBuild(_launches.DataDir, text);
        // The log goes into the failure message because a start that breaks off early would
        // otherwise show only a missing table.
        Assert.True(GamePlay.Instance is { IsDestroyed: false }, string.Join("\n", build.LogLines));
        Assert.Equal(amazon, GameDataManager.AmazonPlatform);
        Assert.Equal(amazon, build.LogLines.Contains("analytics event: AmazonPlatform"));
        Assert.True(GamePlay.Instance is { IsDestroyed: false });
    }

    [Fact]
    public void A_save_that_fails_is_told_once_and_the_game_goes_on()
    {
        HeadlessHost host = _launches.Boot(Morning);
        // Boot leaves the table empty by default, so a numbered deal is needed. Deal 176 has the
        // ace of spades on top of column 7, and place 10 is a foundation.
        _launches.Deal(176);
        Assert.True(_launches.Move(7, 10));
        string before = _launches.StoredText(PermanentData.Key)!;
        var store = (PreferenceStore)Services.Prefs;
        // The hook throws inside the save, before the stored file is replaced, so the earlier
        // content has to survive.
        store.BeforeReplace = () => throw new IOException("disk full");

        host.GoBackground();
        string error = Assert.Single(_launches.Errors());
        Assert.StartsWith("[error] progress could not be saved", error);
        Assert.EndsWith("disk full", error);
        host.ComeForeground();
        // The alert is looked for only after the return and one more frame, not while the game is
        // in the background.
        host.Step();
        AlertPanel alert = AlertPanel.Instance!;
        Assert.Contains("cannot be saved", alert.DescText!.Text);
        alert.OnClick();
        host.GoBackground();
        host.Step();
        // The second failed save is logged again, but the player gets no second panel. The node is
        // looked up by the last segment of its template path.
        Assert.Equal(2, _launches.Errors().Count);
        Assert.Null(host.Find(AlertPanel.TemplatePath.Split('/')[^1])); // told once
        Assert.Equal(before, _launches.StoredText(PermanentData.Key)); // the failed writes changed nothing on the disk
        // what reached it is the game as saved after its move, before the disk refused
        Assert.Equal(["7_10_1"], _launches.Stored<GameData>(GameData.Key)!.StepActionList.Select(a => a.ToString()));

        // With the hook gone, the next save must hold both moves, the one from before the failure
        // and the new one. Each entry starts with the place left and the place reached.
        store.BeforeReplace = null;
        host.ComeForeground();
        Assert.True(_launches.Move(2, 8));
        host.Quit();
        GameData stored = _launches.Stored<GameData>(GameData.Key)!;
        Assert.True(stored.Continue);
        Assert.Equal(["7_10_1", "2_8_1"], stored.StepActionList.Select(a => a.ToString()));
    }

    [Fact]
    public void The_save_step_writes_all_three_records_and_the_game_only_once_the_table_stands()
    {
        // Store points Services.Prefs at this directory, so the two records are on the disk before
        // any process starts.
        _launches.Store(() =>
        {
            SaveDataHelper.SaveData(PermanentData.Key, new PermanentData
            {
                Launch = 4, FirstPlayGame = true, UserGroup = 1, Sound = true,
                OpenGameDateTime = new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Local), // no new day at this start
            });
            GameData game = Persistence.GameDataTests.MidGame();
            game.SaveData();
        });
        string game = _launches.StoredText(GameData.Key)!;

        // to the background on the very first frame, while the start scene still shows
        var host = HeadlessHost.Start(_launches.DataDir, 1080, 1920, 7);
        // Started without Launches.Boot, which would wait for the table. Here the save step has to
        // run while there is no table to read a game from.
        host.GoBackground();
        // The text must be identical: writing a game record now would replace the stored game with
        // an empty one. The statistics record, absent until now, is written all the same.
        Assert.Equal(game, _launches.StoredText(GameData.Key));
        Assert.NotNull(_launches.StoredText(StatisticsData.Key));
        // Still 4, because this start has not been counted yet. It becomes 5 by the save at the
        // end of the test.
        Assert.Equal(4, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);

        // the table then resumes the stored game, and the next save writes it
        host.ComeForeground();
        Assert.True(host.RunUntil(() => GamePlay.Instance is { IsDestroyed: false }, 30));
        host.Run(0.5f);
        Assert.Equal(52, GamePlay.Instance!.AllCards().Count());
        host.GoBackground();
        GameData stored = _launches.Stored<GameData>(GameData.Key)!;
        Assert.True(stored.Continue);
        // The undo history has to survive the resume and the second save, so it is compared with a
        // newly built copy of the same game.
        Assert.Equal(Persistence.GameDataTests.MidGame().StepActionList.Select(s => s.ToString()), stored.StepActionList.Select(s => s.ToString()));
        Assert.Equal(5, _launches.Stored<PermanentData>(PermanentData.Key)!.Launch);
    }
}

/// <summary>
/// A start of a build that ships a "BillingMode" text: the game's assets plus that one file, on a host of
/// our own (the headless host always uses the assets as they are).
/// </summary>
internal sealed class StoreBuild : IPlatformBackend, IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "freecell-billing", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Everything happens in the constructor: it builds the assets folder, boots the engine, runs
    /// it and keeps the log. The engine calls this object as its backend before the constructor has
    /// ended, so those members must not rely on LogLines.
    /// </summary>
    public StoreBuild(string dataDir, string billingMode)
    {
        string real = Path.Combine(AppContext.BaseDirectory, "assets");
        Directory.CreateDirectory(_assets);
        foreach (string entry in Directory.EnumerateFileSystemEntries(real))
        {
            // Links avoid copying the assets. Directories and files need different calls, because
            // some platforms tell the two kinds of link apart.
            string link = Path.Combine(_assets, Path.GetFileName(entry));
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        // Written before the engine boots, so that the start can read it.
        File.WriteAllText(Path.Combine(_assets, GameDataManager.BillingModePath + ".txt"), billingMode);
        Engine engine = Engine.Boot(this, new EngineOptions { DataDirectory = dataDir, AssetsDirectory = _assets, RandomSeed = 7, StartScene = GameBoot.StartSceneName, Register = GameBoot.Register });
        // 40 frames of 1/60 s are about 0.67 s of game time, enough for the table to open, which
        // the test asserts.
        for (int i = 0; i < 40; i++) engine.Frame(1f / 60);
        LogLines = Log.Snapshot();
    }

    public IReadOnlyList<string> LogLines { get; }

    public void Dispose()
    {
        // Deleting recursively removes the links and leaves the assets they point to. An
        // IOException is swallowed so that a file still in use does not fail a test that has
        // passed.
        try { Directory.Delete(_assets, recursive: true); }
        catch (IOException) { }
    }

    public int ScreenWidth => 1080;
    public int ScreenHeight => 1920;
    public void PlaySound(AudioClip clip, float volume) { }
    public bool OpenUrl(string url) => false;
    public void RequestQuit() { }
    public void RequestScreenSize(int width, int height) { }
    /// <summary>
    /// Completes at once with status 0 and an error, so a caller gets its answer without a network
    /// and without waiting.
    /// </summary>
    public void SendHttpGet(HttpRequest request) => request.Complete(0, "", null, "no network");
    public string SystemLanguage => "English";
    public string OperatingSystem => "Test";
    public string DeviceModel => "Test";
    /// <summary>
    /// The clock is fixed and does not advance with the frames, so the start sees the same time on
    /// every run.
    /// </summary>
    public DateTime NowLocal => new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    public DateTime NowUtc => new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);
}
