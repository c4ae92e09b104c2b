using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using static FreeCell.Tests.Lifecycle.Launches;

namespace FreeCell.Tests.Lifecycle;

/// <summary>
/// The game is stored as it is played: a process killed at any moment (here: the next start on the same
/// folder, with no pause or quit before it) comes back at the last thing the player did.
/// </summary>
[Collection("Process")]
public sealed class SaveAsYouPlayTests : IDisposable
{
    private readonly Launches _launches = new();

    public void Dispose() => _launches.Dispose();

    /// <summary>What a start after a kill must show: the board, the undo stack, the counters and the deal.</summary>
    private static string Game() =>
        $"{Board()}\nundo {string.Join(",", Undo())} step {Data.GameStep} score {Data.GameScore} deal {Data.RandomDealNumber} daily {Data.DailyGame} {Data.DailyGameTime:yyyy-MM-dd}";

    /// <summary>Starts again on the folder without quitting (a kill) and checks the table came back as it was.</summary>
    private void KilledAndStartedAgain(string what)
    {
        string before = Game();
        _launches.Boot();
        Assert.True(Data.GameStatus == GameStatus.Playing, what + ": no game came back");
        Assert.True(before == Game(), $"after {what} the next start showed another game:\nbefore:\n{before}\nafter:\n{Game()}");
    }

    private void Undo1()
    {
        _launches.Host!.Run(GamePlay.UndoInterval + 0.05f);
        int moves = Launches.Game.UserActionList.Count;
        Launches.Game.OnUndoRelease();
        _launches.Settle();
        Assert.Equal(moves - 1, Launches.Game.UserActionList.Count);
    }

    [Fact]
    public void Every_move_undo_redo_deal_replay_and_daily_start_is_stored_before_a_kill()
    {
        _launches.Boot();
        _launches.Deal(176);
        KilledAndStartedAgain("a deal");

        Assert.True(_launches.Move(7, 10));
        KilledAndStartedAgain("a move");
        Assert.True(_launches.Move(2, 8));
        Assert.True(_launches.Move(6, 12));
        KilledAndStartedAgain("three moves");

        Undo1();
        KilledAndStartedAgain("an undo");

        Assert.True(Launches.Game.UserActionList.Count > 0);
        Undo1();
        _launches.Host!.Keys("Ctrl+Y");
        _launches.Settle();
        KilledAndStartedAgain("a redo");

        Launches.Game.BeginGame(GameStart.Replay(showAds: false));
        _launches.Host.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400);
        _launches.Settle();
        Assert.Empty(Undo());
        KilledAndStartedAgain("a replay");

