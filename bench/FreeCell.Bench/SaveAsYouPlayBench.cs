using FreeCell.Rules;
using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Bench;

/// <summary>
/// What a save after a move costs the frame thread: the records turned into the file's bytes (the part
/// the game does on the frame thread), beside the whole save step written at once as it was (the same
/// bytes, then the file written, flushed to the disk and renamed), and beside the write alone (the part a
/// worker does). A game of deal 176 with a move made; each iteration changes the move counter, so every
/// save has something new to store. The moves of the game: <see cref="Moves"/>.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SaveAsYouPlayBench
{
    [Params(10, 300)]
    public int Moves { get; set; }

    private HeadlessHost _host = null!;
    private string _dir = "";
    private PreferenceStore.PendingWrite? _pending;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "freecell-bench-save-" + Guid.NewGuid().ToString("N"));
        _host = HeadlessHost.Start(_dir, 1080, 1920, seed: 1);
        PermanentData.Instance.FirstPlayGame = true;
        if (!_host.RunUntil(() => GamePlay.Instance != null, 60)) throw new InvalidOperationException("the table did not start");
        var table = GamePlay.Instance!;
        table.BeginGame(GameStart.Deal(176, showAds: false));
        if (!_host.RunUntil(() => GameData.Instance.GameStatus == GameStatus.Playing, 400)) throw new InvalidOperationException("no deal");
        // a long undo history: moves to a free cell and back
        var rng = new Random(3);
        var moves = new List<UserAction>();
        while (moves.Count < Moves) moves.Add(new UserAction(rng.Next(8), 12 + rng.Next(4), 1));
        table.Game.LoadMoves(moves);
        _host.Run(0.5f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveAsYouPlay.WaitForWrite();
        Directory.Delete(_dir, recursive: true);
    }

    private static PreferenceStore Store => (PreferenceStore)Services.Prefs;

    [Benchmark(Baseline = true)]
    public void WholeSaveStepAtOnce()
    {
        GameData.Instance.GameStep++;
        GameDataManager.Instance!.SaveData();
    }

    [Benchmark]
    public int BytesOnTheFrameThread()
    {
        GameData.Instance.GameStep++;
        using (SaveDataHelper.Batch())
        {
            GameDataManager.Instance!.SaveData();
            _pending = Store.TakeWrite();
        }
        return _pending?.Content.Length ?? 0;
    }

    private long _generation = long.MaxValue / 2;

    /// <summary>The same bytes written again and again, each time as a newer state (a write of an older one is skipped).</summary>
    [Benchmark]
    public void WriteOnTheWorker()
    {
        _pending ??= new PreferenceStore.PendingWrite(System.Text.Encoding.UTF8.GetBytes(System.IO.File.ReadAllText(Store.FilePath)), 0);
        Store.Write(_pending with { Generation = ++_generation });
    }
}
