using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>
/// Building blocks of the panel templates, so every dialog shares one look: a dimmed backdrop that takes
/// the pointer, a rounded white card with a green header, pill buttons and dark, legible text. Sizes are
/// chosen to fit inside both reference resolutions (720 × 1280 and 1280 × 720) without a second layout.
/// </summary>
internal static class PanelKit
{
    public const string Set = "GamePlay";
    public const string UiGroup = "UI";

    public static readonly Color Ink = Color.FromBytes(44, 56, 66);
    public static readonly Color SoftInk = Color.FromBytes(104, 117, 128);
    public static readonly Color Accent = Color.FromBytes(38, 143, 86);
    public static readonly Color Warning = Color.FromBytes(214, 64, 58);
    /// <summary>The backdrop's dimness once faded in (180 of 255).</summary>
    public const float MaskAlpha = 180f / 255f;

    // the panel body picture leaves a soft shadow around the card: its visible edge is this far inside
    private const float BodyInsetSide = 8, BodyInsetTop = 6;
    public const float HeaderHeight = 88;

    // the missing pictures told in this run
    private sealed class Logged
    {
        public readonly HashSet<string> MissingLogged = new(StringComparer.Ordinal);
    }

    private static readonly SessionValue<Logged> Run = new(() => new Logged());
    private static Logged R => Run.Value!;


    /// <summary>A panel's root: its own canvas in the present orientation's reference resolution.</summary>
    public static Node Root(string name)
    {
        var root = new Node(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = ScreenOrientation.ReferenceResolution;
        return root;
    }

    /// <summary>The usual dialog: its root with the panel on it, the dark backdrop, and the card with its titled header.</summary>
    public static (Node Root, T Panel, Image Mask, Node Card) Dialog<T>(string name, float width, float height, string titleKey, string title)
        where T : BasePanel, new()
    {
        var root = Root(name);
        var panel = root.AddComponent<T>();
        var mask = Mask(root);
        var card = Card(root, "PanelTransform", width, height);
        Header(card, titleKey, title);
        return (root, panel, mask, card);
    }

    /// <summary>Shows a sprite of the game's sheet; a sprite not drawn yet is logged once and draws nothing.</summary>
    public static Image Picture(Node node, string sprite, ImageType type = ImageType.Simple)
    {
        var image = node.GetComponent<Image>() ?? node.AddComponent<Image>();
        image.Type = type;
        image.Sprite = ResourcesLoader.SpriteGet(Set, sprite);
        if (image.Sprite == null)
        {
            bool first;
            lock (R.MissingLogged) first = R.MissingLogged.Add(sprite);
            if (first) Log.Warning("panel sprite not found: " + Set + "/" + sprite);
        }
        return image;
    }

    /// <summary>The full-screen dark backdrop; it takes the pointer so nothing below can be touched.</summary>
    public static Image Mask(Node root, float alpha = MaskAlpha)
    {
        var node = new Node("Mask", root).StretchOverParent();
        // bleed past the canvas edges so a resize mid-fade never shows a sliver of table
        node.SizeDelta = new Vector2(400, 400);
        var image = Picture(node, "white", ImageType.Sliced);
        image.Color = Color.black.WithAlpha(alpha);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>The card of a dialog: a group (scaled in when the panel opens) holding the rounded body.</summary>
    public static Node Card(Node root, string name, float width, float height)
    {
        var group = new Node(name, root);
        group.Size = new Vector2(width, height);
        var body = new Node("Body", group).StretchOverParent();
        var image = Picture(body, "panel_body", ImageType.Sliced);
        image.RaycastTarget = true; // taps on the card itself do not fall through
        return group;
    }

    /// <summary>The green header band across the top of a card, with its title.</summary>
    public static Label Header(Node card, string key, string caption)
    {
        var band = new Node("Header", card);
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        band.Pivot = new Vector2(0.5f, 1);
        band.SizeDelta = new Vector2(-2 * BodyInsetSide, HeaderHeight);
        band.LocalPosition = new Vector3(0, -BodyInsetTop);
        var image = Picture(band, "panel_header", ImageType.Sliced);
        image.RaycastTarget = false;
        var title = Text(band, "Title", caption, 40, Color.white, bold: true);
        title.Node.StretchOverParent();
        title.Node.SizeDelta = new Vector2(-150, 0);
        Localize(title, key);
        return title;
    }

    /// <summary>The round close button at the top right corner of a card.</summary>
    public static Button Close(Node card, Action onClick)
    {
        var node = new Node("CloseButton", card);
        node.AnchorMin = node.AnchorMax = new Vector2(1, 1);
        node.Pivot = Vector2.half;
        node.Size = new Vector2(76, 76);
        node.LocalPosition = new Vector3(-BodyInsetSide - 40, -BodyInsetTop - HeaderHeight / 2);
        Picture(node, "btn_close");
        var button = node.AddComponent<Button>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A raised pill button with a caption.</summary>
    public static Button Pill(Node parent, string name, string sprite, string key, string caption, float width, float y, Action onClick,
        float height = 92, float x = 0, float fontSize = 36)
    {
        var node = new Node(name, parent) { LocalPosition = new Vector3(x, y) };
        node.Size = new Vector2(width, height);
        Picture(node, sprite, ImageType.Sliced);
        var button = node.AddComponent<Button>();
        button.AddListener(onClick);
        var label = Text(node, "Text", caption, fontSize, sprite == "btn_grey" ? Ink : Color.white, bold: true);
        label.Node.StretchOverParent();
        // keep the caption off the rounded ends
        label.Node.SizeDelta = new Vector2(-36, 0);
        // the face sits above the darker lip of the picture
        label.Node.LocalPosition = new Vector3(0, 3);
        Localize(label, key);
        return button;
    }

    /// <summary>A label of the given size; it does not take the pointer.</summary>
    public static Label Text(Node parent, string name, string text, float fontSize, Color color, bool bold = false,
        TextAlign align = TextAlign.MiddleCenter, float width = 560, float height = 60, float y = 0, float x = 0)
    {
        var node = new Node(name, parent) { LocalPosition = new Vector3(x, y) };
        node.Size = new Vector2(width, height);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = align;
        return label;
    }

    /// <summary>Lets a fixed caption follow the language; the caption given stays when the text is missing.</summary>
    public static void Localize(Label label, string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        var text = label.Node.AddComponent<LanguageText>();
        text.File = UiGroup;
        text.Key = key;
    }

    /// <summary>A diagnosis line when a dialog opens or closes (window tests follow the flow by them).</summary>
    public static void Trace(BasePanel panel, bool shown) =>
        Log.Info((shown ? "panel shown: " : "panel closed: ") + panel.Node.Name);

    /// <summary>The usual opening of a dialog: the backdrop fades in, the card grows from nothing with a small overshoot.</summary>
    public static void OpenAnimation(Image? mask, Node? card, Ease cardEase = Ease.OutBack)
    {
        if (mask != null)
        {
            mask.Color = Color.black.WithAlpha(0);
            mask.Node.FadeTo(MaskAlpha, 0.1f);
        }
        if (card != null)
        {
            card.LocalScale = new Vector3(0, 0, 1);
            card.ScaleTo(Vector3.one, 0.3f).SetEase(cardEase);
        }
    }
}
