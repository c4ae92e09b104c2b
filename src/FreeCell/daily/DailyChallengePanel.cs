using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>
/// The daily challenge screen: a month of day cells with the marks of solved days, the selected day with its
/// date, state and play button, arrows between this month and the last, the month's progress and cup, and the
/// way to the month trophies. Made once per table and then shown and hidden, never destroyed on closing.
/// </summary>
public sealed partial class DailyChallengePanel : MonoInstance<DailyChallengePanel>
{
    public const string TemplatePath = "Prefabs/Panel/DailyChallengePanel";
    /// <summary>The path the daily win panel opens it by; the same panel.</summary>
    public const string WinPanelTemplatePath = "Prefabs/DailyChallengePanel";
    public const string BackKeyName = "DailyChallengePanel";
    public const float CellWidth = 98, CellHeight = 70;

    public Node? TopTransform;
    public Node? MiddleTransform;
    public Node? Bottom1Transform, Bottom2Transform;
    public Label? Title, MonthTitle;
    public Label? DateText, NotOpenYetText, PlayText, TotalDayText1, ProcessBarText1;
    public Label? DateText2, NotOpenYetText2, PlayText2, TotalDayText2, ProcessBarText2;
    public Button? BtnLeft, BtnRight;
    public Image? CurrentCup;
    public Image? ProcessBar1, ProcessBar2;
    public Node? Bottom1Process, Bottom2Process;
    public List<DailyItem> DailyChallengeItemList = new();
    /// <summary>A date in the month shown.</summary>
    public DateTime ReferDateTime;
    /// <summary>Key of a solved day drawn unsolved until the crown flying to it lands; 0 for none.</summary>
    public long ExceptTime;
    public Vector3 _firstPos;
    public DateTime _chooseTime;
    public int _monthTotalDay;
    public Canvas? UICanvasScaler;
    /// <summary>The crown flying into its day, or null.</summary>
    public Node? CrownImage;

    /// <summary>Where the cup sits in the portrait and the landscape progress area.</summary>
    internal Node? CupSlot1, CupSlot2;

    private Action? _rotateCallback;
    private bool _backKeyRegistered;
    /// <summary>Today's date when the month was built, to notice midnight while the calendar is open.</summary>
    private DateTime _builtOn;

    private static TimeManager? Clock => TimeManager.Instance;
    private static DateTime Now => Clock?.Now ?? DeviceClock.NowLocal;

    /// <summary>Opens on today (the table's daily button).</summary>
    public void Show()
    {
        _chooseTime = Now.Date;
        Show(_chooseTime);
    }

    /// <summary>Opens on the month of <paramref name="showTime"/>.</summary>
    public void Show(DateTime showTime)
    {
        showTime = Shown(showTime);
        CaptureFirstPos();
        ExceptTime = 0;
        InitCalendar(showTime);
        Open();
        DeviceChangeEvent();
    }

    /// <summary>Opens after a first solution of <paramref name="showTime"/>: the crown flies in, a new cup jumps in.</summary>
    public void ShowByWinPanel(DateTime showTime)
    {
        if (Shown(showTime) != showTime)
        {
            // a day the calendar no longer shows has no cell for the crown
            Show(showTime);
            StartCrownEffect(0);
            return;
        }
        ExceptTime = showTime.Date.Ticks;
        DeviceChangeEvent();
        CaptureFirstPos();
        InitCalendar(showTime);
        Open();
        StartCrownEffect(showTime.Day);

        int solved = PermanentData.Instance.GetMonthData(GameData.Instance.DailyGameTime);
        if (CurrentCup != null && DailyProgress.RaisesCup(solved, _monthTotalDay))
        {
            string previous = solved == DailyProgress.SecondCup ? "cup1" : solved == _monthTotalDay ? "cup2" : "cup0";
            var copy = new Node("TempCurrentCup", CurrentCup.Node.Parent)
            {
                LocalPosition = CurrentCup.Node.LocalPosition,
                LocalScale = CurrentCup.Node.LocalScale,
                Size = CurrentCup.Node.Size,
            };
            DailyArt.Picture(copy, previous).RaycastTarget = false;
            StartRoutine(DestroyAfter(copy, 2f));
            CurrentCup.Node.SetAsLastSibling();
            StartCupEffect();
        }
    }

