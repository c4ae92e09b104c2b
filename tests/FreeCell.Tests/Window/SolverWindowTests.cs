using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Tests.Window;

/// <summary>The solver's line in the real window: it answers after the deal, a click on it starts the demo, a click on the table stops it.</summary>
[Collection("Window")]
public sealed class SolverWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [TableWindowFact]
    public void The_line_says_winnable_a_click_plays_on_and_a_click_on_the_table_stops_it()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-solver-").FullName;
        using var game = GameWindow.Start(dataDirectory: dir, windowManager: true);
        game.WaitForLine(l => l.Contains("solver: winnable"), Wait);
        var (w, h) = game.Size();
        var at = new TablePoints(w, h);
        // the line stands 152 units above the window's bottom edge, in the middle
        double bottom = -(h / 2.0) / at.Scale;
        game.Click(at.Canvas(0, bottom + 152));
        game.WaitForLine(l => l.StartsWith("demo: ", StringComparison.Ordinal) || l.Contains("] demo: "), Wait);
        game.WaitForLine(l => l.Contains("demo move 3:"), Wait);
        game.Click(at.BareTable);
        game.WaitForLine(l => l.Contains("demo stopped"), Wait);

        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        var saved = TableSeeds.ReadGame(dir) ?? throw new InvalidOperationException("no game saved; log:\n" + game.LogText);
        Assert.InRange(saved.GameStep, 3, 1000);
        Assert.Equal(1, new PreferenceStore(dir).GetInt(SolverDemo.PlayedKey));
    }
}
