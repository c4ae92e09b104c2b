using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Bench;

/// <summary>The daily screens on a booted table whose time server gives 15 August 2026 (a 31-day month starting on a Saturday).</summary>
internal static class DailyBenchHost
{
    public static HeadlessHost Start(bool landscape)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-bench-daily-" + Guid.NewGuid().ToString("N"));
        var host = HeadlessHost.Start(dir, landscape ? 1920 : 1080, landscape ? 1080 : 1920, seed: 1);
        var date = new Dictionary<string, string> { ["Date"] = "Sat, 15 Aug 2026 10:00:00 GMT" };
        host.HttpHook = _ => new HttpAnswer(200, "", date);
        PermanentData.Instance.FirstPlayGame = true;
        PermanentData.Instance.Sound = false;
        if (!host.RunUntil(() => GamePlay.Instance != null && TimeManager.Instance is { SyncSuccess: true }, 120))
            throw new InvalidOperationException("the table or the network time did not start");
        host.Run(1f);
        if ((ScreenRotation.Orientation >= 3) != landscape) throw new InvalidOperationException("the table is not laid out as asked");
        // half the month solved, on the day and later, so the cells show both marks
        for (int day = 1; day <= 14; day += 2) PermanentData.Instance.DailyDataDictionary[new DateTime(2026, 8, day).Ticks] = day % 4 == 1 ? 1 : 2;
        PermanentData.Instance.MonthDataDictionary["20268"] = 7;
        return host;
    }

    public static DailyChallengePanel Calendar() =>
        DailyChallengePanel.Instance ?? FreeCell.Platform.Engine.Current!.Resources.Instantiate(DailyChallengePanel.TemplatePath)!.GetComponent<DailyChallengePanel>()!;
}

/// <summary>
/// Opening the calendar once it exists (building its month of 31 cells, the layout, the draw list) and opening
/// the month trophy panel (made from its template on every opening, as it is destroyed on closing).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DailyOpenBench
{
    private HeadlessHost _host = null!;
    private DailyChallengePanel _calendar = null!;

    [Params("portrait", "landscape")]
    public string Screen { get; set; } = "portrait";

    [GlobalSetup]
    public void Setup()
    {
        _host = DailyBenchHost.Start(Screen == "landscape");
        _calendar = DailyBenchHost.Calendar();
        _calendar.Show();
        _host.Step(2);
        _calendar.Hide();
        _host.Step();
    }

    [Benchmark]
    public int OpenCalendar()
    {
        _calendar.Show();
        int drawn = _host.Engine.BuildDrawList().Count;
        _calendar.Hide();
        return drawn;
    }

    [Benchmark]
    public int OpenTrophies()
    {
        var node = _host.Engine.Resources.Instantiate(MonthPanel.TemplatePath)!;
        node.GetComponent<MonthPanel>()!.Show();
        int drawn = _host.Engine.BuildDrawList().Count;
        node.GetComponent<MonthPanel>()!.Hide();
        return drawn;
    }
}

/// <summary>
/// The very first opening in a process: the calendar's and the trophy panel's templates built, their code
/// run for the first time, one draw list. Each measurement is a fresh process (cold start).
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
[MedianColumn]
public class DailyFirstOpenBench
{
    private HeadlessHost _host = null!;

    [Params("portrait", "landscape")]
    public string Screen { get; set; } = "portrait";

    [GlobalSetup]
    public void Setup() => _host = DailyBenchHost.Start(Screen == "landscape");

    [Benchmark]
    public int FirstOpenCalendar()
    {
        var calendar = DailyBenchHost.Calendar();
        calendar.Show();
        return _host.Engine.BuildDrawList().Count;
    }

    [Benchmark]
    public int FirstOpenTrophies()
    {
        var months = _host.Engine.Resources.Instantiate(MonthPanel.TemplatePath)!.GetComponent<MonthPanel>()!;
        months.Show();
        return _host.Engine.BuildDrawList().Count;
    }
}

/// <summary>
/// One frame (and its draw list) with the calendar open and the crown flying into its day: each iteration hands
/// the calendar a crown, lets its half-second wait pass, and measures 30 frames of the 36 of its 0.6 s flight.
/// </summary>
[MemoryDiagnoser]
public class DailyCrownFrameBench
{
    private const int FramesPerIteration = 30;
    private HeadlessHost _host = null!;
    private DailyChallengePanel _calendar = null!;

    [Params("portrait", "landscape")]
    public string Screen { get; set; } = "portrait";

    [GlobalSetup]
    public void Setup()
    {
        _host = DailyBenchHost.Start(Screen == "landscape");
        _calendar = DailyBenchHost.Calendar();
        _calendar.Show();
        _host.Step(2);
    }

    [IterationSetup]
    public void LaunchCrown()
    {
        _host.Step(40); // the last crown has landed
        var crown = new Node("CrownImage", _calendar.Node) { LocalPosition = new Vector3(0, -200) };
        crown.Size = new Vector2(160, 124);
        crown.AddComponent<Image>().SetSprite(ResourcesLoader.DailyChallengeSet, "crown");
        _calendar.StartCrownEffect(15);
        _host.Step(31);
        if (!crown.IsTweening()) throw new InvalidOperationException("the crown is not flying");
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public int FrameAndDrawList()
    {
        _host.Engine.Frame(1f / 60);
        return _host.Engine.BuildDrawList().Count;
    }
}
