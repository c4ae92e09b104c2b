using System.Collections;
using FreeCell.Platform;

namespace FreeCell.Daily;

public sealed partial class DailyChallengePanel
{
    public const float CrownDelay = 0.5f, CrownFlightTime = 0.6f;
    public const string CrownDropSound = "crown_drop";

    /// <summary>The day the crown is flying to; its mark lands only while that day's month is shown.</summary>
    private DateTime _crownDay;

    /// <summary>The crown handed over by the daily win panel flies into the day's cell and shrinks into its mark.</summary>
    public void StartCrownEffect(int day)
    {
        CrownImage ??= Node.Children.FirstOrDefault(c => c.Name == "CrownImage" && !c.IsDestroyed);
        var cell = DailyChallengeItemList.FirstOrDefault(c => c.DateNumber == day);
        if (CrownImage == null || cell?.CompleteIcon1 == null)
        {
            // no flight: the win panel waiting for the crown to fall must not stay open under the calendar
            if (CrownImage is { IsDestroyed: false } stray) stray.Destroy();
            CrownImage = null;
            DailyChallengeWinPanel.Instance?.Hide();
            return;
        }
        var crown = CrownImage;
        _crownDay = DayOfShownMonth(day);
        crown.SetParent(cell.CompleteIcon1.Node.Parent, keepScreenPlace: true);
        StartRoutine(CrownFlight(crown, cell, _crownDay));
    }

    private bool CrownFlying => CrownImage is { IsDestroyed: false };

    /// <summary>
    /// Ends a crown flight at once, however far it got: the win panel waiting under the calendar goes, the crown
    /// goes, and the solved day shows its mark the next time its month is built.
    /// </summary>
    private void EndCrownFlight()
    {
        DailyChallengeWinPanel.Instance?.Hide();
        if (CrownImage is { IsDestroyed: false } crown)
        {
            crown.KillTweens();
            crown.Destroy();
        }
        CrownImage = null;
        ExceptTime = 0;
    }

    private IEnumerator CrownFlight(Node crown, DailyItem cell, DateTime day)
    {
        yield return new Wait(CrownDelay);
        if (crown.IsDestroyed) yield break;
        DailyChallengeWinPanel.Instance?.Hide();
        PlayButtonClickSound(CrownDropSound);
        crown.MoveTo(cell.CompleteIcon1!.Node.LocalPosition, CrownFlightTime);
        crown.ScaleTo(Vector3.zero, CrownFlightTime).OnComplete(() =>
        {
            // landed: the day shows its mark from now on, in this build and every later one
            ExceptTime = 0;
            // the cell is the solved day's only while its month is shown: another month's day is not touched
            if (ShowsMonthOf(day)) cell.Init(true);
            Log.Info("crown landed on day " + cell.DateNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!crown.IsDestroyed) crown.Destroy();
            if (CrownImage == crown) CrownImage = null;
        });
    }

    /// <summary>The month's new cup: hidden, then three times its size shrinking into place, then two little jumps.</summary>
    public void StartCupEffect()
    {
        if (CurrentCup == null) return;
        var cup = CurrentCup.Node;
        cup.SetActive(false);
        cup.LocalScale = new Vector3(3, 3, 1);
        StartRoutine(CupEffect(cup, cup.LocalPosition));
    }

    private IEnumerator CupEffect(Node cup, Vector3 home)
    {
        yield return new WaitRealtime(1.2f);
        if (cup.IsDestroyed) yield break;
        cup.SetActive(true);
        cup.ScaleTo(Vector3.one, 0.5f).OnComplete(() => StartRoutine(CupJump(cup, home)));
    }

    private static IEnumerator CupJump(Node cup, Vector3 home)
    {
        yield return new Wait(0.5f);
        if (!cup.IsDestroyed) cup.JumpTo(home, 20, 2, 0.5f);
    }
}
