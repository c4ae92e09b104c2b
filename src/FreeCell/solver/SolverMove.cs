using FreeCell.Rules;
namespace FreeCell.Solver;

/// <summary>
/// One move of a solution in the table's places: a column 0 to 7, a free cell 12 to 15 or <see cref="Foundation"/>
/// (the foundation that fits). Count is the number of cards; more than one only between columns. A card taken
/// back from a foundation has From <see cref="Foundation"/> and the suit (0 to 3) of the foundation it leaves.
/// </summary>
public readonly record struct SolverMove(int From, int To, int Count = 1, int Suit = -1)
{
    private const string Suits = "hdsc";

    /// <summary>The foundation of the rules' board holding a suit (cards taken back name their suit), or -1.</summary>
    public static int FoundationHolding(in Board board, int suit)
    {
        for (int f = 0; f < Board.FoundationCount; f++)
            if (!board.FoundationTop(f).IsNone && (int)board.FoundationTop(f).Suit == suit) return f;
        return -1;
    }

    /// <summary>Any foundation: the one whose top card the moving card follows, or the first empty one for an ace.</summary>
    public const int Foundation = 8;
    public const int FirstCell = 12;

    public static bool IsColumn(int place) => place is >= 0 and < 8;
    public static bool IsCell(int place) => place is >= FirstCell and < FirstCell + 4;

    /// <summary>
    /// Two characters, source then destination ("1"-"8" columns, "a"-"d" cells, "h" foundation), ":n" for a run;
    /// a card taken back from a foundation adds "/" and the foundation's suit ("h3/s": the spade on top to column 3).
    /// </summary>
    public override string ToString()
    {
        string text = $"{Letter(From)}{Letter(To)}";
        if (From == Foundation) return text + "/" + ((uint)Suit < 4 ? Suits[Suit] : '?');
        return Count > 1 ? text + ":" + Count : text;
    }

    private static char Letter(int place) => place switch
    {
        >= 0 and < 8 => (char)('1' + place),
        Foundation => 'h',
        >= FirstCell and < FirstCell + 4 => (char)('a' + place - FirstCell),
        _ => '?',
    };

    private static int Place(char letter) => letter switch
    {
        >= '1' and <= '8' => letter - '1',
        'h' => Foundation,
        >= 'a' and <= 'd' => FirstCell + letter - 'a',
        _ => -1,
    };

    /// <summary>Reads one move as written by <see cref="ToString"/>; false for anything else.</summary>
    public static bool TryParse(string text, out SolverMove move)
    {
        move = default;
        if (text.Length < 2) return false;
        int from = Place(text[0]), to = Place(text[1]);
        if (from < 0 || to < 0 || from == to) return false;
        if (from == Foundation)
        {
            if (text.Length != 4 || text[2] != '/' || Suits.IndexOf(text[3]) < 0) return false;
            move = new SolverMove(from, to, 1, Suits.IndexOf(text[3]));
            return true;
        }
        int count = 1;
        if (text.Length > 2)
        {
            if (text[2] != ':' || !int.TryParse(text.AsSpan(3), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out count) || count < 2 || !IsColumn(from) || !IsColumn(to))
                return false;
        }
        move = new SolverMove(from, to, count);
        return true;
    }
}
