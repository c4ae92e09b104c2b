using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Table;

/// <summary>A booted game with its table, for tests that play on it.</summary>
internal sealed class TableHost
{
    public HeadlessHost Host { get; }
    public GamePlay Game => GamePlay.Instance ?? throw new InvalidOperationException("no table");
    public static GameData Data => GameData.Instance;

    /// <summary>The number of cards the game holds: 52, fewer on a board made by <see cref="Arrange"/>.</summary>
    public int CardsInPlay { get; private set; } = 52;

    private TableHost(HeadlessHost host) => Host = host;

    /// <summary>
    /// Boots the game on a screen of the given pixel size. A screen wider than high gets the landscape
    /// table: when start-up has not laid it out for landscape by itself, the orientation is applied here.
    /// </summary>
    public static TableHost Start(int width = 1080, int height = 1920, int seed = 7, string? dataDirectory = null,
        Func<string, HttpAnswer?>? http = null)
    {
        var dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = HeadlessHost.Start(dir, width, height, seed);
        // the time servers answer (or not) from the first frame on
        host.HttpHook = http;
        // no automatic first game: each test deals its own
        PermanentData.Instance.FirstPlayGame = true;
        var t = new TableHost(host);
        host.RunUntil(() => GamePlay.Instance != null, 30);
        host.Run(0.5f);
        t.ApplyScreenOrientation();
        return t;
    }

    /// <summary>Lays the table out for the shape of the screen, as the orientation change would.</summary>
    public void ApplyScreenOrientation()
    {
        bool landscape = Screen.Width > Screen.Height;
        var canvas = Game.Node.Parent?.GetComponent<Canvas>();
        var reference = landscape ? UiConfig.LanscapeScreen : UiConfig.PortraitScreen;
        bool laidOut = (ScreenRotation.Orientation >= 3) == landscape && (canvas == null || canvas.ReferenceResolution == reference)
                       && Game.DealAreaIntervalX == (landscape ? GamePlay.LandscapeIntervalX : GamePlay.PortraitIntervalX);
        if (laidOut) return;
        ScreenRotation.Orientation = landscape ? 3 : 1;
        if (canvas != null) canvas.ReferenceResolution = reference;
        Game.ApplyOrientationLayout();
        Game.RefreshPositionAfterScreenRotation();
        Host.Step();
    }

    /// <summary>Deals a numbered deal and waits until it can be played.</summary>
    public void Deal(int number)
    {
        Data.Init();
        Data.RandomDealNumber = number;
        Game.StartGame(false);
        Host.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400);
        Settle();
        CardsInPlay = 52;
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

    // ---- cards by name ----

    /// <summary>A card of the game by its short name: rank A 2-9 T J Q K, suit H D S C ("TD", "AS").</summary>
    public CardElement Card(string name)
    {
        var (suit, number) = Cards.Parse(name);
        return Game.AllCards().Single(c => c.CardSuit == suit && c.CardNumber == number);
    }

    /// <summary>
    /// Replaces the board of the dealt game by a constructed one. Columns list their cards from the deepest
    /// to the exposed one; cells name the four free cells (null or "" for empty); each foundation is named by
    /// its top card ("5H": ace to five of hearts) or null. Cards named nowhere are removed from the game.
    /// Moves, steps and score start again from nothing.
    /// </summary>
    public void Arrange(string[] columns, string?[]? cells = null, string?[]? foundations = null)
    {
        var g = Game;
        if (Data.GameStatus != GameStatus.Playing) Deal(0);
        foreach (var c in g.AllCards()) c.mTransform.KillTweens(complete: true);
        Host.Step();
        var board = new Board();
        var named = new HashSet<string>();
        Card Take(string name)
        {
            if (!named.Add(name)) throw new ArgumentException("card named twice: " + name);
            var (suit, number) = Cards.Parse(name);
            return new Card(suit, number);
        }
        for (int c = 0; c < columns.Length; c++)
            foreach (var name in columns[c].Split(' ', StringSplitOptions.RemoveEmptyEntries)) board.AddToColumn(c, Take(name));
        for (int i = 0; i < 4 && cells != null && i < cells.Length; i++)
            if (!string.IsNullOrEmpty(cells[i])) board.SetCell(i, Take(cells[i]!));
        for (int f = 0; f < 4 && foundations != null && f < foundations.Length; f++)
        {
            if (string.IsNullOrEmpty(foundations[f])) continue;
            var (suit, top) = Cards.Parse(foundations[f]!);
            for (int n = 1; n <= top; n++) Take(Cards.Name(suit, n));
            board.SetFoundationTop(f, new Card(suit, top));
        }
        CardsInPlay = named.Count;
        g.LayBoard(board);
        g.SetSelectCardsMoveStatus(-2);
        Data.GameStep = 0;
        Data.GameScore = 0;
        Data.GameStatus = GameStatus.Playing;
        g.undoCheckTime = 0;
        g.SetUndoStepStatus();
        Host.Step();
    }

    /// <summary>The board as text: each column bottom to top, then the cells and the foundation tops.</summary>
    public string Describe()
    {
        var g = Game;
        var parts = new List<string>();
        for (int c = 0; c < 8; c++) parts.Add(c + ": " + string.Join(" ", g.DealCardTotalList[c].Select(Cards.Name)));
        parts.Add("cells: " + string.Join(" ", g.TempAreaPokerCards.Select(c => c == null ? "--" : Cards.Name(c))));
        parts.Add("foundations: " + string.Join(" ", g.CollectCardTotalList.Select(f => f.Count == 0 ? "--" : Cards.Name(f[^1]))));
        if (g.SelectedCardsList.Count > 0) parts.Add("held: " + string.Join(" ", g.SelectedCardsList.Select(Cards.Name)));
        return string.Join("\n", parts);
    }

