using System.Collections;
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>The table controller: start-up, the bottom bar, the back key, clearing the table and the win sequence.</summary>
public sealed partial class GamePlay
{
    public const string BackKeyName = "NewGamePage";

    /// <summary>Breathing of the new-game button while no game is being played.</summary>
    public ScaleEffect? newGameScaleEffect { get; private set; }

    /// <summary>Wires the table's controls and empties its board; the scene has been built.</summary>
    public void InitGame()
    {
        BackgroundRectTransform = UiParneTransform;
        hintTransform = UiParneTransform.Find("Bottom/BtnHint") ?? hintTransform;
        newGameTransform = UiParneTransform.Find("Bottom/BtnStart") ?? newGameTransform;
        settingTransform = UiParneTransform.Find("Bottom/BtnSetting") ?? settingTransform;
        statiTransform = UiParneTransform.Find("Bottom/BtnStatic") ?? statiTransform;
        dailyTransform = UiParneTransform.Find("Bottom/BtnDaily") ?? dailyTransform;
        undoTransform = UiParneTransform.Find("Bottom/BtnUndo") ?? undoTransform;
        BtnUndo = undoTransform.GetComponent<Button>() ?? BtnUndo;
        UndoText = undoTransform.GetChild(0).GetComponent<Label>() ?? UndoText;
        newGameScaleEffect = newGameTransform.GetComponent<ScaleEffect>() ?? newGameTransform.AddComponent<ScaleEffect>();
        SetUpBoard();
        SetUpTable();
        dealCardsPosition = dealcardbgground[0].Node.LocalPosition with { z = 0 };
        DealAreaIntervalX = dealcardbgground[1].Node.LocalPosition.x - dealcardbgground[0].Node.LocalPosition.x;
        RefreshCollectPostion();
        RefreshBackGround();
        SetNewGameButtonEffect(true);
    }

    /// <summary>The start sequence: the back key, the saved or first game, the first layout, the rating prompt.</summary>
    protected internal override void Start()
    {
        InitGame();
        BackKeyManager.Ensure().Register(BackKeyName, OnBackKeyPressed);
        bool resumed = Data.Continue;
        if (resumed) BeginGame(GameStart.Resume());
        // A restored game is never dealt over, even when the settings that say the first game was dealt were lost.
        if (resumed) PermanentData.Instance.FirstPlayGame = true;
        else if (!PermanentData.Instance.FirstPlayGame) StartRoutine(StartFirstGame());
        ScreenRotation.AddListener(ScreenRotationOnOnScreenRotateChange);
        StartRoutine(ScreenRotationDelayToRotate(0.1f));
        if (!RateUsPanel.OfferAtStart() && PermanentData.Instance.Launch % 5 == 0) ShowCrossPromotion();
    }

    protected internal override void OnDestroy()
    {
        ScreenRotation.RemoveListener(ScreenRotationOnOnScreenRotateChange);
        BackKeyManager.Instance?.UnRegister(BackKeyName);
    }

    /// <summary>The cross-promotion of our other games; this build promotes none.</summary>
    private static void ShowCrossPromotion() => Log.Info("no cross-promotion entries");

    /// <summary>The action of a table button by its index (1 new game … 7 statistics).</summary>
    public void OnButtonClick(int index)
    {
        switch (index)
        {
            case 1:
                PlaySound("button");
                OpenPanel(TablePanels.NewGamePanelPath);
                break;
            case 2:
                if (TimeManager.Instance is not { SyncSuccess: true })
                {
                    DailyDateWait.Show(OpenDailyCalendar);
                    return;
                }
                PlaySound("button");
                OpenDailyCalendar();
                break;
            case 3:
                PlaySound("button");
                OpenPanel(TablePanels.SettingPanelPath);
                break;
            case 4:
                Hint();
                break;
            case 5:
                OnUndoRelease();
                break;
            case 6:
                PlaySound("button");
                OnDoubleClickAction();
                break;
            case 7:
                PlaySound("button");
                OpenPanel(TablePanels.StatisticsPanelPath);
                break;
        }
    }

    private static Node? OpenPanel(string path) => Engine.Current?.Resources.Instantiate(path);

    /// <summary>The back key on the bare table asks whether to quit; no handler below is asked.</summary>
    public bool OnBackKeyPressed()
    {
        PlaySound("button");
        QuitPanel.Open(UiParneTransform);
        return false;
    }

    /// <summary>Empties the table: no cards, counters 0, the clock at "00:00:00", no moves to undo.</summary>
    public void ClearGame()
    {
        ClearCardList();
        StepText.Text = "0";
        ScoreText.Text = "0";
        TimeText.Text = GameHelper.CaculateTime(0, true);
        BtnUndo.Interactable = false;
        UndoText.Color = BtnUndo.DisabledColor;
        Game.SetStatus(GameStatus.Clear);
    }

    /// <summary>Starts or stops the new-game button's breathing; stopped, the button is at its own size.</summary>
    public void SetNewGameButtonEffect(bool show)
    {
        if (newGameScaleEffect == null) return;
        newGameScaleEffect.IsEnable = show;
        if (!show) newGameTransform.LocalScale = Vector3.one;
    }

    // a game begins: the new-game button rests, the game is counted and named in the title
    private void OnStartingGame()
    {
        SetNewGameButtonEffect(false);
        GamesBegun++;
        // the next frame names the new game in the window's title, even when the table is at rest by then
        Engine.Current?.WakeIn(0);
        if (Tracing) Log.Info("game begins: deal " + Data.RandomDealNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + (Data.Continue ? ", resumed" : ""));
    }

    private static void OnFirstGameCounted() => StatisticsData.Instance.AddPlayCount();

    // the win sequence: booked, the banner blinks, the win panel after 1.5 s
    private void OnGameWon()
    {
        WinBooking.Book();
        StartRoutine(ShowWinTextAnimation());
        StartRoutine(WaitForWin(1.5f));
    }

    /// <summary>The banner blinks at 0.2 s steps and is hidden for good after the last blink.</summary>
    public IEnumerator ShowWinTextAnimation()
    {
        yield return new Wait(0.2f);
        if (showwinTextCount < 0)
        {
            WinText.Node.SetActive(false);
            yield break;
        }
        showwinTextCount--;
        WinText.Node.SetActive(!WinText.Node.ActiveSelf);
        StartRoutine(ShowWinTextAnimation());
    }

    /// <summary>After the win's pause the table is finished and the win panel opens.</summary>
    public IEnumerator WaitForWin(float time)
    {
        yield return new Wait(time);
        MaskForWin.Enabled = false;
        Game.SetStatus(GameStatus.Clear);
        OpenPanel(Data.DailyGame ? TablePanels.DailyWinPanelPath : TablePanels.WinPanelPath);
    }
}
