/*
 * Pads a mid-game record's undo history to five steps past GameData.MaxStoredSteps, saves it,
 * relaunches through the store scope and checks the record that GameData.Instance then gives. The
 * steps to expect are noted as text before the save. Last, the stored bytes are checked on their
 * own, by their header and then with the system's bzip2 where there is one.
 */
using FreeCell.Rules;
using System.Diagnostics;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>A game with a very long undo history still saves as one bzip2 stream and always comes back.</summary>
[Collection("Process")]
public sealed class LongGameTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_game_beyond_the_stored_steps_keeps_its_newest_moves_in_one_stream_that_any_bzip2_reads()
    {
        GameData game = GameDataTests.MidGame();
        var random = new Random(3);
        int steps = GameData.MaxStoredSteps + 5;
        for (int i = game.StepActionList.Count; i < steps; i++) game.StepActionList.Add(new UserAction(random.Next(8), random.Next(8, 16), 1));
        // Five steps are over the limit and the oldest go first, so indexes 0 to 4 are dropped and
        // the step at 5 must come back at 0.
        string newest = game.StepActionList[^1].ToString(), oldestKept = game.StepActionList[5].ToString();

        game.SaveData();
        _scope.Relaunch();
        GameData back = GameData.Instance;

        Assert.Equal(GameData.MaxStoredSteps, back.StepActionList.Count);
        Assert.Equal((oldestKept, newest), (back.StepActionList[0].ToString(), back.StepActionList[^1].ToString()));
        Assert.True(back.Continue);
        Assert.Single(_scope.LinesSinceStart(), l => l.StartsWith("[warning] GameData:", StringComparison.Ordinal));
        Assert.Empty(_scope.ErrorsSinceStart());

        // its blocks were compressed side by side, yet it is one stream of 900 k blocks that bzip2 itself accepts
        byte[] packed = Convert.FromBase64String(Services.Prefs.GetString(GameData.Key));
        Assert.Equal("BZh9"u8.ToArray(), packed[..4]);
        if (File.Exists("/usr/bin/bzip2") || File.Exists("/bin/bzip2"))
        {
            string path = Path.Combine(_scope.Directory, "game.bz2");
            File.WriteAllBytes(path, packed);
            using var check = Process.Start(new ProcessStartInfo("bzip2", ["-t", path]) { RedirectStandardError = true })!;
            // Read to its end before waiting, as bzip2 could block on a full error pipe while the
            // test waits for it to exit.
            string said = check.StandardError.ReadToEnd();
            check.WaitForExit();
            Assert.True(check.ExitCode == 0, said);
        }
    }
}
