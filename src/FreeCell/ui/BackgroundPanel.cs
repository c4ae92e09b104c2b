using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// Chooses the table background: four tints of the plain texture, then the pictures. The table changes at
/// once and the dialog stays open.
/// </summary>
public sealed class BackgroundPanel : ChooserPanel
{
    public const string TemplatePath = "Prefabs/Panel/BackgroundPanel";
    public const string BackKeyName = "BackgroundPanel";
    /// <summary>Background numbers 0 to 3 are tints, 4 to 7 the pictures that ship with the game.</summary>
    public const int BackgroundCount = 8;

    /// <summary>One item per background; item i is background number i.</summary>
    public List<Node> ItemList = new();

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        Refresh();
        RegisterBackKey();
        RegisterRotateCallBack();
    }

    public override void Refresh()
    {
        int index = PermanentData.Instance.BackGroundIndex;
        if (index < 0 || index >= ItemList.Count) return;
        MarkItem(ItemList[index]);
    }

    protected override SettingEnum Concerns => SettingEnum.Background;

    protected override void Store(int index) => PermanentData.Instance.BackGroundIndex = index;

    protected override void Apply() => PanelLinks.Table?.RefreshBackGround();

    protected override string BackKey => BackKeyName;

    // ---- the template ----

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<BackgroundPanel>("BackgroundPanel", 640, 570, "Background.Title", "Background");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(-1));

        // two rows of four thumbnails, each in the shape of the portrait table
        const int perRow = 4;
        const float itemWidth = 128, itemHeight = 200, stepX = 142, stepY = 216, topY = 66;
        var res = Engine.Current?.Resources;
        for (int i = 0; i < BackgroundCount; i++)
        {
            int index = i;
            int col = i % perRow, row = i / perRow;
            var item = new Node("Item" + i, card) { LocalPosition = new Vector3((col - (perRow - 1) / 2f) * stepX, topY - row * stepY) };
            item.Size = new Vector2(itemWidth, itemHeight);
            PanelKit.Picture(item, "item_frame", ImageType.Sliced).RaycastTarget = true;
            item.AddComponent<Button>().AddListener(() => panel.OnClick(index));
            panel.ItemList.Add(item);

            var thumb = new Node("Thumbnail", item);
            thumb.Size = new Vector2(itemWidth - 16, itemHeight - 16);
            var image = thumb.AddComponent<Image>();
            image.RaycastTarget = false;
            if (i < UiConfig.BackgroundColorList.Length)
            {
                image.Sprite = res?.LoadSprite("Texture2D/GamePlay/background_0");
                image.Color = UiConfig.BackgroundColorList[i];
            }
            else image.Sprite = res?.LoadSprite("Texture2D/GamePlay/bg_" + i.ToString(CultureInfo.InvariantCulture));
        }

        panel.SelectImage = SelectMark(card);
        return root;
    }
}
