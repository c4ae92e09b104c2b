using System.Globalization;

namespace FreeCell.Tests.Window;

/// <summary>
/// Tilted pictures on the software renderer (every machine without a GPU) look as they do through GL: the
/// "New Record!" badge sat in an opaque black square over the win panel's title.
/// </summary>
[Collection("Window")]
public sealed class RotatedDrawingWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>The win panel of a record, once its badge has dropped in, drawn by one renderer.</summary>
    private static string WinPanelShot(string renderer, string folder)
    {
        string dir = Directory.CreateTempSubdirectory("freecell-badge-").FullName;
        PanelSeeds.NearWin(dir, score: 500, seconds: 100);
        using var game = GameWindow.Start(dataDirectory: dir, screen: "1280x1024",
            environment: new Dictionary<string, string> { ["FREECELL_RENDERER"] = renderer });
        game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Wait);
        Assert.Contains(game.Lines, l => l.StartsWith("window ", StringComparison.Ordinal) && l.EndsWith("renderer " + (renderer == "gl" ? "opengl" : renderer), StringComparison.Ordinal));
        // the king of hearts, alone in column 1, goes up: the game is won with a record
        game.Key("1");
        game.Key("b");
        game.WaitForLine(l => l == "panel shown: WinPanel", Wait);
        int at = game.WaitForSettled(l => l == "record badge in place", Wait);
        game.WaitForLine(l => l == "settled", Wait, at);
        string shot = Path.Combine(folder, renderer + ".png");
        game.Screenshot(shot);
        return shot;
    }

    [WindowFact]
    public void The_tilted_record_badge_looks_the_same_on_the_software_renderer_as_through_gl()
    {
        string folder = Directory.CreateTempSubdirectory("freecell-renderers-").FullName;
        string soft = WinPanelShot("software", folder), gl = WinPanelShot("gl", folder);
        var (worst, where) = WorstBlock(soft, gl, 16);
        // the two put text on the screen a little differently (about 20 of 255 in a block of the panel's
        // numbers); the black square was about 145
        Assert.True(worst < 60, $"a 16-pixel block at {where} differs by {worst:0.#} of 255 on average between the renderers ({folder})");
    }

    /// <summary>The mean difference of the two pictures' channels in their most different block of size x size pixels.</summary>
    private static (double Worst, string Where) WorstBlock(string a, string b, int size)
    {
        var (w, h, pa) = Rgb(a);
        var (w2, h2, pb) = Rgb(b);
        Assert.Equal((w, h), (w2, h2));
        double worst = 0;
        string where = "";
        for (int by = 0; by + size <= h; by += size / 2)
            for (int bx = 0; bx + size <= w; bx += size / 2)
            {
                long sum = 0;
                for (int y = by; y < by + size; y++)
                    for (int x = bx; x < bx + size; x++)
                        for (int c = 0; c < 3; c++)
                        {
                            int i = (y * w + x) * 3 + c;
                            sum += Math.Abs(pa[i] - pb[i]);
                        }
                double mean = sum / (3.0 * size * size);
                if (mean > worst) (worst, where) = (mean, $"{bx},{by}");
            }
        return (worst, where);
    }

    /// <summary>A picture's size and its pixels as bytes R G B, through ImageMagick.</summary>
    private static (int W, int H, byte[] Pixels) Rgb(string png)
    {
        var info = new System.Diagnostics.ProcessStartInfo("convert") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { png, "-depth", "8", "rgb:-" }) info.ArgumentList.Add(arg);
        using var p = System.Diagnostics.Process.Start(info)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        var size = new System.Diagnostics.ProcessStartInfo("identify") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-format", "%w %h", png }) size.ArgumentList.Add(arg);
        using var q = System.Diagnostics.Process.Start(size)!;
        var parts = q.StandardOutput.ReadToEnd().Trim().Split(' ');
        q.WaitForExit();
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), bytes.ToArray());
    }
}
