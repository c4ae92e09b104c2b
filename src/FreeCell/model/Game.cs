using FreeCell.Persistence;
using FreeCell.Rules;

namespace FreeCell.Model;

/// <summary>
/// The game in progress, apart from how it is shown: the board, the moves made (the undo stack) and the moves
/// taken back (the redo stack), the score, the steps, the game clock, win and loss, hints, the collection chain's
/// next step and the auto-complete test. Every input asks it for a move; it decides from the board alone and
/// tells its watchers what happened. The counters, the clock and the status live in the game record it is given
/// (<see cref="GameData"/>), so what is stored is what is played. Its operations live in files by concern:
/// moves, undo and redo, hints, collection, the clock and the record.
/// </summary>
public sealed partial class Game
{
    private readonly Func<GameData> _record;
    private Board _board;
    private readonly List<UserAction> _moves = new();

    /// <summary>A game over a record; the record may be replaced (a new process's record), so it is asked for each time.</summary>
    public Game(Func<GameData> record) => _record = record;

    /// <summary>A game over one record.</summary>
    public Game(GameData record) : this(() => record) { }

    /// <summary>The record the counters and the status are kept in.</summary>
    public GameData Record => _record();

    /// <summary>The position. Cards the player holds are still where they were lifted from.</summary>
    public ref readonly Board Board => ref _board;

    /// <summary>The moves of this game, most recent last: the undo stack.</summary>
    public IReadOnlyList<UserAction> Moves => _moves;

    public GameStatus Status => Record.GameStatus;
    public int Score => Record.GameScore;
    public int Steps => Record.GameStep;
    /// <summary>Whole seconds played.</summary>
    public int Seconds => Record.PlayTotalTime;
    /// <summary>The player may move cards.</summary>
    public bool IsPlaying => Record.GameStatus == GameStatus.Playing;

    // ---- what happened ----

    /// <summary>A new position stands: a deal, a replay, a resume, or a position set by hand.</summary>
    public event Action? Dealt;
    /// <summary>A move was made and the board shows it; the record is the one on the undo stack.</summary>
    public event Action<Move, UserAction>? Moved;
    /// <summary>A move was taken back (the move as it was made); the board shows it taken back.</summary>
    public event Action<Move>? Undone;
    /// <summary>A move taken back was made again (raised after its <see cref="Moved"/>).</summary>
    public event Action<Move>? Redone;
    /// <summary>Every foundation holds thirteen cards: raised once per game.</summary>
    public event Action? Won;
    /// <summary>No move is left.</summary>
    public event Action? Lost;
    public event Action<int>? ScoreChanged;
    public event Action<int>? StepsChanged;
    /// <summary>Anything above changed: the board, a stack, a counter, the clock or the status.</summary>
    public event Action? Changed;

    private void RaiseChanged() => Changed?.Invoke();

    /// <summary>Sets the status (a deal under way, playing, won, a cleared table).</summary>
    public void SetStatus(GameStatus status)
    {
        if (Record.GameStatus == status) return;
        Record.GameStatus = status;
        RaiseChanged();
    }

    /// <summary>Puts a position on the table with no moves made: after a deal, a resume, or by hand.</summary>
    public void SetBoard(in Board board)
    {
        _board = board;
        _moves.Clear();
        _redo.Clear();
        _hints.Clear();
        Dealt?.Invoke();
        RaiseChanged();
    }

    /// <summary>Empties the table: no cards, no moves.</summary>
    public void Clear() => SetBoard(default);

    internal void AddScore(int score)
    {
        if (score == 0) return;
        Record.GameScore += score;
        ScoreChanged?.Invoke(Record.GameScore);
        RaiseChanged();
    }

    internal void AddStep()
    {
        Record.GameStep++;
        StepsChanged?.Invoke(Record.GameStep);
        RaiseChanged();
    }
}
