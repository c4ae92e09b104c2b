using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The table: the game in progress as a plain <see cref="Rules.Board"/> and the card views that show it. One per
/// table scene, reachable through <see cref="MonoInstance{T}.Instance"/>. Every completed move is applied to the
/// board (and recorded for undo) and then the views are moved; the rule questions (capacity, runs, where cards
/// may go, collection, auto-complete, hints) are asked of the board. Its operations live in several files by
/// concern: the board and its views (here), the deal, the move rules, drops, collection, hints, undo, the
/// layout, the frame loop and the scene.
/// </summary>
public sealed partial class GamePlay : MonoInstance<GamePlay>
{
    /// <summary>
    /// The game on the table. Cards in the player's hand are still where they were lifted from; a completed move
    /// changes it, then the views follow.
    /// </summary>
    public Board Board;

    // the view of each card of the game, by deck index
    private readonly CardElement?[] _views = new CardElement?[52];

    /// <summary>The view that shows a card of the game, or null.</summary>
    public CardElement? ViewOf(Card card) => card.IsNone ? null : _views[card.DeckIndex];

    // ---- the views of the board ----

    /// <summary>The eight tableau columns; index 0 of each is the deepest card, the last the exposed one.</summary>
    public List<List<CardElement>> DealCardTotalList = new();
    /// <summary>The four foundations; the last element is the top card.</summary>
    public List<List<CardElement>> CollectCardTotalList = new();
    /// <summary>The four free cells; null for an empty cell.</summary>
    public CardElement?[] TempAreaPokerCards = new CardElement?[4];
    /// <summary>The cards in the player's hand: element 0 was pressed, the last is the exposed end of the run.</summary>
    public List<CardElement> SelectedCardsList = new();
    /// <summary>Column code of the card pressed last; -2 before the first press.</summary>
    public int SelectedCardColumn = NotOnTable;
    /// <summary>Per column, the index of the first card of its movable run; -1 for an empty column.</summary>
    public List<int> CardListAbleToMoveNumber = new();
    /// <summary>Per column code 0 to 15: may the held cards go there.</summary>
    public List<bool> DealCardsMoveInAllowState = new();
    /// <summary>Per column, the vertical distance between overlapping cards.</summary>
    public List<float> DealAreaShowSpaceList = new();
    /// <summary>The moves of this game, most recent last: the undo stack.</summary>
    public List<UserAction> UserActionList = new();
    /// <summary>The moves found by the last hint search.</summary>
    public List<HintInfo> HintInfoList = new();
    /// <summary>The 52 new cards in deck order before shuffling.</summary>
    public List<CardElement> InitCardsList = new();
    /// <summary>The shuffled deck waiting to be dealt; dealing takes from its end.</summary>
    public List<CardElement> WashedCardsList = new();
    /// <summary>Scratch records of the auto-complete test.</summary>
    public List<CardRecord> CardForCheckAutoCollect = new();
    /// <summary>The last move search found at least one move.</summary>
    public bool haveCanMoveCards;

    /// <summary>The card pressed last; where it lies is the drop point.</summary>
    public Node? SelectedCardTransform;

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

    private static bool IsTableau(int code) => code is >= 0 and <= 7;
    private static bool IsFoundation(int code) => code is >= 8 and <= 11;
    private static bool IsFreeCell(int code) => code is >= 12 and <= 15;

    protected internal override void Awake()
    {
        base.Awake();
        SetUpBoard();
        SetUpTable();
    }

    /// <summary>The empty board of a table that was just set up. Safe to call again.</summary>
    internal void SetUpBoard()
    {
        if (DealCardTotalList.Count != ColumnCount)
        {
            DealCardTotalList = new List<List<CardElement>>();
            for (int i = 0; i < ColumnCount; i++) DealCardTotalList.Add(new List<CardElement>());
        }
        if (CollectCardTotalList.Count != FoundationCount)
        {
            CollectCardTotalList = new List<List<CardElement>>();
            for (int i = 0; i < FoundationCount; i++) CollectCardTotalList.Add(new List<CardElement>());
        }
        ResetRunsAndSpacing();
        ResetMoveStates();
        while (CardForCheckAutoCollect.Count < FoundationCount) CardForCheckAutoCollect.Add(new CardRecord(-1, CardSuit.Heart));
    }

    private void ResetRunsAndSpacing()
    {
        CardListAbleToMoveNumber.Clear();
        DealAreaShowSpaceList.Clear();
        for (int i = 0; i < ColumnCount; i++)
        {
            CardListAbleToMoveNumber.Add(-1);
            DealAreaShowSpaceList.Add(DealCardIntervalY);
        }
    }

    private void ResetMoveStates()
    {
        DealCardsMoveInAllowState.Clear();
        for (int i = 0; i < 16; i++) DealCardsMoveInAllowState.Add(false);
    }

    /// <summary>Every card of the game wherever it lies: deck, columns, foundations, free cells, hand.</summary>
    public IEnumerable<CardElement> AllCards()
    {
        foreach (var c in InitCardsList) yield return c;
        foreach (var c in WashedCardsList) yield return c;
        foreach (var col in DealCardTotalList) foreach (var c in col) yield return c;
        foreach (var f in CollectCardTotalList) foreach (var c in f) yield return c;
        foreach (var c in TempAreaPokerCards) if (c != null) yield return c;
        foreach (var c in SelectedCardsList) yield return c;
    }

    /// <summary>
    /// The board the views show: the cards of the columns, foundations and free cells, and the cards in the hand
    /// at the end of the place they were lifted from.
    /// </summary>
    public Board BoardOfViews()
    {
        var board = new Board();
        for (int c = 0; c < ColumnCount; c++)
            foreach (var card in DealCardTotalList[c]) board.AddToColumn(c, card.Card);
        for (int f = 0; f < FoundationCount; f++)
            if (CollectCardTotalList[f].Count > 0) board.SetFoundationTop(f, CollectCardTotalList[f][^1].Card);
        for (int i = 0; i < FreeCellCount; i++)
            if (TempAreaPokerCards[i] is { } card) board.SetCell(i, card.Card);
        foreach (var card in SelectedCardsList)
        {
            int code = card.CardColumn;
            if (IsTableau(code)) board.AddToColumn(code, card.Card);
            else if (IsFoundation(code)) board.SetFoundationTop(code - 8, card.Card);
            else if (IsFreeCell(code)) board.SetCell(code - 12, card.Card);
        }
        return board;
    }

    /// <summary>Makes the board what the views show: after a deal or a resume built the views, or after a test or benchmark placed them by hand.</summary>
    public void ReadBoardFromViews() => Board = BoardOfViews();

    /// <summary>Records a completed move for undo and applies it to the board; the caller moves the views.</summary>
    private void RecordMove(UserAction action)
    {
        if (Tracing) Log.Info("move " + action);
        // the hints shown were for the board before the move, whatever made it
        if (showHint) StopHintDisplay();
        UserActionList.Add(action);
        if (Move.FromUserAction(action, out var move)) Board.Apply(move);
        else Log.Error("a move that names no places: " + action);
    }

    /// <summary>The engine logs its events (window tests): the table then logs each move, undo and refused tap too.</summary>
    private static bool Tracing => Engine.Current?.Options.TraceEvents ?? false;

    /// <summary>Plays a sound effect by name ("put", "noplace", "piano3", ...).</summary>
    internal static void PlaySound(string name) => SoundManager.PlayNamed(name);
}
