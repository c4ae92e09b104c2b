using System.Globalization;

namespace FreeCell.Ui;

/// <summary>Times as the screens show them, in the table clock's one format.</summary>
public static class TimeText
{
    /// <summary>"hh:mm:ss", or "mm:ss" when there are no hours and <paramref name="showHour"/> is false.</summary>
    public static string Clock(float seconds, bool showHour)
    {
        int h = 0, m = 0;
        float t = seconds;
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
}
