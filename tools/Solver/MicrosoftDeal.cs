using FreeCell.Solver;

namespace SolverTool;

/// <summary>
/// The deals of the old Microsoft numbering (1 to 2^31-1), by the linear-congruential shuffle documented for
/// it everywhere: so the tool can solve the same boards as other programs that know only that numbering. The
/// game itself never deals these.
/// </summary>
public static class MicrosoftDeal
{
    public static SolverLayout Layout(int deal) => Layout(deal, new SolverLayout());

    /// <summary>As <see cref="Layout(int)"/>, dealt into a layout of the caller's, emptied first.</summary>
    public static SolverLayout Layout(int deal, SolverLayout layout)
    {
        layout.Clear();
        // cards 0-51 as rank × 4 + suit, suits in the order clubs, diamonds, hearts, spades
        Span<int> deck = stackalloc int[52];
        for (int i = 0; i < 52; i++) deck[i] = i;
        uint seed = (uint)deal;
        for (int i = 0; i < 52; i++)
        {
            seed = (seed * 214013 + 2531011) & 0x7FFFFFFF;
            int left = 52 - i, j = (int)((seed >> 16) % (uint)left);
            int card = deck[j];
            deck[j] = deck[left - 1];
            layout.Columns[i % 8].Add(new SolverCard(card / 4 + 1, Suits[card % 4]));
        }
        return layout;
    }

    // clubs, diamonds, hearts, spades in the solver's suits (hearts 0, diamonds 1, spades 2, clubs 3)
    private static readonly int[] Suits = { 3, 1, 0, 2 };
}