    /// <summary>Only this month and last month are ever shown: a day of any other month (a resumed game's) opens on today.</summary>
    private static DateTime Shown(DateTime day)
    {
        var now = Now;
        var thisMonth = new DateTime(now.Year, now.Month, 1);
        var month = new DateTime(day.Year, day.Month, 1);
        return month < thisMonth.AddMonths(-1) || month > thisMonth ? now.Date : day;
    }

    private void CaptureFirstPos()
    {
        if (_firstPos == Vector3.zero && DailyChallengeItemList.Count > 0) _firstPos = DailyChallengeItemList[0].Node.LocalPosition;
    }

    /// <summary>Shows the panel above everything open and takes the back key.</summary>
    private void Open()
    {
        Node.SetActive(true);
        // shown again, it comes to the front as a newly opened panel would
        Node.SetAsLastSibling();
        if (!_backKeyRegistered)
        {
            BackKeyManager.Ensure().Register(BackKeyName, OnBackKeyPressed);
            _backKeyRegistered = true;
        }
        Log.Info("panel shown: " + Node.Name);
    }

    private bool OnBackKeyPressed()
    {
        OnClick(0);
        return false;
    }

    public void DeviceChangeEvent()
    {
        if (Title != null) Title.Text = LanguageService.Instance.GetFromFileWithourArgs("UI", "DailyChallenge.Title");
        if (_rotateCallback == null)
        {
            _rotateCallback = DeviceChangeOnOnOrientationChange;
            ScreenOrientation.AddListener(_rotateCallback);
        }
        DeviceChangeOnOnOrientationChange();
    }

    /// <summary>Lays the panel out for the orientation: the day information below the calendar, or beside it.</summary>
    public void DeviceChangeOnOnOrientationChange()
    {
        UICanvasScaler ??= Node.GetComponent<Canvas>();
        Bottom1Transform?.SetActive(false);
        Bottom1Process?.SetActive(false);
        Bottom2Transform?.SetActive(false);
        Bottom2Process?.SetActive(false);
        bool portrait = !ScreenOrientation.IsLandscape;
        ScreenOrientation.Fit(UICanvasScaler);
        if (TopTransform != null) TopTransform.LocalPosition = new Vector3(0, -40);
        if (MiddleTransform != null) MiddleTransform.LocalPosition = portrait ? new Vector3(0, 55, 0) : new Vector3(-279, -227, 0);
        (portrait ? Bottom1Transform : Bottom2Transform)?.SetActive(true);
        (portrait ? Bottom1Process : Bottom2Process)?.SetActive(true);
        // one cup serves both layouts: it sits in the progress area on screen
        var slot = portrait ? CupSlot1 : CupSlot2;
        if (CurrentCup != null && slot != null && CurrentCup.Node.Parent != slot)
        {
            foreach (var child in CurrentCup.Node.Parent!.Children.ToArray())
                if (child.Name == "TempCurrentCup") child.SetParent(slot, keepScreenPlace: false);
            CurrentCup.Node.SetParent(slot, keepScreenPlace: false);
        }
    }

    /// <summary>The midnight of day <paramref name="day"/> of the month shown.</summary>
    public DateTime DayOfShownMonth(int day) => new(ReferDateTime.Year, ReferDateTime.Month, day);

    private bool ShowsCurrentMonth(DateTime now) => ShowsMonthOf(now);

    private bool ShowsMonthOf(DateTime day) => day.Year == ReferDateTime.Year && day.Month == ReferDateTime.Month;

