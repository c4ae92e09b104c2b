namespace FreeCell.Table;

/// <summary>The table's side of the appearance settings: a new card face style redraws the cards at once.</summary>
public sealed partial class GamePlay
{
    /// <summary>
    /// Redraws the face of every card of the game: the deck still to be dealt, the eight columns, the four
    /// foundations, then the occupied free cells.
    /// </summary>
    public void RefreshCardFace()
    {
        foreach (var card in _deck) card.RefreshCardFace();
        foreach (var column in DealCardTotalList)
            foreach (var card in column) card.RefreshCardFace();
        foreach (var foundation in CollectCardTotalList)
            foreach (var card in foundation) card.RefreshCardFace();
        foreach (var card in TempAreaPokerCards) card?.RefreshCardFace();
    }
}
