using FreeCell.Platform;
namespace FreeCell.Tests.Window;

/// <summary>
/// The real window played with key presses alone (xdotool key), from the first deal: moves, an undo and a
/// redo, read back from prefs.json after a polite close; the next launch brings the window back where it was left.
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

    private static List<string> Logged(GameWindow game, string prefix) =>
        game.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..].Trim()).ToList();

    [TableWindowFact]
    public void From_the_first_deal_moves_an_undo_and_a_redo_made_with_keys_are_saved_and_the_window_comes_back_as_it_was_left()
    {
        var dir = Directory.CreateTempSubdirectory("freecell-keys-").FullName;
        // a fresh installation: the easy first game is dealt, and no prompt opens
        TableSeeds.Settings(dir, 0, firstGameDealt: false);
        using (var game = GameWindow.Start(dataDirectory: dir, windowManager: true))
        {
            game.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);
            // B on the exposed card of columns 1, 2 and 3: each goes to its best place as a click would send it
            // (with four free cells empty there always is one)
            foreach (var column in new[] { "1", "2", "3" })
            {
                game.Key(column);
                KeyAndWait(game, "b", "move ");
            }
            ShortcutWhenFree(game, "ctrl+z", "undo ");
            KeyAndWait(game, "ctrl+y", "redo: ");
            game.WaitForLine(_ => Logged(game, "move ").Count == 4, Soon);
            var moves = Logged(game, "move ");
            Assert.Equal(moves[2], Assert.Single(Logged(game, "undo ")));
            Assert.Equal(moves[2], moves[3]);

            game.Resize(520, 820);
            game.Xdotool(10, "windowmove", "--sync", game.WindowId, "140", "90");
            var left = game.Geometry();
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit(Soon));

            var saved = TableSeeds.ReadGame(dir)!;
            Assert.True(saved.Continue, "the game in progress is saved to be resumed");
            // three moves, an undo and a redo; the undo stack holds the three moves
            Assert.Equal(5, saved.GameStep);
            Assert.Equal(moves.Take(3), saved.StepActionList.Select(a => a.ToString()));
            Assert.True(saved.IsPlayableTable(out string why), why);
            Assert.Contains("\"Window.Portrait\"", File.ReadAllText(Path.Combine(dir, "prefs.json")), StringComparison.Ordinal);

            using var again = GameWindow.Start(dataDirectory: dir, windowManager: true);
            var back = again.Geometry();
            Assert.True(left == back, $"the window was left at {left} and came back at {back}");
        }
    }
}