    /// <summary>Builds the month of <paramref name="showTime"/>: cells on their weekdays, marks, the default day, the progress.</summary>
    public void InitCalendar(DateTime showTime)
    {
        // a crown flying into a day of another month has nowhere to land in this one
        if (CrownFlying && (showTime.Year != _crownDay.Year || showTime.Month != _crownDay.Month)) EndCrownFlight();
        foreach (var item in DailyChallengeItemList) item.UnSelect();
        ReferDateTime = showTime;
        _monthTotalDay = DateTime.DaysInMonth(showTime.Year, showTime.Month);
        string total = _monthTotalDay.ToString(CultureInfo.InvariantCulture);
        SetText(TotalDayText1, total);
        SetText(TotalDayText2, total);
        SetText(MonthTitle, MonthNames.WithYear(showTime.Year, showTime.Month));

        var now = Now;
        _builtOn = now.Date;
        int reach, selection;
        bool current = ShowsCurrentMonth(now);
        if (BtnRight != null) BtnRight.Interactable = !current;
        if (BtnLeft != null) BtnLeft.Interactable = current;
        if (current)
        {
            reach = now.Day;
            selection = now.Day;
        }
        else
        {
            reach = 99;
            selection = _monthTotalDay;
        }

        var data = PermanentData.Instance;
        int slot = (int)new DateTime(showTime.Year, showTime.Month, 1).DayOfWeek;
        for (int i = 0; i < DailyChallengeItemList.Count; i++)
        {
            var item = DailyChallengeItemList[i];
            if (i >= _monthTotalDay)
            {
                item.Node.SetActive(false);
                continue;
            }
            item.Node.SetActive(true);
            item.Node.LocalPosition = _firstPos + new Vector3(slot % 7 * CellWidth, slot / 7 * -CellHeight, 0);
            if (i < reach)
            {
                long key = DayOfShownMonth(i + 1).Ticks;
                int state = data.GetDailyDay(key);
                item.Init(true, key == ExceptTime ? 0 : state);
                if (state == 0) selection = i + 1;
            }
            else item.Init(false);
            slot++;
        }
        RefreshDayInfo(selection);

        // a count stored beyond the month's days reads as the whole month
        int solved = Math.Min(_monthTotalDay, data.GetMonthData(showTime));
        if (CurrentCup != null) CurrentCup.Sprite = DailyArt.Sprite(DailyProgress.CupSprite(DailyProgress.CupLevel(solved, _monthTotalDay)));
        float fill = (float)solved / _monthTotalDay;
        if (ProcessBar1 != null) ProcessBar1.FillAmount = fill;
        if (ProcessBar2 != null) ProcessBar2.FillAmount = fill;
        string progress = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", solved, _monthTotalDay);
        SetText(ProcessBarText1, progress);
        SetText(ProcessBarText2, progress);
    }

    /// <summary>Selects a day of the month shown: its date, its state and the play button's caption.</summary>
    public void RefreshDayInfo(int day)
    {
        _chooseTime = DayOfShownMonth(day);
        long key = _chooseTime.Ticks;
        var texts = LanguageService.Instance;
        string date = texts.Language == "Chinese"
            ? texts.GetFromFile("UI", "DailyChallenge.DateShow", "", _chooseTime.Month, day, _chooseTime.Year)
            : texts.GetFromFile("UI", "DailyChallenge.DateShow", "", MonthNames.Name(_chooseTime.Month), day, _chooseTime.Year);
        int state = PermanentData.Instance.GetDailyDay(key);
        string play = state != 0 ? texts.GetFromFile("UI", "GameOver.Replay", "REPLAY") : texts.GetFromFile("UI", "UI.Play", "PLAY");
        string caption = texts.GetFromFileWithourArgs("UI", state != 0 ? "DailyChallenge.TodayComplete" : "DailyChallenge.TodayNotComplete");
        SetText(DateText, date);
        SetText(PlayText, play);
        SetText(NotOpenYetText, caption);
        SetText(DateText2, date);
        SetText(PlayText2, play);
        SetText(NotOpenYetText2, caption);
        foreach (var item in DailyChallengeItemList) item.UnSelect();
        if (day >= 1 && day <= DailyChallengeItemList.Count) DailyChallengeItemList[day - 1].Select();
    }

