using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;

namespace FreeCell.Ui;

/// <summary>
/// What the dialogs ask of the table controller, the deal tables and the application's data manager,
/// gathered in one place so each dialog reads as its behaviour.
/// </summary>
internal static class PanelLinks
{
    /// <summary>The highest deal number a player may choose.</summary>
    public const int MaxRoundCount = RulesConfig.MaxRoundCount;
    /// <summary>Deal numbers handed out at random: 0 to 999,999.</summary>
    public const int RandomDealLimit = 1000000;

    /// <summary>Begins a game on the table: a numbered deal, a replay of this deal, a resume or a day's deal.</summary>
    public static void BeginGame(GameStart start) => GamePlay.Instance?.BeginGame(start);

    /// <summary>Empties the table: no cards, counters 0, clock "00:00:00".</summary>
    public static void ClearGame() => GamePlay.Instance?.ClearGame();

    /// <summary>Starts or stops the breathing of the table's new-game button.</summary>
    public static void SetNewGameButtonEffect(bool show) => GamePlay.Instance?.SetNewGameButtonEffect(show);

    /// <summary>The table's interface root, parent of the quit dialog; null before the table exists.</summary>
    public static Node? TableInterface => GamePlay.Instance is { IsDestroyed: false } table ? table.UiParneTransform : null;

    /// <summary>Writes the settings, the statistics and the game in progress.</summary>
    public static void SaveAll()
    {
        if (GameDataManager.Instance is { } manager)
        {
            manager.SaveData();
            return;
        }
        using var batch = SaveDataHelper.Batch();
        PermanentData.Instance.Save();
        StatisticsData.Instance.Save();
        GameHistory.SaveLoaded();
        GameData.Instance.SaveData();
    }

    /// <summary>The build is the one sold through the Amazon app store.</summary>
    public static bool AmazonPlatform => GameDataManager.AmazonPlatform;

    /// <summary>A random entry of the table of 121 easy deals, by a uniformly random index.</summary>
    public static int RandomEasyDeal() => RulesConfig.FreecellEasyRound[Rng.Range(0, RulesConfig.FreecellEasyRound.Length)];
}
