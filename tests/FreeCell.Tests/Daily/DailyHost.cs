using System.Globalization;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Daily;

/// <summary>A booted table whose time servers answer with a fixed "Date" (or not at all), and a player's hand for the daily screens.</summary>
internal sealed class DailyHost
{
    public TableHost T { get; }
    public HeadlessHost Host => T.Host;
    public GamePlay Game => T.Game;
    public string DataDirectory => Host.DataDirectory;
    private readonly bool[] _network;

    /// <summary>Whether the time servers answer; the "Date" they give is fixed.</summary>
    public bool Network { get => _network[0]; set => _network[0] = value; }

    private DailyHost(TableHost t, bool[] network)
    {
        T = t;
        _network = network;
    }

    public static DailyHost Start(DateTime serverUtc, bool network = true, int width = 1080, int height = 1920, string? dataDirectory = null)
    {
        var headers = new Dictionary<string, string> { ["Date"] = serverUtc.ToString("r", CultureInfo.InvariantCulture) };
        var answers = new[] { network };
        var t = TableHost.Start(width, height, dataDirectory: dataDirectory, http: _ => answers[0] ? new HttpAnswer(200, "", headers) : null);
        var self = new DailyHost(t, answers);
        if (network) Assert.True(TimeManager.Instance!.SyncSuccess);
        return self;
    }

    public static DateTime Utc(int year, int month, int day, int hour = 10, int minute = 0, int second = 0) =>
        new(year, month, day, hour, minute, second, DateTimeKind.Utc);

    public DailyChallengePanel? Calendar => DailyChallengePanel.Instance is { IsDestroyed: false } p && p.Node.ActiveSelf ? p : null;

    /// <summary>The table's Daily button, pressed where the player sees it.</summary>
    public DailyChallengePanel OpenCalendar()
    {
        T.TapButton(Game.dailyTransform);
        Host.Step();
        return Calendar ?? throw new Xunit.Sdk.XunitException("the calendar did not open");
    }

    public void Tap(Node node)
    {
        var (x, y) = TableHost.ScreenCentreOf(node);
        Host.Tap(x, y);
    }

    public DailyItem Cell(int day) => Calendar!.DailyChallengeItemList[day - 1];

    /// <summary>The open panel of a kind, or null.</summary>
    public T? Open<T>() where T : Component =>
        Host.Engine.Scenes.Active.Roots.Where(r => !r.IsDestroyed && r.ActiveSelf).Select(r => r.GetComponent<T>()).FirstOrDefault(p => p != null);

    /// <summary>Solves the game on the table: everything but the king of hearts goes up, then a tap sends it after them.</summary>
    public void WinTheGameOnTable()
    {
        Host.RunUntil(() => TableHost.Data.GameStatus == GameStatus.Playing, 400);
        T.Settle();
        T.Arrange(new[] { "KH", "", "", "", "", "", "", "" }, null, new[] { "QH", "KD", "KS", "KC" });
        T.Tap(T.Card("KH"));
        Assert.Equal(GameStatus.Win, TableHost.Data.GameStatus);
    }

    /// <summary>Plays a day's challenge from the table and wins it; the win panel has opened.</summary>
    public DailyChallengeWinPanel WinDaily(DateTime day)
    {
        Game.StartDailyGame(day);
        WinTheGameOnTable();
        Assert.True(Host.RunUntil(() => Open<DailyChallengeWinPanel>() != null, 200), "no daily win panel");
        Host.Step(2);
        return Open<DailyChallengeWinPanel>()!;
    }

    public static void Solve(DateTime day, int state = 1) => PermanentData.Instance.DailyDataDictionary[day.Date.Ticks] = state;

    public static int State(DateTime day) => PermanentData.Instance.DailyDataDictionary.GetValueOrDefault(day.Date.Ticks);

    public static int Month(string key) => PermanentData.Instance.MonthDataDictionary.GetValueOrDefault(key);

    public string? LastAlert() => Open<AlertPanel>()?.DescText?.Text;
}
