/*
 * Offers the player a way on when a deal has no moves left, and books the lost game when one is
 * taken. Build makes the dialog and stores the mask and card that Show later animates. Its buttons
 * pass a number to OnClick, which hides the dialog first and then updates the shared statistics
 * and asks PanelLinks for the table's next deal.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>Shown when no move is left: replay the same deal, start a new one, or close and look at the table.</summary>
public sealed class GameOverPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/GameOverPanel";
    public const string BackKeyName = "GameOverPanel";
    public const string LostSound = "lost";

    public Node? PanelTransform;
    public Image? MaskImage;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutQuad);
        PlaySound(LostSound);
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        Hide();
        // The close button's 0 matches no case, so looking at the table again leaves win streak
        // and play count untouched.
        switch (index)
        {
            case 1:
            {
                // The streak ends here, on leaving the stuck deal, not in Show; the replay also
                // counts as another play.
                StatisticsData.Instance.WinStreak = 0;
                StatisticsData.Instance.AddPlayCount();
                PanelLinks.Replay();
                break;
            }
            case 2:
            {
                StatisticsData.Instance.WinStreak = 0;
                PanelLinks.Deal(Rng.Range(0, PanelLinks.RandomDealLimit));
                StatisticsData.Instance.AddPlayCount();
                break;
            }
        }
    }

    protected override string BackKey => BackKeyName;

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<GameOverPanel>("GameOverPanel", 600, 500, "GameOver.Title", "No More Moves");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));
        var desc = PanelKit.Text(card, "DescText", "There are no moves left. Try this deal again or start a new one.", 30, PanelKit.Ink, width: 520, height: 110, y: 96);
        PanelKit.Localize(desc, "GameOver.Desc");
        // "GameOver.Replay" is the shouted "REPLAY" of the daily screens; here the caption matches the new-game panel's
        PanelKit.Pill(card, "ReplayButton", "btn_orange", "NewGame.Replay", "Replay This Deal", 440, -36, () => panel.OnClick(1));
        // The 2 must stay in step with the case in OnClick that deals a random number.
        PanelKit.Pill(card, "NewGameButton", "btn_green", "GameOver.NewGame", "New Game", 440, -152, () => panel.OnClick(2));
        return root;
    }
}
