
namespace FreeCell.Rules;

/// <summary>
/// One find of the hint search: the cards from <see cref="StartIndex"/> to the end of a column, or a cell's
/// card, go to a place; or, when <see cref="PointsAtEmptyPlace"/>, only an empty place is pointed at. The stored
/// and shown record of a hint is a <see cref="HintInfo"/> (<see cref="ToHintInfo"/>).
/// </summary>
public readonly struct Hint
{
    private Hint(sbyte from, Place to, int startIndex)
    {
        _from = from;
        To = to;
        StartIndex = startIndex;
    }

    public static Hint Move(Place from, Place to, int startIndex) => new((sbyte)from.Code, to, startIndex);
    public static Hint EmptyPlace(Place place) => new(-1, place, 1);

    private readonly sbyte _from;

    public bool PointsAtEmptyPlace => _from < 0;
    /// <summary>The source; meaningless when <see cref="PointsAtEmptyPlace"/>.</summary>
    public Place From => Place.FromCode(_from < 0 ? 0 : _from);
    public Place To { get; }
    /// <summary>For a column source the index of the first card to move; 1 for every other hint.</summary>
    public int StartIndex { get; }

    public HintInfo ToHintInfo() => new(_from, To.Code, StartIndex);

    public override string ToString() => ToHintInfo().ToString();
}
