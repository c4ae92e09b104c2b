namespace FreeCell.Rules;

/// <summary>The four suits. Stored by name; the integer values are fixed.</summary>
public enum CardSuit
{
    Heart = 0,
    Diamond = 1,
    Spade = 2,
    Club = 3,
}

/// <summary>Where a game stands. Stored by name; the integer values are fixed.</summary>
public enum GameStatus
{
    /// <summary>A shuffled deck is on the table and is being dealt.</summary>
    Start = 0,
    /// <summary>The player may move cards.</summary>
    Playing = 1,
    /// <summary>All four foundations hold thirteen cards.</summary>
    Win = 2,
    /// <summary>No game under way.</summary>
    Clear = 3,
}
