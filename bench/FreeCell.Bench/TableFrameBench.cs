using FreeCell.Rules;
using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Bench;

/// <summary>
/// One frame of the real table with all 52 cards on it while the collection chain runs: the
/// engine's frame (the table's frame loop with a chain step every 0.1 s, the cards' flights, the other
/// components) and building the draw list the window draws. Each iteration restores the board — the
/// four suits in columns 0 to 3, king at the bottom, ace on top — starts the chain with a double tap, and
/// measures 240 consecutive frames at 60 per second, inside the chain's 312 frames (52 cards, 0.1 s apart).
/// </summary>
[MemoryDiagnoser]
public class TableFrameBench
{
    private const int FramesPerIteration = 240;
    private HeadlessHost _host = null!;

    [Params("portrait", "landscape")]
    public string Screen { get; set; } = "portrait";

    private GamePlay Game => GamePlay.Instance ?? throw new InvalidOperationException("no table");

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-bench-" + Guid.NewGuid().ToString("N"));
        bool landscape = Screen == "landscape";
        _host = HeadlessHost.Start(dir, landscape ? 1920 : 1080, landscape ? 1080 : 1920, seed: 1);
        PermanentData.Instance.FirstPlayGame = true; // no easy first game: the board is restored below
        PermanentData.Instance.Sound = false;
        if (!_host.RunUntil(() => GamePlay.Instance != null, 60)) throw new InvalidOperationException("the table did not start");
        _host.Run(1f);
        if ((ScreenRotation.Orientation >= 3) != landscape) throw new InvalidOperationException("the table is not laid out for " + Screen);

        // the chain must still be running at the last measured frame
        StartChain();
        _host.Step(FramesPerIteration);
        int collected = Game.CollectCardTotalList.Sum(f => f.Count);
        if (collected >= 52 || !Game.doubleClickForCollect && collected < 40)
            throw new InvalidOperationException($"after {FramesPerIteration} frames {collected} cards were collected; the chain does not fill the iteration");
    }

    [IterationSetup]
    public void StartChain()
    {
        var data = GameData.Instance;
        data.Init();
        data.Continue = true;
        data.GameStatus = GameStatus.Playing;
        data.PokerCardOptionsLists = new List<List<CardOption>>();
        for (int i = 0; i < GameData.CardListCount; i++) data.PokerCardOptionsLists.Add(new List<CardOption>());
        for (int suit = 0; suit < 4; suit++)
            for (int n = 13; n >= 1; n--)
                data.PokerCardOptionsLists[suit].Add(new CardOption((CardSuit)suit, n, suit, false, Vector3.zero));
        data.TempCardElementList = "||||";
        data.StepActionList = new List<UserAction>();
        Game.StartGame(false);
        _host.Step(2);
        Game.OnDoubleClickAction();
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration, 1)]
    public int FrameAndDrawList()
    {
        _host.Engine.Frame(1f / 60);
        return _host.Engine.BuildDrawList().Count;
    }
}