    /// <summary>The buttons: 0 close, 1 nothing, 2 last month, 3 this month, 4 the cups explained, 5 play, 6 trophies.</summary>
    public void OnClick(int index)
    {
        if (index is < 0 or > 6) return;
        PlayButtonClickSound(BasePanel.ButtonSound);
        var texts = LanguageService.Instance;
        switch (index)
        {
            case 0:
                Hide();
                break;
            case 2:
                if (ShowsCurrentMonth(Now))
                {
                    ExceptTime = 0;
                    InitCalendar(Now.AddMonths(-1));
                }
                else AlertPanel.Instance?.Show(texts.GetFromFileWithourArgs("UI", "DailyChallenge.Tip2"));
                break;
            case 3:
                if (ShowsCurrentMonth(Now)) AlertPanel.Instance?.Show(texts.GetFromFileWithourArgs("UI", "DailyChallenge.Tip1"));
                else
                {
                    ExceptTime = 0;
                    InitCalendar(Now);
                }
                break;
            case 4:
                AlertPanel.Instance?.Show(CupExplanation());
                break;
            case 5:
                Hide();
                OnStartDailyChallengeGame();
                break;
            case 6:
                var months = MonthPanel.Instance is { IsDestroyed: false } open ? open
                    : Engine.Current?.Resources.Instantiate(MonthPanel.TemplatePath)?.GetComponent<MonthPanel>();
                months?.Show();
                break;
        }
    }

    /// <summary>One line per cup: the days still missing for it, or that it is won.</summary>
    public string CupExplanation()
    {
        var texts = LanguageService.Instance;
        int solved = PermanentData.Instance.GetMonthData(ReferDateTime);
        var lines = new string[3];
        var cups = new[] { (DailyProgress.FirstCup, "MonthPanel.Cup1"), (DailyProgress.SecondCup, "MonthPanel.Cup2"), (_monthTotalDay, "MonthPanel.Cup3") };
        for (int i = 0; i < 3; i++)
        {
            var (threshold, key) = cups[i];
            string name = texts.GetFromFileWithourArgs("UI", key);
            lines[i] = solved < threshold
                ? texts.GetFromFile("UI", "MonthPanel.CupNotFinish1", "", threshold - solved, name)
                : texts.GetFromFile("UI", "DailyChallenge.Tip", "", name);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}", lines[0], lines[1], lines[2]);
    }

    public void Hide()
    {
        // closed before the crown fell: the win panel behind it and the crown go with it
        if (CrownImage != null) EndCrownFlight();
        bool wasOpen = Node.ActiveSelf;
        Node.SetActive(false);
        if (_backKeyRegistered)
        {
            BackKeyManager.Instance?.UnRegister(BackKeyName);
            _backKeyRegistered = false;
        }
        if (_rotateCallback != null)
        {
            ScreenOrientation.RemoveListener(_rotateCallback);
            _rotateCallback = null;
        }
        if (wasOpen) Log.Info("panel closed: " + Node.Name);
    }

    public void OnStartDailyChallengeGame()
    {
        if (PanelLinks.Table is { Shown: true } table) table.StartDailyGame(_chooseTime);
        else Log.Warning("no table to start the daily challenge on");
    }

    public void PlayButtonClickSound(string key)
    {
        if (GameDataManager.Instance != null) GameDataManager.Instance.PlayOneShot(key);
    }

    /// <summary>Midnight while the calendar is open: the new day is reached at once.</summary>
    protected internal override void Update(float dt)
    {
        if (!Node.ActiveInHierarchy || Clock is not { SyncSuccess: true }) return;
        var now = Now;
        if (now.Date != _builtOn && CrownImage == null)
        {
            int chosen = _chooseTime.Day;
            var shown = new DateTime(ReferDateTime.Year, ReferDateTime.Month, 1);
            bool stillOpen = shown >= new DateTime(now.Year, now.Month, 1).AddMonths(-1);
            InitCalendar(stillOpen ? shown : now.Date);
            // the player's choice stays unless the month shown changed
            if (stillOpen && chosen <= _monthTotalDay && DailyChallengeItemList[chosen - 1].hasDayAlready) RefreshDayInfo(chosen);
        }
        double toMidnight = (now.Date.AddDays(1) - now).TotalSeconds;
        Engine.Current?.WakeIn((float)Math.Max(0.05, toMidnight));
    }

    protected internal override void OnDestroy()
    {
        if (_rotateCallback != null) ScreenOrientation.RemoveListener(_rotateCallback);
        _rotateCallback = null;
        if (_backKeyRegistered) BackKeyManager.Instance?.UnRegister(BackKeyName);
        _backKeyRegistered = false;
        if (instance == this) instance = null;
    }

    private static System.Collections.IEnumerator DestroyAfter(Node node, float seconds)
    {
        yield return new Wait(seconds);
        if (!node.IsDestroyed) node.Destroy();
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
