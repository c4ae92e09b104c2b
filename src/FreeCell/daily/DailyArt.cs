using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>Pictures of the "DailyChallenge" sprite set for the daily panels.</summary>
internal static class DailyArt
{
    public const string Set = ResourcesLoader.DailyChallengeSet;

    /// <summary>Calendar and trophy screens' backdrop colour.</summary>
    public static readonly Color Backdrop = Color.FromBytes(226, 236, 230);

    public static Sprite? Sprite(string name)
    {
        var sprite = ResourcesLoader.SpriteGet(Set, name);
        if (sprite == null) Log.Warning("daily sprite not found: " + Set + "/" + name);
        return sprite;
    }

    /// <summary>Shows a sprite of the daily set on the node.</summary>
    public static Image Picture(Node node, string name, ImageType type = ImageType.Simple)
    {
        var image = node.GetComponent<Image>() ?? node.AddComponent<Image>();
        image.Type = type;
        image.Sprite = Sprite(name);
        return image;
    }

    /// <summary>A full screen of one colour that takes the pointer: the daily screens cover the table.</summary>
    public static Image FullScreen(Node root)
    {
        var node = new Node("Backdrop", root).StretchOverParent();
        node.SizeDelta = new Vector2(400, 400);
        var image = PanelKit.Picture(node, "white", ImageType.Sliced);
        image.Color = Backdrop;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>The green band across the top of a daily screen with its title and the close button (index 0).</summary>
    public static (Node Top, Label Title) TopBar(Node root, string titleKey, string title, Action onClose)
    {
        var top = new Node("Top", root);
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = Vector2.half;
        top.SizeDelta = new Vector2(0, 80);
        top.LocalPosition = new Vector3(0, -40);
        PanelKit.Picture(top, "panel_header", ImageType.Sliced).RaycastTarget = true;
        var label = PanelKit.Text(top, "Title", title, 40, Color.white, bold: true, width: 520, height: 70);
        PanelKit.Localize(label, titleKey);
        var close = new Node("CloseButton", top);
        close.AnchorMin = close.AnchorMax = new Vector2(1, 0.5f);
        close.Pivot = Vector2.half;
        close.Size = new Vector2(68, 68);
        close.LocalPosition = new Vector3(-48, 0);
        PanelKit.Picture(close, "btn_close");
        close.AddComponent<Button>().AddListener(onClose);
        return (top, label);
    }

    /// <summary>A white card (the panels' rounded body) that does not take the pointer.</summary>
    public static Node Card(Node parent, string name, float x, float y, float width, float height)
    {
        var card = new Node(name, parent) { LocalPosition = new Vector3(x, y) };
        card.Size = new Vector2(width, height);
        PanelKit.Picture(card, "panel_body", ImageType.Sliced).RaycastTarget = false;
        return card;
    }
}
