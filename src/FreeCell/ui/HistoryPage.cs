using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The statistics panel's second page: the win rate over the last 10 and 50 games as two lines, the time and
/// moves of the won games as points with the best marked, a strip of the last 100 results, and a table of the
/// last 20 games whose rows replay their deal. Built afresh for each orientation: in portrait the charts stand
/// above the table, in landscape beside it.
/// </summary>
internal static class HistoryPage
{
    public const string CardName = "HistoryCard";

    public static readonly Color Plot = Color.FromBytes(236, 240, 243);
    public static readonly Color Grid = Color.FromBytes(204, 211, 217);
    public static readonly Color Rate10 = PanelKit.Accent;
    public static readonly Color Rate50 = Color.FromBytes(40, 104, 186);
    public static readonly Color TimePoint = Color.FromBytes(222, 130, 30);
    public static readonly Color MovesPoint = Color.FromBytes(40, 104, 186);
    public static readonly Color BestMark = PanelKit.Warning;
    public static readonly Color WonCell = PanelKit.Accent;
    public static readonly Color LostCell = PanelKit.Warning;
    public static readonly Color AbandonedCell = Color.FromBytes(236, 168, 60);
    public static readonly Color DemoCell = Color.FromBytes(150, 160, 170);

    private static string T(string key) => LanguageService.Instance.GetFromFileWithourArgs(PanelKit.UiGroup, key);

    /// <summary>The page's card under the panel's root, for the history as it is now.</summary>
    public static Node Build(Node root, StatisticsPanel panel, IReadOnlyList<GameHistoryEntry> games, bool landscape)
    {
        float width = landscape ? 1220 : 680, height = landscape ? 690 : 1180;
        var card = PanelKit.Card(root, CardName, width, height);
        // built hidden: the fixed captions take their language as the card appears, their keys set by then
        card.SetActive(false);
        PanelKit.Header(card, "Statistics.History", "History");
        PanelKit.Close(card, () => panel.OnClick(0));

        // the charts' column, and the table's: one above the other, or side by side
        float chartsX = landscape ? -300 : 0, chartsTop = height / 2 - 110, chartWidth = landscape ? 560 : 600;
        float tableX = landscape ? 300 : 0, tableTop = landscape ? chartsTop : chartsTop - 450, tableWidth = landscape ? 570 : 600;

        float y = chartsTop;
        Title(card, "WinRateTitle", T("History.WinRate"), chartsX, y, chartWidth);
        Legend(card, chartsX + chartWidth / 2, y, (T("History.Last10"), Rate10), (T("History.Last50"), Rate50));
        y -= 22;
        WinRate(Chart(card, "WinRateChart", chartsX, y - 70, chartWidth, 140), games);
        y -= 170;

        var (points, bestTime, bestMoves) = HistoryCharts.WonGames(games);
        float half = (chartWidth - 20) / 2;
        Title(card, "WonTimeTitle", T("History.WonGames") + " · " + T("History.Time"), chartsX - half / 2 - 10, y, half);
        Title(card, "WonMovesTitle", T("History.WonGames") + " · " + T("History.Moves"), chartsX + half / 2 + 10, y, half);
        y -= 22;
        var times = points.Select(p => p.Time).ToArray();
        var moves = points.Select(p => p.Moves).ToArray();
        Points(Chart(card, "WonTimeChart", chartsX - half / 2 - 10, y - 60, half, 120), times, bestTime, TimePoint);
        Points(Chart(card, "WonMovesChart", chartsX + half / 2 + 10, y - 60, half, 120), moves, bestMoves, MovesPoint);
        y -= 130;
        // beneath the points: the top of each plot's scale (its bottom is 0), and the mark of the best
        Scale(card, "WonTimeTop", points.Length == 0 ? "" : "0 – " + TimeText.Clock(Top(times), false), chartsX - half - 10, y, half);
        Scale(card, "WonMovesTop", points.Length == 0 ? "" : "0 – " + Top(moves).ToString(System.Globalization.CultureInfo.InvariantCulture), chartsX + 10, y, half);
        Legend(card, chartsX + chartWidth / 2, y, (T("History.BestMark"), BestMark));
        y -= 30;

        Title(card, "StripTitle", T("History.Strip"), chartsX, y, chartWidth);
        Legend(card, chartsX + chartWidth / 2, y, (T("History.Won"), WonCell), (T("History.Lost"), LostCell),
            (T("History.Abandoned"), AbandonedCell), (T("History.Demo"), DemoCell));
        y -= 22;
        StripChart(Chart(card, "StripChart", chartsX, y - 16, chartWidth, 32), HistoryCharts.Strip(games));

        Rows(card, panel, games, tableX, tableTop, tableWidth);

        PanelKit.Pill(card, "TotalsButton", "btn_grey", "Statistics.Totals", "Totals", 260, -height / 2 + 56, () =>
        {
            panel.PlayBtnClick();
            panel.ShowPage(0);
        }, 68,
            x: landscape ? chartsX : 0, fontSize: 30);
        card.SetActive(true);
        return card;
    }

