using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The list of the game's keys (F1 or ?); the back key or its close button closes it.</summary>
public sealed class KeysPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/KeysPanel";
    public const string BackKeyName = "KeysPanel";

    public Image? MaskImage;
    public Node? PanelTransform;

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
        else if (index == 1) HowToPlayPanel.Open();
    }

    protected override string BackKey => BackKeyName;

    /// <summary>Opens the list unless it is open already.</summary>
    public static void Open()
    {
        // With no key manager the comparison with true fails, so the list is still opened.
        if (BackKeyManager.Instance?.ExistKey(BackKeyName) == true) return;
        Engine.Current?.Resources.Instantiate(TemplatePath);
    }

    internal static Node Build()
    {
        const float width = 660, rulesRow = 84;
        var lines = PanelLinks.Table?.Keys() ?? [];
        // the rows close up as keys are added, so the list and its rules button stay within a landscape screen
        float rowHeight = MathF.Min(32, (700 - PanelKit.HeaderHeight - 30 - 28 - rulesRow) / Math.Max(1, lines.Count));
        float height = PanelKit.HeaderHeight + 30 + lines.Count * rowHeight + 28 + rulesRow;
        var (root, panel, mask, card) = PanelKit.Dialog<KeysPanel>("KeysPanel", width, height, "Keys.Title", "Keys");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));
        float top = height / 2 - PanelKit.HeaderHeight - 24;
        for (int i = 0; i < lines.Count; i++)
        {
            float y = top - i * rowHeight - rowHeight / 2;
            PanelKit.Text(card, "Keys" + i, lines[i].Keys, 22, PanelKit.Accent, bold: true, TextAlign.MiddleRight, width: 220, height: rowHeight, y: y, x: -200);
            var action = PanelKit.Text(card, "Action" + i, lines[i].Action, 22, PanelKit.Ink, align: TextAlign.MiddleLeft, width: 380, height: rowHeight, y: y, x: 118);
            PanelKit.Localize(action, lines[i].TextKey);
        }
        // the rules of the game, a page of their own above this one
        PanelKit.Pill(card, "RulesButton", "btn_blue", "Rules.Title", "How to play FreeCell", 420, -height / 2 + 20 + rulesRow / 2, () => panel.OnClick(1),
            height: 68, fontSize: 28);
        return root;
    }
}
