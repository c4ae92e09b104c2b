using FreeCell.Model;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The table: the view of the game in progress (<see cref="Model.Game"/>) and the card views that show it. One per
/// table scene, reachable through <see cref="MonoInstance{T}.Instance"/>. Every input asks the game for a move; the
/// game decides from its board and tells what happened, and the views follow and animate it. What lies where is
/// the board's alone: the views of a place are read from it, less the cards in the player's hand. Its operations
/// live in several files by concern: the views of the board (here), the deal, the hand, drops, collection,
/// hints, undo, the layout, the frame loop and the scene.
/// </summary>
public sealed partial class GamePlay : MonoInstance<GamePlay>
{
    /// <summary>The game on the table.</summary>
    public Game Game { get; }

    /// <summary>
    /// The position. Cards in the player's hand are still where they were lifted from; a completed move changes
    /// it, then the views follow.
    /// </summary>
    public ref readonly Board Board => ref Game.Board;

    // the view of each card of the game, by deck index
    private readonly CardElement?[] _views = new CardElement?[52];

    /// <summary>The view that shows a card of the game, or null.</summary>
    public CardElement? ViewOf(Card card) => card.IsNone ? null : _views[card.DeckIndex];

    /// <summary>The moves of this game, most recent last: the undo stack.</summary>
    public IReadOnlyList<UserAction> UserActionList => Game.Moves;
    /// <summary>The moves found by the last hint search.</summary>
    public IReadOnlyList<HintInfo> HintInfoList => Game.Hints;
    /// <summary>Per column, the vertical distance between overlapping cards.</summary>
    public IReadOnlyList<float> DealAreaShowSpaceList => _spacing;
    private readonly float[] _spacing = new float[ColumnCount];

    /// <summary>Sets a column's spacing (its cards are not moved).</summary>
    internal void SetColumnSpacing(int column, float spacing) => _spacing[column] = spacing;

    public const int ColumnCount = 8;
    public const int FoundationCount = 4;
    public const int FreeCellCount = 4;
    /// <summary>Argument of <see cref="OnCardRelease"/>: find the target from the drop point.</summary>
    public const int FindFromDropPoint = -99;
    /// <summary>Column code of a card that is not on the table (in the deck before the deal).</summary>
    public const int NotOnTable = -2;
    /// <summary>Column code of no place: no drop target was found.</summary>
    public const int NoPlace = -1;

    private static GameData Data => GameData.Instance;

    internal static bool IsTableau(int code) => code is >= 0 and <= 7;
    internal static bool IsFoundation(int code) => code is >= 8 and <= 11;
    internal static bool IsFreeCell(int code) => code is >= 12 and <= 15;

    public GamePlay()
    {
        Game = new Game(() => GameData.Instance);
        _places = new PlaceViews(this);
        Game.Changed += _places.Changed;
        Game.Moved += OnMoved;
        Game.ScoreChanged += score => { if (ScoreText != null) ScoreText.Text = Number(score); };
        Game.StepsChanged += steps => { if (StepText != null) StepText.Text = Number(steps); };
        Game.SecondsChanged += seconds => { if (TimeText != null) TimeText.Text = GameHelper.CaculateTime(seconds, true); };
        Game.Won += OnWon;
        Game.Lost += OnLost;
    }

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void Awake()
    {
        base.Awake();
        SetUpBoard();
        SetUpTable();
    }

    /// <summary>The spacing and drop states of a table that was just set up. Safe to call again.</summary>
    internal void SetUpBoard()
    {
        ResetRunsAndSpacing();
        ResetMoveStates();
    }

    private void ResetRunsAndSpacing()
    {
        for (int i = 0; i < ColumnCount; i++) _spacing[i] = DealCardIntervalY;
    }

    /// <summary>Every card of the game wherever it lies: deck, columns, foundations, free cells, hand.</summary>
    public IEnumerable<CardElement> AllCards()
    {
        foreach (var c in _deck) yield return c;
        foreach (var col in DealCardTotalList) foreach (var c in col) yield return c;
        foreach (var f in CollectCardTotalList) foreach (var c in f) yield return c;
        foreach (var c in TempAreaPokerCards) if (c != null) yield return c;
        foreach (var c in _places.Hand) yield return c;
    }

    // a move of any input: the hints shown were for the board before it
    private void OnMoved(Move move, UserAction action)
    {
        if (Tracing) Log.Info("move " + action);
        if (showHint) StopHintDisplay();
    }

    /// <summary>The engine logs its events (window tests): the table then logs each move, undo and refused tap too.</summary>
    private static bool Tracing => Engine.Current?.Options.TraceEvents ?? false;

    /// <summary>Plays a sound effect by name ("put", "noplace", "piano3", ...).</summary>
    internal static void PlaySound(string name) => SoundManager.PlayNamed(name);
}