    private static int Top(int[] values) => values.Length == 0 ? 0 : values.Max();

    private static void Title(Node card, string name, string text, float x, float y, float width) =>
        PanelKit.Text(card, name, text, 21, PanelKit.Ink, bold: true, align: TextAlign.MiddleLeft, width: width, height: 26, x: x, y: y);

    private static void Scale(Node card, string name, string text, float left, float y, float width) =>
        PanelKit.Text(card, name, text, 16, PanelKit.SoftInk, align: TextAlign.MiddleLeft, width: width, height: 22, x: left + width / 2, y: y);

    /// <summary>Small coloured keys at the right end of a title row, the last one rightmost.</summary>
    private static void Legend(Node card, float right, float y, params (string Text, Color Color)[] keys)
    {
        float x = right;
        for (int k = keys.Length - 1; k >= 0; k--)
        {
            var label = PanelKit.Text(card, "Legend" + k, keys[k].Text, 17, PanelKit.SoftInk, align: TextAlign.MiddleRight,
                width: 132, height: 24, x: x - 60, y: y);
            float textWidth = Math.Min(120, keys[k].Text.Length * 9.5f + 4);
            var swatch = new Node("Swatch" + k, card) { LocalPosition = new Vector3(x - textWidth - 14, y) };
            swatch.Size = new Vector2(18, 6);
            var g = swatch.AddComponent<ChartGraphic>();
            g.Rect(0, 0, 18, 6, keys[k].Color);
            x -= textWidth + 34;
            _ = label;
        }
    }

    private static ChartGraphic Chart(Node card, string name, float x, float y, float width, float height)
    {
        var node = new Node(name, card) { LocalPosition = new Vector3(x, y) };
        node.Size = new Vector2(width, height);
        var chart = node.AddComponent<ChartGraphic>();
        chart.Rect(0, 0, width, height, Plot);
        return chart;
    }

    /// <summary>The two rolling rates as lines over the plot, with the half-way mark.</summary>
    public static void WinRate(ChartGraphic chart, IReadOnlyList<GameHistoryEntry> games)
    {
        var size = chart.Node.Size;
        float w = size.x, h = size.y, pad = 6;
        chart.Rect(0, h / 2 - 0.5f, w, h / 2 + 0.5f, Grid);
        foreach (var (window, color) in new[] { (50, Rate50), (10, Rate10) })
        {
            var rates = HistoryCharts.RollingWinRate(games, window);
            if (rates.Length == 0) continue;
            float X(int i) => rates.Length == 1 ? w / 2 : pad + i * (w - 2 * pad) / (rates.Length - 1);
            float Y(float r) => pad + r * (h - 2 * pad);
            if (rates.Length == 1) chart.Rect(X(0) - 3, Y(rates[0]) - 3, X(0) + 3, Y(rates[0]) + 3, color);
            for (int i = 1; i < rates.Length; i++) chart.Stroke(X(i - 1), Y(rates[i - 1]), X(i), Y(rates[i]), 2.5f, color);
        }
    }

