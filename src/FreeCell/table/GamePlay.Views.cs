namespace FreeCell.Table;

/// <summary>The views of the places as the table shows them, read from the board (<see cref="PlaceViews"/>).</summary>
public sealed partial class GamePlay
{
    private readonly PlaceViews _places;

    /// <summary>The cards in the player's hand: element 0 was pressed, the last is the exposed end of the run.</summary>
    public IReadOnlyList<CardElement> SelectedCardsList => _places.Hand;
    /// <summary>The eight tableau columns as shown; index 0 of each is the deepest card, the last the exposed one.</summary>
    public IReadOnlyList<IReadOnlyList<CardElement>> DealCardTotalList => _places.Columns;
    /// <summary>The four foundations as shown; the last element is the top card.</summary>
    public IReadOnlyList<IReadOnlyList<CardElement>> CollectCardTotalList => _places.Foundations;
    /// <summary>The four free cells as shown; null for an empty cell.</summary>
    public IReadOnlyList<CardElement?> TempAreaPokerCards => _places.Cells;

    internal IReadOnlyList<CardElement> ColumnViews(int column) => _places.Column(column);
    internal CardElement? CellView(int cell) => _places.Cell(cell);
}
