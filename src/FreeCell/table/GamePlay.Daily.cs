namespace FreeCell;

public sealed partial class GamePlay
{
    /// <summary>
    /// Deals the daily challenge of a day (midnight): a fresh game record marked as that day's challenge and the
    /// day's own deal number. It is not counted as a started game; its win is counted.
    /// </summary>
    public void StartDailyGame(DateTime time)
    {
        ClearGame();
        var data = Data;
        data.DailyGameTime = time;
        data.DailyGame = true;
        data.Continue = false;
        data.Restart = false;
        data.GameStep = 0;
        data.GameScore = 0;
        data.PlayTotalTime = 0;
        data.CalcTime = false;
        data.GameStatus = GameStatus.Clear;
        data.RandomDealNumber = DailyProgress.DealNumber(time);
        StartGame(true);
    }
}