    /// <summary>One point a won game, left to right oldest first, from 0 at the bottom to the largest at the top; the best ringed.</summary>
    public static void Points(ChartGraphic chart, int[] values, int best, Color color)
    {
        var size = chart.Node.Size;
        float w = size.x, h = size.y, pad = 8;
        if (values.Length == 0) return;
        int top = Math.Max(1, values.Max());
        float X(int i) => values.Length == 1 ? w / 2 : pad + i * (w - 2 * pad) / (values.Length - 1);
        float Y(int v) => pad + (float)v / top * (h - 2 * pad);
        for (int i = 0; i < values.Length; i++) chart.Rect(X(i) - 2.5f, Y(values[i]) - 2.5f, X(i) + 2.5f, Y(values[i]) + 2.5f, color);
        if (best >= 0) chart.Ring(X(best), Y(values[best]), 7, 2, BestMark);
    }

    public static Color CellColor(GameResult result) => result switch
    {
        GameResult.Won => WonCell,
        GameResult.Lost => LostCell,
        GameResult.Abandoned => AbandonedCell,
        _ => DemoCell,
    };

    /// <summary>One cell a game, oldest on the left, in room for all 100.</summary>
    public static void StripChart(ChartGraphic chart, GameResult[] strip)
    {
        var size = chart.Node.Size;
        float cell = size.x / HistoryCharts.StripSpan;
        for (int i = 0; i < strip.Length; i++)
            chart.Rect(i * cell + 0.5f, 3, (i + 1) * cell - 0.5f, size.y - 3, CellColor(strip[i]));
    }

    private static readonly float[] ColumnShares = { 0.22f, 0.17f, 0.15f, 0.13f, 0.16f, 0.17f };

    /// <summary>The table: a header, then one row a game, newest first; each row a button that replays its deal.</summary>
    private static void Rows(Node card, StatisticsPanel panel, IReadOnlyList<GameHistoryEntry> games, float x, float top, float width)
    {
        PanelKit.Text(card, "TableTitle", T("History.Table"), 21, PanelKit.Ink, bold: true, align: TextAlign.MiddleLeft, width: width, height: 26, x: x, y: top);
        var rows = HistoryCharts.LastGames(games, T);
        const float rowHeight = 21, step = 22;
        float y = top - 30;
        Cells(card, "HeaderRow", x, y, width, rowHeight, new[] { T("History.Date"), T("History.Deal"), T("History.Result"), T("History.Moves"), T("History.Time"), T("History.Score") }, bold: true);
        if (rows.Length == 0)
            PanelKit.Text(card, "EmptyText", T("History.Empty"), 22, PanelKit.SoftInk, width: width, height: 40, x: x, y: y - 60);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var node = Cells(card, "HistoryRow" + i, x, y - (i + 1) * step, width, rowHeight,
                new[] { row.Date, row.Deal, row.Result, row.Moves, row.Time, row.Score }, bold: false, back: i % 2 == 0);
            var button = node.AddComponent<Button>();
            var game = row.Game;
            button.AddListener(() => panel.Replay(game));
        }
    }

    private static Node Cells(Node card, string name, float x, float y, float width, float height, string[] texts, bool bold, bool back = false)
    {
        var node = new Node(name, card) { LocalPosition = new Vector3(x, y) };
        node.Size = new Vector2(width, height);
        var image = PanelKit.Picture(node, "white");
        image.Color = back ? Plot : Color.white.WithAlpha(0.01f);
        float left = -width / 2;
        for (int c = 0; c < texts.Length; c++)
        {
            float w = ColumnShares[c] * width;
            PanelKit.Text(node, "Cell" + c, texts[c], 17, bold ? PanelKit.SoftInk : PanelKit.Ink, bold: bold,
                align: TextAlign.MiddleCenter, width: w - 4, height: height, x: left + w / 2);
            left += w;
        }
        return node;
    }
}
