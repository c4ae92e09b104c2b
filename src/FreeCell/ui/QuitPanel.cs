using System.Collections;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>
/// Asks whether to quit; opened by the back key on the bare table, inside the table's interface. Quitting
/// saves everything and ends the game a moment later.
/// </summary>
public sealed class QuitPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/QuitPanel";

    /// <summary>The card of a native advertisement ("ad").</summary>
    public Node? nativeAdTransform;
    /// <summary>The card promoting another game ("prize").</summary>
    public Node? recommandAd;
    public Node? NativeItem;
    public object? ad;

    /// <summary>Opens the dialog under the table's interface; on its own canvas when there is no table.</summary>
    public static QuitPanel? Open(Node? tableInterface)
    {
        var node = Engine.Current?.Resources.Instantiate(TemplatePath, tableInterface);
        if (node == null) return null;
        if (tableInterface == null)
        {
            var canvas = node.AddComponent<Canvas>();
            canvas.ReferenceResolution = ScreenOrientation.ReferenceResolution;
        }
        return node.GetComponent<QuitPanel>();
    }

    public override void Show()
    {
        PanelKit.Trace(this, true);
        Node.AnchorMin = Vector2.zero;
        Node.AnchorMax = Vector2.one;
        Node.SizeDelta = Vector2.zero;
        Node.LocalPosition = Vector3.zero;
        Node.LocalScale = Vector3.one;

        recommandAd = Node.Find("prize");
        nativeAdTransform = Node.Find("ad");
        Extension.SetGoActive(recommandAd, false);
        Extension.SetGoActive(nativeAdTransform, false);
        // neither a native advertisement nor a promoted game exists here, so both cards stay hidden

        RegisterBackKey();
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
                Log.Info("no promoted game to open");
                break;
            case 2:
                PanelLinks.SaveAll();
                StartRoutine(WaitForQuit());
                break;
        }
    }

    public override void Hide()
    {
        if (!Node.IsDestroyed) PanelKit.Trace(this, false);
        UnRegisterBackKey();
        var card = nativeAdTransform is { ActiveSelf: true } ? nativeAdTransform
            : recommandAd is { ActiveSelf: true } ? recommandAd
            : null;
        if (card == null)
        {
            DestroyPanel();
            return;
        }
        card.MoveYTo(-1000, 0.6f).SetEase(Ease.OutBack).SetUnscaled().OnComplete(() =>
        {
            if (card == nativeAdTransform) Extension.SetGoActive(NativeItem, false);
            DestroyPanel();
        });
    }

    public IEnumerator WaitForQuit()
    {
        yield return new Wait(0.2f);
        App.Quit();
        GameShell.QuitGame();
    }

    internal static Node Build()
    {
        var root = new Node("QuitPanel");
        var panel = root.AddComponent<QuitPanel>();
        root.StretchOverParent();
        PanelKit.Mask(root);
        // a little above the middle, leaving room below for the cards that may slide in
        var card = PanelKit.Card(root, "PanelTransform", 600, 420);
        card.LocalPosition = new Vector3(0, 40);
        PanelKit.Header(card, "Quit.Title", "Quit Game?");
        var desc = PanelKit.Text(card, "DescText", "Your game is saved and will be waiting when you come back.", 30, PanelKit.Ink, width: 520, height: 100, y: 46);
        PanelKit.Localize(desc, "Quit.Desc");
        PanelKit.Pill(card, "CancelButton", "btn_green", "Quit.Cancel", "Cancel", 250, -100, () => panel.OnClick(0), x: -136);
        PanelKit.Pill(card, "QuitButton", "btn_orange", "Quit.Quit", "Quit", 250, -100, () => panel.OnClick(2), x: 136);

        // the two cards below the question; they slide in from beneath the screen when filled
        foreach (var name in new[] { "prize", "ad" })
        {
            var slot = new Node(name, root) { LocalPosition = new Vector3(0, -1000) };
            slot.Size = new Vector2(600, 300);
            slot.SetActive(false);
        }
        return root;
    }
}
