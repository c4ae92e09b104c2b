using System.Globalization;
using System.Text.RegularExpressions;
using FreeCell.Platform;

namespace FreeCell.Tests.Window;

/// <summary>The window a launch opens: shaped and sized to its screen the first time, and never past the screen's edge.</summary>
[Collection("Window")]
public sealed partial class FirstWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static (int X, int Y, int Width, int Height) Geometry(GameWindow game)
    {
        var text = game.Xdotool(10, "getwindowgeometry", game.WindowId);
        var p = PositionPattern().Match(text);
        var (w, h) = game.Size();
        return (int.Parse(p.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(p.Groups[2].Value, CultureInfo.InvariantCulture), w, h);
    }

    [GeneratedRegex(@"Position:\s*(-?\d+),(-?\d+)")]
    private static partial Regex PositionPattern();

    [WindowTheory]
    // a landscape screen: a landscape window of two thirds of it, centred, with the landscape table
    [InlineData("1920x1080", 320, 180, 1280, 720)]
    // a portrait screen: the portrait window
    [InlineData("1080x1920", 54, 96, 972, 1728)]
    public void The_first_launch_opens_a_window_of_the_screens_shape_sized_to_it_and_centred(string screen, int x, int y, int w, int h)
    {
        using var game = GameWindow.Start(screen: screen, firstWindow: true);
        game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Patience);
        Assert.Equal((x, y, w, h), Geometry(game));
        Assert.Contains(game.Lines, l => l.StartsWith("window " + w + "x" + h + " px", StringComparison.Ordinal));
        // the next launch finds it remembered for its orientation
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Patience));
        string prefs = File.ReadAllText(Path.Combine(game.DataDirectory, PreferenceStore.FileName));
        Assert.Contains($"\"Window.{(w > h ? "Landscape" : "Portrait")}\":\"{x},{y},{w},{h},0\"", prefs.Replace(" ", "", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_remembered_window_past_the_screens_edge_starts_wholly_on_the_screen()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-first-window-").FullName;
        // widened where it stood: 16 pixels past the right edge, and its top above the screen
        WindowSeeds.Leave(dir, new WindowPlacement(656, -30, 1280, 720, false));
        using var game = GameWindow.Start(dataDirectory: dir);
        var (x, y, w, h) = Geometry(game);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(x >= 0 && y >= 0 && x + w <= 1920 && y + h <= 1080, $"the window at {x},{y} {w}x{h}");
    }
}
