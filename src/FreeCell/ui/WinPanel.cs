using System.Collections;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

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
    /// <summary>The solver's moves for the deal, once its search is done.</summary>
    public WinParLine? Par;
    /// <summary>An advertisement was shown when the panel opened (never, without an advertising service).</summary>
    public bool adShow;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        var stats = StatisticsData.Instance;
        var game = GameData.Instance;
        // booked when the last card landed
        bool record = PanelLinks.Table?.TakeWin().Record ?? false;

        WinResults.Fill(YourScoreText, YourMoveText, YourTimeText, BestScoreText, BestStepText, BestTimeText);

        if (RecordImage != null)
        {
            RecordImage.Node.SetActive(false);
            if (record) StartRoutine(WinResults.DropBadge(RecordImage.Node));
        }

        // an advertisement would be offered once the player is past the first games; none exists here
        adShow = false;

        RegisterBackKey();
        RegisterRotateCallBack();
        Par?.Show(game.RandomDealNumber, Node);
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
                PanelLinks.Deal(Rng.Range(0, PanelLinks.RandomDealLimit), showAds: !adShow);
                StatisticsData.Instance.AddPlayCount();
                break;
        }
    }

    protected override string BackKey => BackKeyName;

    internal static Node Build()
    {
        var (root, panel, _, card) = PanelKit.Dialog<WinPanel>("WinPanel", 640, 600, "WinPanel.Title", "Well Done!");
        PanelKit.Close(card, () => panel.OnClick(0));

        // two columns of results on soft rows: this game on the left, the best on the right
        var results = WinResults.Build(card, new WinResults.Layout(172, 30, 44, 108, 82, 70), "BestStepText");
        (panel.YourScoreText, panel.YourMoveText, panel.YourTimeText) = (results.YourScore, results.YourMoves, results.YourTime);
        (panel.BestScoreText, panel.BestStepText, panel.BestTimeText) = (results.BestScore, results.BestMoves, results.BestTime);

        PanelKit.Pill(card, "NewGameButton", "btn_green", "WinPanel.NewGame", "New Game", 400, -188, () => panel.OnClick(1));

        // the solver's par, beneath this game's moves and time when it is known
        panel.Par = WinParLine.Build(card, -112);

        // the badge hangs over the top left corner of the card
        panel.RecordImage = WinResults.Badge(card, 282);
        return root;
    }
}
