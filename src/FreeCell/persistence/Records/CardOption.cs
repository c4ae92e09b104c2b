using FreeCell.Rules;
using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// One card with its place, as a game in progress is stored. Text form
/// "suit number_number_column_isBack_x_y_z", e.g. "2_12_3_False_99_46_0".
/// </summary>
public class CardOption
{
    /// <summary>Column code of the card's place.</summary>
    public int Column;
    /// <summary>Face down (stored false for foundation and free-cell cards).</summary>
    public bool IsBack;
    /// <summary>1 to 13.</summary>
    public int Number;
    /// <summary>Where the layout last put the card, in table units.</summary>
    public Vector3 Position;
    public CardSuit CardSuit;

    public CardOption() { }

    public CardOption(CardSuit cardSuit, int number, int column, bool isBack, Vector3 position)
    {
        CardSuit = cardSuit;
        Number = number;
        Column = column;
        IsBack = isBack;
        Position = position;
    }

    public override string ToString() =>
        RecordText.Int((int)CardSuit) + "_" + RecordText.Int(Number) + "_" + RecordText.Int(Column) + "_"
        + (IsBack ? "True" : "False") + "_"
        + RecordText.Float(Position.x) + "_" + RecordText.Float(Position.y) + "_" + RecordText.Float(Position.z);

    /// <summary>Reads the text form back. Throws <see cref="FormatException"/> on a bad text.</summary>
    public static CardOption StringToCardOption(string cardString)
    {
        const string what = "CardOption";
        string[] p = RecordText.Split(cardString, '_', 7, what);
        return new CardOption(
            RecordText.ReadSuit(p[0], what),
            RecordText.ReadInt(p[1], what),
            RecordText.ReadInt(p[2], what),
            RecordText.ReadBool(p[3], what),
            new Vector3(RecordText.ReadFloat(p[4], what), RecordText.ReadFloat(p[5], what), RecordText.ReadFloat(p[6], what)));
    }
}
