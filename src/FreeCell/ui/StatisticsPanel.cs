using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>
/// The player's lifetime statistics: games played, won (with the share of wins) and lost, the bests, the
/// total play time and the current winning streak. A reset button asks first, in <see cref="ResetDataPanel"/>.
/// </summary>
public sealed class StatisticsPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/StatisticsPanel";
    public const string BackKeyName = "StatisticsPanel";

    public Node? PanelTransform;
    public Image? MaskImage;

    public Label? GameCountText1;
    public Label? WinText1;
    public Label? LostText1;
    public Label? TimeText1;
    public Label? MoveText1;
    public Label? ScoreText1;
    public Label? TotalTimeText;
    public Label? WinStreakText1;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        Refresh();
        RegisterBackKey();
        RegisterRotateCallBack();
        // the advertising banner would be asked for here; there is no advertising service
    }

    /// <summary>Fills the labels from the statistics; also what a confirmed reset calls to redraw them.</summary>
    public void Refresh()
    {
        var stats = StatisticsData.Instance;
        // the game on the table counts as played but is neither won nor lost yet
        int lost = stats.PlayCounts - stats.WonCounts;
        if (GameData.Instance.GameStatus == GameStatus.Playing) lost--;
        if (lost < 0) lost = 0;
        // daily challenges are won without being counted as started: never show more wins than games
        if (stats.PlayCounts < stats.WonCounts) stats.PlayCounts = stats.WonCounts;

        int played = stats.WonCounts + lost;
        string won = Number(stats.WonCounts);
        if (played != 0)
        {
            // a whole per cent, a half rounded up (the number formatter alone would round 12.5 to 12)
            float share = (float)stats.WonCounts / played * 100f;
            float whole = MathF.Round(share, MidpointRounding.AwayFromZero);
            won = string.Format(CultureInfo.InvariantCulture, "{0} ({1}%)", won, whole.ToString("F0", CultureInfo.InvariantCulture));
        }

        SetText(GameCountText1, Number(played));
        SetText(WinText1, won);
        SetText(LostText1, Number(lost));
        SetText(TimeText1, TimeText.Clock(stats.BestTime, false));
        SetText(MoveText1, Number(stats.BestStep));
        SetText(ScoreText1, Number(stats.HighScore));
        SetText(TotalTimeText, TimeText.Clock(stats.TotalTime, false));
        SetText(WinStreakText1, Number(stats.WinStreak));
    }

    /// <summary>The page shown: 0 the totals, 1 the history with its charts.</summary>
    public int Page { get; private set; }

    /// <summary>The history page's card while it is shown.</summary>
    public Node? HistoryCard { get; private set; }

    /// <summary>Shows the totals (0) or the history (1), built from the history as it is now.</summary>
    public void ShowPage(int page)
    {
        Page = page;
        if (HistoryCard != null)
        {
            HistoryCard.Destroy();
            HistoryCard = null;
        }
        PanelTransform?.SetActive(page == 0);
        if (page == 1)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            HistoryCard = HistoryPage.Build(Node, this, GameRecords.Current.History.Games, ScreenOrientation.IsLandscape);
            Log.Info("history page built in " + clock.Elapsed.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture) + " ms");
        }
        else Refresh();
    }

    public override void ScreenRotationOnOnScreenRotateChange()
    {
        base.ScreenRotationOnOnScreenRotateChange();
        // the history page is laid out for the orientation
        if (Page == 1 && HistoryCard != null) ShowPage(1);
    }

    /// <summary>A row of the history's table: its deal again, as a new game (a daily challenge's as that day's).</summary>
    public void Replay(GameHistoryEntry game)
    {
        PlayBtnClick();
        Hide();
        if (game.IsDaily && DateTime.TryParseExact(game.Daily, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            PanelLinks.DailyDeal(game.Deal, day);
        else
        {
            PanelLinks.Deal(game.Deal);
            StatisticsData.Instance.AddPlayCount();
        }
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        switch (index)
        {
            case 0:
                Hide();
                break;
            case 1:
                // the question opens above this panel, which stays open and is redrawn after a reset
                var node = Engine.Current?.Resources.Instantiate(ResetDataPanel.TemplatePath);
                var reset = node?.GetComponent<ResetDataPanel>();
                if (reset != null) reset.ResetDataAction = Refresh;
                break;
        }
    }

    protected override string BackKey => BackKeyName;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    internal static Node Build()
    {
        var root = PanelKit.Root("StatisticsPanel");
        var panel = root.AddComponent<StatisticsPanel>();
        panel.MaskImage = PanelKit.Mask(root);
        // tall enough for eight rows and the reset button, short enough for the 720 units of landscape
        var card = PanelKit.Card(root, "PanelTransform", 620, 680);
        panel.PanelTransform = card;
        PanelKit.Header(card, "Statistics.Title", "Statistics");
        PanelKit.Close(card, () => panel.OnClick(0));

        // one soft row per value, caption on the left and the number on the right, in three groups:
        // the games, the bests, and the totals
        const float rowWidth = 540, rowHeight = 46, firstRowY = 202, rowStep = 50, groupGap = 14;
        int row = 0, group = 0;
        Label Row(string name, string key, string caption)
        {
            var back = new Node(name + "Row", card) { LocalPosition = new Vector3(0, firstRowY - row * rowStep - group * groupGap) };
            back.Size = new Vector2(rowWidth, rowHeight);
            PanelKit.Picture(back, "panel_row", ImageType.Sliced).RaycastTarget = false;
            var captionLabel = PanelKit.Text(back, "Caption", caption, 28, PanelKit.SoftInk, align: TextAlign.MiddleLeft,
                width: 290, height: rowHeight, x: -rowWidth / 2 + 18 + 145);
            PanelKit.Localize(captionLabel, key);
            row++;
            return PanelKit.Text(back, name, "0", 30, PanelKit.Ink, bold: true, align: TextAlign.MiddleRight,
                width: 220, height: rowHeight, x: rowWidth / 2 - 18 - 110);
        }

        panel.GameCountText1 = Row("GameCountText1", "Statistics.GamesPlayed", "Games Played");
        panel.WinText1 = Row("WinText1", "Statistics.GamesWon", "Games Won");
        panel.LostText1 = Row("LostText1", "Statistics.GamesLost", "Games Lost");
        group++;
        panel.TimeText1 = Row("TimeText1", "Statistics.BestTime", "Best Time");
        panel.MoveText1 = Row("MoveText1", "Statistics.FewestMoves", "Fewest Moves");
        panel.ScoreText1 = Row("ScoreText1", "Statistics.HighScore", "High Score");
        group++;
        panel.TotalTimeText = Row("TotalTimeText", "Statistics.TotalTime", "Total Time Played");
        panel.WinStreakText1 = Row("WinStreakText1", "Statistics.WinStreak", "Current Win Streak");

        PanelKit.Pill(card, "ResetButton", "btn_orange", "Statistics.Reset", "Reset", 260, -264, () => panel.OnClick(1), 80, x: -140, fontSize: 34);
        PanelKit.Pill(card, "HistoryButton", "btn_green", "Statistics.History", "History", 260, -264, () => { panel.PlayBtnClick(); panel.ShowPage(1); }, 80, x: 140, fontSize: 34);
        return root;
    }
}
