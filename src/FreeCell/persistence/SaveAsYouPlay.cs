using FreeCell.Rules;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// Saves the game as it is played, so a crash, a kill or a power cut loses at most the last moment of play:
/// after every completed move, undo, redo, deal, replay and daily start, the records are stored as the
/// save step stores them (the same bytes). The table's game tells of each change; the watch then looks at what
/// a save would store that may differ (the undo stack, the move counter, the status and the games begun), so a
/// tick of the clock alone saves nothing; a table scene that stands up is looked at once. The records are turned into the file's bytes on the frame
/// thread, where they change; the file is written on a worker, one write at a time. Whatever happens
/// while a write runs is saved by one write once it is done, so a burst of moves (a collection chain)
/// costs a write or two, not one per card. While the player holds cards the save waits for them to be put
/// down: the stored game never has cards in the hand, and lifting cards must not put them back.
/// </summary>
public sealed class SaveAsYouPlay : Component
{
    /// <summary>The write on the worker, kept across boots so the next boot of the headless host can wait for it.</summary>
    private static Task? _inFlight;
    private static PreferenceStore? _inFlightStore;

    private Seen _seen;
    private bool _wanted;
    private bool _failing;

    static SaveAsYouPlay() => ProcessStatics.Register(WaitForWrite);

    /// <summary>Saves begun (each one write of the file, or none when nothing had changed).</summary>
    public int Saves { get; private set; }

    /// <summary>A write is running on the worker.</summary>
    public static bool Writing => _inFlight is { IsCompleted: false };

    /// <summary>Waits for the write on the worker, if one runs (a test host's next step, or the next boot).</summary>
    public static void WaitForWrite()
    {
        try { _inFlight?.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>What the table showed when it was last looked at; a difference is something to save.</summary>
    private readonly record struct Seen(object? Table, int Games, int Moves, UserAction? Last, int Steps, GameStatus Status);

    private static Seen Look(ITableLink? table)
    {
        if (table?.Table is not { } shown) return default;
        var data = GameData.Instance;
        var moves = table.Moves;
        return new Seen(shown, table.GamesBegun, moves.Count, moves.Count > 0 ? moves[^1] : null, data.GameStep, data.GameStatus);
    }

    /// <summary>
    /// The game on the table changed (a move, an undo, a redo, a deal, a replay, a daily start): the records
    /// are saved once no cards are held.
    /// </summary>
    public void OnGameChanged() => _wanted = true;

    // Finds a change by comparing what the table shows with what it showed at the last look.
    private void WatchTable(ITableLink? table)
    {
        var now = Look(table);
        if (now == _seen) return;
        // a table that has just come (a start, a resume) is what the store holds already
        if (_seen.Table != null && now.Table != null) OnGameChanged();
        _seen = now;
    }

    private static ITableLink? Link => GameDataManager.Instance?.Table is { TableShown: true } t ? t : null;

    // the link whose game tells this watch of its changes, and whether it told since the last look
    private ITableLink? _heard;
    private bool _told;

    private void Told() => _told = true;

    private void Hear(ITableLink? link)
    {
        if (link == null || link == _heard) return;
        if (_heard != null) _heard.GameChanged -= Told;
        _heard = link;
        link.GameChanged += Told;
    }

    protected internal override void Update(float dt)
    {
        var table = Link;
        Hear(table);
        if (_told || table?.Table != _seen.Table)
        {
            _told = false;
            WatchTable(table);
        }
        if (_inFlight is { } write)
        {
            if (!write.IsCompleted)
            {
                // look again soon: the write ends without telling the frame loop
                if (_wanted) Engine.Current?.WakeIn(0.01f);
                return;
            }
            Finished(write);
        }
        if (!_wanted || table == null || table.CardsInHand) return;
        _wanted = false;
        Save();
    }

    /// <summary>Builds the records' bytes now and hands them to the worker; nothing is written when nothing changed.</summary>
    private void Save()
    {
        if (Services.PrefsOrNull is not PreferenceStore store || GameDataManager.Instance is not { } manager) return;
        Saves++;
        var data = GameData.Instance;
        // the save step also marks the stored game for resuming and stops its clock; the game on the table plays on
        bool resume = data.Continue, clock = data.CalcTime;
        PreferenceStore.PendingWrite? pending;
        using (SaveDataHelper.Batch())
        {
            manager.SaveData();
            // taken before the batch ends, so the batch's own flush finds nothing left to write here
            pending = store.TakeWrite();
        }
        data.Continue = resume;
        data.CalcTime = clock;
        if (pending == null) return;
        _inFlightStore = store;
        _inFlight = Task.Run(() => store.Write(pending));
    }

    /// <summary>A write ended: a failure is told (once while saves keep failing) and the next save writes again.</summary>
    private void Finished(Task write)
    {
        _inFlight = null;
        var store = _inFlightStore;
        _inFlightStore = null;
        if (write.Exception?.InnerException is not { } e)
        {
            _failing = false;
            return;
        }
        if (ReferenceEquals(store, Services.PrefsOrNull)) store?.WriteFailed();
        if (!_failing && SaveProblems.Last != SaveProblems.Classify(e)) SaveProblems.Report(e);
        _failing = true;
    }

    protected internal override void OnDestroy()
    {
        if (_heard != null) _heard.GameChanged -= Told;
        WaitForWrite();
    }
}
