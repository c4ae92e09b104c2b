namespace FreeCell.Rules;

/// <summary>One card of a deck order. Text form "12|Spade" (number, suit by name).</summary>
public class CardRecord
{
    /// <summary>1 (ace) to 13 (king); -1 marks an empty foundation in the auto-complete test.</summary>
    public int CardNumber;
    public CardSuit CardSuit;

    public CardRecord() { }

    public CardRecord(int cardNumber, CardSuit cardSuit)
    {
        CardNumber = cardNumber;
        CardSuit = cardSuit;
    }

    public override string ToString() => RecordText.Int(CardNumber) + "|" + CardSuit;

    /// <summary>Reads "number|suit" (the suit by name or number). Throws <see cref="FormatException"/> on a bad text.</summary>
    public static CardRecord StringToCardRecord(string data)
    {
        const string what = "CardRecord";
        string[] p = RecordText.Split(data, '|', 2, what);
        return new CardRecord(RecordText.ReadInt(p[0], what), RecordText.ReadSuit(p[1], what));
    }
}
