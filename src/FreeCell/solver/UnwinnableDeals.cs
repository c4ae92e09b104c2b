using System.Globalization;
using System.Text;

namespace FreeCell.Solver;

/// <summary>
/// The deal numbers that cannot be won, as the solver tool writes them: lines starting with "#" say how the
/// list was made, every other line is one deal number, in ascending order.
/// </summary>
public sealed class UnwinnableDeals
{
    /// <summary>The list's resource path in the assets (a text file).</summary>
    public const string ResourcePath = "Solver/unwinnable";

    private readonly int[] deals;

    public UnwinnableDeals(IEnumerable<int> deals) => this.deals = deals.Distinct().Order().ToArray();

    public IReadOnlyList<int> Deals => deals;

    public bool Contains(int deal) => Array.BinarySearch(deals, deal) >= 0;

    /// <summary>Reads the list; lines that are not a number are skipped.</summary>
    public static UnwinnableDeals Parse(string? text)
    {
        var list = new List<int>();
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int deal)) list.Add(deal);
        }
        return new UnwinnableDeals(list);
    }

    public static string Format(IEnumerable<int> deals, string note)
    {
        var text = new StringBuilder();
        text.Append("# FreeCell deals that cannot be won, proved by an exhaustive search of tools/Solver over every move, cards taken back from the foundations included (").Append(note).Append(")\n");
        foreach (int deal in deals.Distinct().Order()) text.Append(deal.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }
}
