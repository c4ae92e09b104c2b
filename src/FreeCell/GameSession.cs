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
public sealed class GameSession : ITableLink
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
        // the host hears whether a game takes moves without reading the records
        engine.FrameEnded += () => engine.Playable.Value = session.Table != null && GameData.Instance.GameStatus == GameStatus.Playing;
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
    void ITableLink.ShowAlert(string text) => AlertPanel.Instance?.Show(text);
    string ITableLink.SaveProblemText(SaveProblems.Reason reason) => SaveProblemAlert.Text(reason);
    void ITableLink.PlayOneShot(string sound) => SoundManager.PlayNamed(sound);
}
