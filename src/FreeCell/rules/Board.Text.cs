using System.Text;

namespace FreeCell.Rules;

public partial struct Board
{
    /// <summary>
    /// Reads a board from its text form: a line "cells: 5H . . ." naming the four free cells, a line
    /// "foundations: 3H . . ." naming each foundation by its top card, and then one line per column, from the
    /// deepest card to the exposed one ("." for an empty column; columns not listed are empty). Cards are short
    /// names (rank A 2-9 T J Q K, suit H D S C); "." or "--" is no card. Throws <see cref="FormatException"/>.
    /// </summary>
    public static Board Parse(string text)
    {
        var board = new Board();
        int column = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("cells:", StringComparison.OrdinalIgnoreCase)) ReadFour(line[6..], board._cells, "cells");
            else if (line.StartsWith("foundations:", StringComparison.OrdinalIgnoreCase)) ReadFour(line[12..], board._foundations, "foundations");
            else
            {
                if (column >= ColumnCount) throw new FormatException("more than eight columns");
                if (line != ".")
                    foreach (var name in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        board.AddToColumn(column, Card.Parse(name));
                column++;
            }
        }
        return board;
    }

    private static void ReadFour(string text, Span<Card> into, string what)
    {
        var names = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length > 4) throw new FormatException("more than four " + what + ": " + text);
        for (int i = 0; i < 4; i++) into[i] = i < names.Length ? Card.Parse(names[i]) : Card.None;
    }

    /// <summary>The text form that <see cref="Parse"/> reads, all eight columns listed.</summary>
    public override readonly string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("cells:");
        for (int i = 0; i < FreeCellCount; i++) sb.Append(' ').Append(_cells[i].IsNone ? "." : _cells[i].Name);
        sb.Append("\nfoundations:");
        for (int f = 0; f < FoundationCount; f++) sb.Append(' ').Append(_foundations[f].IsNone ? "." : _foundations[f].Name);
        for (int c = 0; c < ColumnCount; c++)
        {
            sb.Append('\n');
            if (_lengths[c] == 0) sb.Append('.');
            for (int k = 0; k < _lengths[c]; k++)
            {
                if (k > 0) sb.Append(' ');
                sb.Append(_columns[c][k].Name);
            }
        }
        return sb.ToString();
    }
}
