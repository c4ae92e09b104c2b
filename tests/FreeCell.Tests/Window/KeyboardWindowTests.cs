namespace FreeCell.Tests.Window;

/// <summary>
/// The real window played with key presses alone (xdotool key): moves, a collection, an undo and a redo,
/// read back from prefs.json after a polite close; the next launch brings the window back where it was left.
/// </summary>
[Collection("Window")]
public sealed class KeyboardWindowTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(10);

    private static int Count(GameWindow game, string text) => game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Presses a key and waits for the next appearance of the log line its handling writes.</summary>
    private static void KeyAndWait(GameWindow game, string key, string line)
    {
        int before = Count(game, line);
        game.Key(key);
        game.WaitForLine(_ => Count(game, line) > before, Soon);
    }

    /// <summary>Presses a shortcut until the table takes it: while a collection runs it waits, and says so.</summary>
    private static void ShortcutWhenFree(GameWindow game, string key, string taken)
    {
        const string busy = "waits: the table is busy";
        for (int i = 0; i < 50; i++)
        {
            int done = Count(game, taken), waits = Count(game, busy);
            game.Key(key);
            game.WaitForLine(_ => Count(game, taken) > done || Count(game, busy) > waits, Soon);
            if (Count(game, taken) > done) return;
        }
        throw new TimeoutException($"{key} was never taken; log:\n{game.LogText}");
    }

    [TableWindowFact]
    public void Moves_an_undo_and_a_redo_made_with_keys_are_saved_and_the_window_comes_back_as_it_was_left()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-keys-").FullName;
        TableSeeds.Known(dir);
        using (var game = GameWindow.Start(dataDirectory: dir, windowManager: true))
        {
            game.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);
            // the nine of hearts (column 1) onto the ten of spades (column 2)
            game.Key("1");
            KeyAndWait(game, "Return", "keys: picked up 1 from 0");
            game.Key("2");
            KeyAndWait(game, "Return", "keys: put down on 1: moved");
            // the king of clubs fits nowhere but a free cell: B sends it there, as a click does
            game.Key("3");
            KeyAndWait(game, "b", "keys: sent from 2");
            // C collects the six of hearts and the ace of spades
            KeyAndWait(game, "c", "shortcut: C");
            // undo takes back the ace, once the collection is over
            ShortcutWhenFree(game, "ctrl+z", "shortcut: Ctrl+Z");
            KeyAndWait(game, "ctrl+y", "redo: 4 to 10 (1)");

            game.Resize(520, 820);
            game.Xdotool(10, "windowmove", "--sync", game.WindowId, "140", "90");
            var left = game.Geometry();
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit(Soon));

            var saved = TableSeeds.ReadGame(dir)!;
            Assert.Equal(new[] { "D7", "S5", "C1", "H11", "S10", "H9" }, TableSeeds.Names(saved, 1));
            Assert.Equal(new[] { "C13", "", "", "" }, TableSeeds.FreeCellNames(saved));
            Assert.Equal(new[] { "H1", "H2", "H3", "H4", "H5", "H6" }, TableSeeds.Names(saved, 8));
            Assert.Equal(new[] { "S1" }, TableSeeds.Names(saved, 10));
            Assert.Equal(new[] { "H7", "S4", "D10", "C7" }, TableSeeds.Names(saved, 4));
            // four moves, an undo and a redo
            Assert.Equal(10 + 6, saved.GameStep);
            Assert.Equal(100 + 10 + 10 - 15 + 10, saved.GameScore);
            Assert.True(saved.IsPlayableTable(out string why), why);
            string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"Window.Portrait\"", prefs, StringComparison.Ordinal);

            using var again = GameWindow.Start(dataDirectory: dir, windowManager: true);
            var back = again.Geometry();
            Assert.True(left == back, $"the window was left at {left} and came back at {back}");
            string title = again.Xdotool(10, "getwindowname", again.WindowId).Trim();
            Assert.False(string.IsNullOrEmpty(title));
        }
    }
}
