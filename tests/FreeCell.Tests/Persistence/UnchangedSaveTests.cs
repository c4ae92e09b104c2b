using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// A save step tells an unchanged record by its XML bytes against the copy its last save kept: saves of the
/// other records in between (which reuse the writer's buffer) do not blur it, and the smallest change,
/// deep in a long record and of the same length, is compressed again.
/// </summary>
[Collection("Process")]
public sealed class UnchangedSaveTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Each_record_is_compared_with_its_own_last_save()
    {
        GameData game = FixtureRecordsTests.Table();
        for (int m = 0; m < 2000; m++) game.StepActionList.Add(new UserAction(m % 8, 8 + m % 8, 1));
        StatisticsData stats = StatisticsData.Instance;
        stats.PlayCounts = 7;

        void SaveStep()
        {
            using (SaveDataHelper.Batch())
            {
                stats.Save();
                SaveDataHelper.SaveData(GameData.Key, game);
                PermanentData.Instance.Save();
            }
        }

        HandedTexts store = HandedTexts.Install();
        SaveStep();
        string[] keys = [StatisticsData.Key, GameData.Key, PermanentData.Key];
        string[] texts = keys.Select(k => store.Last(k)!).ToArray();
        int writes = ((PreferenceStore)store.Inner).WriteCount;
        SaveStep();
        // each handed the very text of its last save: none compressed again
        Assert.All(keys, (k, i) => Assert.Same(texts[i], store.Last(k)));
        Assert.Equal(writes, ((PreferenceStore)store.Inner).WriteCount);

        // one undo step of two thousand, same length of text: only the game is compressed again
        game.StepActionList[1234].From = game.StepActionList[1234].From == 3 ? 4 : 3;
        SaveStep();
        Assert.Same(texts[0], store.Last(StatisticsData.Key));
        Assert.Same(texts[2], store.Last(PermanentData.Key));
        Assert.NotEqual(texts[1], store.Last(GameData.Key));

        // and it reads back as it was saved, through a new store
        _scope.Relaunch();
        GameData back = SaveDataHelper.Get<GameData>(GameData.Key)!;
        Assert.Equal(game.StepActionList[1234].From, back.StepActionList[1234].From);
        Assert.Equal(2040, back.StepActionList.Count);
        Assert.Equal(7, StatisticsData.Instance.PlayCounts);
    }
}
