using FreeCell.Rules;
namespace FreeCell.Solver;

/// <summary>One card as the solver sees it: number 1 (ace) to 13 (king) and suit 0 to 3 (hearts, diamonds, spades, clubs).</summary>
public readonly record struct SolverCard(int Number, int Suit)
{
    public bool IsRed => Suit < 2;

    /// <summary>The solver's one-byte code: number × 4 + suit (4 to 55; 0 means no card).</summary>
    internal byte Code => (byte)((Number << 2) | Suit);

    internal static SolverCard FromCode(int code) => new(code >> 2, code & 3);

    private const string Ranks = "A23456789TJQK";
    private const string Suits = "HDSC";

    public override string ToString() => $"{Ranks[Number - 1]}{Suits[Suit]}";
}

/// <summary>
/// A position described plainly: the eight columns from the left (index 0 the card dealt first, the last the
/// exposed card), the four free cells from the left (null for an empty cell) and how many cards of each suit
/// the foundations hold.
/// </summary>
public sealed class SolverLayout
{
    public const int ColumnCount = 8;
    public const int CellCount = 4;

    public List<SolverCard>[] Columns { get; } = new List<SolverCard>[ColumnCount];
    public SolverCard?[] Cells { get; } = new SolverCard?[CellCount];

    /// <summary>Cards on the foundations by suit (0 to 13); the foundation of a suit holds its ace up to that number.</summary>
    public int[] FoundationBySuit { get; } = new int[4];

    public SolverLayout()
    {
        // room for a dealt column (seven cards) and a run on it before a list grows
        for (int c = 0; c < ColumnCount; c++) Columns[c] = new List<SolverCard>(8);
    }

    /// <summary>The dealt position of a deal number, laid out by the game's own deal order.</summary>
    public static SolverLayout FromDeal(int dealNumber) => FromDeal(dealNumber, new SolverLayout());

    /// <summary>As <see cref="FromDeal(int)"/>, dealt into a layout of the caller's, emptied first (its lists keep their room).</summary>
    public static SolverLayout FromDeal(int dealNumber, SolverLayout layout)
    {
        layout.Clear();
        int[] picked = Deal.PickOrder(dealNumber);
        for (int j = 0; j < 52; j++)
        {
            int k = picked[j];
            layout.Columns[j % ColumnCount].Add(new SolverCard(k % 13 + 1, k / 13));
        }
        return layout;
    }

    /// <summary>The position of a plain board of the rules.</summary>
    public static SolverLayout FromBoard(in FreeCell.Rules.Board board)
    {
        var layout = new SolverLayout();
        for (int c = 0; c < ColumnCount; c++)
            for (int i = 0; i < board.ColumnLength(c); i++) layout.Columns[c].Add(Of(board.At(c, i)));
        for (int i = 0; i < CellCount; i++)
            if (!board.Cell(i).IsNone) layout.Cells[i] = Of(board.Cell(i));
        for (int f = 0; f < 4; f++)
        {
            var top = board.FoundationTop(f);
            if (!top.IsNone) layout.FoundationBySuit[(int)top.Suit] = top.Rank;
        }
        return layout;
    }

    private static SolverCard Of(FreeCell.Rules.Card card) => new(card.Rank, (int)card.Suit);

    /// <summary>Empties the columns, cells and foundations.</summary>
    public void Clear()
    {
        foreach (var column in Columns) column.Clear();
        Array.Clear(Cells);
        Array.Clear(FoundationBySuit);
    }

    /// <summary>Null when the layout holds each of the 52 cards exactly once, else what is wrong.</summary>
    public string? Problem()
    {
        // cards seen, one bit each by code (nothing made on the heap: every search asks)
        ulong seen = 0;
        int count = 0;
        static bool Mark(SolverCard card, ref ulong seen, ref int count)
        {
            if (card.Number is < 1 or > 13 || card.Suit is < 0 or > 3 || (seen & (1UL << card.Code)) != 0) return false;
            seen |= 1UL << card.Code;
            count++;
            return true;
        }
        for (int s = 0; s < 4; s++)
        {
            if (FoundationBySuit[s] is < 0 or > 13) return "foundation count out of range";
            for (int n = 1; n <= FoundationBySuit[s]; n++) Mark(new SolverCard(n, s), ref seen, ref count);
        }
        foreach (var column in Columns)
            foreach (var card in column)
                if (!Mark(card, ref seen, ref count)) return "card " + card + " is doubled or not a card";
        foreach (var cell in Cells)
            if (cell is { } card && !Mark(card, ref seen, ref count)) return "card " + card + " is doubled or not a card";
        return count == 52 ? null : "the layout holds " + count + " cards, not 52";
    }

    public SolverLayout Clone() => CopyTo(new SolverLayout());

    /// <summary>Makes another layout this one's copy (its lists keep their room); returns it.</summary>
    public SolverLayout CopyTo(SolverLayout copy)
    {
        for (int c = 0; c < ColumnCount; c++)
        {
            copy.Columns[c].Clear();
            copy.Columns[c].AddRange(Columns[c]);
        }
        Array.Copy(Cells, copy.Cells, CellCount);
        Array.Copy(FoundationBySuit, copy.FoundationBySuit, 4);
        return copy;
    }
}
