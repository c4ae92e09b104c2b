using FreeCell.Table;

namespace FreeCell.Ui;

/// <summary>Times as the screens show them, in the table clock's one format.</summary>
internal static class TimeText
{
    /// <summary>"hh:mm:ss", or "mm:ss" when there are no hours and <paramref name="showHour"/> is false.</summary>
    public static string Clock(float seconds, bool showHour) => GameHelper.CaculateTime(seconds, showHour);
}
