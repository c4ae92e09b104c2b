using BenchmarkDotNet.Attributes;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Bench;

/// <summary>
/// The rules engine on a booted headless table: the move search and the auto-complete test on a mid-game
/// board, a whole deal (52 card views made, shuffled and dealt to their holders; the flights are not run,
/// they are landed at once), and the compression and re-layout of a 20-card column in landscape.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RulesBench
{
    private HeadlessHost _host = null!;
    private GamePlay _game = null!;
    private readonly List<CardElement> _column = new();
    private readonly List<Vector3> _spread = new();

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-bench-rules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _host = HeadlessHost.Start(dir, 1080, 1920, seed: 3);
        PermanentData.Instance.FirstPlayGame = true;
        for (int i = 0; i < 60 && GamePlay.Instance == null; i++) _host.Step();
        _host.Run(0.5f);
        _game = GamePlay.Instance ?? throw new InvalidOperationException("no table");
        Deal(617);
        MidGame();
        _game.HintOperate(true);
        int up = _game.CollectCardTotalList.Sum(f => f.Count);
        Console.WriteLine($"// mid-game board of deal 617: {up} cards on the foundations, "
                          + $"{_game.TempAreaPokerCards.Count(c => c != null)} in free cells, {_game.HintInfoList.Count} hints");
        if (up != 6 || _game.HintInfoList.Count < 2) throw new InvalidOperationException("not the mid-game board");
    }

    private void Deal(int number)
    {
        var data = GameData.Instance;
        data.Init();
        data.RandomDealNumber = number;
        _game.StartGame(false);
        for (int i = 0; i < 400 && data.GameStatus != GameStatus.Playing; i++) _host.Step();
        _host.Run(0.5f);
    }

    /// <summary>
    /// A mid-game board made from the deal: aces to threes of hearts, ace and two of spades and the ace of
    /// diamonds on the foundations (taken from wherever they lay), two exposed cards in free cells, the rest
    /// of the columns as dealt.
    /// </summary>
    private void MidGame()
    {
        // six cards up (three hearts, two spades, a diamond), two exposed cards into the free cells
        var board = _game.Board;
        string[] up = { "1H", "2H", "3H", "1S", "2S", "1D" };
        int[] foundationOf = { 0, 0, 0, 1, 1, 2 };
        var rest = new Board();
        for (int c = 0; c < 8; c++)
            for (int k = 0; k < board.ColumnLength(c); k++)
            {
                var card = board.At(c, k);
                if (!up.Any(u => u[0] - '0' == card.Rank && u[1] == card.Suit.ToString()[0])) rest.AddToColumn(c, card);
            }
        for (int i = 0; i < up.Length; i++)
        {
            var suit = up[i][1] switch { 'H' => CardSuit.Heart, 'S' => CardSuit.Spade, _ => CardSuit.Diamond };
            rest.SetFoundationTop(foundationOf[i], new Card(suit, up[i][0] - '0'));
        }
        var cells = new Board();
        for (int c = 0; c < 8; c++)
        {
            int n = rest.ColumnLength(c) - (c is 2 or 5 ? 1 : 0);
            for (int k = 0; k < n; k++) cells.AddToColumn(c, rest.At(c, k));
        }
        for (int f = 0; f < 4; f++) cells.SetFoundationTop(f, rest.FoundationTop(f));
        cells.SetCell(0, rest.Exposed(2));
        cells.SetCell(1, rest.Exposed(5));
        _game.LayBoard(cells);
        _host.Step();
    }

    [Benchmark]
    public int HintOperate()
    {
        _game.HintOperate(true);
        return _game.HintInfoList.Count;
    }

    [Benchmark]
    public void CheckAutoCollect() => _game.CheckAutoCollect();

    /// <summary>Clear the table, make the 52 views, shuffle them and deal them; every flight lands at once.</summary>
    [Benchmark]
    public int Deal()
    {
        foreach (var c in _game.AllCards()) c.mTransform.KillTweens();
        // killed tweens leave the runner's list only when tweens next run, as in every frame of the game
        _host.Engine.Tweens.Run(0, 0);
        _game.ClearCardList();
        GameData.Instance.RandomDealNumber = 1000000;
        _game.InitUnWashCards();
        _game.DealCards();
        int n = 0;
        foreach (var column in _game.DealCardTotalList)
            foreach (var c in column)
            {
                c.mTransform.KillTweens(complete: true);
                n++;
            }
        return n;
    }

    // ---- a 20-card column ----

    [GlobalSetup(Targets = new[] { nameof(CompressAndLayOutColumn), nameof(CompressAndSlideColumn) })]
    public void SetupColumn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-bench-rules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // landscape, where 20 cards overflow the table and the column is compressed
        _host = HeadlessHost.Start(dir, 1920, 1080, seed: 3);
        PermanentData.Instance.FirstPlayGame = true;
        for (int i = 0; i < 60 && GamePlay.Instance == null; i++) _host.Step();
        _host.Run(0.5f);
        _game = GamePlay.Instance ?? throw new InvalidOperationException("no table");
        if (ScreenRotation.Orientation < 3) throw new InvalidOperationException("the table is not in landscape");
        Deal(0);
        // twenty cards in column 0, taken from the tops of the next columns
        var dealt = _game.Board;
        var board = new Board();
        var moved = new List<Card>();
        for (int k = 0; k < dealt.ColumnLength(0); k++) board.AddToColumn(0, dealt.At(0, k));
        for (int c = 1; c < 8; c++)
        {
            int keep = dealt.ColumnLength(c);
            while (keep > 0 && board.ColumnLength(0) + moved.Count < 20) moved.Add(dealt.At(c, --keep));
            for (int k = 0; k < keep; k++) board.AddToColumn(c, dealt.At(c, k));
        }
        foreach (var card in moved) board.AddToColumn(0, card);
        _game.LayBoard(board);
        _column.AddRange(_game.DealCardTotalList[0]);
        var place = _game.ColumnPlace(0);
        for (int k = 0; k < _column.Count; k++) _spread.Add(place - new Vector3(0, k * _game.DealCardIntervalY, 0));
    }

    private void Spread()
    {
        _game.SetColumnSpacing(0, _game.DealCardIntervalY);
        for (int k = 0; k < _column.Count; k++) _column[k].SetTargetPosition(_spread[k]);
    }

    /// <summary>A spread 20-card column compressed to fit, its cards put on their new places at once.</summary>
    [Benchmark]
    public Vector3 CompressAndLayOutColumn()
    {
        Spread();
        _game.CalcColumnSpaceAvg(0);
        return _game.RefreshColumnSite(0, true, 99, false, 0);
    }

    /// <summary>The same with the cards sliding to their places (the slides are started, not run).</summary>
    [Benchmark]
    public Vector3 CompressAndSlideColumn()
    {
        foreach (var c in _column) c.mTransform.KillTweens();
        _host.Engine.Tweens.Run(0, 0);
        Spread();
        _game.CalcColumnSpaceAvg(0);
        return _game.RefreshColumnSite(0, false, 99, false, 0);
    }
}
