/*
 * Drives one month cell of the trophy grid: it works out the month's storage key, day count and
 * cup level, then dresses the cell by where the month stands relative to today. MonthPanel runs
 * Init while it is being shown, and Init fills the fields first, since both the drawing and the
 * click depend on them. A click hands the stored values to the panel, which shows that month in
 * its detail card.
 */
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>One month of the trophy panel: its cup on a red (won) or grey background, and its name.</summary>
public sealed class MonthItem : Component
{
    public Image? CupIcon;
    public Image? MonthBg;
    /// <summary>1 to 12, set in the template.</summary>
    public int MonthNumber;
    public Label? DoingDesc;
    public Button? ImageBg;
    public string monthKey = "";
    public int montnTotalDay;
    /// <summary>The month's cup level, 0 to 3.</summary>
    public int currentStep;
    internal MonthPanel? Panel;

    private static DateTime Now => TimeManager.Instance?.Now ?? DeviceClock.NowLocal;

    public void Init()
    {
        var now = Now;
        montnTotalDay = DateTime.DaysInMonth(now.Year, MonthNumber);
        // The month is not padded, so March 2019 gives "20193" and December "201912"; MonthPanel
        // looks up the solved days under this same key.
        monthKey = string.Format(CultureInfo.InvariantCulture, "{0}{1}", now.Year, MonthNumber);
        RefreshCupInfo();
        int m = now.Month;
        // In January m - 1 is 0, which matches no cell, so only the current month turns green.
        if (MonthNumber == m || MonthNumber == m - 1)
        {
            SetText(currentStep == 0 ? LanguageService.Instance.GetFromFileWithourArgs("UI", "MonthPanel.DoingStatus0") : "");
            ShowMonthBg("bg_month_green");
            // Selects the current month without a sound; it passes on currentStep, so
            // RefreshCupInfo must have run.
            if (MonthNumber == m) OnNoSoundClick();
        }
        else if (MonthNumber > m)
        {
            DoingDesc?.Node.SetActive(false);
            MonthBg?.Node.SetActive(false);
            CupIcon?.Node.SetActive(false);
            if (ImageBg != null) ImageBg.Interactable = false;
        }
        else
        {
            SetText("");
            if (MonthBg != null && MonthBg.Sprite?.Name != "bg_month_blue") ShowMonthBg("bg_month_blue");
        }
    }

    public void RefreshCupInfo()
    {
        currentStep = DailyProgress.CupLevel(PermanentData.Instance.GetMonthData(monthKey), montnTotalDay);
        if (CupIcon != null) CupIcon.Sprite = DailyArt.Sprite(DailyProgress.CupSprite(currentStep));
        if (ImageBg?.Node.GetComponent<Image>() is { } background)
            background.Sprite = DailyArt.Sprite(currentStep != 0 ? "bg_cup_red" : "bg_cup_grey");
    }

    public void OnClick()
    {
        SoundManager.PlayNamed(BasePanel.ButtonSound);
        OnNoSoundClick();
    }

    public void OnNoSoundClick() => (Panel ?? MonthPanel.Instance)?.RefreshMonthInfo(MonthNumber, monthKey, montnTotalDay, currentStep);

    private void ShowMonthBg(string sprite)
    {
        if (MonthBg != null) MonthBg.Sprite = DailyArt.Sprite(sprite);
    }

    private void SetText(string text)
    {
        if (DoingDesc != null) DoingDesc.Text = text;
    }
}