    // ---- the screen ----

    /// <summary>The table space: the frame of the slots, holders and cards.</summary>
    public Node TableSpace => Game.dealcardbgground[0].Node.Parent!;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float PixelsPerUnit => Game.Node.Parent!.GetComponent<Canvas>()!.ScaleFactor;

    /// <summary>The screen pixel point (y down) of a point of the table space.</summary>
    public (float X, float Y) ScreenOf(Vector3 tablePoint)
    {
        var p = TableSpace.WorldMatrix.Apply(tablePoint.x, tablePoint.y);
        return (p.X, p.Y);
    }

    /// <summary>The centre of a node's rectangle on screen.</summary>
    public static (float X, float Y) ScreenCentreOf(Node node)
    {
        var r = node.LocalRect;
        var p = node.WorldMatrix.Apply(r.X + r.Width / 2, r.Y + r.Height / 2);
        return (p.X, p.Y);
    }

    /// <summary>A screen point on the part of a card that is not covered: the top strip of a covered tableau card.</summary>
    public (float X, float Y) VisiblePointOf(CardElement card)
    {
        // where the card is drawn now, in flight or not
        var p = card.mTransform.LocalPosition;
        var list = IsTableau(card.CardColumn) ? Game.DealCardTotalList[card.CardColumn] : null;
        if (list != null && list.Count > 0 && !ReferenceEquals(list[^1], card))
        {
            float s = Math.Max(2f, Game.DealAreaShowSpaceList[card.CardColumn]);
            float half = card.mTransform.RectSize.y / 2;
            p += new Vector3(0, half - Math.Min(s, 40f) / 2, 0);
        }
        return ScreenOf(p);
    }

    private static bool IsTableau(int code) => code is >= 0 and <= 7;

    /// <summary>Presses a card through the screen, as a finger would: down on its visible part.</summary>
    public void PointerPress(CardElement card)
    {
        var (x, y) = VisiblePointOf(card);
        Host.PointerDown(x, y);
    }

    /// <summary>A drag through the screen: down on the card, moves in steps by a table-space offset, up.</summary>
    public void PointerDrag(CardElement card, Vector3 offset, int steps = 4)
    {
        var (x, y) = VisiblePointOf(card);
        float k = PixelsPerUnit;
        Host.Drag(x, y, x + offset.x * k, y - offset.y * k, steps);
    }

    /// <summary>A tap through the screen on the card's visible part.</summary>
    public void PointerTap(CardElement card)
    {
        var (x, y) = VisiblePointOf(card);
        Host.PointerDown(x, y);
        Host.PointerUp(x, y);
    }

    public void TapButton(Node button)
    {
        var (x, y) = ScreenCentreOf(button);
        Host.PointerDown(x, y);
        Host.PointerUp(x, y);
    }

    /// <summary>A screen point where only the table background takes the pointer, or null.</summary>
    public (float X, float Y)? BackgroundPoint()
    {
        var root = Game.Node;
        var candidates = new[] { new Vector3(0, 435, 0), new Vector3(0, 600, 0), new Vector3(0, -440, 0), new Vector3(-530, 0, 0), new Vector3(530, -300, 0) };
        foreach (var c in candidates)
        {
            var (x, y) = ScreenOf(c);
            if (x < 0 || y < 0 || x >= Screen.Width || y >= Screen.Height) continue;
            if (ReferenceEquals(Host.Engine.Pointer.HitTest(x, y), root)) return (x, y);
        }
        return null;
    }

    /// <summary>Closes the game-over panel if it is open; true when one was.</summary>
    public bool CloseGameOverPanel()
    {
        bool any = false;
        foreach (var root in Host.Engine.Scenes.Active.Roots.ToArray())
        {
            var panel = root.GetComponentInChildren<GameOverPanel>();
            if (panel == null || panel.Node.IsDestroyed) continue;
            panel.OnClick(0);
            any = true;
        }
        if (any) Host.Step();
        return any;
    }

    /// <summary>Closes every open panel (game over, win, any other); true when one was open.</summary>
    public bool ClosePanels()
    {
        bool any = CloseGameOverPanel();
        foreach (var root in Host.Engine.Scenes.Active.Roots.ToArray())
        {
            if (root.IsDestroyed || root.GetComponentInChildren<BasePanel>() is not { } panel || panel is AlertPanel) continue;
            panel.Node.Destroy();
            any = true;
        }
        if (any) Host.Step();
        return any;
    }

    public bool GameOverPanelOpen() =>
        Host.Engine.Scenes.Active.Roots.Any(r => !r.IsDestroyed && r.GetComponentInChildren<GameOverPanel>() != null);
}

/// <summary>Short card names: rank A 2-9 T J Q K and suit H D S C.</summary>
internal static class Cards
{
    private const string Ranks = "A23456789TJQK";
    private const string Suits = "HDSC";

    public static (CardSuit Suit, int Number) Parse(string name)
    {
        if (name.Length != 2) throw new ArgumentException("card name: " + name);
        int n = Ranks.IndexOf(char.ToUpperInvariant(name[0])) + 1;
        int s = Suits.IndexOf(char.ToUpperInvariant(name[1]));
        if (n < 1 || s < 0) throw new ArgumentException("card name: " + name);
        return ((CardSuit)s, n);
    }

    public static string Name(CardSuit suit, int number) => Ranks[number - 1] + Suits[(int)suit].ToString();
    public static string Name(CardElement c) => Name(c.CardSuit, c.CardNumber);
    public static string Name(CardRecord r) => Name(r.CardSuit, r.CardNumber);
}
