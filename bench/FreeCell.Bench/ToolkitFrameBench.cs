/*
 * Times the engine's frame by itself and again with the draw list built, so the gap between the
 * two results is what the draw list costs. Setup makes the nodes once and shares them through
 * _nodes. StartTweens and StopTweens bracket each iteration, so both benchmarks meet the same
 * load.
 */
using BenchmarkDotNet.Attributes;
using FreeCell.Platform;

namespace FreeCell.Bench;

/// <summary>One toolkit frame (input, updates, routines, tweens) with 120 nodes and 60 running tweens.</summary>
[MemoryDiagnoser]
public class ToolkitFrameBench
{
    private HeadlessHost _host = null!;
    private readonly List<Node> _nodes = new();

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-bench-" + Guid.NewGuid().ToString("N"));
        _host = HeadlessHost.Start(dir, 1080, 1920, seed: 1, proof: true);
        var root = Canvas.Create("Bench", new Vector2(720, 1280));
        for (int i = 0; i < 120; i++)
        {
            var n = new Node("n" + i, root) { LocalPosition = new Vector3(i, i) };
            n.Size = new Vector2(80, 118);
            n.AddComponent<Image>();
            _nodes.Add(n);
        }
        _host.Step();
    }

    [IterationSetup]
    public void StartTweens()
    {
        // Only nodes 0 to 59 move; 60 to 119 stay still but are still drawn.
        for (int i = 0; i < 60; i++)
            _nodes[i].MoveTo(new Vector3(-i, 200), 1000f).SetLoops(-1, LoopType.Yoyo);
    }

    [IterationCleanup]
    public void StopTweens()
    {
        // Without this, tweens from one iteration would run on into the next.
        foreach (var n in _nodes) n.KillTweens();
        _host.Step();
    }

    [Benchmark]
    public void Frame() => _host.Engine.Frame(1f / 60);

    [Benchmark]
    public int FrameWithDrawList()
    {
        _host.Engine.Frame(1f / 60);
        return _host.Engine.BuildDrawList().Count;
    }
}