        Launches.Game.BeginGame(GameStart.DailyDeal(4321, new DateTime(2026, 12, 20), showAds: false));
        _launches.Host!.RunUntil(() => Data.GameStatus == GameStatus.Playing, 400);
        _launches.Settle();
        KilledAndStartedAgain("a daily start");
        Assert.True(Data.DailyGame);
        Assert.Empty(_launches.Errors());
    }

    [Fact]
    public void A_new_game_counts_once_in_the_statistics_whatever_the_kills()
    {
        _launches.Boot();
        int played = StatisticsData.Instance.PlayCounts;
        StatisticsData.Instance.AddPlayCount(); // as the new-game panel does, before it deals
        _launches.Deal(176);
        Assert.True(_launches.Move(7, 10));

        _launches.Boot(); // killed
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
        Assert.True(_launches.Move(2, 8));
        _launches.Boot(); // killed again: the resumed game is not counted again
        Assert.Equal(played + 1, StatisticsData.Instance.PlayCounts);
        Assert.Equal(["7_10_1", "2_8_1"], Undo());
    }

    [Fact]
    public void A_save_while_playing_leaves_the_clock_running_and_the_cards_in_the_hand()
    {
        _launches.Boot();
        _launches.Deal(176);
        Assert.True(_launches.Move(7, 10)); // the first move starts the clock
        Assert.True(Data.CalcTime);
        int time = Data.PlayTotalTime;
        _launches.Host!.Run(2.1f);
        Assert.True(Data.CalcTime);
        Assert.True(Data.PlayTotalTime >= time + 2, "the clock stopped after a save");

        // cards lifted while a save is due stay in the hand; the save waits until they are put down
        var saver = _launches.Host.Find(GameBoot.LongLivedRootName)!.GetComponent<SaveAsYouPlay>()!;
        Top(2)!.OnCardSelected();
        Assert.NotEmpty(Launches.Game.SelectedCardsList);
        int saves = saver.Saves;
        Launches.Game.ScoreChange(1); // something to save while the hand is full
        Launches.Game.StepAdd();
        _launches.Host.Run(0.5f);
        Assert.NotEmpty(Launches.Game.SelectedCardsList);
        Assert.Equal(saves, saver.Saves);
        Launches.Game.CancelSelectedCards(true);
        _launches.Host.Step();
        Assert.Equal(saves + 1, saver.Saves);
    }

    /// <summary>A save on the frame thread (a win booked, a pause) may reach the disk before a worker's write of an earlier state.</summary>
    [Fact]
    public void A_write_of_an_earlier_state_never_lands_over_a_later_one()
    {
        var store = new PreferenceStore(_launches.DataDir);
        store.SetString("GameData", "earlier");
        var earlier = store.TakeWrite()!;
        store.SetString("GameData", "later");
        store.Save();
        store.Write(earlier);
        Assert.Equal("later", new PreferenceStore(_launches.DataDir).GetString("GameData"));
        Assert.Null(store.TakeWrite()); // nothing left unwritten

        // a write that failed is written again by the next save
        store.SetString("GameData", "refused");
        Assert.NotNull(store.TakeWrite());
        store.WriteFailed();
        store.Save();
        Assert.Equal("refused", new PreferenceStore(_launches.DataDir).GetString("GameData"));
    }

    /// <summary>
    /// A worker's write that failed, before the frame loop heard of it: the quit's save that follows (with
    /// nothing changed since) must still write. Once it found nothing "dirty" and wrote nothing, and a full
    /// disk freed just before the quit lost the game.
    /// </summary>
    [Fact]
    public async Task A_save_after_a_worker_write_that_failed_writes_the_state_again_also_while_that_write_runs()
    {
        var store = new PreferenceStore(_launches.DataDir);
        store.SetString("GameData", "dealt");
        var dealt = store.TakeWrite()!;
        store.BeforeReplace = () => throw new IOException("No space left on device");
        Assert.Throws<IOException>(() => store.Write(dealt));
        store.BeforeReplace = null;
        store.Save();
        Assert.Equal("dealt", new PreferenceStore(_launches.DataDir).GetString("GameData"));

        // the quit comes while the worker's write is still on the disk, and that write then fails
        store.SetString("GameData", "moved");
        var moved = store.TakeWrite()!;
        using var onDisk = new ManualResetEventSlim(false);
        using var fail = new ManualResetEventSlim(false);
        store.BeforeReplace = () =>
        {
            onDisk.Set();
            fail.Wait(TimeSpan.FromSeconds(20));
            throw new IOException("No space left on device");
        };
        var worker = Task.Run(() => store.Write(moved));
        Assert.True(onDisk.Wait(TimeSpan.FromSeconds(20)));
        // the quit's save waits for the write on the disk, however long it takes
        var quit = Task.Run(store.Save);
        store.BeforeReplace = null;
        fail.Set();
        await Assert.ThrowsAsync<IOException>(() => worker.WaitAsync(TimeSpan.FromSeconds(20)));
        await quit.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("moved", new PreferenceStore(_launches.DataDir).GetString("GameData"));
    }

    [Fact]
    public void Moves_made_while_a_write_runs_are_written_together_by_the_next_one_and_play_does_not_wait_for_the_disk()
    {
        var host = _launches.Boot();
        _launches.Deal(176);
        var store = (PreferenceStore)Services.Prefs;
        using var gate = new ManualResetEventSlim(false);
        int held = 0;
        store.BeforeReplace = () =>
        {
            if (Interlocked.Increment(ref held) == 1) gate.Wait(TimeSpan.FromSeconds(20));
        };
        host.WaitForSaves = false;
        int writes = store.WriteCount;

        Assert.True(_launches.Move(7, 10));
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref held) == 1, 5000), "no write began after the move");
        // the first write is held on the disk: the table still plays
        Assert.True(_launches.Move(2, 8));
        Assert.True(_launches.Move(6, 12));
        host.Run(0.5f);
        Assert.True(SaveAsYouPlay.Writing);
        Assert.Equal(1, Volatile.Read(ref held));

        gate.Set();
        host.WaitForSaves = true;
        Assert.True(host.RunUntil(() => store.WriteCount == writes + 2 && !SaveAsYouPlay.Writing, 60));
        host.Run(0.5f);
        Assert.Equal(writes + 2, store.WriteCount);
        Assert.Equal(["7_10_1", "2_8_1", "6_12_1"], _launches.Stored<GameData>(GameData.Key)!.StepActionList.Select(a => a.ToString()));
        store.BeforeReplace = null;
    }
}
