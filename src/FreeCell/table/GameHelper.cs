using System.Globalization;
using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>Small helpers shared by the table and the panels.</summary>
public static class GameHelper
{
    /// <summary>The game's one time format: "hh:mm:ss", or "mm:ss" when there are no hours and showHour is false.</summary>
    public static string CaculateTime(float totalTime, bool showHour) => Ui.TimeText.Clock(totalTime, showHour);

    /// <summary>The longer screen side over the shorter one, in pixels.</summary>
    public static float GetScreenRatio()
    {
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return 1;
        return h < w ? w / h : h / w;
    }

    /// <summary>A tall phone-like screen.</summary>
    public static bool ScreenLong() => GetScreenRatio() > 1.9f;
}
