namespace FreeCell.Rules;

/// <summary>The numbered deals: a deal number alone decides where every card lies at the start.</summary>
public static class Deal
{
    /// <summary>
    /// The deck indexes (index k is suit k div 13, rank k mod 13 + 1) in the order a deal number picks them.
    /// The j-th picked card lies in column j mod 8 at depth j div 8. Allocates nothing.
    /// </summary>
    public static void PickOrder(int dealNumber, Span<int> picked)
    {
        Span<int> deck = stackalloc int[52];
        for (int k = 0; k < 52; k++) deck[k] = k;
        uint seed = unchecked((uint)dealNumber);
        for (int j = 0; j < 52; j++)
        {
            seed = unchecked(seed * 214013u + 2531011u);
            int r = (int)((seed >> 16) & 0x7FFF);
            int left = 52 - j;
            int p = r % left;
            picked[j] = deck[p];
            deck[p] = deck[left - 1];
        }
    }

    /// <summary>The pick order in a new array.</summary>
    public static int[] PickOrder(int dealNumber)
    {
        var picked = new int[52];
        PickOrder(dealNumber, picked);
        return picked;
    }

    /// <summary>The board a deal number deals: columns 0-3 get seven cards, 4-7 six; cells and foundations empty.</summary>
    public static Board Board(int dealNumber)
    {
        Span<int> picked = stackalloc int[52];
        PickOrder(dealNumber, picked);
        var board = new Board();
        for (int i = 0; i < 52; i++) board.AddToColumn(i % Rules.Board.ColumnCount, Card.FromDeckIndex(picked[i]));
        return board;
    }
}
