namespace FreeCell.Tests.Window;

/// <summary>
/// On the software renderer the opaque middle of a stretched picture (the background, a card's face) is
/// stretched from its level into each frame as it is drawn instead of being kept as a copy at its size on the
/// screen; the table must look exactly as it does drawn from kept copies: the same deal at 1280 x 720 and at
/// 3840 x 2160 (the sharper card sheet), each as a whole frame and after a tapped card flew to its place (the frames
/// that redraw only what changed), gives the same pixels either way.
/// </summary>
[Collection("Window")]
public sealed class StretchedMiddleWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void The_table_with_its_opaque_middles_stretched_as_drawn_is_pixel_for_pixel_the_one_drawn_from_kept_copies()
    {
        var stretched = Shots(keepCopies: false);
        var kept = Shots(keepCopies: true);
        try
        {
            Assert.Equal(kept.Count, stretched.Count);
            for (int i = 0; i < kept.Count; i++)
            {
                Assert.Equal(kept[i].Size, stretched[i].Size);
                var (w, h) = kept[i].Size;
                // below the score line, whose clock may tick between the two shots
                long differ = PictureLoadingWindowTests.DifferentPixels(stretched[i].Path, kept[i].Path, (0, h / 10, w, h - h / 10));
                Assert.True(differ == 0, $"{differ} pixels differ at {w}x{h} (shot {i})");
            }
        }
        finally
        {
            foreach (var s in stretched.Concat(kept)) File.Delete(s.Path);
        }
    }

    /// <summary>The known deal at each size: once drawn whole, and once a tapped card has landed.</summary>
    private static List<(string Path, (int W, int H) Size)> Shots(bool keepCopies)
    {
        var dir = Directory.CreateTempSubdirectory("freecell-middles-").FullName;
        TableSeeds.Known(dir);
        var env = new Dictionary<string, string> { ["FREECELL_RENDERER"] = "software", ["FREECELL_TRACE_TEXTURES"] = "1", ["FREECELL_TRACE_FRAMES"] = "1" };
        if (keepCopies) env["FREECELL_KEEP_OPAQUE_COPIES"] = "1";
        using var game = GameWindow.Start(dataDirectory: dir, environment: env, screen: "3840x2160");
        game.WaitForSettled(l => l.StartsWith("solver: ", StringComparison.Ordinal), Patience);
        var shots = new List<(string, (int, int))>();
        foreach (var (w, h) in new[] { (1280, 720), (3840, 2160) })
        {
            int mark = game.Mark();
            game.Xdotool(20, "windowmove", "--sync", game.WindowId, "0", "0", "windowsize", "--sync", game.WindowId, w.ToString(), h.ToString());
            Assert.True(game.WaitForSize((gw, gh) => (gw, gh) == (w, h), Patience), $"the window stayed {game.Size()}");
            string whole = $"whole frame shown at {w}x{h}";
            game.WaitForLine(l => l == whole, Patience, mark);
            mark = game.WaitForSettled(l => l == whole, Patience, mark) - 1;
            if (w == 3840)
            {
                // the sheet's own levels, which the sharper sheet replaced, go a few seconds later: the table is shot after
                game.WaitForLine(l => l == "texture level 1 of GamePlay.png freed", Patience, mark);
                WaitForRest(game);
            }
            shots.Add(PictureLoadingWindowTests.ShotWhenDrawn(game, mark, keepCopies));

            // the king of clubs on top of column 2 flies to a free cell, then the nine of hearts on top of column 0 onto the ten of spades
            mark = game.Mark();
            var at = new TablePoints(w, h);
            game.Click(w == 1280 ? at.Card(2, 4) : at.Card(0, 4));
            int moved = game.WaitForSettled(l => l.StartsWith("move ", StringComparison.Ordinal), Patience, mark);
            // the solver's answer for the new position (its line shows under the table), and the card landed: no frame comes for a while
            game.WaitForLine(l => l.StartsWith("solver: ", StringComparison.Ordinal) && l != "solver: unknown", Patience, moved);
            WaitForRest(game);
            shots.Add(PictureLoadingWindowTests.ShotWhenDrawn(game, mark, keepCopies));
        }
        return shots;
    }

    /// <summary>
    /// Waits until the window draws no frame for half a second (an animation draws one every few milliseconds,
    /// the game's clock one a second): what it shows then stays until the clock's next tick.
    /// </summary>
    private static void WaitForRest(GameWindow game)
    {
        for (int frames = 0; frames < 600; frames++)
        {
            try
            {
                game.WaitForLine(l => l.StartsWith("frame ", StringComparison.Ordinal) && l.EndsWith(" shown", StringComparison.Ordinal), TimeSpan.FromSeconds(0.5), game.Mark());
            }
            catch (TimeoutException)
            {
                return;
            }
        }
        throw new TimeoutException("the window never came to rest");
    }
}
