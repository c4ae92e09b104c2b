using System.Collections;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// What both win panels show: this game's score, moves and time beside the best ones on soft rows, and the
/// "New Record!" badge that drops in over the card's top left corner.
/// </summary>
internal static class WinResults
{
    /// <summary>Where the two columns stand on a win panel's card.</summary>
    internal readonly record struct Layout(float CaptionY, float CaptionSize, float CaptionHeight, float RowsTop, float RowStep, float RowHeight);

    /// <summary>The six result labels, this game's then the best, each score, moves, time.</summary>
    internal readonly record struct Labels(Label YourScore, Label YourMoves, Label YourTime, Label BestScore, Label BestMoves, Label BestTime);

    private const float ColumnX = 150;

    /// <summary>Builds the captions and the six rows on the card; <paramref name="bestMovesName"/> names the best moves' label.</summary>
    internal static Labels Build(Node card, Layout at, string bestMovesName)
    {
        var thisGame = PanelKit.Text(card, "ThisGameCaption", "This Game", at.CaptionSize, PanelKit.Accent, bold: true, width: 270, height: at.CaptionHeight, y: at.CaptionY, x: -ColumnX);
        PanelKit.Localize(thisGame, "WinPanel.ThisGame");
        var best = PanelKit.Text(card, "BestCaption", "Best", at.CaptionSize, PanelKit.Accent, bold: true, width: 270, height: at.CaptionHeight, y: at.CaptionY, x: ColumnX);
        PanelKit.Localize(best, "WinPanel.Best");

        Label Cell(string name, float x, int row)
        {
            var back = new Node(name + "Row", card) { LocalPosition = new Vector3(x, at.RowsTop - row * at.RowStep) };
            back.Size = new Vector2(276, at.RowHeight);
            PanelKit.Picture(back, "panel_row", ImageType.Sliced).RaycastTarget = false;
            return PanelKit.Text(back, name, "", 30, PanelKit.Ink, bold: row == 0, width: 256, height: at.RowHeight - 6);
        }

        return new Labels(
            Cell("YourScoreText", -ColumnX, 0), Cell("YourMoveText", -ColumnX, 1), Cell("YourTimeText", -ColumnX, 2),
            Cell("BestScoreText", ColumnX, 0), Cell(bestMovesName, ColumnX, 1), Cell("BestTimeText", ColumnX, 2));
    }

    /// <summary>Writes this game's results and the best ones into the labels a panel kept (any may be missing).</summary>
    internal static void Fill(Label? yourScore, Label? yourMoves, Label? yourTime, Label? bestScore, Label? bestMoves, Label? bestTime)
    {
        var game = GameData.Instance;
        var stats = StatisticsData.Instance;
        var texts = LanguageService.Instance;
        string score = texts.GetFromFileWithourArgs("UI", "Play.Score");
        string moves = texts.GetFromFileWithourArgs("UI", "Play.Moves");
        string time = texts.GetFromFileWithourArgs("UI", "Play.Time");
        Set(yourScore, score + Number(game.GameScore));
        Set(yourMoves, moves + Number(game.GameStep));
        Set(yourTime, time + TimeText.Clock(game.PlayTotalTime, true));
        Set(bestScore, score + Number(stats.HighScore));
        Set(bestMoves, moves + Number(stats.BestStep));
        Set(bestTime, time + TimeText.Clock(stats.BestTime, true));
    }

    /// <summary>The record badge at <paramref name="y"/> over the card's left corner, hidden until a record drops it in.</summary>
    internal static Image Badge(Node card, float y)
    {
        var badge = new Node("RecordImage", card) { LocalPosition = new Vector3(-258, y) };
        badge.Size = new Vector2(150, 150);
        var badgeImage = PanelKit.Picture(badge, "record_badge");
        badgeImage.RaycastTarget = false;
        var badgeText = PanelKit.Text(badge, "Text", "New Record!", 19, Color.FromBytes(150, 86, 10), bold: true, width: 96, height: 56, y: 12);
        PanelKit.Localize(badgeText, "WinPanel.NewRecord");
        badge.LocalEulerAngles = new Vector3(0, 0, 12);
        badge.SetActive(false);
        return badgeImage;
    }

    /// <summary>The badge drops in: five times its size, shrinking to normal after half a second.</summary>
    internal static IEnumerator DropBadge(Node badge)
    {
        var normal = badge.LocalScale;
        badge.LocalScale = normal * 5;
        yield return new Wait(0.5f);
        badge.SetActive(true);
        badge.ScaleTo(normal, 0.5f).SetEase(Ease.InOutQuint).OnComplete(() => Log.Info("record badge in place"));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
