using System.Diagnostics;
using System.Globalization;

namespace FreeCell.Tests.Window;

/// <summary>
/// The pictures' levels come ready-made from the files beside the PNGs (inflated, not decoded, premultiplied
/// and halved at start), yet the table looks exactly as it does when every picture is read from its PNG: the
/// same deal, in a portrait window and grown to landscape, gives the same pixels either way.
/// </summary>
[Collection("Window")]
public sealed class PictureLoadingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void The_table_drawn_from_the_ready_made_levels_is_pixel_for_pixel_the_one_drawn_from_the_PNGs()
    {
        var (made, madeLog) = Shots(fromPng: false);
        var (png, pngLog) = Shots(fromPng: true);
        try
        {
            // the loading did change: no PNG was decoded for the ready-made run, and the other decoded them
            Assert.DoesNotContain(madeLog, l => l.StartsWith("startup: png ", StringComparison.Ordinal));
            Assert.Contains(madeLog, l => l.StartsWith("startup: levels ", StringComparison.Ordinal));
            Assert.Contains(pngLog, l => l.StartsWith("startup: png ", StringComparison.Ordinal));
            for (int i = 0; i < made.Count; i++)
            {
                Assert.Equal(png[i].Size, made[i].Size);
                var (w, h) = made[i].Size;
                // below the score line, whose clock may tick between the two shots
                long differ = DifferentPixels(made[i].Path, png[i].Path, (0, h / 10, w, h - h / 10));
                Assert.True(differ == 0, $"{differ} pixels differ at {w}x{h}");
            }
        }
        finally
        {
            foreach (var s in made.Concat(png)) File.Delete(s.Path);
        }
    }

    /// <summary>The known deal in the window as it opens (portrait), then at 1280 x 720, each shot once every picture it needs is in.</summary>
    private static (List<(string Path, (int W, int H) Size)> Shots, IReadOnlyList<string> Log) Shots(bool fromPng)
    {
        var dir = Directory.CreateTempSubdirectory("freecell-levels-").FullName;
        TableSeeds.Known(dir);
        var env = new Dictionary<string, string> { ["FREECELL_TRACE_TEXTURES"] = "1", ["FREECELL_TRACE_STARTUP"] = "1" };
        if (fromPng) env["FREECELL_NO_LEVEL_FILES"] = "1";
        using var game = GameWindow.Start(dataDirectory: dir, environment: env);
        var shots = new List<(string, (int, int))>();
        int mark = game.WaitForSettled(l => l.StartsWith("solver: ", StringComparison.Ordinal), Patience);
        shots.Add(ShotWhenDrawn(game, mark, fromPng));
        mark = game.Mark();
        game.Xdotool(20, "windowmove", "--sync", game.WindowId, "0", "0", "windowsize", "--sync", game.WindowId, "1280", "720");
        Assert.True(game.WaitForSize((w, h) => (w, h) == (1280, 720), Patience), $"the window stayed {game.Size()}");
        game.WaitForLine(l => l == "whole frame shown at 1280x720", Patience, mark);
        mark = game.WaitForSettled(l => l == "whole frame shown at 1280x720", Patience, mark) - 1;
        shots.Add(ShotWhenDrawn(game, mark, fromPng));
        return (shots, game.Lines.ToList());
    }

    /// <summary>
    /// Once every level read in the background since mark is on the GPU and a whole frame was drawn after the
    /// last of them, shoots the window.
    /// </summary>
    private static (string, (int, int)) ShotWhenDrawn(GameWindow game, int mark, bool fromPng)
    {
        var lines = game.Lines.Skip(mark).ToList();
        int waiting = lines.Count(l => l.Contains(" stands in for ", StringComparison.Ordinal));
        if (waiting > 0)
        {
            // each stand-in is followed by the level read for it, then by a whole frame drawn with it
            int seen = 0, after = mark;
            while (seen < waiting)
            {
                string line = game.WaitForLine(l => l.StartsWith("texture level ", StringComparison.Ordinal) && l.EndsWith(" on the GPU", StringComparison.Ordinal), Patience, after);
                after = game.Lines.ToList().IndexOf(line, after) + 1;
                seen++;
            }
            game.WaitForLine(l => l.StartsWith("whole frame shown at ", StringComparison.Ordinal), Patience, after);
        }
        var size = game.Size();
        string path = Path.Combine(Path.GetTempPath(), $"freecell-levels-{(fromPng ? "png" : "made")}-{size.Width}x{size.Height}-{Guid.NewGuid():N}.png");
        game.Screenshot(path);
        return (path, size);
    }

    /// <summary>How many pixels of the box differ at all between the two pictures.</summary>
    private static long DifferentPixels(string a, string b, (int X, int Y, int W, int H) box)
    {
        string region = $"[{box.W}x{box.H}+{box.X}+{box.Y}]";
        var info = new ProcessStartInfo("compare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-metric", "AE", a + region, b + region, "null:" }) info.ArgumentList.Add(arg);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        string measure = p.StandardError.ReadToEnd();
        // compare writes its measure on stderr and exits 1 when the pictures differ
        if (!p.WaitForExit(20000) || p.ExitCode > 1) throw new InvalidOperationException("compare failed: " + measure);
        return (long)double.Parse(measure.Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }
}
