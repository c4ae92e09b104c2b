/*
 * Replays solver moves on cards held as text and throws at the first one the rules forbid. Of
 * copies a solver layout, Play lifts the cards from a column or cell and then lays them on the
 * target, and Won tells when all suits are complete. The cards are lifted before the target is
 * checked, so a table that has thrown must not be played on.
 */
using FreeCell.Solver;

namespace FreeCell.Tests.Solver;

/// <summary>
/// A table of plain text cards ("KS", "TD") that plays solution notation under the game's rules, written
/// apart from the solver so that the two can check each other.
/// </summary>
internal sealed class PlainTable
{
    private const string Ranks = "A23456789TJQK";
    /// <summary>
    /// The order must match FoundationBySuit, which Of copies index by index.
    /// </summary>
    private const string Suits = "HDSC";

    public readonly List<string>[] Columns = Enumerable.Range(0, 8).Select(_ => new List<string>()).ToArray();
    public readonly string?[] Cells = new string?[4];
    /// <summary>
    /// The number of cards up is also the rank of the top one: 3 means ace to three.
    /// </summary>
    public readonly int[] Up = new int[4]; // by suit letter index

    public static PlainTable Of(SolverLayout layout)
    {
        var t = new PlainTable();
        for (int c = 0; c < 8; c++) t.Columns[c].AddRange(layout.Columns[c].Select(card => card.ToString()));
        for (int i = 0; i < 4; i++) t.Cells[i] = layout.Cells[i]?.ToString();
        for (int s = 0; s < 4; s++) t.Up[s] = layout.FoundationBySuit[s];
        return t;
    }

    private static int Rank(string card) => Ranks.IndexOf(card[0]) + 1;
    private static int Suit(string card) => Suits.IndexOf(card[1]);
    private static bool Red(string card) => card[1] is 'H' or 'D';

    public bool Won => Up.All(n => n == 13);

    /// <summary>Plays one move like "37:3", "ah" or "5b"; throws when the game would refuse it.</summary>
    public void Play(string move)
    {
        // "37:3" takes three cards from column 3 to column 7; without a count one card moves.
        int count = move.Length > 2 ? int.Parse(move[3..]) : 1;
        char from = move[0], to = move[1];
        // Counted before the lift, so a source column or cell emptied by this move is not
        // included.
        int free = Cells.Count(c => c == null), empty = Columns.Count(c => c.Count == 0);
        List<string> hand;
        if (from is >= '1' and <= '8')
        {
            var col = Columns[from - '1'];
            if (col.Count < count) throw new InvalidOperationException(move + ": too few cards");
            // Keeps column order, so hand[0] is the highest card and the one that must fit the
            // target.
            hand = col.GetRange(col.Count - count, count);
            for (int i = 1; i < count; i++)
                if (Rank(hand[i]) != Rank(hand[i - 1]) - 1 || Red(hand[i]) == Red(hand[i - 1]))
                    throw new InvalidOperationException(move + ": not a run");
            // Two free cells and one empty column allow (2 + 1) * 2 = 6 cards.
            if (count > (free + 1) * (1 << empty)) throw new InvalidOperationException(move + ": run longer than may be lifted");
            col.RemoveRange(col.Count - count, count);
        }
        else
        {
            int cell = from - 'a';
            hand = new List<string> { Cells[cell] ?? throw new InvalidOperationException(move + ": empty cell") };
            Cells[cell] = null;
        }
        string first = hand[0];
        if (to == 'h')
        {
            if (hand.Count != 1 || Up[Suit(first)] != Rank(first) - 1) throw new InvalidOperationException(move + ": does not go up");
            Up[Suit(first)]++;
        }
        else if (to is >= 'a' and <= 'd')
        {
            if (hand.Count != 1 || Cells[to - 'a'] != null) throw new InvalidOperationException(move + ": cell refused");
            Cells[to - 'a'] = first;
        }
        else
        {
            var col = Columns[to - '1'];
            if (col.Count == 0)
            {
                bool emptied = from is >= '1' and <= '8' && Columns[from - '1'].Count == 0;
                // The target itself cannot help, hence e - 1, but a source column just emptied
                // can.
                int e = empty + (emptied ? 1 : 0);
                if (hand.Count > (free + 1) * (1 << (e - 1))) throw new InvalidOperationException(move + ": too many for an empty column");
            }
            else if (Rank(col[^1]) != Rank(first) + 1 || Red(col[^1]) == Red(first))
                throw new InvalidOperationException(move + ": does not fit");
            col.AddRange(hand);
        }
    }
}
