using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// When the rating prompt may ask, on a desktop: never at a start, only once a won game's dialog has
/// closed onto the cleared table (never over a new game the player went on to), at most once every three weeks, and never again once the player said
/// no (Later, the close button or the back key) or went to rate. Its own preference keys keep the day it
/// last asked and the "no". The desktop executable turns these rules on; elsewhere the start's offer
/// stands as it was.
/// </summary>
public static class RatePrompt
{
    public const string LastAskedKey = "RatePrompt.LastAsked";
    public const string DeclinedKey = "RatePrompt.Declined";
    public const int DaysBetween = 21;

    /// <summary>The desktop's rules are in force (set by the desktop executable before the game boots).</summary>
    public static bool DesktopRules { get; set; }

    /// <summary>Whether the prompt may open now, after a win: not rated, never declined, not asked in the last three weeks.</summary>
    public static bool MayAskAfterWin()
    {
        var prefs = Services.PrefsOrNull;
        if (prefs == null || PermanentData.Instance.RateUs || prefs.GetInt(DeclinedKey) == 1) return false;
        int last = prefs.GetInt(LastAskedKey, int.MinValue);
        return last == int.MinValue || Today() - last >= DaysBetween;
    }

    /// <summary>Opens the prompt and notes the day.</summary>
    public static bool AskNow()
    {
        if (Engine.Current?.Resources.Instantiate(RateUsPanel.TemplatePath) == null) return false;
        Services.PrefsOrNull?.SetInt(LastAskedKey, Today());
        Log.Info("the rating prompt asks after a win");
        return true;
    }

    /// <summary>The player said no: under the desktop's rules the prompt never asks again.</summary>
    public static void Declined()
    {
        if (!DesktopRules) return;
        Services.PrefsOrNull?.SetInt(DeclinedKey, 1);
    }

    /// <summary>Days since 0001-01-01 on the device's clock (UTC).</summary>
    private static int Today() => (int)(DeviceClock.NowUtc.Ticks / TimeSpan.TicksPerDay);
}

/// <summary>On the table under the desktop's rules: after a win, once its dialogs closed onto the cleared table, the rating prompt may ask.</summary>
public sealed class RatePromptAfterWin : Component
{
    private int _wins = -1;
    private bool _pending;

    protected internal override void Update(float dt)
    {
        if (!RatePrompt.DesktopRules) return;
        int wins = StatisticsData.Instance.WonCounts;
        if (_wins >= 0 && wins > _wins) _pending = true;
        _wins = wins;
        if (!_pending || PanelLinks.Table is not { Node: not null } table) return;
        // a player who went on to a new game is not stopped: only the cleared table, its dialogs closed, may ask
        var status = GameData.Instance.GameStatus;
        if (status is GameStatus.Playing or GameStatus.Start)
        {
            _pending = false;
            return;
        }
        if (status != GameStatus.Clear || !table.TakesInput) return;
        _pending = false;
        if (RatePrompt.MayAskAfterWin()) RatePrompt.AskNow();
    }
}
