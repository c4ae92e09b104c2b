using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Tests.Lifecycle;

/// <summary>
/// One installation of the game: a data directory that outlives the processes started on it. Each
/// <see cref="Boot"/> is a new process start (a new <see cref="HeadlessHost"/> on the same directory).
/// </summary>
internal sealed class Launches : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "freecell-lifecycle", Guid.NewGuid().ToString("N"));

    public HeadlessHost? Host { get; private set; }

    public Launches() => Directory.CreateDirectory(DataDir);

    public static GamePlay Game => GamePlay.Instance ?? throw new InvalidOperationException("no table");
    public static GameData Data => GameData.Instance;

    /// <summary>
    /// Starts the game on the directory and runs it until the table stands and its start-up has settled.
    /// <paramref name="deviceNow"/> sets the device clock before the first frame (the new-day check reads it);
    /// <paramref name="dealFirstGame"/> false keeps a fresh installation from dealing its automatic first game.
    /// </summary>
    public HeadlessHost Boot(DateTime? deviceNow = null, bool dealFirstGame = false, int width = 1080, int height = 1920, int seed = 7)
    {
        var host = HeadlessHost.Start(DataDir, width, height, seed);
        if (deviceNow is { } now) host.DeviceNowLocal = now;
        if (!dealFirstGame && !PermanentData.Instance.FirstPlayGame) PermanentData.Instance.FirstPlayGame = true;
        Host = host;
        if (!host.RunUntil(() => GamePlay.Instance is { IsDestroyed: false }, 30))
            throw new InvalidOperationException("the table did not open:\n" + string.Join("\n", host.LogLines));
        host.Run(0.5f);
        return host;
    }

    /// <summary>Writes records into the store of the directory as an earlier build would have left them.</summary>
    public void Store(Action write)
    {
        Services.Prefs = new PreferenceStore(DataDir);
        write();
    }

    /// <summary>The value stored under a key, read from the directory afresh (what the next process will see).</summary>
    public string? StoredText(string key)
    {
        var store = new PreferenceStore(DataDir);
        return store.HasKey(key) ? store.GetString(key) : null;
    }

    /// <summary>A record as stored in the directory, decoded.</summary>
    public T? Stored<T>(string key) where T : class
    {
        string? text = StoredText(key);
        return text is null ? null : XmlHelper.DeserializeStringToObject<T>(GZipHelper.Decompress(text));
    }

    public List<string> Errors() => Host!.LogLines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();

    // ---- playing ----

    /// <summary>Deals a numbered deal as a panel would and waits until it can be played.</summary>
    public void Deal(int number)
    {
        Data.Init();
        Data.RandomDealNumber = number;
        Game.StartGame(false);
        if (!Host!.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400)) throw new InvalidOperationException("the deal did not end");
        Settle();
    }

    /// <summary>Runs frames until no card flies or slides.</summary>
    public void Settle() => Host!.RunUntil(() => !Game.AllCards().Any(c => c.mTransform.IsTweening()), 300);

    /// <summary>The card that a place shows on top (the exposed card of a column), or null.</summary>
    public static CardElement? Top(int place) => place switch
    {
        >= 0 and <= 7 => Game.DealCardTotalList[place].LastOrDefault(),
        >= 8 and <= 11 => Game.CollectCardTotalList[place - 8].LastOrDefault(),
        >= 12 and <= 15 => Game.TempAreaPokerCards[place - 12],
        _ => null,
    };

    /// <summary>
    /// Picks up the run from <paramref name="card"/> (as a press does) and drops it on the place
    /// <paramref name="to"/> (as a drag released there does). True when the move was made.
    /// </summary>
    public bool Move(CardElement card, int to)
    {
        int steps = Game.UserActionList.Count;
        card.OnCardSelected();
        if (Game.SelectedCardsList.Count == 0) return false;
        Game.SelectedCardsList[0].DragThisCard = true;
        Game.OnCardRelease(card.CardColumn, to, false, false);
        Settle();
        return Game.UserActionList.Count > steps;
    }

    public bool Move(int from, int to) => Top(from) is { } card && Move(card, to);

    /// <summary>A tap through the screen, as a finger would: down and up on the visible part of the card.</summary>
    public void PointerTap(CardElement card)
    {
        var g = Game;
        Vector3 p = card.mTransform.LocalPosition;
        var column = card.CardColumn is >= 0 and <= 7 ? g.DealCardTotalList[card.CardColumn] : null;
        if (column is { Count: > 0 } && !ReferenceEquals(column[^1], card))
            p += new Vector3(0, card.mTransform.RectSize.y / 2 - Math.Min(Math.Max(2f, g.DealAreaShowSpaceList[card.CardColumn]), 40f) / 2, 0);
        var at = g.dealcardbgground[0].Node.Parent!.WorldMatrix.Apply(p.x, p.y);
        Host!.PointerDown(at.X, at.Y);
        Host.PointerUp(at.X, at.Y);
        Settle();
    }

    // ---- reading the table ----

    /// <summary>The board by card names: the eight columns bottom first, the free cells, the foundations bottom first.</summary>
    public static string Board()
    {
        var g = Game;
        var parts = new List<string>();
        for (int c = 0; c < 8; c++) parts.Add(c + ":" + string.Join(" ", g.DealCardTotalList[c].Select(Name)));
        parts.Add("cells:" + string.Join(" ", g.TempAreaPokerCards.Select(c => c is null ? "--" : Name(c))));
        for (int f = 0; f < 4; f++) parts.Add((8 + f) + ":" + string.Join(" ", g.CollectCardTotalList[f].Select(Name)));
        return string.Join("\n", parts);
    }

    /// <summary>Every card with its column code, face, parent holder and resting place.</summary>
    public static List<string> Cards()
    {
        var g = Game;
        return g.AllCards()
            .Select(c => $"{Name(c)} col={c.CardColumn} back={c.IsBack} at={Round(c.TargetPosition)} now={Round(c.CurrentPosition)} under={c.mTransform.Parent?.Name}")
            .Order(StringComparer.Ordinal).ToList();
    }

    public static List<string> Undo() => Game.UserActionList.Select(a => a.ToString()).ToList();

    public static string Name(CardElement c) => "A23456789TJQK"[c.CardNumber - 1] + "HDSC"[(int)c.CardSuit].ToString();

    private static string Round(Vector3 v) => FormattableString.Invariant($"({v.x:0.#},{v.y:0.#},{v.z:0.#})");

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
