/*
 * Adds the solver line's switch to the settings dialog: Build creates it once through
 * SolverSwitch, Show paints it from the current setting, and each click flips that setting and
 * repaints.
 */
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The switch of the table's solver line, on the right half of the sound row.</summary>
public sealed partial class SettingPanel
{
    public Button? BtnSolverStatus;

    private void RefreshSolverSwitch() => SetSprite(BtnSolverStatus, Settings.Current.SolverLineShown.Value ? "btn_on" : "btn_off");

    private void OnSolverSwitch()
    {
        PlayBtnClick();
        Settings.Current.Choose(Settings.Current.SolverLineShown, !Settings.Current.SolverLineShown.Value);
        RefreshSolverSwitch();
    }

    private static void SolverSwitch(Node row, SettingPanel panel)
    {
        // Positions are centres measured from the row's middle: the caption spans 20 to 170, the
        // switch 180 to 280 (584 / 2 - 62 = 230, 100 wide).
        var label = PanelKit.Text(row, "SolverCaption", "Winnable", HalfCaptionSize, PanelKit.Ink, bold: true, TextAlign.MiddleLeft,
            width: 150, height: 56, x: 20 + 75);
        PanelKit.Localize(label, "Setting.SolverStatus");
        var node = new Node("BtnSolverStatus", row) { LocalPosition = new Vector3(RowWidth / 2 - HalfSwitchInset, 0) };
        node.Size = HalfSwitchSize;
        // SettingPicture turns RaycastTarget off, so it is set again here for the button; "btn_on"
        // only stands until Show refreshes it.
        SettingPicture(node, "btn_on").RaycastTarget = true;
        panel.BtnSolverStatus = node.AddComponent<Button>();
        panel.BtnSolverStatus.AddListener(panel.OnSolverSwitch);
    }
}
