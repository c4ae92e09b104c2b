using FreeCell.Rules;
using FreeCell.Persistence;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>A deal is under way: its deck waits for the first frame, or its cards are flying to the columns.</summary>
    public bool DealUnderWay =>
        Data.GameStatus == GameStatus.Start && (_deck.Count == 52 || Board.CardCount == 52);

    /// <summary>
    /// Sends a deck that still waits out to the columns, so the table can be stored as the deal it is: a game
    /// saved during its deal comes back as that deal, with its cards, not as an empty table.
    /// </summary>
    internal void DealForSave()
    {
        if (Data.GameStatus == GameStatus.Start && _deck.Count == 52) DealCards();
    }
}
