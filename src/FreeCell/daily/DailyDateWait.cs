using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>
/// The daily button before today's date is known. While the time servers are being asked, the alert says the
/// date is on its way, and the calendar opens by itself when it comes, as long as that alert is still up (the
/// player still waits); when they all fail, the same alert turns into the one that says the date could not be
/// had. With no request under way, that alert shows at once, and its button asks again.
/// </summary>
public static class DailyDateWait
{
    // the wait of this run for the date
    private sealed class Waiting
    {
        public AlertPanel? _waiting;
        public TimeManager? _watched;
        public Action? _open;
    }

    private static readonly SessionValue<Waiting> Run = new(() => new Waiting());
    private static Waiting R => Run.Value!;


    /// <summary>The alert the daily button shows without the date; <paramref name="open"/> opens the calendar once it comes.</summary>
    public static void Show(Action open)
    {
        var time = TimeManager.Instance;
        // already waiting (the shortcut pressed again over the alert): the alert up says it all
        if (R._waiting is { IsDestroyed: false } up && up.Node.ActiveInHierarchy && time is { Fetching: true })
        {
            R._open = open;
            return;
        }
        var alert = AlertPanel.Instance;
        if (alert == null) return;
        if (time is not { Fetching: true })
        {
            alert.Show(FailureText(time));
            return;
        }
        alert.Show(AlertPanelDesc.WaitForTimeAlert);
        R._waiting = alert;
        R._open = open;
        if (R._watched != time)
        {
            if (R._watched != null) R._watched.FetchEnded -= Ended;
            R._watched = time;
            time.FetchEnded += Ended;
        }
    }

    /// <summary>The alert the player sees when no date could be had: a server's date refused, or no answer.</summary>
    public static AlertPanelDesc FailureText(TimeManager? time) =>
        time is { DateRefused: true } ? AlertPanelDesc.DailyDateRefused : AlertPanelDesc.DailyNetError;

    private static void Ended(bool synchronised)
    {
        var alert = R._waiting;
        var open = R._open;
        R._waiting = null;
        R._open = null;
        // the player closed the alert: nobody waits for the calendar any more
        if (alert is not { IsDestroyed: false } || !alert.Node.ActiveInHierarchy) return;
        alert.Hide();
        if (synchronised)
        {
            Log.Info("today's date came: the calendar opens");
            open?.Invoke();
        }
        else AlertPanel.Instance?.Show(FailureText(R._watched));
    }
}
