using System.Diagnostics;
using System.Globalization;

namespace FreeCell.Tests.Window;

/// <summary>
/// The window holds only the picture levels its size needs. When it grows and turns to landscape, the
/// sharper level of the card sheet is read again while the one on the GPU stands in, and then the table
/// is drawn with it: the screenshot after it came in is sharper than the one with the stand-in, and looks
/// as a window started at that size does. A window as large as a 4K screen draws the cards from the card
/// sheet's sharper copy, which no smaller window reads or keeps, and then holds no other copy of the sheet.
/// </summary>
[Collection("Window")]
public sealed class TextureLevelWindowTests
{
    private static readonly Dictionary<string, string> Tracing = new()
    {
        ["FREECELL_TRACE_TEXTURES"] = "1",
        // long enough to look at the stand-in, far below the waits below
        ["FREECELL_TEXTURE_READ_DELAY_MS"] = "1500",
    };

    [WindowFact]
    public void A_window_that_grows_first_shows_the_smaller_level_then_draws_the_sharper_one_it_reads()
    {
        using var game = GameWindow.Start(environment: Tracing);
        game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        // a portrait window of about 550 x 970 draws the sheet's half-size level; its full size is never uploaded
        Assert.Contains(game.Lines, l => l.StartsWith("texture level 1 ", StringComparison.Ordinal) && l.EndsWith("of GamePlay.png on the GPU", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("texture level 0 ", StringComparison.Ordinal) && l.Contains("GamePlay.png", StringComparison.Ordinal));

        // the whole grown window on the screen, so the screenshots hold all of it
        var (standIn, sharp, _) = GrowAndShoot(game, 1900, 1060, "grown",
            l => l.StartsWith("texture level 1 of GamePlay.png stands in for level 0", StringComparison.Ordinal),
            l => l.StartsWith("texture level 0 (4082x1944) of GamePlay.png on the GPU", StringComparison.Ordinal));
        try
        {
            double before = EdgeEnergy(standIn), after = EdgeEnergy(sharp);
            Assert.True(after > before * 1.15, $"edge energy with the stand-in {before:0.0000}, with the read level {after:0.0000}");
        }
        finally
        {
            File.Delete(standIn);
            File.Delete(sharp);
        }
    }

    [WindowFact]
    public void A_window_grown_to_4K_reads_the_sharper_card_sheet_draws_with_it_and_frees_it_when_small_again()
    {
        using var game = GameWindow.Start(environment: Tracing, screen: "3840x2160");
        game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        // the portrait window it opens with (about 1100 x 1940) draws the cards smaller than the sheet holds them
        Assert.DoesNotContain(game.Lines, l => l.Contains("Large/", StringComparison.Ordinal));

        var (standIn, sharp, standing) = GrowAndShoot(game, 3840, 2160, "4k",
            l => l == "GamePlay.png stands in for Large/GamePlay.png while it is read",
            l => l.StartsWith("texture level 0 (6123x2916) of Large/GamePlay.png on the GPU", StringComparison.Ordinal));
        try
        {
            // while the sharper sheet was read, what was on the GPU stood in: the sheet's own full size was not read too
            Assert.DoesNotContain(game.Lines.Skip(standing), l => l.StartsWith("texture level 0 (4082x1944) of GamePlay.png", StringComparison.Ordinal));
            double before = EdgeEnergy(standIn), after = EdgeEnergy(sharp);
            Assert.True(after > before * 1.15, $"edge energy with the stand-in {before:0.0000}, with the sharper sheet {after:0.0000}");
        }
        finally
        {
            File.Delete(standIn);
            File.Delete(sharp);
        }

        // the sharper sheet replaces the sheet's own levels: every quad that wanted the sheet's full size draws from
        // it, and the stand-in levels go, so a 4K window holds one card sheet, not the sharper one and level 0 beside it
        game.WaitForLine(l => l == "texture level 1 of GamePlay.png freed", TimeSpan.FromSeconds(20), standing);
        Assert.DoesNotContain(game.Lines.Skip(standing), l => l.StartsWith("texture level 0 (4082x1944) of GamePlay.png", StringComparison.Ordinal));

        // back to a small window: the sharper sheet leaves the GPU once the table has been drawn without it a while
        int mark = game.Mark();
        game.Xdotool(10, "windowsize", "--sync", game.WindowId, "1280", "720");
        game.WaitForLine(l => l == "texture level 0 of Large/GamePlay.png freed", TimeSpan.FromSeconds(20), mark);
    }

    /// <summary>
    /// Grows the window at the screen's corner to the size and shoots the whole frame drawn while the stand-in
    /// is shown, then the one drawn once the sharper picture is on the GPU; gives both and where the stand-in's line is.
    /// </summary>
    private static (string StandIn, string Sharp, int Standing) GrowAndShoot(GameWindow game, int width, int height, string name,
        Func<string, bool> standsIn, Func<string, bool> arrived)
    {
        string w = width.ToString(CultureInfo.InvariantCulture), h = height.ToString(CultureInfo.InvariantCulture), shown = $"whole frame shown at {w}x{h}";
        game.Xdotool(10, "windowmove", "--sync", game.WindowId, "0", "0", "windowsize", "--sync", game.WindowId, w, h);
        string standsInLine = game.WaitForLine(standsIn, TimeSpan.FromSeconds(10));
        int standing = game.Lines.ToList().IndexOf(standsInLine);
        Assert.True(game.WaitForSize((sw, sh) => (sw, sh) == (width, height), TimeSpan.FromSeconds(10)), $"the window stayed {game.Size()}");
        game.WaitForLine(l => l == shown, TimeSpan.FromSeconds(10), standing + 1);
        string standIn = Shot(game, name + "-stand-in");
        string arrivedLine = game.WaitForLine(arrived, TimeSpan.FromSeconds(15));
        int read = game.Lines.ToList().IndexOf(arrivedLine);
        // the frame drawn with the new picture follows its upload at once
        game.WaitForLine(l => l == shown, TimeSpan.FromSeconds(10), read + 1);
        return (standIn, Shot(game, name + "-sharp"), standing);
    }

    private static string Shot(GameWindow game, string name)
    {
        string path = Path.Combine(Path.GetTempPath(), $"freecell-levels-{name}-{Guid.NewGuid():N}.png");
        game.Screenshot(path);
        return path;
    }

    /// <summary>The mean edge strength of the picture in grey (ImageMagick's edge filter): blur lowers it.</summary>
    private static double EdgeEnergy(string png)
    {
        var info = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { png, "-colorspace", "Gray", "-edge", "1", "-format", "%[fx:mean]", "info:" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20000) || p.ExitCode != 0) throw new InvalidOperationException("convert failed: " + p.StandardError.ReadToEnd());
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }
}
