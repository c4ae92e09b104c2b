/*
 * Runs the game twice on one data folder: the first run is closed in mid-replay and its save read
 * back from disk, then the second must resume the deal number taken from the first run's log.
 */
using FreeCell.Rules;
using FreeCell.Persistence;

namespace FreeCell.Tests.Window;

/// <summary>A window closed during a deal used to come back as an empty table with no cards and the bare title.</summary>
[Collection("Window")]
public sealed class DealCloseWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    [WindowFact]
    public void A_window_closed_just_after_a_replay_began_comes_back_as_that_deal_with_its_cards()
    {
        string dir = Directory.CreateTempSubdirectory("freecell-dealclose-").FullName;
        int deal;
        using (var game = GameWindow.Start(dataDirectory: dir, windowManager: true))
        {
            game.WaitForSettled(l => l == "deal landed", Wait);
            // Taken once the opening deal has landed, so that deal's own "deal landed" line cannot
            // fail the check after the close.
            int mark = game.Mark();
            game.Key("ctrl+r");
            string begun = game.WaitForLine(l => l.StartsWith("game begins: deal ", StringComparison.Ordinal), Wait, mark);
            // Parses the whole rest of the line: "game begins: deal 123" gives 123, while a ",
            // resumed" tail would throw.
            deal = int.Parse(begun["game begins: deal ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit(Wait));
            Assert.DoesNotContain(game.Lines.Skip(mark), l => l == "deal landed"); // closed while the cards flew
        }
        GameData saved = TableSeeds.ReadGame(dir)!;
        Assert.True(saved.Continue);
        Assert.Equal(GameStatus.Playing, saved.GameStatus);
        Assert.Equal(deal, saved.RandomDealNumber);
        // The first eight lists must hold the full pack, so a save missing cards still in flight
        // fails here.
        Assert.Equal(52, saved.PokerCardOptionsLists.Take(8).Sum(c => c.Count));

        using var again = GameWindow.Start(dataDirectory: dir);
        again.WaitForLine(l => l == $"game begins: deal {deal}, resumed", Wait);
        again.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Wait);
        Assert.Contains("Deal", again.Xdotool(10, "getwindowname", again.WindowId), StringComparison.Ordinal);
    }
}
