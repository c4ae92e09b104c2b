using System.Collections;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Ui;

/// <summary>
/// Shown after an ordinary game is won: books the win, shows this game's score, moves and time beside the
/// best ones, marks a new record, and leads to a new game or back to the empty table.
/// </summary>
public sealed class WinPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/WinPanel";
    public const string BackKeyName = "WinPanel";

    public Label? YourScoreText;
    public Label? YourTimeText;
    public Label? YourMoveText;
    public Label? BestScoreText;
    public Label? BestTimeText;
    public Label? BestStepText;
    public Image? RecordImage;
    /// <summary>An advertisement was shown when the panel opened (never, without an advertising service).</summary>
    public bool adShow;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        var stats = StatisticsData.Instance;
        var game = GameData.Instance;
        bool record = stats.ApplyWin(game);
        Log.Info("win booked: score " + game.GameScore.ToString(CultureInfo.InvariantCulture) + (record ? ", a record" : ", no record"));

        var texts = LanguageService.Instance;
        string score = texts.GetFromFileWithourArgs("UI", "Play.Score");
        string moves = texts.GetFromFileWithourArgs("UI", "Play.Moves");
        string time = texts.GetFromFileWithourArgs("UI", "Play.Time");
        SetText(YourScoreText, score + game.GameScore.ToString(CultureInfo.InvariantCulture));
        SetText(YourMoveText, moves + game.GameStep.ToString(CultureInfo.InvariantCulture));
        SetText(YourTimeText, time + GameHelper.CaculateTime(game.PlayTotalTime, true));
        SetText(BestScoreText, score + stats.HighScore.ToString(CultureInfo.InvariantCulture));
        SetText(BestStepText, moves + stats.BestStep.ToString(CultureInfo.InvariantCulture));
        SetText(BestTimeText, time + GameHelper.CaculateTime(stats.BestTime, true));

        if (RecordImage != null)
        {
            RecordImage.Node.SetActive(false);
            if (record) StartRoutine(RecordBadge(RecordImage.Node));
        }

        // an advertisement would be offered once the player is past the first games; none exists here
        adShow = false;

        RegisterBackKey();
        RegisterRotateCallBack();
    }

    /// <summary>The badge drops in: five times its size, shrinking to normal after half a second.</summary>
    private static IEnumerator RecordBadge(Node badge)
    {
        var normal = badge.LocalScale;
        badge.LocalScale = normal * 5;
        yield return new Wait(0.5f);
        badge.SetActive(true);
        badge.ScaleTo(normal, 0.5f).SetEase(Ease.InOutQuint);
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        Hide();
        PanelLinks.ClearGame();
        switch (index)
        {
            case 0:
                PanelLinks.SetNewGameButtonEffect(true);
                break;
            case 1:
                PanelLinks.BeginGame(GameStart.Deal(Rng.Range(0, PanelLinks.RandomDealLimit), showAds: !adShow));
                StatisticsData.Instance.AddPlayCount();
                break;
        }
    }

    protected override string BackKey => BackKeyName;

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    internal static Node Build()
    {
        var (root, panel, _, card) = PanelKit.Dialog<WinPanel>("WinPanel", 640, 600, "WinPanel.Title", "Well Done!");
        PanelKit.Close(card, () => panel.OnClick(0));

        // two columns of results on soft rows: this game on the left, the best on the right
        const float columnX = 150, rowsTop = 108, rowStep = 82;
        var thisGame = PanelKit.Text(card, "ThisGameCaption", "This Game", 30, PanelKit.Accent, bold: true, width: 270, height: 44, y: 172, x: -columnX);
        PanelKit.Localize(thisGame, "WinPanel.ThisGame");
        var best = PanelKit.Text(card, "BestCaption", "Best", 30, PanelKit.Accent, bold: true, width: 270, height: 44, y: 172, x: columnX);
        PanelKit.Localize(best, "WinPanel.Best");

        Label Cell(string name, float x, int row)
        {
            var back = new Node(name + "Row", card) { LocalPosition = new Vector3(x, rowsTop - row * rowStep) };
            back.Size = new Vector2(276, 70);
            PanelKit.Picture(back, "panel_row", ImageType.Sliced).RaycastTarget = false;
            return PanelKit.Text(back, name, "", 30, PanelKit.Ink, bold: row == 0, width: 256, height: 64);
        }

        panel.YourScoreText = Cell("YourScoreText", -columnX, 0);
        panel.YourMoveText = Cell("YourMoveText", -columnX, 1);
        panel.YourTimeText = Cell("YourTimeText", -columnX, 2);
        panel.BestScoreText = Cell("BestScoreText", columnX, 0);
        panel.BestStepText = Cell("BestStepText", columnX, 1);
        panel.BestTimeText = Cell("BestTimeText", columnX, 2);

        PanelKit.Pill(card, "NewGameButton", "btn_green", "WinPanel.NewGame", "New Game", 400, -188, () => panel.OnClick(1));

        // the badge hangs over the top left corner of the card
        var badge = new Node("RecordImage", card) { LocalPosition = new Vector3(-258, 282) };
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
