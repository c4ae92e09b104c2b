using System.Xml.Serialization;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>How a game of the history ended.</summary>
public enum GameResult
{
    Won = 0,
    Lost = 1,
    /// <summary>Left for another deal before it was won or lost.</summary>
    Abandoned = 2,
    /// <summary>Finished by the "show me" demo: no win of the player's.</summary>
    Demo = 3,
}

/// <summary>One finished or abandoned game.</summary>
public class GameHistoryEntry
{
    /// <summary>The deal number (for a daily challenge the day's deal).</summary>
    public int Deal;
    /// <summary>The day of a daily challenge, "yyyy-MM-dd"; absent for a numbered deal.</summary>
    public string? Daily;
    public DateTime Started;
    public DateTime Ended;
    public GameResult Result;
    public int Moves;
    /// <summary>Seconds played.</summary>
    public int Time;
    public int Score;
    public int Undos;
    public int Hints;

    public bool IsDaily => !string.IsNullOrEmpty(Daily);
}

/// <summary>
/// The player's history: the last <see cref="MaxEntries"/> games, oldest first, stored as a record of its own.
/// A damaged stored history is kept aside and costs only itself: the game starts a new one. It is written
/// only when it changed since its last save, so the save after every move does not write it out again.
/// </summary>
public class GameHistory
{
    public const string Key = "GameHistory";

    public const int MaxEntries = 10_000;

    [XmlElement("Game")]
    public List<GameHistoryEntry> Games = new();

    private bool _changed;

    /// <summary>The history of this run (<see cref="GameRecords"/>), loaded from the store on first use; empty when nothing usable is stored.</summary>
    public static GameHistory Instance => GameRecords.Current.History;

    /// <summary>Forgets the loaded history, as a new process would.</summary>
    internal static void ResetInstance() => GameRecords.Current.Forget(history: true);

    internal static GameHistory Load()
    {
        var history = SaveDataHelper.Get<GameHistory>(Key) ?? new GameHistory();
        history.Games.RemoveAll(g => g == null);
        if (history.Games.Count > MaxEntries) history.Games.RemoveRange(0, history.Games.Count - MaxEntries);
        return history;
    }

    /// <summary>Adds a game at the end, the oldest dropped whole beyond <see cref="MaxEntries"/>.</summary>
    public void Add(GameHistoryEntry entry)
    {
        Games.Add(entry);
        if (Games.Count > MaxEntries) Games.RemoveRange(0, Games.Count - MaxEntries);
        _changed = true;
    }

    public void Clear()
    {
        if (Games.Count == 0) return;
        Games.Clear();
        _changed = true;
    }

    /// <summary>Whether there is something the store does not hold yet.</summary>
    public bool Changed => _changed;

    /// <summary>The save step's part: the history written when it was loaded and changed (one never read is never rewritten).</summary>
    public static void SaveLoaded() => GameRecords.Current.LoadedHistory?.Save();

    /// <summary>Writes the history when it changed since it was loaded or last saved.</summary>
    public void Save()
    {
        if (!_changed) return;
        SaveDataHelper.SaveData(Key, this);
        _changed = false;
    }
}
