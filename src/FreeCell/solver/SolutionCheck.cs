using FreeCell.Rules;
namespace FreeCell.Solver;

/// <summary>
/// Plays a solution move by move on a plain copy of a position under the game's rules, apart from the search's
/// own code: each move must be legal where it stands (runs within the capacity rule) and the last must win.
/// </summary>
public static class SolutionCheck
{
    // the copy each check plays on, one a thread: a range checks a solution a deal
    [ThreadStatic] private static SolverLayout? scratch;

    public static bool Wins(SolverLayout start, IReadOnlyList<SolverMove> moves, out string? fault)
    {
        var board = start.CopyTo(scratch ??= new SolverLayout());
        for (int i = 0; i < moves.Count; i++)
        {
            fault = Play(board, moves[i]);
            if (fault != null)
            {
                fault = "move " + (i + 1) + " (" + moves[i] + "): " + fault;
                return false;
            }
        }
        int up = board.FoundationBySuit.Sum();
        fault = up == 52 ? null : "the moves end with " + up + " cards up";
        return fault == null;
    }

    /// <summary>Plays one move on the layout; null when it was legal, else why not (the layout is then unchanged).</summary>
    public static string? Play(SolverLayout board, SolverMove move)
    {
        int freeCells = 0, emptyColumns = 0;
        foreach (var cell in board.Cells) if (cell == null) freeCells++;
        foreach (var column in board.Columns) if (column.Count == 0) emptyColumns++;
        // what moves: the top count cards of a column, or one card from a cell or a foundation (read in place:
        // a check of every solution found must not cost a list a move)
        int heldCount;
        SolverCard first;
        if (SolverMove.IsColumn(move.From))
        {
            var column = board.Columns[move.From];
            if (move.Count < 1 || move.Count > column.Count) return "the column has too few cards";
            int start = column.Count - move.Count;
            for (int i = start + 1; i < column.Count; i++)
                if (column[i].Number != column[i - 1].Number - 1 || column[i].IsRed == column[i - 1].IsRed) return "the cards are not a run";
            if (move.Count > (freeCells + 1) << emptyColumns) return "the run is longer than may move";
            heldCount = move.Count;
            first = column[start];
        }
        else if (SolverMove.IsCell(move.From))
        {
            if (board.Cells[move.From - SolverMove.FirstCell] is not { } card) return "the cell is empty";
            if (move.Count != 1) return "a cell holds one card";
            heldCount = 1;
            first = card;
        }
        else if (move.From == SolverMove.Foundation)
        {
            if ((uint)move.Suit > 3 || board.FoundationBySuit[move.Suit] == 0) return "the foundation is empty";
            if (move.Count != 1 || move.To == SolverMove.Foundation) return "one card comes back from a foundation, to a column or a cell";
            heldCount = 1;
            first = new(board.FoundationBySuit[move.Suit], move.Suit);
        }
        else return "no such place";

        if (move.To == SolverMove.Foundation)
        {
            if (heldCount != 1) return "one card at a time goes up";
            if (board.FoundationBySuit[first.Suit] != first.Number - 1) return "the card does not fit a foundation";
        }
        else if (SolverMove.IsCell(move.To))
        {
            if (heldCount != 1) return "a cell holds one card";
            if (board.Cells[move.To - SolverMove.FirstCell] != null) return "the cell is taken";
        }
        else if (SolverMove.IsColumn(move.To) && move.To != move.From)
        {
            var target = board.Columns[move.To];
            if (target.Count == 0)
            {
                bool sourceEmptied = SolverMove.IsColumn(move.From) && heldCount == board.Columns[move.From].Count;
                int empty = emptyColumns + (sourceEmptied ? 1 : 0);
                if (heldCount > (freeCells + 1) * (1 << (empty - 1))) return "the run is longer than may go to an empty column";
            }
            else
            {
                var exposed = target[^1];
                if (exposed.Number != first.Number + 1 || exposed.IsRed == first.IsRed) return "the run does not fit the column";
            }
        }
        else return "no such place";

        // legal: put, then take
        if (move.To == SolverMove.Foundation) board.FoundationBySuit[first.Suit]++;
        else if (SolverMove.IsCell(move.To)) board.Cells[move.To - SolverMove.FirstCell] = first;
        else if (SolverMove.IsColumn(move.From))
        {
            var from = board.Columns[move.From];
            for (int i = from.Count - heldCount; i < from.Count; i++) board.Columns[move.To].Add(from[i]);
        }
        else board.Columns[move.To].Add(first);
        if (SolverMove.IsColumn(move.From)) board.Columns[move.From].RemoveRange(board.Columns[move.From].Count - heldCount, heldCount);
        else if (move.From == SolverMove.Foundation) board.FoundationBySuit[move.Suit]--;
        else board.Cells[move.From - SolverMove.FirstCell] = null;
        return null;
    }
}
