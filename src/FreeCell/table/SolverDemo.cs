using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Solver;

namespace FreeCell.Table;

/// <summary>
/// "Show me": the rest of a solution played on the table, one move every 0.3 s, through the table's own
/// pick-up and drop, so undo, score and moves count as for the player's moves. Any press or key stops it.
/// A game in which the demo made a move is marked under a preference key of its own, kept across a save and
/// resume, so that its win is not booked; a new deal clears the mark.
/// </summary>
public sealed class SolverDemo
{
    public const float MoveInterval = 0.3f;

    /// <summary>Preference key: 1 when the demo has made a move in the game in progress.</summary>
    public const string PlayedKey = "SolverDemoPlayed";

    public bool Running => moves != null;

    private Queue<SolverMove>? moves;
    private float wait;
    private int presses, played;
    private long startFrame;

    /// <summary>Whether the demo has moved cards in the game in progress.</summary>
    public static bool PlayedInThisGame => Services.Prefs.GetInt(PlayedKey, 0) != 0;

    internal static void ForgetGame()
    {
        if (Services.Prefs.HasKey(PlayedKey)) Services.Prefs.DeleteKey(PlayedKey);
    }

    private static void Mark(bool played)
    {
        if (played) Services.Prefs.SetInt(PlayedKey, 1);
        else ForgetGame();
        Services.Prefs.Save();
    }

    public void Start(GamePlay table, SolverStatus status)
    {
        if (Running || GameData.Instance.GameStatus != GameStatus.Playing) return;
        var solution = status.Solution(table);
        if (solution == null || solution.Count == 0) return;
        GamePlay.PlaySound("button");
        moves = new Queue<SolverMove>(solution);
        wait = 0;
        played = 0;
        presses = Engine.Current?.Pointer.PressCount ?? 0;
        // the key that started it is still down in this frame
        startFrame = Engine.Current?.FrameCount ?? 0;
        Log.Info("demo: " + solution.Count + " moves");
    }

    public void Stop()
    {
        if (!Running) return;
        moves = null;
        Log.Info("demo stopped");
    }

    internal void Step(GamePlay table, float dt)
    {
        if (moves == null) return;
        var engine = Engine.Current;
        if (engine == null || engine.Pointer.PressCount != presses || engine.KeysDown.Count > 0 && engine.FrameCount != startFrame
            || GameData.Instance.GameStatus != GameStatus.Playing)
        {
            Stop();
            return;
        }
        wait -= dt;
        if (wait > 0)
        {
            engine.WakeIn(wait);
            return;
        }
        if (table.SelectedCardsList.Count > 0) return;
        var move = moves.Dequeue();
        Log.Info("demo move " + (++played).ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + move);
        // marked before the cards go: the win is booked as the last card lands, inside the move itself
        bool marked = PlayedInThisGame;
        if (!marked) Mark(true);
        if (!Play(table, move))
        {
            if (!marked) Mark(false);
            Log.Warning("demo: a move did not fit the table");
            Stop();
            return;
        }
        wait = MoveInterval;
        engine.WakeIn(wait);
        if (moves.Count == 0) moves = null;
    }

    /// <summary>One move as a player's drag: lift the cards from their place and drop them on the target.</summary>
    public static bool Play(GamePlay table, SolverMove move)
    {
        // a card taken back names its suit; the table's foundations are numbered 8 to 11 in the order they filled
        int from = move.From;
        if (from == SolverMove.Foundation)
        {
            int f = SolverMove.FoundationHolding(table.Board, move.Suit);
            if (f < 0) return false;
            from = 8 + f;
        }
        int to = TargetCode(table, move);
        if (to < 0) return false;
        int index = -1;
        if (SolverMove.IsColumn(from))
        {
            index = table.DealCardTotalList[from].Count - move.Count;
            if (index < 0) return false;
        }
        int before = table.UserActionList.Count;
        if (!GameData.Instance.CalcTime) GameData.Instance.CalcTime = true;
        table.SelectedCardColumn = from;
        table.RefreshSelected(index);
        if (table.SelectedCardsList.Count != move.Count)
        {
            table.CancelSelectedCards(true);
            return false;
        }
        table.SelectedCardsList[0].DragThisCard = true;
        table.OnCardRelease(from, to, false, false);
        return table.UserActionList.Count > before;
    }

    /// <summary>The table's code of a move's target; for a foundation the one the card goes to by itself.</summary>
    private static int TargetCode(GamePlay table, SolverMove move)
    {
        if (move.To != SolverMove.Foundation) return move.To;
        var card = SolverMove.IsColumn(move.From) ? table.Board.Exposed(move.From) : table.Board.Cell(move.From - SolverMove.FirstCell);
        int f = table.Board.CollectTarget(card);
        return f < 0 ? -1 : 8 + f;
    }
}
