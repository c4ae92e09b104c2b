using FreeCell.Daily;
using FreeCell.Platform;
namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>
    /// Deals the daily challenge of a day (midnight): a fresh game record marked as that day's challenge and the
    /// day's own deal number. It is not counted as a started game; its win is counted.
    /// </summary>
    public void StartDailyGame(DateTime time)
    {
        ClearGame();
        BeginGame(GameStart.DailyDeal(DailyProgress.DealNumber(time), time));
    }

    /// <summary>Opens the calendar on today, made on first use.</summary>
    private void OpenDailyCalendar()
    {
        var daily = App.ActiveScene.Find("DailyChallengePanel") ?? OpenPanel(TablePanels.DailyChallengePanelPath);
        daily?.GetComponent<DailyChallengePanel>()?.Show();
    }
}
