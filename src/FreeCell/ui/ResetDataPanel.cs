using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>Asks before the statistics go back to zero; opened from the statistics panel, above it.</summary>
public sealed class ResetDataPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/ResetDataPanel";
    public const string BackKeyName = "ResetDataPanel";

    public Node? PanelTransform;
    public Image? MaskImage;

    /// <summary>Called once after a confirmed reset (the statistics panel redraws itself); set by the opener.</summary>
    public Action? ResetDataAction;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        Hide();
        if (index != 1) return;
        StatisticsData.Instance.Reset();
        // the history behind the charts goes with the totals
        GameRecords.Current.History.Clear();
        var action = ResetDataAction;
        ResetDataAction = null;
        action?.Invoke();
    }

    protected override string BackKey => BackKeyName;

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<ResetDataPanel>("ResetDataPanel", 600, 420, "ResetData.Title", "Reset Statistics");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        var desc = PanelKit.Text(card, "DescText", "All statistics will go back to zero. This cannot be undone.", 30, PanelKit.Ink, width: 520, height: 100, y: 46);
        PanelKit.Localize(desc, "ResetData.Desc");
        // Two pills 250 wide, centred 136 either side of the middle, span -261 to 261 on the
        // 600-wide card and leave a gap of 22.
        PanelKit.Pill(card, "CancelButton", "btn_green", "ResetData.Cancel", "Cancel", 250, -100, () => panel.OnClick(0), x: -136);
        PanelKit.Pill(card, "ConfirmButton", "btn_orange", "ResetData.Confirm", "Reset", 250, -100, () => panel.OnClick(1), x: 136);
        return root;
    }
}
