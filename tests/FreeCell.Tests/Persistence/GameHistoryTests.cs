using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Tests.Persistence;

/// <summary>The history as stored: every field back, the newest 10,000 kept, damage confined to itself, no rewrite while unchanged.</summary>
[Collection("Process")]
public sealed class GameHistoryTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    internal static GameHistoryEntry Entry(int n, GameResult result = GameResult.Won) => new()
    {
        Deal = 1000 + n,
        Daily = n % 7 == 0 ? "2026-12-" + (1 + n % 28).ToString("00", System.Globalization.CultureInfo.InvariantCulture) : null,
        Started = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(n * 10),
        Ended = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(n * 10 + 5),
        Result = result,
        Moves = 80 + n % 40,
        Time = 120 + n % 300,
        Score = 3000 + n,
        Undos = n % 5,
        Hints = n % 3,
    };

    [Fact]
    public void Every_field_comes_back_and_only_the_newest_ten_thousand_are_kept()
    {
        var history = GameHistory.Instance;
        var results = Enum.GetValues<GameResult>();
        for (int n = 0; n < GameHistory.MaxEntries + 25; n++) history.Add(Entry(n, results[n % results.Length]));
        history.Save();
        _scope.Relaunch();

        var back = GameHistory.Instance.Games;
        Assert.Equal(GameHistory.MaxEntries, back.Count);
        // the oldest 25 went whole; the rest are in order with every field
        for (int k = 0; k < back.Count; k += 997)
            Assert.Equivalent(Entry(k + 25, results[(k + 25) % results.Length]), back[k], strict: true);
        Assert.Equivalent(Entry(GameHistory.MaxEntries + 24, results[(GameHistory.MaxEntries + 24) % results.Length]), back[^1], strict: true);
        Assert.Empty(_scope.ErrorsSinceStart());
    }

    [Fact]
    public void A_damaged_history_costs_only_itself_and_is_kept_aside()
    {
        StatisticsData.Instance.WonCounts = 12;
        StatisticsData.Instance.Save();
        Services.Prefs.SetString(GameHistory.Key, "%%% not a record %%%");
        Services.Prefs.Save();
        _scope.Relaunch();

        Assert.Empty(GameHistory.Instance.Games);
        Assert.Equal(12, StatisticsData.Instance.WonCounts);
        Assert.Equal("%%% not a record %%%", File.ReadAllText(Path.Combine(_scope.Directory, "prefs.json.GameHistory.corrupt")));
        // the next game starts a new history
        GameHistory.Instance.Add(Entry(1));
        GameHistory.Instance.Save();
        _scope.Relaunch();
        Assert.Equal(1001, Assert.Single(GameHistory.Instance.Games).Deal);
    }

    [Fact]
    public void An_unchanged_history_is_not_written_again()
    {
        HandedTexts store = HandedTexts.Install();
        GameHistory.Instance.Add(Entry(1));
        GameHistory.Instance.Save();
        string first = store.Last(GameHistory.Key)!;
        GameHistory.Instance.Save();
        Assert.Same(first, store.Last(GameHistory.Key));
        GameHistory.Instance.Add(Entry(2));
        GameHistory.Instance.Save();
        Assert.NotEqual(first, store.Last(GameHistory.Key));
    }

    [Fact]
    public void Each_game_is_entered_once_with_how_it_ended()
    {
        GameHistoryBook.Now = () => new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var game = new GameData { GameStatus = GameStatus.Playing, RandomDealNumber = 617 };
        var history = GameHistory.Instance;

        // begun, moves made, another game begun over it: abandoned, with its undos and hints
        GameHistoryBook.Begin(game);
        game.GameStep = 10;
        GameHistoryBook.Undid();
        GameHistoryBook.Hinted();
        GameHistoryBook.Hinted();
        GameHistoryBook.Begin(game);
        var abandoned = Assert.Single(history.Games);
        Assert.Equal((GameResult.Abandoned, 617, 10, 1, 2), (abandoned.Result, abandoned.Deal, abandoned.Moves, abandoned.Undos, abandoned.Hints));

        // a game begun with no move made is not entered; lost once, however often it is told
        game.GameStep = 0;
        GameHistoryBook.Begin(game);
        Assert.Single(history.Games);
        game.GameStep = 5;
        GameHistoryBook.Lost(game);
        GameHistoryBook.Lost(game);
        Assert.Equal(GameResult.Lost, history.Games[^1].Result);
        Assert.Equal(2, history.Games.Count);
        // then won after all (undone past the dead end): the loss becomes the win
        GameHistoryBook.Won(game, demo: false);
        GameHistoryBook.Won(game, demo: false);
        Assert.Equal(2, history.Games.Count);
        Assert.Equal(GameResult.Won, history.Games[^1].Result);

        // a game the demo finished; a daily challenge names its day
        game.DailyGame = true;
        game.DailyGameTime = new DateTime(2026, 4, 30);
        GameHistoryBook.Begin(game);
        GameHistoryBook.Won(game, demo: true);
        Assert.Equal((GameResult.Demo, "2026-04-30"), (history.Games[^1].Result, history.Games[^1].Daily));
        Assert.Equal(3, history.Games.Count);
    }
}
