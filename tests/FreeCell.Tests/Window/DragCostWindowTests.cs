using System.Globalization;
using System.Text.RegularExpressions;

namespace FreeCell.Tests.Window;

/// <summary>
/// A card carried round the bare table costs a frame about its own pixels on the software renderer: under the
/// held card's opaque middle nothing beneath is painted, so the pixels copied per frame stay close to the
/// pixels that changed (the background under the card, painted first and then covered, doubled them).
/// </summary>
[Collection("Window")]
public sealed partial class DragCostWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [WindowFact]
    public void A_card_carried_round_the_table_copies_little_more_than_the_pixels_that_change()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-drag-cost-").FullName;
        TableSeeds.Known(dir);
        using var game = GameWindow.Start(dataDirectory: dir, environment: new Dictionary<string, string>
        {
            ["FREECELL_RENDERER"] = "software", ["FREECELL_TRACE_DRAW"] = "1", ["FREECELL_TRACE_INPUT"] = "1",
        });
        game.WaitForSettled(l => l.StartsWith("solver: ", StringComparison.Ordinal), Patience);
        var (w, h) = game.Size();
        var at = new TablePoints(w, h);
        var (hx, hy) = at.Card(0, 4);
        var (cx, cy) = at.BareTable;
        int r = (int)(60 * at.Scale);
        var path = new List<string> { "mousemove", "--window", game.WindowId, N(hx), N(hy), "sleep", "0.05", "mousedown", "1" };
        for (int i = 1; i <= 10; i++)
            path.AddRange(new[] { "sleep", "0.02", "mousemove", "--window", game.WindowId, N(hx + (cx + r - hx) * i / 10), N(hy + (cy - hy) * i / 10) });
        // round and round the bare table: three of the renderer's counts of 60 frames, the first left out
        for (int i = 0; i < 240; i++)
        {
            double a = 2 * Math.PI * i / 60;
            path.AddRange(new[] { "sleep", "0.016", "mousemove", "--window", game.WindowId, N(cx + (int)(r * Math.Cos(a))), N(cy + (int)(r * Math.Sin(a))) });
        }
        path.AddRange(new[] { "mousemove", "--window", game.WindowId, N(hx), N(hy), "sleep", "0.05", "mouseup", "1" });
        int mark = game.Mark();
        game.Xdotool(60, path.ToArray());
        game.WaitForLine(l => l.StartsWith("input: button 1 up", StringComparison.Ordinal), Patience, mark);

        var lines = game.Lines.Skip(mark).ToList();
        int down = lines.FindIndex(l => l.StartsWith("input: button 1 down", StringComparison.Ordinal));
        int up = lines.FindIndex(l => l.StartsWith("input: button 1 up", StringComparison.Ordinal));
        var counts = lines.Take(up).Skip(down + 1).Select(l => DrawCounts().Match(l)).Where(m => m.Success).Skip(1).ToList();
        Assert.True(counts.Count >= 2, "too few frames were counted while the card went round:\n" + string.Join("\n", lines));
        foreach (var m in counts)
        {
            double changed = Kpx(m, "changed"), copied = Kpx(m, "copied") + Kpx(m, "blended");
            Assert.True(changed > 0 && copied <= 1.4 * changed, $"{copied:0.0} kpx copied a frame for {changed:0.0} kpx that changed: {m.Value}");
        }
    }

    private static double Kpx(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^draw: 60 frames, [0-9.]+ rects and (?<changed>[0-9.]+) kpx a frame, .* (?<copied>[0-9.]+) kpx copied and (?<blended>[0-9.]+) kpx blended")]
    private static partial Regex DrawCounts();
}
