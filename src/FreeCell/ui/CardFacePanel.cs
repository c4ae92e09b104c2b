using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Ui;

/// <summary>
/// Chooses the card face style; every card on the table is redrawn at once, and the dialog stays open so
/// the styles can be tried one after the other.
/// </summary>
public sealed class CardFacePanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/CardFacePanel";
    public const string BackKeyName = "CardFacePanel";

    /// <summary>Told once, after the first choice, what changed; then forgotten.</summary>
    public Action<SettingEnum>? RefreshAction;
    /// <summary>The mark that sits on the chosen style.</summary>
    public Node? SelectImage;
    /// <summary>One item per face style, in the order of <see cref="Config.CardFaceList"/>.</summary>
    public List<Button> ItemList = new();

    public Node? PanelTransform;
    public Image? MaskImage;

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        RegisterBackKey();
        RegisterRotateCallBack();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var item in ItemList) item.SetNormalColor(Color.white);
        int index = PermanentData.Instance.CardFaceIndex;
        if (index < 0 || index >= ItemList.Count) return;
        ItemList[index].SetNormalColor(Config.SettingSelectColor);
        if (SelectImage == null) return;
        SelectImage.SetParent(ItemList[index].Node);
        SelectImage.LocalPosition = Vector3.zero;
    }

    public override void OnClick(int index)
    {
        PlayBtnClick();
        if (index == -1)
        {
            Hide();
            return;
        }
        PermanentData.Instance.CardFaceIndex = index;
        Refresh();
        GamePlay.Instance?.RefreshCardFace();
        var refresh = RefreshAction;
        RefreshAction = null;
        refresh?.Invoke(SettingEnum.CardFace);
    }

    public override bool OnBackKeyPressed()
    {
        OnClick(-1);
        return false;
    }

    protected override string BackKey => BackKeyName;

    public override void Hide() => Close();

    // ---- the template ----

    /// <summary>The cards each item fans out as its sample: suit and rank, and the tilt.</summary>
    private static readonly (string Suit, int Rank, float Angle, float X)[] Sample =
    {
        ("spade", 1, 12, -52),
        ("heart", 13, 0, 0),
        ("diamond", 12, -12, 52),
    };

    private static readonly string[] CaptionKeys = { "CardFace.Big", "CardFace.Standard" };
    private static readonly string[] Captions = { "Large Print", "Classic" };

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<CardFacePanel>("CardFacePanel", 600, 540, "CardFace.Title", "Card Faces");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(-1));

        int count = Config.CardFaceList.Length;
        const float itemWidth = 250, itemHeight = 340, step = 270;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var item = new Node("Item" + i, card) { LocalPosition = new Vector3((i - (count - 1) / 2f) * step, -46) };
            item.Size = new Vector2(itemWidth, itemHeight);
            PanelKit.Picture(item, "item_frame", ImageType.Sliced).RaycastTarget = true;
            var button = item.AddComponent<Button>();
            button.AddListener(() => panel.OnClick(index));
            panel.ItemList.Add(button);

            var fan = new Node("Sample", item) { LocalPosition = new Vector3(0, 34) };
            fan.Size = new Vector2(itemWidth, 200);
            foreach (var (suit, rank, angle, x) in Sample)
            {
                var face = new Node(suit + rank, fan) { LocalPosition = new Vector3(x, angle == 0 ? 6 : 0) };
                var image = face.AddComponent<Image>();
                image.Sprite = ResourcesLoader.SpriteGet(Config.CardTextureList[i], Config.CardFaceList[i] + "_" + suit + rank);
                image.RaycastTarget = false;
                face.Size = new Vector2(95, 140);
                face.LocalEulerAngles = new Vector3(0, 0, angle);
            }
            var caption = PanelKit.Text(item, "Caption", i < Captions.Length ? Captions[i] : Config.CardFaceList[i], 30, PanelKit.Ink,
                bold: true, width: itemWidth - 24, height: 50, y: -128);
            if (i < CaptionKeys.Length) PanelKit.Localize(caption, CaptionKeys[i]);
        }

        panel.SelectImage = SelectMark(card);
        return root;
    }

    /// <summary>The round check mark; it hangs on the top right corner of whichever item it is moved into.</summary>
    internal static Node SelectMark(Node parent)
    {
        var mark = new Node("SelectImage", parent);
        mark.AnchorMin = mark.AnchorMax = Vector2.one;
        mark.Pivot = new Vector2(0.78f, 0.78f);
        mark.Size = new Vector2(56, 56);
        PanelKit.Picture(mark, "select_mark").RaycastTarget = false;
        return mark;
    }
}
