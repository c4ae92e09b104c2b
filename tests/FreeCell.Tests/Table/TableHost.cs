using FreeCell.Platform;

namespace FreeCell.Tests.Table;

/// <summary>A booted game with its table, for tests that play on it.</summary>
internal sealed class TableHost
{
    public HeadlessHost Host { get; }
    public GamePlay Game => GamePlay.Instance ?? throw new InvalidOperationException("no table");
    public static GameData Data => GameData.Instance;

    private TableHost(HeadlessHost host) => Host = host;

    public static TableHost Start(int width = 1080, int height = 1920, int seed = 7)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = HeadlessHost.Start(dir, width, height, seed);
        // no automatic first game: each test deals its own
        PermanentData.Instance.FirstPlayGame = true;
        var t = new TableHost(host);
        host.RunUntil(() => GamePlay.Instance != null, 30);
        host.Run(0.5f);
        return t;
    }

    /// <summary>Deals a numbered deal and waits until it can be played.</summary>
    public void Deal(int number)
    {
        Data.Init();
        Data.RandomDealNumber = number;
        Game.StartGame(false);
        Host.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400);
        Settle();
    }

    /// <summary>Runs frames until every flight and slide has ended.</summary>
    public void Settle(int maxFrames = 300) => Host.RunUntil(() => Host.Engine.SecondsUntilNextWork > 0 && !AnyCardTweening(), maxFrames);

    private bool AnyCardTweening() => Game.AllCards().Any(c => c.mTransform.IsTweening());

    /// <summary>Sounds asked for by name, whether or not their clip exists.</summary>
    public List<string> Sounds()
    {
        var heard = new List<string>(Host.SoundsPlayed);
        foreach (var line in Host.LogLines)
        {
            int at = line.IndexOf("## lost sound: ", StringComparison.Ordinal);
            if (at >= 0) heard.Add(line[(at + "## lost sound: ".Length)..]);
        }
        return heard;
    }

    public void Press(CardElement card) => card.OnCardSelected();
    public void Release(CardElement card) => card.OnCardReleased();

    /// <summary>Press and release without a drag.</summary>
    public void Tap(CardElement card)
    {
        Press(card);
        Release(card);
    }

    /// <summary>Press, move the held run so the pressed card lies at a table position, release.</summary>
    public void DragTo(CardElement card, Vector3 to)
    {
        Press(card);
        var delta = to - card.CurrentPosition;
        if (Game.SelectedCardsList.Count > 0)
        {
            card.DragThisCard = true;
            foreach (var c in Game.SelectedCardsList) c.CurrentPosition += delta;
        }
        Release(card);
    }
}
