using System.Globalization;
using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>Small helpers shared by the table and the panels.</summary>
public static class GameHelper
{
    /// <summary>The game's one time format: "hh:mm:ss", or "mm:ss" when there are no hours and showHour is false.</summary>
    public static string CaculateTime(float totalTime, bool showHour)
    {
        int h = 0, m = 0;
        float t = totalTime;
        if (t >= 3600)
        {
            h = (int)(t / 3600);
            t -= h * 3600;
        }
        if (t >= 60)
        {
            m = (int)(t / 60);
            t -= m * 60;
        }
        int s = (int)t;
        string hh = h.ToString("00", CultureInfo.InvariantCulture);
        string mm = m.ToString("00", CultureInfo.InvariantCulture);
        string ss = s.ToString("00", CultureInfo.InvariantCulture);
        return h > 0 || showHour ? $"{hh}:{mm}:{ss}" : $"{mm}:{ss}";
    }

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
