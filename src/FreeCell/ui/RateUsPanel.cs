using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>Asks, every third start, for a rating in the store or a feedback mail.</summary>
public sealed class RateUsPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/RateUsPanel";
    public const string BackKeyName = "RateUsPanel";

    public Node? PanelTransform;
    public Image? MaskImage;

    /// <summary>
    /// The offer at the table's start: on every third start until the player went to rate the game, the
    /// dialog opens. True when it opened (nothing else is offered in that start).
    /// </summary>
    public static bool OfferAtStart()
    {
        // a desktop never interrupts a start: the prompt may ask after a win instead (RatePrompt)
        if (RatePrompt.DesktopRules) return false;
        var data = PermanentData.Instance;
        if (data.Launch % 3 != 0 || data.RateUs) return false;
        return Engine.Current?.Resources.Instantiate(TemplatePath) != null;
    }

    public override void Show()
    {
        PanelKit.Trace(this, true);
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        Hide();
        switch (index)
        {
            case 1:
                PermanentData.Instance.RateUs = true;
                PermanentData.Instance.Save();
                if (!GameShell.RateUs())
                {
                    // nothing opened the store page, so the player has not rated: the prompt comes back
                    PermanentData.Instance.RateUs = false;
                    PermanentData.Instance.Save();
                }
                break;
            case 2:
                GameShell.SendEmail();
                break;
            default:
                RatePrompt.Declined();
                break;
        }
    }

    protected override string BackKey => BackKeyName;

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<RateUsPanel>("RateUsPanel", 600, 640, "RateUs.Title", "Enjoying FreeCell?");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));

        // five gold stars promise what the button asks for
        var stars = new Node("Stars", card) { LocalPosition = new Vector3(0, 180) };
        stars.Size = new Vector2(500, 70);
        for (int i = 0; i < 5; i++)
            PanelKit.Text(stars, "Star" + i, "★", 60, Color.FromBytes(247, 184, 38), width: 80, height: 70, x: (i - 2) * 84);

        var desc = PanelKit.Text(card, "DescText", "A quick rating helps us a lot. Would you rate the game?", 30, PanelKit.Ink, width: 520, height: 100, y: 88);
        PanelKit.Localize(desc, "RateUs.Desc");
        PanelKit.Pill(card, "RateButton", "btn_green", "RateUs.Rate", "Rate Now", 440, -24, () => panel.OnClick(1));
        PanelKit.Pill(card, "FeedbackButton", "btn_blue", "RateUs.Feedback", "Feedback", 440, -128, () => panel.OnClick(2), 84);
        PanelKit.Pill(card, "LaterButton", "btn_grey", "RateUs.Later", "Later", 440, -224, () => panel.OnClick(0), 76, fontSize: 32);
        return root;
    }
}
