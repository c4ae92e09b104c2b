using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>One day cell of the calendar: its number, its background, and the mark of a solved day.</summary>
public sealed class DailyItem : Component
{
    public Node? NumberTextGo;
    public Image? NumberBg;
    /// <summary>Mark of a day solved on the day itself (state 1).</summary>
    public Image? CompleteIcon1;
    /// <summary>Mark of a day solved later (state 2).</summary>
    public Image? CompleteIcon2;
    /// <summary>Day of the month, 1 to 31, set in the template.</summary>
    public int DateNumber;
    public bool SelectItem;
    /// <summary>The day can be played (it has been reached).</summary>
    public bool hasDayAlready;
    public Label? NumberText;
    public Button? Button;

    protected internal override void Awake()
    {
        NumberText ??= NumberTextGo?.GetComponent<Label>();
        Button ??= Node.GetComponent<Button>();
    }

    /// <summary>Draws the cell: playable or not, and with the mark of its state (0, 1 or 2).</summary>
    public void Init(bool reachtime, int complete)
    {
        if (Button != null) Button.Interactable = reachtime;
        hasDayAlready = reachtime;
        CompleteIcon1?.Node.SetActive(false);
        CompleteIcon2?.Node.SetActive(false);
        ResetElemetStatus();
        if (reachtime && complete is 1 or 2)
        {
            (complete == 1 ? CompleteIcon1 : CompleteIcon2)?.Node.SetActive(true);
            return;
        }
        NumberTextGo?.SetActive(true);
        if (reachtime)
        {
            SetBackground(Color.white);
            return;
        }
        SetBackground(DailyConfig.WhiteAndAlpha0);
        if (NumberText != null) NumberText.Color = DailyConfig.DailyItemNotReachTextColor;
    }

    /// <summary>Draws the cell with the stored state of its day in the calendar's month (0 when not reached).</summary>
    public void Init(bool reachtime)
    {
        int complete = 0;
        if (reachtime && DailyChallengePanel.Instance is { } panel)
            complete = PermanentData.Instance.GetDailyDay(panel.DayOfShownMonth(DateNumber));
        Init(reachtime, complete);
    }

    public void ResetElemetStatus()
    {
        SetBackground(Color.white);
        NumberTextGo?.SetActive(false);
        if (NumberText != null) NumberText.Color = DailyConfig.DailyItemNotCompleteTextColor;
    }

    public void Select()
    {
        SelectItem = true;
        if (NumberText != null) NumberText.Color = Color.white;
        SetBackground(DailyConfig.DailyItemReachClickColor);
    }

    public void UnSelect()
    {
        if (!SelectItem) return;
        SetBackground(hasDayAlready ? Color.white : DailyConfig.DailyItemNotReachColor);
        SelectItem = false;
        if (NumberText != null) NumberText.Color = DailyConfig.DailyItemNotCompleteTextColor;
    }

    public void OnClick()
    {
        SoundManager.PlayNamed(BasePanel.ButtonSound);
        DailyChallengePanel.Instance?.RefreshDayInfo(DateNumber);
    }

    private void SetBackground(Color color)
    {
        if (NumberBg != null) NumberBg.Color = color;
    }
}
