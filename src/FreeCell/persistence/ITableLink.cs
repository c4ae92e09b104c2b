using FreeCell.Rules;

namespace FreeCell.Persistence;

/// <summary>
/// The table and the screens above it, as the keeper of the records sees them: the game on the table to
/// save, what shows that it changed, and the one alert and the sounds the keeper needs. The session hands
/// one to <see cref="GameDataManager"/> at boot; the records know nothing else of the table.
/// </summary>
public interface ITableLink
{
    /// <summary>The table scene stands (its controller exists and is not destroyed).</summary>
    bool TableShown { get; }

    /// <summary>The table is still dealing its cards.</summary>
    bool DealUnderWay { get; }

    /// <summary>Lays the deal under way out as dealt, so that it is saved as the game it deals.</summary>
    void DealForSave();

    /// <summary>Writes the game on the table into <see cref="GameData"/> and stores it.</summary>
    void SaveGameData();

    /// <summary>Identifies the table now shown (a new table scene is a new one); null when none is.</summary>
    object? Table { get; }

    /// <summary>Games begun on this table (deals, replays, resumes).</summary>
    int GamesBegun { get; }

    /// <summary>The moves of the game on the table, first to last.</summary>
    IReadOnlyList<UserAction> Moves { get; }

    /// <summary>
    /// The game on the table changed: a deal, a move, an undo, a redo, its counters, its status or its clock.
    /// Raised by the game of whichever table stands.
    /// </summary>
    event Action? GameChanged;

    /// <summary>The player holds cards.</summary>
    bool CardsInHand { get; }

    /// <summary>Tells the player something in the alert over the table.</summary>
    void ShowAlert(string text);

    /// <summary>The alert's text that progress cannot be saved, and why.</summary>
    string SaveProblemText(SaveProblems.Reason reason);

    /// <summary>Plays a sound effect by name.</summary>
    void PlayOneShot(string sound);
}
