using System.Diagnostics;

namespace FreeCell.Tests.Window;

/// <summary>The window's title as X11 readers read it.</summary>
[Collection("Window")]
public sealed class TitleWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>WM_NAME was stored as UTF8_STRING, which xdotool's search by name (a reader in the C locale) cannot read.</summary>
    [WindowFact]
    public void A_search_by_name_finds_the_window_by_its_deal()
    {
        using var game = GameWindow.Start();
        game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Wait);
        var clock = Stopwatch.StartNew();
        string found = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            try { found = game.Xdotool(10, "search", "--name", "Deal"); }
            catch (InvalidOperationException) { found = ""; } // nothing found yet: xdotool ends with 1
            if (found.Split('\n').Any(l => l.Trim() == game.WindowId)) break;
            Thread.Sleep(50);
        }
        Assert.Contains(game.WindowId, found.Split('\n').Select(l => l.Trim()));
        Assert.StartsWith("FreeCell", game.Xdotool(10, "getwindowname", game.WindowId).Trim(), StringComparison.Ordinal);
    }
}
