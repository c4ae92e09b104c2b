using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>
/// Chooses the card face style and, beside it, the inks the faces are printed in; every card on the table is
/// redrawn at once, and the dialog stays open so the choices can be tried one after the other.
/// </summary>
public sealed class CardFacePanel : ChooserPanel
{
    public const string TemplatePath = "Prefabs/Panel/CardFacePanel";
    public const string BackKeyName = "CardFacePanel";

    /// <summary>One item per face style, in the order of the face styles.</summary>
    public List<Button> ItemList = new();
    /// <summary>One item per set of inks, in the order of the sets of inks.</summary>
    public List<Button> ColorItemList = new();
    /// <summary>The mark that sits on the chosen inks.</summary>
    public Node? ColorSelectImage;

    /// <summary>The sample cards of each style item, redrawn in the chosen inks.</summary>
    private readonly List<(Image Image, int Face, CardSuit Suit, int Rank)> _samples = new();

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        RegisterBackKey();
        RegisterRotateCallBack();
        Refresh();
    }

    public override void Refresh()
    {
        int colors = Inks.Chosen;
        foreach (var (image, face, suit, rank) in _samples) image.Sprite = Inks.FaceSprite(face, colors, suit, rank);
        // the inks item keeps its white ground, so its suits show their true colours; a green frame marks the choice
        for (int i = 0; i < ColorItemList.Count; i++)
            ColorItemList[i].Node.Find("Chosen")?.SetActive(i == colors);
        if (ColorSelectImage != null && colors < ColorItemList.Count)
        {
            ColorSelectImage.SetParent(ColorItemList[colors].Node);
            ColorSelectImage.LocalPosition = Vector3.zero;
        }

        foreach (var item in ItemList) item.SetNormalColor(Color.white);
        int index = PermanentData.Instance.CardFaceIndex;
        if (index < 0 || index >= ItemList.Count) return;
        ItemList[index].SetNormalColor(UiConfig.SettingSelectColor);
        MarkItem(ItemList[index].Node);
    }

    /// <summary>Chooses the inks of item <paramref name="index"/>; the table and the samples change at once.</summary>
    public void OnColorClick(int index)
    {
        PlayBtnClick();
        if (index < 0 || index >= Inks.Count) return;
        Inks.Chosen = index;
        Chosen();
    }

    protected override SettingEnum Concerns => SettingEnum.CardFace;

    protected override void Store(int index) => PermanentData.Instance.CardFaceIndex = index;

    protected override void Apply() => PanelLinks.Table?.RefreshCardFace();

    protected override string BackKey => BackKeyName;

    // ---- the template ----

    /// <summary>The cards each item fans out as its sample: suit and rank, and the tilt.</summary>
    private static readonly (CardSuit Suit, int Rank, float Angle, float X)[] Sample =
    {
        (CardSuit.Spade, 1, 12, -52),
        (CardSuit.Heart, 13, 0, 0),
        (CardSuit.Diamond, 12, -12, 52),
    };

    private static readonly string[] CaptionKeys = { "CardFace.Big", "CardFace.Standard" };
    private static readonly string[] Captions = { "Large Print", "Classic" };

    private static readonly string[] ColorCaptionKeys = { "CardFace.TwoColors", "CardFace.FourColors", "CardFace.HighContrast" };
    private static readonly string[] ColorCaptions = { "Two Colours", "Four Colours", "High Contrast" };

    /// <summary>Each set of inks shown as its four suits: heart, diamond, club, spade, in the colours its faces use.</summary>
    private static readonly Color[][] ColorSwatches =
    {
        new[] { Color.FromBytes(211, 42, 42), Color.FromBytes(211, 42, 42), Color.FromBytes(21, 24, 29), Color.FromBytes(21, 24, 29) },
        new[] { Color.FromBytes(211, 42, 42), Color.FromBytes(31, 95, 204), Color.FromBytes(23, 128, 58), Color.FromBytes(21, 24, 29) },
        new[] { Color.FromBytes(196, 0, 12), Color.FromBytes(196, 0, 12), Color.black, Color.black },
    };

    private const string SuitGlyphs = "\u2665\u2666\u2663\u2660";

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<CardFacePanel>("CardFacePanel", 600, 640, "CardFace.Title", "Card Faces");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(-1));

        int count = Inks.FaceCount;
        const float itemWidth = 250, itemHeight = 300, step = 270, itemY = 20;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var item = new Node("Item" + i, card) { LocalPosition = new Vector3((i - (count - 1) / 2f) * step, itemY) };
            item.Size = new Vector2(itemWidth, itemHeight);
            PanelKit.Picture(item, "item_frame", ImageType.Sliced).RaycastTarget = true;
            var button = item.AddComponent<Button>();
            button.AddListener(() => panel.OnClick(index));
            panel.ItemList.Add(button);

            var fan = new Node("Sample", item) { LocalPosition = new Vector3(0, 28) };
            fan.Size = new Vector2(itemWidth, 200);
            foreach (var (suit, rank, angle, x) in Sample)
            {
                var face = new Node(suit.ToString().ToLowerInvariant() + rank, fan) { LocalPosition = new Vector3(x, angle == 0 ? 6 : 0) };
                var image = face.AddComponent<Image>();
                image.Sprite = Inks.FaceSprite(i, Inks.Chosen, suit, rank);
                image.RaycastTarget = false;
                face.Size = new Vector2(95, 140);
                face.LocalEulerAngles = new Vector3(0, 0, angle);
                panel._samples.Add((image, i, suit, rank));
            }
            var caption = PanelKit.Text(item, "Caption", i < Captions.Length ? Captions[i] : Inks.FaceName(i), 30, PanelKit.Ink,
                bold: true, width: itemWidth - 24, height: 50, y: -112);
            if (i < CaptionKeys.Length) PanelKit.Localize(caption, CaptionKeys[i]);
        }

        // the inks: a row of three under the styles
        int colors = Inks.Count;
        const float colorWidth = 176, colorHeight = 100, colorStep = 186, colorY = -212;
        for (int i = 0; i < colors; i++)
        {
            int index = i;
            var item = new Node("Color" + i, card) { LocalPosition = new Vector3((i - (colors - 1) / 2f) * colorStep, colorY) };
            item.Size = new Vector2(colorWidth, colorHeight);
            PanelKit.Picture(item, "item_frame", ImageType.Sliced).RaycastTarget = true;
            var button = item.AddComponent<Button>();
            button.AddListener(() => panel.OnColorClick(index));
            panel.ColorItemList.Add(button);
            var chosen = new Node("Chosen", item).StretchOverParent();
            PanelKit.Picture(chosen, "item_frame_selected", ImageType.Sliced).RaycastTarget = false;
            chosen.SetActive(false);
            for (int s = 0; s < SuitGlyphs.Length; s++)
                PanelKit.Text(item, "Suit" + s, SuitGlyphs[s].ToString(), 36, ColorSwatches[i][s], bold: true,
                    width: 36, height: 44, x: (s - 1.5f) * 34, y: 20);
            var caption = PanelKit.Text(item, "Caption", ColorCaptions[i], 22, PanelKit.Ink, bold: true,
                width: colorWidth - 16, height: 36, y: -24);
            PanelKit.Localize(caption, ColorCaptionKeys[i]);
        }

        panel.SelectImage = SelectMark(card);
        panel.ColorSelectImage = SelectMark(card);
        panel.ColorSelectImage.Size = new Vector2(44, 44);
        return root;
    }
}

/// <summary>The card faces and inks as the table offers them (nothing without a table).</summary>
internal static class Inks
{
    public static int FaceCount => PanelLinks.Table?.FaceCount ?? 0;
    public static int Count => PanelLinks.Table?.InkCount ?? 0;
    public static string FaceName(int face) => PanelLinks.Table?.FaceName(face) ?? "";

    public static int Chosen
    {
        get => PanelLinks.Table?.Inks ?? 0;
        set
        {
            if (PanelLinks.Table is { } table) table.Inks = value;
        }
    }

    public static Sprite? FaceSprite(int face, int inks, CardSuit suit, int rank) => PanelLinks.Table?.FaceSprite(face, inks, suit, rank);
}
