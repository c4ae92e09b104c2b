using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The stored records of one run of the game: the game in progress, the permanent data, the statistics and
/// the history, each read from the store when the run first asks for it and kept until the process ends
/// (a boot of the test host is a new process: it begins with none read). The settings read often are here too.
/// </summary>
public sealed class GameRecords
{
    private static readonly SessionValue<GameRecords> Run = new(() => new GameRecords());

    private GameData? _game;
    private PermanentData? _permanent;
    private StatisticsData? _statistics;
    private GameHistory? _history;

    private GameRecords() => Settings = new Settings(this);

    /// <summary>The records of this run.</summary>
    public static GameRecords Current => Run.Value!;

    public GameData Game => _game ??= GameData.Load();
    public PermanentData Permanent
    {
        get
        {
            if (_permanent != null) return _permanent;
            _permanent = PermanentData.Load();
            Settings.PermanentRead();
            return _permanent;
        }
    }
    public StatisticsData Statistics => _statistics ??= StatisticsData.Load();
    public GameHistory History => _history ??= GameHistory.Load();

    /// <summary>The history when this run has read it; null when it never asked.</summary>
    public GameHistory? LoadedHistory => _history;

    public Settings Settings { get; }

    /// <summary>Forgets records read, as a new process would: the next ask reads them from the store again.</summary>
    internal void Forget(bool game = false, bool permanent = false, bool statistics = false, bool history = false)
    {
        if (game) _game = null;
        if (permanent) _permanent = null;
        if (statistics) _statistics = null;
        if (history) _history = null;

    }
}
