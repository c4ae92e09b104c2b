using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// "How to play FreeCell": the rules in a few lines (goal, moves, free cells, how many cards move at
/// once, foundations, scoring, undo), opened from the list of keys; the back key or its close button
/// goes back to the list.
/// </summary>
public sealed class HowToPlayPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/HowToPlayPanel";
    public const string BackKeyName = "HowToPlayPanel";

    public Image? MaskImage;
    public Node? PanelTransform;

    /// <summary>Each section: its heading's key and English, its text's key and English.</summary>
    public static readonly (string HeadKey, string Head, string TextKey, string Text)[] Sections =
    {
        ("Rules.GoalHead", "Goal", "Rules.Goal", "Build the four foundations up by suit, from the ace to the king: all 52 cards there wins."),
        ("Rules.MovesHead", "Moves", "Rules.Moves", "Move the top card of a column onto a card one rank higher of the other colour (a red 7 onto a black 8), or into an empty column."),
        ("Rules.CellsHead", "Free cells", "Rules.Cells", "Each of the four free cells holds one card until you play it on."),
        ("Rules.RunsHead", "Runs", "Rules.Runs", "A run in sequence moves at once when there is room for it: one card more than the empty free cells, doubled for each empty column."),
        ("Rules.FoundationsHead", "Foundations", "Rules.Foundations", "Drag a card up, click it, or press C (or double-click the table) to send up every card that can go."),
        ("Rules.ScoreHead", "Scoring", "Rules.Score", "10 points for each card sent up, 10 lost for one taken back, 5 for each undo; a win adds 1,000,000 divided by the seconds played."),
        ("Rules.UndoHead", "Undo", "Rules.Undo", "Undo (Ctrl+Z) takes back as many moves as you like, Redo (Ctrl+Y) makes them again."),
    };

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform);
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        if (index == 0) Hide();
    }

    protected override string BackKey => BackKeyName;

    /// <summary>Opens the rules unless they are open already.</summary>
    public static void Open()
    {
        if (BackKeyManager.Instance?.ExistKey(BackKeyName) == true) return;
        Engine.Current?.Resources.Instantiate(TemplatePath);
    }

    private const float Width = 680, HeadWidth = 150, TextWidth = 470, FontSize = 22, LineHeight = 27;

    /// <summary>About how many lines a text takes in its column (a wide Chinese character nearly its size, others a little under half of it).</summary>
    private static int Lines(string text)
    {
        float w = 0;
        foreach (char c in text) w += c >= 0x2E80 ? FontSize * 0.88f : FontSize * 0.47f;
        return Math.Max(1, (int)Math.Ceiling(w / (TextWidth - 10)));
    }

    internal static Node Build()
    {
        var texts = LanguageService.Instance;
        var shown = Sections.Select(s => (s.HeadKey, Head: texts.GetFromFile(PanelKit.UiGroup, s.HeadKey, s.Head),
            s.TextKey, Text: texts.GetFromFile(PanelKit.UiGroup, s.TextKey, s.Text))).ToList();
        var heights = shown.Select(s => Lines(s.Text) * LineHeight + 8).ToList();
        float height = PanelKit.HeaderHeight + 26 + heights.Sum() + 22;
        var (root, panel, mask, card) = PanelKit.Dialog<HowToPlayPanel>("HowToPlayPanel", Width, height, "Rules.Title", "How to play FreeCell");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));
        float y = height / 2 - PanelKit.HeaderHeight - 18;
        for (int i = 0; i < shown.Count; i++)
        {
            float h = heights[i], mid = y - h / 2;
            var head = PanelKit.Text(card, "Head" + i, shown[i].Head, FontSize, PanelKit.Accent, bold: true, TextAlign.UpperRight,
                width: HeadWidth, height: h, y: mid - 4, x: -Width / 2 + 20 + HeadWidth / 2);
            PanelKit.Localize(head, shown[i].HeadKey);
            var text = PanelKit.Text(card, "Text" + i, shown[i].Text, FontSize, PanelKit.Ink, align: TextAlign.UpperLeft,
                width: TextWidth, height: h, y: mid - 4, x: -Width / 2 + 20 + HeadWidth + 16 + TextWidth / 2);
            PanelKit.Localize(text, shown[i].TextKey);
            y -= h;
        }
        return root;
    }
}
