using System.Runtime.CompilerServices;

namespace FreeCell.Rules;

/// <summary>
/// One card as a small value: a rank 1 (ace) to 13 (king) and a suit. The default value is
/// <see cref="None"/>, "no card" (an empty free cell, an empty foundation). Cards compare by value.
/// </summary>
public readonly struct Card : IEquatable<Card>
{
    private const string RankNames = "A23456789TJQK";
    private const string SuitNames = "HDSC";

    // 0 for no card, else the rank in the low four bits and the suit above them: bit 5 is set for the
    // black suits, so a colour test is one exclusive or
    private readonly byte _code;

    private Card(byte code) => _code = code;

    /// <summary>The card of a suit and rank; throws when the rank is not 1 to 13.</summary>
    public Card(CardSuit suit, int rank)
    {
        if (rank is < 1 or > 13 || (uint)suit > 3) throw new ArgumentOutOfRangeException(nameof(rank), "no such card: " + rank + " of " + suit);
        _code = (byte)(rank | (int)suit << 4);
    }

    public static readonly Card None;

    /// <summary>The card of a deck index 0 to 51: suit index div 13, rank index mod 13 + 1 (0 the ace of hearts, 51 the king of clubs).</summary>
    public static Card FromDeckIndex(int index) =>
        (uint)index < 52 ? new Card((byte)(index % 13 + 1 | index / 13 << 4)) : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsNone => _code == 0;

    /// <summary>The card of the same suit one lower; none below an ace.</summary>
    public Card OneLower => (_code & 15) <= 1 ? None : new Card((byte)(_code - 1));

    /// <summary>Whether this card is the next one of <paramref name="top"/>'s suit (an ace when none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Follows(Card top) => top._code == 0 ? _code != 0 && (_code & 15) == 1 : _code == top._code + 1;
    /// <summary>0 to 51 in deck order; -1 for no card.</summary>
    public int DeckIndex => _code == 0 ? -1 : (_code >> 4) * 13 + (_code & 15) - 1;
    /// <summary>1 (ace) to 13 (king); 0 for no card.</summary>
    public int Rank => _code & 15;
    public CardSuit Suit => (CardSuit)(_code >> 4);
    /// <summary>Hearts and diamonds are red, spades and clubs black.</summary>
    public bool IsRed => _code != 0 && (_code & 0x20) == 0;
    /// <summary>The colour as the table's cards carry it: "Red" or "Black".</summary>
    public string ColorName => IsRed ? "Red" : "Black";

    /// <summary>Whether this card may lie on <paramref name="below"/> in a column: one lower and of the other colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool GoesOn(Card below) => _code != 0 && (_code & 15) + 1 == (below._code & 15) && ((_code ^ below._code) & 0x20) != 0;

    /// <summary>The short name: rank A 2-9 T J Q K and suit H D S C ("TD", "AS"); "--" for no card.</summary>
    public string Name => _code == 0 ? "--" : RankNames[Rank - 1] + SuitNames[(int)Suit].ToString();

    /// <summary>Reads a short name (any letter case); "--" or "." is no card. Throws <see cref="FormatException"/> otherwise.</summary>
    public static Card Parse(string name)
    {
        if (name is "--" or ".") return None;
        if (name.Length == 2)
        {
            int rank = RankNames.IndexOf(char.ToUpperInvariant(name[0])) + 1;
            int suit = SuitNames.IndexOf(char.ToUpperInvariant(name[1]));
            if (rank >= 1 && suit >= 0) return new Card((CardSuit)suit, rank);
        }
        throw new FormatException("not a card name: \"" + name + "\"");
    }

    public bool Equals(Card other) => _code == other._code;
    public override bool Equals(object? obj) => obj is Card c && c._code == _code;
    public override int GetHashCode() => _code;
    public static bool operator ==(Card a, Card b) => a._code == b._code;
    public static bool operator !=(Card a, Card b) => a._code != b._code;
    public override string ToString() => Name;
}
