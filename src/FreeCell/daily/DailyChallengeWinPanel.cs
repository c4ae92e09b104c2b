using System.Collections;
using System.Globalization;
using FreeCell.Platform;

namespace FreeCell;

/// <summary>
/// Shown after a daily challenge is won: the booked win's score, moves and time beside the bests, the crown
/// (with its jewel for a day solved on the day), and the ways on: the calendar, where a first solution's crown
/// flies into its day, a new ordinary game, or the empty table.
/// </summary>
public sealed class DailyChallengeWinPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/DailyChallengeWinPanel";
    public const string BackKeyName = "DailyChallengeWinPanel";

    private static DailyChallengeWinPanel? _instance;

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

    static DailyChallengeWinPanel() => ProcessStatics.Register(() => _instance = null);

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
        var booked = WinBooking.TakeOrBook();

        if (RecordImage != null)
        {
            RecordImage.Node.SetActive(false);
            if (booked.Record) StartRoutine(RecordBadge(RecordImage.Node));
        }

        var stats = StatisticsData.Instance;
        var texts = LanguageService.Instance;
        string score = texts.GetFromFileWithourArgs("UI", "Play.Score");
        string moves = texts.GetFromFileWithourArgs("UI", "Play.Moves");
        string time = texts.GetFromFileWithourArgs("UI", "Play.Time");
        SetText(YourScoreText, score + Number(game.GameScore));
        SetText(YourMoveText, moves + Number(game.GameStep));
        SetText(YourTimeText, time + GameHelper.CaculateTime(game.PlayTotalTime, true));
        SetText(BestScoreText, score + Number(stats.HighScore));
        SetText(BestMoveText, moves + Number(stats.BestStep));
        SetText(BestTimeText, time + GameHelper.CaculateTime(stats.BestTime, true));

        // a full-screen advertisement could be offered here; there is no advertising service
        adShow = false;
        if (booked.DayRecorded)
        {
            showSuccessEffect = booked.FirstSolution;
            if (booked.DayState == 2) RubyImage?.Node.SetActive(false);
        }
        RegisterBackKey();
    }

    private static IEnumerator RecordBadge(Node badge)
    {
        var normal = badge.LocalScale;
        badge.LocalScale = normal * 5;
        yield return new Wait(0.5f);
        badge.SetActive(true);
        badge.ScaleTo(normal, 0.5f).SetEase(Ease.InOutQuint);
    }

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
                    AlertPanel.Instance?.Show(AlertPanelDesc.DailyNetError);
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
                PanelLinks.BeginGame(GameStart.Deal(Rng.Range(0, PanelLinks.RandomDealLimit), showAds: !adShow));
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

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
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

        const float columnX = 150, rowsTop = 30, rowStep = 76;
        var thisGame = PanelKit.Text(card, "ThisGameCaption", "This Game", 28, PanelKit.Accent, bold: true, width: 270, height: 40, y: 88, x: -columnX);
        PanelKit.Localize(thisGame, "WinPanel.ThisGame");
        var best = PanelKit.Text(card, "BestCaption", "Best", 28, PanelKit.Accent, bold: true, width: 270, height: 40, y: 88, x: columnX);
        PanelKit.Localize(best, "WinPanel.Best");

        Label Cell(string name, float x, int row)
        {
            var back = new Node(name + "Row", card) { LocalPosition = new Vector3(x, rowsTop - row * rowStep) };
            back.Size = new Vector2(276, 66);
            PanelKit.Picture(back, "panel_row", ImageType.Sliced).RaycastTarget = false;
            return PanelKit.Text(back, name, "", 30, PanelKit.Ink, bold: row == 0, width: 256, height: 60);
        }

        panel.YourScoreText = Cell("YourScoreText", -columnX, 0);
        panel.YourMoveText = Cell("YourMoveText", -columnX, 1);
        panel.YourTimeText = Cell("YourTimeText", -columnX, 2);
        panel.BestScoreText = Cell("BestScoreText", columnX, 0);
        panel.BestMoveText = Cell("BestMoveText", columnX, 1);
        panel.BestTimeText = Cell("BestTimeText", columnX, 2);

        PanelKit.Pill(card, "ContinueButton", "btn_green", "DailyWin.Continue", "Continue", 270, -255, () => panel.OnClick(1), 88, -144);
        PanelKit.Pill(card, "NewGameButton", "btn_blue", "DailyWin.NewGame", "New Game", 270, -255, () => panel.OnClick(2), 88, 144);

        var badge = new Node("RecordImage", card) { LocalPosition = new Vector3(-258, 300) };
        badge.Size = new Vector2(150, 150);
        var badgeImage = PanelKit.Picture(badge, "record_badge");
        badgeImage.RaycastTarget = false;
        var badgeText = PanelKit.Text(badge, "Text", "New Record!", 19, Color.FromBytes(150, 86, 10), bold: true, width: 96, height: 56, y: 12);
        PanelKit.Localize(badgeText, "WinPanel.NewRecord");
        badge.LocalEulerAngles = new Vector3(0, 0, 12);
        panel.RecordImage = badgeImage;
        badge.SetActive(false);
        return root;
    }
}
