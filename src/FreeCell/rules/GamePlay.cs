using FreeCell.Platform;

namespace FreeCell;

/// <summary>
/// The table: the board of the game in progress and every rule that changes it. One per table scene,
/// reachable through <see cref="MonoInstance{T}.Instance"/>. Its operations live in several files by
/// concern: the board (here), the deal, the move rules, drops, collection, hints, undo, the layout,
/// the frame loop and the scene.
/// </summary>
public sealed partial class GamePlay : MonoInstance<GamePlay>
{
    // ---- the board ----

    /// <summary>The eight tableau columns; index 0 of each is the deepest card, the last the exposed one.</summary>
    public List<List<CardElement>> DealCardTotalList = new();
    /// <summary>The four foundations; the last element is the top card.</summary>
    public List<List<CardElement>> CollectCardTotalList = new();
    /// <summary>The four free cells; null for an empty cell.</summary>
    public CardElement?[] TempAreaPokerCards = new CardElement?[4];
    /// <summary>The cards in the player's hand: element 0 was pressed, the last is the exposed end of the run.</summary>
    public List<CardElement> SelectedCardsList = new();
    /// <summary>Column code of the card pressed last; -2 before the first press.</summary>
    public int SelectedCardColumn = -2;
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

    /// <summary>Plays a sound effect by name ("put", "noplace", "piano3", ...).</summary>
    internal static void PlaySound(string name) => SoundManager.PlayNamed(name);
}
