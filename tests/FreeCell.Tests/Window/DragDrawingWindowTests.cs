using System.Diagnostics;
using System.Globalization;

namespace FreeCell.Tests.Window;

/// <summary>
/// A frame during a drag redraws only the rectangles that changed, over what the window already shows.
/// A card held and carried across the table is drawn under the pointer; carried back and let go, it flies
/// home and leaves the table exactly as it was, with no trace of where it went, on both renderers.
/// </summary>
[Collection("Window")]
public sealed class DragDrawingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [WindowTheory]
    [InlineData("software")]
    [InlineData("gl")]
    public void A_card_carried_away_is_drawn_under_the_pointer_and_put_back_leaves_the_table_as_it_was(string renderer)
    {
        var dir = Directory.CreateTempSubdirectory("freecell-drag-").FullName;
        TableSeeds.Known(dir);
        using var game = GameWindow.Start(dataDirectory: dir, windowManager: true,
            environment: new Dictionary<string, string> { ["FREECELL_RENDERER"] = renderer, ["FREECELL_TRACE_FRAMES"] = "1", ["FREECELL_TRACE_INPUT"] = "1" });
        game.WaitForLine(l => l.StartsWith("solver: ", StringComparison.Ordinal), Patience);
        var (w, h) = game.Size();
        var at = new TablePoints(w, h);
        var home = at.Card(0, 4);
        var away = at.BareTable;
        string before = Shot(game, "before"), held = Shot(game, "held"), after = Shot(game, "after");
        try
        {
            WaitForQuiet(game, 0, _ => true);
            game.Screenshot(before);

            int mark = game.Mark();
            var path = new List<string> { "mousemove", "--window", game.WindowId, N(home.X), N(home.Y), "sleep", "0.05", "mousedown", "1" };
            // down and to the side in small steps, round a corner, to the bare table
            for (int i = 1; i <= 16; i++)
                path.AddRange(new[] { "sleep", "0.02", "mousemove", "--window", game.WindowId, N(home.X + (away.X + 60 - home.X) * i / 16), N(home.Y + (away.Y - home.Y) * i / 16) });
            path.AddRange(new[] { "sleep", "0.02", "mousemove", "--window", game.WindowId, N(away.X), N(away.Y) });
            game.Xdotool(30, path.ToArray());
            WaitForQuiet(game, mark, l => l.StartsWith("input: button 1 down", StringComparison.Ordinal));
            game.Screenshot(held);
            // the card is where the pointer holds it, and its place in the column shows what lies under it
            Assert.True(Differs(before, held, Box(away, at)), $"no card under the pointer at {away}");
            Assert.True(Differs(before, held, Box(home, at)), "the card's place in its column still shows it");

            mark = game.Mark();
            var back = new List<string>();
            for (int i = 1; i <= 8; i++)
                back.AddRange(new[] { "mousemove", "--window", game.WindowId, N(away.X + (home.X - away.X) * i / 8), N(away.Y + (home.Y - away.Y) * i / 8), "sleep", "0.02" });
            back.AddRange(new[] { "mouseup", "1" });
            game.Xdotool(30, back.ToArray());
            WaitForQuiet(game, mark, l => l.StartsWith("input: button 1 up", StringComparison.Ordinal));
            // below the score line (its clock ticks), every pixel is as it was before the drag once the card is
            // home: while it still flies, the next frame is awaited; a trace left behind stays, and no frame comes
            int top = h / 10;
            long changed = ShotDiffers(game, before, after, (0, top, w, h - top));
            for (int frame = 0; changed != 0 && frame < 20; frame++)
            {
                int shown = game.Mark();
                try
                {
                    game.WaitForLine(l => l.StartsWith("frame ", StringComparison.Ordinal) && l.EndsWith(" shown", StringComparison.Ordinal), TimeSpan.FromSeconds(2), shown);
                }
                catch (TimeoutException)
                {
                    break; // the window rests: what it shows now is what it keeps
                }
                changed = ShotDiffers(game, before, after, (0, top, w, h - top));
            }
            Assert.True(changed == 0, $"{changed} pixels differ after the card came home ({renderer})");
            Assert.DoesNotContain(game.Lines.Skip(mark), l => l.StartsWith("move ", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var f in new[] { before, held, after }) File.Delete(f);
        }
    }

    private static long ShotDiffers(GameWindow game, string before, string after, (int X, int Y, int W, int H) box)
    {
        game.Screenshot(after);
        return DifferentPixels(before, after, box);
    }

    /// <summary>Waits for the first line after mark that matches, the game settling after it, and the frame drawn then.</summary>
    private static void WaitForQuiet(GameWindow game, int mark, Func<string, bool> first)
    {
        int settled = game.WaitForSettled(first, Patience, mark);
        game.WaitForLine(l => l.StartsWith("frame ", StringComparison.Ordinal) && l.EndsWith(" shown", StringComparison.Ordinal), Patience, settled);
    }

    private static (int X, int Y, int W, int H) Box((int X, int Y) centre, TablePoints at)
    {
        int half = (int)(20 * at.Scale);
        return (centre.X - half, centre.Y - half, 2 * half, 2 * half);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Shot(GameWindow game, string name) => Path.Combine(Path.GetTempPath(), $"freecell-drag-{name}-{Guid.NewGuid():N}.png");

    private static bool Differs(string a, string b, (int X, int Y, int W, int H) box) => DifferentPixels(a, b, box) > box.W * box.H / 4;

    /// <summary>How many pixels of the box differ between the two pictures by more than 2 %.</summary>
    private static long DifferentPixels(string a, string b, (int X, int Y, int W, int H) box)
    {
        string region = $"[{box.W}x{box.H}+{box.X}+{box.Y}]";
        // compare writes its measure on stderr and exits 1 when the pictures differ
        string measure = Magick("compare", "-metric", "AE", "-fuzz", "2%", a + region, b + region, "null:");
        return (long)double.Parse(measure.Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static string Magick(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd(), error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20000) || p.ExitCode > 1) throw new InvalidOperationException($"{tool} failed: {error}");
        return tool == "compare" ? error : output;
    }
}
