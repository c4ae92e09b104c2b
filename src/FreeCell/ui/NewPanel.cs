using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>The new-game dialog: close, a new easy deal, choose a deal number, or replay this deal.</summary>
public sealed class NewPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/NewGamePanel";
    public const string BackKeyName = "NewPanel";

    /// <summary>The group holding the buttons; it grows in when the dialog opens.</summary>
    public Node? PanelTransform;
    public Image? MaskImage;
    /// <summary>The slot of a native advertisement; there is no advertising here, so it stays hidden.</summary>
    public Node? NativeItem;
    /// <summary>Names the deal the replay button deals again; hidden while no deal lies on the table.</summary>
    public Label? DealText;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        RegisterBackKey();
        RegisterRotateCallBack();
        // no native advertisement is ever ready: the buttons keep the middle of the screen
        if (PanelTransform != null) PanelTransform.LocalPosition = Vector3.zero;
        if (DealText != null)
        {
            string? deal = PanelLinks.Table?.DealName();
            DealText.Text = deal ?? "";
            DealText.Node.SetActive(deal != null);
        }
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        switch (index)
        {
            case 0:
                if (GameData.Instance.GameStatus != GameStatus.Playing) PanelLinks.SetNewGameButtonEffect(true);
                break;
            case 1:
            {
                PanelLinks.Deal(PanelLinks.RandomEasyDeal());
                StatisticsData.Instance.AddPlayCount();
                break;
            }
            case 2:
                Engine.Current?.Resources.Instantiate(ChooseNumberPanel.TemplatePath);
                break;
            case 3:
                ReplayThisDeal();
                break;
        }
        Hide();
    }

    /// <summary>Deals the game on the table again from its start (the replay button, and Ctrl+R).</summary>
    public static void ReplayThisDeal()
    {
        StatisticsData.Instance.AddPlayCount();
        PanelLinks.Replay();
    }

    protected override string BackKey => BackKeyName;

    public override void Hide()
    {
        if (!Node.IsDestroyed) PanelKit.Trace(this, false);
        DestroyPanel();
        Extension.SetGoActive(NativeItem, false);
        UnRegisterBackKey();
        UnRegisterRotateCallBack();
    }

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<NewPanel>("NewGamePanel", 600, 540, "NewGame.Title", "New Game");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));
        PanelKit.Pill(card, "NewGameButton", "btn_green", "NewGame.Start", "New Deal", 480, 76, () => panel.OnClick(1));
        PanelKit.Pill(card, "ChooseNumberButton", "btn_blue", "NewGame.ChooseNumber", "Choose Deal Number", 480, -44, () => panel.OnClick(2));
        PanelKit.Pill(card, "ReplayButton", "btn_orange", "NewGame.Replay", "Replay This Deal", 480, -164, () => panel.OnClick(3));
        panel.DealText = PanelKit.Text(card, "DealText", "", 24, PanelKit.SoftInk, width: 480, height: 32, y: -236);
        var native = new Node("NativeItem", root);
        native.SetActive(false);
        panel.NativeItem = native;
        return root;
    }
}
