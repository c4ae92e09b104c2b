using System.Collections;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell;

/// <summary>
/// One run of the game, made at boot: the stored records and the settings, the texts, the sounds, the network
/// time and the table's game. The game's named single objects (<see cref="GameData.Instance"/>,
/// <see cref="PermanentData.Instance"/>, <see cref="LanguageService.Instance"/>, <see cref="GamePlay"/>'s,
/// <see cref="TimeManager.Instance"/> ...) answer from the run this session belongs to; a new boot is a new
/// session, so nothing of an earlier run is seen. The session also joins the folders that know nothing of
/// each other: it is the table and the dialogs as the records' keeper sees them.
/// </summary>
public sealed class GameSession : ITableLink, IGameTable
{
    private static readonly SessionValue<GameSession> Run = new();

    private GameSession() { }

    /// <summary>The session of the present run; made by <see cref="Begin"/> at boot.</summary>
    public static GameSession? Current => Run.Peek;

    /// <summary>Makes the session of a run that has just booted.</summary>
    internal static GameSession Begin(Engine engine)
    {
        var session = new GameSession();
        Run.Value = session;
        PanelLinks.Table = session;
        // the host hears whether a game takes moves without reading the records
        engine.FrameEnded += () => engine.Playable.Value = session.Table != null && GameData.Instance.GameStatus == GameStatus.Playing;
        // a table scene that stood up this frame: its game tells the watchers from the next frame on
        engine.FrameEnded += session.Hear;
        // the speech switch speaks its change, whoever turns it
        Speech.Speaker.Follow(session.Settings);
        return session;
    }

    public GameRecords Records => GameRecords.Current;
    public Settings Settings => Records.Settings;
    public LanguageService Texts => LanguageService.Instance;
    public SoundManager? Sounds => SoundManager.Instance;
    public TimeManager? Time => TimeManager.Instance;
    /// <summary>The table's controller while the table scene stands.</summary>
    public GamePlay? Table => GamePlay.Instance is { IsDestroyed: false } table ? table : null;

    // ---- the table as the records' keeper sees it ----

    bool ITableLink.TableShown => Table != null;
    bool ITableLink.DealUnderWay => Table is { DealUnderWay: true };
    void ITableLink.DealForSave() => Table?.DealForSave();
    void ITableLink.SaveGameData() => Table?.SaveGameData();
    object? ITableLink.Table => Table;
    int ITableLink.GamesBegun => Table?.GamesBegun ?? 0;
    IReadOnlyList<UserAction> ITableLink.Moves => Table?.UserActionList ?? (IReadOnlyList<UserAction>)Array.Empty<UserAction>();
    bool ITableLink.CardsInHand => Table is { SelectedCardsList.Count: > 0 };

    // the watchers of the game on the table, kept here so they outlive each table scene's game
    private Action? _gameChanged;
    private GamePlay? _heard;

    event Action? ITableLink.GameChanged
    {
        add { _gameChanged += value; Hear(); }
        remove => _gameChanged -= value;
    }

    /// <summary>A table scene stood up: its game tells the session's watchers of its changes from now on.</summary>
    internal void Hear()
    {
        var table = Table;
        if (table == _heard) return;
        if (_heard != null) _heard.Game.Changed -= RaiseGameChanged;
        _heard = table;
        if (table != null) table.Game.Changed += RaiseGameChanged;
    }

    private void RaiseGameChanged() => _gameChanged?.Invoke();
    void ITableLink.ShowAlert(string text) => AlertPanel.Instance?.Show(text);
    string ITableLink.SaveProblemText(SaveProblems.Reason reason) => SaveProblemAlert.Text(reason);
    void ITableLink.PlayOneShot(string sound) => SoundManager.PlayNamed(sound);

    // ---- the table as the dialogs and the daily challenge see it ----

    bool IGameTable.Shown => Table != null;
    Node? IGameTable.Node => GamePlay.Instance?.Node;
    Node? IGameTable.Interface => Table?.UiParneTransform;
    void IGameTable.Deal(int number, bool showAds) => Table?.BeginGame(GameStart.Deal(number, showAds));
    void IGameTable.Replay() => Table?.BeginGame(GameStart.Replay());
    void IGameTable.DailyDeal(int number, DateTime day) => Table?.BeginGame(GameStart.DailyDeal(number, day));
    void IGameTable.StartDailyGame(DateTime day) => Table?.StartDailyGame(day);
    void IGameTable.ClearGame() => Table?.ClearGame();
    void IGameTable.SetNewGameButtonEffect(bool show) => Table?.SetNewGameButtonEffect(show);
    void IGameTable.RefreshBackGround() => Table?.RefreshBackGround();
    void IGameTable.RefreshCardFace() => Table?.RefreshCardFace();
    IEnumerator? IGameTable.DelayRotate() => Table?.DealCardDelayRotate();
    string? IGameTable.DealName() => DealTitle.DealName(GamePlay.Instance, GameData.Instance);
    bool IGameTable.TakesInput => GamePlay.Instance is { } table && TableShortcuts.BareTable && TableShortcuts.TableTakesInput(table);

    WonGame IGameTable.TakeWin()
    {
        var booked = WinBooking.TakeOrBook();
        return new WonGame(booked.Record, booked.DayRecorded, booked.FirstSolution, booked.DayState);
    }

    IReadOnlyList<KeyLine> IGameTable.Keys() => Shortcuts.Current().Select(l => new KeyLine(l.Keys, l.TextKey, l.Action)).ToList();
    void IGameTable.BeginPar(int deal) => WinPar.Begin(deal);
    (bool Done, int? Moves)? IGameTable.Par(int deal) => WinPar.Of(deal) is { } look ? (look.Done, look.Best?.Moves.Count) : null;
    int IGameTable.FaceCount => Config.CardFaceList.Length;
    int IGameTable.InkCount => Config.CardColorSheetList.Length;
    string IGameTable.FaceName(int face) => Config.CardFaceList[face];

    int IGameTable.Inks
    {
        get => CardColors.Index;
        set => CardColors.Index = value;
    }

    Sprite? IGameTable.FaceSprite(int face, int inks, CardSuit suit, int rank) => CardColors.FaceSprite(face, inks, suit, rank);
}
