using System.Collections;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>
/// Shown after a daily challenge is won: the booked win's score, moves and time beside the bests, the crown
/// (with its jewel for a day solved on the day), and the ways on: the calendar, where a first solution's crown
/// flies into its day, a new ordinary game, or the empty table.
/// </summary>
public sealed class DailyChallengeWinPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/DailyChallengeWinPanel";
    public const string BackKeyName = "DailyChallengeWinPanel";

    private static readonly SessionValue<DailyChallengeWinPanel> Made = new();

    private static DailyChallengeWinPanel? _instance
    {
        get => Made.Peek;
        set => Made.Value = value;
    }

    public Node? PanelTransform;
    public Image? MaskImage;
    public Image? CrownImage;
    public Image? RubyImage;
    public Label? YourScoreText, YourMoveText, YourTimeText;
    public Label? BestScoreText, BestMoveText, BestTimeText;
    public Image? RecordImage;
    public bool adShow;
    /// <summary>This win is the first solution of its day.</summary>
    public bool showSuccessEffect;

    private bool _hidden;


    /// <summary>The panel made last, while it exists.</summary>
    public static DailyChallengeWinPanel? Instance => _instance is { IsDestroyed: false, _hidden: false } p ? p : null;

    protected internal override void Awake() => _instance = this;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        if (MaskImage != null) MaskImage.Color = Color.black.WithAlpha(180f / 255f);
        RegisterRotateCallBack();
        var game = GameData.Instance;
        game.Continue = false;
        // booked when the last card landed, the day with it while the network time was known
        var booked = PanelLinks.Table?.TakeWin() ?? new WonGame(false, false, false, 0);

        if (RecordImage != null)
        {
            RecordImage.Node.SetActive(false);
            if (booked.Record) StartRoutine(WinResults.DropBadge(RecordImage.Node));
        }

        WinResults.Fill(YourScoreText, YourMoveText, YourTimeText, BestScoreText, BestMoveText, BestTimeText);

        // a full-screen advertisement could be offered here; there is no advertising service
        adShow = false;
        if (booked.DayRecorded)
        {
            showSuccessEffect = booked.FirstSolution;
            if (booked.DayState == 2) RubyImage?.Node.SetActive(false);
        }
        Par?.Show(game.RandomDealNumber, Node);
        RegisterBackKey();
    }

    /// <summary>The solver's moves for the day's deal, once its search is done.</summary>
    public WinParLine? Par;

    /// <summary>The buttons: 0 close, 1 continue to the calendar, 2 a new ordinary game.</summary>
    public override void OnClick(int index)
    {
        PlayBtnClick();
        PanelLinks.ClearGame();
        var game = GameData.Instance;
        switch (index)
        {
            case 0:
                Hide();
                break;
            case 1:
                PanelLinks.SetNewGameButtonEffect(true);
                if (TimeManager.Instance is not { SyncSuccess: true })
                {
                    Hide();
                    AlertPanel.Instance?.Show(DailyDateWait.FailureText(TimeManager.Instance));
                    return;
                }
                if (showSuccessEffect)
                {
                    MaskImage?.Node.ColorTo(Color.black, 0.2f);
                    PanelTransform?.MoveYTo(-1500, 0.3f).SetUnscaled();
                }
                else Hide();
                var calendar = DailyChallengePanel.Instance is { IsDestroyed: false } open ? open
                    : Engine.Current?.Resources.Instantiate(DailyChallengePanel.WinPanelTemplatePath)?.GetComponent<DailyChallengePanel>();
                if (calendar == null) return;
                if (showSuccessEffect)
                {
                    HandOverCrown(calendar);
                    calendar.ShowByWinPanel(game.DailyGameTime);
                }
                else calendar.Show(game.DailyGameTime);
                break;
            case 2:
                Hide();
                PanelLinks.Deal(Rng.Range(0, PanelLinks.RandomDealLimit), showAds: !adShow);
                StatisticsData.Instance.AddPlayCount();
                break;
        }
    }

    /// <summary>A copy of the crown (and its jewel) goes to the calendar's own object, where it is on screen now.</summary>
    private void HandOverCrown(DailyChallengePanel calendar)
    {
        if (CrownImage == null) return;
        var source = CrownImage.Node;
        var copy = Copy(source, source.Parent!);
        copy.Name = "CrownImage";
        copy.SetParent(calendar.Node, keepScreenPlace: true);
    }

    private static Node Copy(Node source, Node parent)
    {
        var copy = new Node(source.Name, parent)
        {
            AnchorMin = source.AnchorMin,
            AnchorMax = source.AnchorMax,
            Pivot = source.Pivot,
            SizeDelta = source.SizeDelta,
            LocalPosition = source.LocalPosition,
            LocalScale = source.LocalScale,
            LocalEulerAngles = source.LocalEulerAngles,
        };
        if (source.GetComponent<Image>() is { } image)
        {
            var to = copy.AddComponent<Image>();
            to.Sprite = image.Sprite;
            to.Type = image.Type;
            to.Color = image.Color;
            to.RaycastTarget = false;
        }
        foreach (var child in source.Children)
            if (child.ActiveSelf) Copy(child, copy);
        return copy;
    }

    public override bool OnBackKeyPressed()
    {
        OnClick(1);
        return false;
    }

    protected override string BackKey => BackKeyName;

    /// <summary>Closes: off the back-key stack and the rotation list now, the object a tenth of a second later.</summary>
    public override void Hide()
    {
        if (_hidden) return;
        _hidden = true;
        PanelKit.Trace(this, false);
        UnRegisterRotateCallBack();
        UnRegisterBackKey();
        // the advertising banner would be hidden here
        StartRoutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return new Wait(0.1f);
        DestroyPanel();
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        base.OnDestroy();
    }

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<DailyChallengeWinPanel>("DailyChallengeWinPanel", 640, 690, "DailyWin.Title", "Challenge Solved!");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));

        var crown = new Node("CrownImage", card) { LocalPosition = new Vector3(0, 180) };
        crown.Size = new Vector2(160, 124);
        panel.CrownImage = DailyArt.Picture(crown, "crown");
        panel.CrownImage.RaycastTarget = false;
        var ruby = new Node("RubyImage", crown) { LocalPosition = new Vector3(0, 124 / 2f - 0.56f * 124) };
        ruby.Size = new Vector2(40, 40);
        panel.RubyImage = DailyArt.Picture(ruby, "crown_jewel");
        panel.RubyImage.RaycastTarget = false;

        var results = WinResults.Build(card, new WinResults.Layout(88, 28, 40, 30, 76, 66), "BestMoveText");
        (panel.YourScoreText, panel.YourMoveText, panel.YourTimeText) = (results.YourScore, results.YourMoves, results.YourTime);
        (panel.BestScoreText, panel.BestMoveText, panel.BestTimeText) = (results.BestScore, results.BestMoves, results.BestTime);

        PanelKit.Pill(card, "ContinueButton", "btn_green", "DailyWin.Continue", "Continue", 270, -255, () => panel.OnClick(1), 88, -144);
        PanelKit.Pill(card, "NewGameButton", "btn_blue", "DailyWin.NewGame", "New Game", 270, -255, () => panel.OnClick(2), 88, 144);

        // the solver's par, between the results and the buttons
        panel.Par = WinParLine.Build(card, -184);

        panel.RecordImage = WinResults.Badge(card, 300);
        return root;
    }
}
