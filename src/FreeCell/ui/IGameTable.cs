using System.Collections;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>
/// The table as the dialogs and the daily challenge see it: what they ask of it and what they read from it.
/// The session hands one over at boot (<see cref="PanelLinks.Table"/>); the screens know nothing else of the table.
/// Every ask is a no-op while the table scene does not stand.
/// </summary>
public interface IGameTable
{
    /// <summary>The table scene stands (its controller exists and is not destroyed).</summary>
    bool Shown { get; }

    /// <summary>The table controller's node, while it exists (also when it is being destroyed).</summary>
    Node? Node { get; }

    /// <summary>The table's interface root, parent of the quit dialog; null before the table exists.</summary>
    Node? Interface { get; }

    /// <summary>Deals the numbered deal; with <paramref name="showAds"/> an advertisement may come first.</summary>
    void Deal(int number, bool showAds = true);

    /// <summary>Deals the present deal again.</summary>
    void Replay();

    /// <summary>Deals a day's deal of the daily challenge (from the statistics' history).</summary>
    void DailyDeal(int number, DateTime day);

    /// <summary>Starts the daily challenge of the chosen day (its deal drawn or read from the store).</summary>
    void StartDailyGame(DateTime day);

    /// <summary>Empties the table: no cards, counters 0, clock "00:00:00".</summary>
    void ClearGame();

    /// <summary>Starts or stops the breathing of the table's new-game button.</summary>
    void SetNewGameButtonEffect(bool show);

    /// <summary>Lays the chosen background on the table.</summary>
    void RefreshBackGround();

    /// <summary>Redraws every card in the chosen face and inks.</summary>
    void RefreshCardFace();

    /// <summary>The routine that holds the screen's orientation a moment after a deal, run by the asking dialog; null without a table.</summary>
    IEnumerator? DelayRotate();

    /// <summary>The name of the deal on the table ("Deal 1234", "Daily challenge ..."), or null for none.</summary>
    string? DealName();

    /// <summary>No dialog is over the table and it takes the player's input.</summary>
    bool TakesInput { get; }

    /// <summary>The won game's booking (made when its last card landed, or now).</summary>
    WonGame TakeWin();

    /// <summary>The table's keys, one line each, for the keys dialog.</summary>
    IReadOnlyList<KeyLine> Keys();

    /// <summary>Begins the solver's look for the shortest win of the deal.</summary>
    void BeginPar(int deal);

    /// <summary>The look for the deal's shortest win: whether it is done and the moves it found; null when none was begun.</summary>
    (bool Done, int? Moves)? Par(int deal);

    /// <summary>The number of card face styles, and the sets of inks.</summary>
    int FaceCount { get; }
    int InkCount { get; }

    /// <summary>The name of a face style (its caption when no text names it).</summary>
    string FaceName(int face);

    /// <summary>The inks chosen for the card faces (stored at once).</summary>
    int Inks { get; set; }

    /// <summary>A card's face picture in a face style and a set of inks.</summary>
    Sprite? FaceSprite(int face, int inks, CardSuit suit, int rank);
}

/// <summary>A won game as booked: a new record, the day of the daily challenge recorded, its first solution, the day's state.</summary>
public sealed record WonGame(bool Record, bool DayRecorded, bool FirstSolution, int DayState);

/// <summary>One line of the keys dialog: the keys, the text key of the action, the action in English.</summary>
public sealed record KeyLine(string Keys, string TextKey, string Action);
