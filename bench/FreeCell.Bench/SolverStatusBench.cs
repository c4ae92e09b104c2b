using FreeCell.Rules;
using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Bench;

/// <summary>
/// One frame of the real table while the solver's line looks at a hard position in the background (deal
/// 32604, whose look runs for seconds), against the same frame with the line switched off: what the look
/// costs the game thread (the board's signature and the poll for the answer).
/// </summary>
[MemoryDiagnoser]
public class SolverStatusBench
{
    private const int FramesPerIteration = 60;
    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool Looking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-bench-" + Guid.NewGuid().ToString("N"));
        _host = HeadlessHost.Start(dir, 1080, 1920, seed: 1);
        PermanentData.Instance.FirstPlayGame = true;
        PermanentData.Instance.Sound = false;
        if (!_host.RunUntil(() => GamePlay.Instance != null, 60)) throw new InvalidOperationException("the table did not start");
        _host.Run(1f);
        SolverStatus.Shown = Looking;
        var data = GameData.Instance;
        data.Init();
        data.RandomDealNumber = 32604;
        GamePlay.Instance!.StartGame(false);
        if (!_host.RunUntil(() => data.GameStatus == GameStatus.Playing, 400)) throw new InvalidOperationException("no deal");
        _host.Run(0.5f);
    }

    [IterationSetup]
    public void StartLook()
    {
        var status = SolverStatus.Instance ?? throw new InvalidOperationException("no solver line");
        if (!Looking) return;
        status.LookAgain();
        _host.Step();
        if (!status.Looking) throw new InvalidOperationException("no look under way");
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public int Frame()
    {
        _host.Engine.Frame(1f / 60);
        return _host.Engine.BuildDrawList().Count;
    }
}
