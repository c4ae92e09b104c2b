using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Ui;

/// <summary>What a settings refresh concerns.</summary>
public enum SettingEnum
{
    Sound = 0,
    Orientation = 1,
    CardFace = 2,
    Background = 3,
}

/// <summary>
/// The settings dialog: the sound switch, the screen orientation (portrait, landscape or following the
/// device), the card face and background choosers, the feedback mail and the privacy policy page.
/// </summary>
public sealed partial class SettingPanel : BasePanel
{
    public const string TemplatePath = "Prefabs/Panel/SettingPanel";
    public const string BackKeyName = "SettingPanel";

    public Button? BtnSound;
    /// <summary>Portrait: the left part of the orientation switch.</summary>
    public Button? BtnProtrait;
    /// <summary>Landscape: the middle part.</summary>
    public Button? BtnLandScape;
    /// <summary>Following the device: the right part.</summary>
    public Button? BtnAuto;

    public Node? PanelTransform;
    public Image? MaskImage;

    private static readonly Color SwitchBlue = Color.FromBytes(46, 128, 236);

    public override void Show()
    {
        PanelKit.Trace(this, true);
        PanelKit.OpenAnimation(MaskImage, PanelTransform, Ease.OutBack);
        Refresh(SettingEnum.Sound);
        Refresh(SettingEnum.Orientation);
        RefreshSolverSwitch();
        RefreshDesktopSettings();
        RegisterBackKey();
        RegisterRotateCallBack();
        // the advertising banner would be asked for here; this build shows none
    }

    public void Refresh(SettingEnum type)
    {
        switch (type)
        {
            case SettingEnum.Sound:
                SetSprite(BtnSound, PermanentData.Instance.Sound ? "btn_on" : "btn_off");
                break;
            case SettingEnum.Orientation:
            {
                int setting = PermanentData.Instance.Orientation;
                // anything but "follow the device" and "portrait" is taken for landscape
                int chosen = setting is 0 or 1 ? setting : 2;
                SetPart(BtnProtrait, "btn_left", chosen == 1);
                SetPart(BtnLandScape, "btn_middle", chosen == 2);
                SetPart(BtnAuto, "btn_right", chosen == 0);
                ScreenOrientation.InitScreenSetting();
                // a fixed orientation may still turn within its pair a moment later; the wait ends with the dialog
                if (setting != 0 && PanelLinks.Table?.DelayRotate() is { } wait) StartRoutine(wait);
                break;
            }
        }
    }

    private static void SetPart(Button? part, string sprite, bool chosen)
    {
        SetSprite(part, sprite + (chosen ? "_blue" : "_white"));
        var caption = part?.Node.GetComponentInChildren<Label>();
        if (caption != null) caption.Color = chosen ? Color.white : SwitchBlue;
    }

    private static void SetSprite(Button? button, string name)
    {
        var image = button?.Node.GetComponent<Image>();
        if (image != null) image.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.SettingSet, name);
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
                PermanentData.Instance.Sound = !PermanentData.Instance.Sound;
                Refresh(SettingEnum.Sound);
                break;
            case 2:
            case 3:
                Log.Info("no promoted game to open");
                break;
            case 5:
                GameShell.OpenLink(BuildSettings.PrivacyPolicyUrl, "the privacy policy");
                break;
            case 6:
            {
                var chooser = OpenChooser(BackgroundPanel.TemplatePath)?.GetComponent<BackgroundPanel>();
                if (chooser != null) chooser.RefreshAction = Refresh;
                break;
            }
            case 7:
            {
                var chooser = OpenChooser(CardFacePanel.TemplatePath)?.GetComponent<CardFacePanel>();
                if (chooser != null) chooser.RefreshAction = Refresh;
                break;
            }
            case 9:
                SetOrientation(1);
                break;
            case 10:
                SetOrientation(2);
                break;
            case 11:
                SetOrientation(0);
                break;
            case 12:
                GameShell.SendEmail();
                break;
        }
    }

    private void SetOrientation(int setting)
    {
        Settings.Current.Choose(Settings.Current.Orientation, setting);
        Refresh(SettingEnum.Orientation);
    }

    private static Node? OpenChooser(string path) => Engine.Current?.Resources.Instantiate(path);

    protected override string BackKey => BackKeyName;

    // ---- the template ----

    private const float CardWidth = 640, CardHeight = 712, RowWidth = 584;

    // the sound row's two halves: their captions' size and their switches' size and place
    private const int HalfCaptionSize = 28;
    private const float HalfSwitchInset = 62;
    private static readonly Vector2 HalfSwitchSize = new(100, 54);

    internal static Node Build()
    {
        var (root, panel, mask, card) = PanelKit.Dialog<SettingPanel>("SettingPanel", CardWidth, CardHeight, "Setting.Title", "Settings");
        panel.MaskImage = mask;
        panel.PanelTransform = card;
        PanelKit.Close(card, () => panel.OnClick(0));

        // sound: the caption and its switch on the left half; the solver's line on the right half
        // (both halves alike: a caption of one size, then a switch of one size at the half's right end)
        var sound = Row(card, "SoundRow", RowWidth, 76, 0, 214);
        var soundIcon = new Node("Icon", sound) { LocalPosition = new Vector3(-RowWidth / 2 + 44, 0) };
        soundIcon.Size = new Vector2(48, 48);
        SettingPicture(soundIcon, "icon_sound");
        var soundLabel = PanelKit.Text(sound, "Caption", "Sound", HalfCaptionSize, PanelKit.Ink, bold: true, TextAlign.MiddleLeft,
            width: 120, height: 56, x: -RowWidth / 2 + 76 + 60);
        PanelKit.Localize(soundLabel, "Setting.Sound");
        var soundSwitch = new Node("BtnSound", sound) { LocalPosition = new Vector3(-HalfSwitchInset, 0) };
        soundSwitch.Size = HalfSwitchSize;
        SettingPicture(soundSwitch, "btn_on").RaycastTarget = true;
        panel.BtnSound = soundSwitch.AddComponent<Button>();
        panel.BtnSound.AddListener(() => panel.OnClick(1));
        SolverSwitch(sound, panel);
        // the rows below stand 84 units apart (76 high, 8 between)
        AutoUpRow(card, panel, 130, 76);

        // orientation: the caption, then a three-part switch at the row's right end (as the language row)
        var screen = Row(card, "OrientationRow", RowWidth, 76, 0, 46);
        var screenLabel = PanelKit.Text(screen, "Caption", "Screen", 28, PanelKit.Ink, bold: true, TextAlign.MiddleLeft,
            width: RowWidth - 3 * ScreenPart - 48, height: 56, x: -RowWidth / 2 + 24 + (RowWidth - 3 * ScreenPart - 48) / 2);
        PanelKit.Localize(screenLabel, "Setting.Orientation");
        const float partsRight = RowWidth / 2 - 14;
        panel.BtnProtrait = SwitchPart(screen, "BtnProtrait", "btn_left_blue", "Setting.Portrait", "Portrait", partsRight - 2.5f * ScreenPart, () => panel.OnClick(9));
        panel.BtnLandScape = SwitchPart(screen, "BtnLandScape", "btn_middle_white", "Setting.Landscape", "Landscape", partsRight - 1.5f * ScreenPart, () => panel.OnClick(10));
        panel.BtnAuto = SwitchPart(screen, "BtnAuto", "btn_right_white", "Setting.Auto", "Auto", partsRight - 0.5f * ScreenPart, () => panel.OnClick(11));
        LanguageRow(card, panel, -38, 76);
        SpeechRow(card, panel, -122, 76);

        // the two choosers as wide buttons
        const float tileWidth = (RowWidth - 14) / 2, tileX = tileWidth / 2 + 7;
        Tile(card, "BtnCardFace", "icon_cardface", "Setting.CardFace", "Card Faces", tileWidth, 76, -tileX, -206, () => panel.OnClick(7));
        Tile(card, "BtnBackground", "icon_background", "Setting.Background", "Background", tileWidth, 76, tileX, -206, () => panel.OnClick(6));

        // the two links as smaller buttons
        Link(card, "BtnFeedback", "icon_feedback", "Setting.Feedback", "Send Feedback", tileWidth, -tileX, -290, () => panel.OnClick(12));
        Link(card, "BtnPrivacy", "icon_privacy", "Setting.Privacy", "Privacy Policy", tileWidth, tileX, -290, () => panel.OnClick(5));
        return root;
    }

    /// <summary>A sprite of the settings set; a missing one draws nothing.</summary>
    private static Image SettingPicture(Node node, string sprite)
    {
        var image = node.GetComponent<Image>() ?? node.AddComponent<Image>();
        image.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.SettingSet, sprite);
        if (image.Sprite == null) Log.Warning("settings sprite not found: " + sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A soft grey band of the card that holds one setting.</summary>
    private static Node Row(Node card, string name, float width, float height, float x, float y)
    {
        var row = new Node(name, card) { LocalPosition = new Vector3(x, y) };
        row.Size = new Vector2(width, height);
        PanelKit.Picture(row, "panel_row", ImageType.Sliced).RaycastTarget = false;
        return row;
    }

    /// <summary>The width of one part of the orientation switch.</summary>
    private const float ScreenPart = 132;

    private static Button SwitchPart(Node row, string name, string sprite, string key, string caption, float x, Action onClick)
    {
        var node = new Node(name, row) { LocalPosition = new Vector3(x, 0) };
        node.Size = new Vector2(ScreenPart, 56);
        SettingPicture(node, sprite).RaycastTarget = true;
        var button = node.AddComponent<Button>();
        button.AddListener(onClick);
        var label = PanelKit.Text(node, "Text", caption, 24, SwitchBlue, bold: true, width: ScreenPart - 8, height: 50);
        PanelKit.Localize(label, key);
        return button;
    }

    /// <summary>A chooser's button: the icon left of its caption, and a mark that it leads on.</summary>
    private static void Tile(Node card, string name, string icon, string key, string caption, float width, float height, float x, float y, Action onClick)
    {
        var tile = Row(card, name, width, height, x, y);
        tile.GetComponent<Image>()!.RaycastTarget = true;
        tile.AddComponent<Button>().AddListener(onClick);
        var iconNode = new Node("Icon", tile) { LocalPosition = new Vector3(-width / 2 + 42, 0) };
        iconNode.Size = new Vector2(52, 52);
        SettingPicture(iconNode, icon);
        var label = PanelKit.Text(tile, "Caption", caption, 28, PanelKit.Ink, bold: true, TextAlign.MiddleLeft, width: width - 110, height: 56,
            x: -width / 2 + 78 + (width - 110) / 2);
        PanelKit.Localize(label, key);
        PanelKit.Text(tile, "More", "›", 40, PanelKit.SoftInk, bold: true, width: 30, height: 50, x: width / 2 - 26);
    }

    /// <summary>A small button: the icon left of its caption.</summary>
    private static void Link(Node card, string name, string icon, string key, string caption, float width, float x, float y, Action onClick)
    {
        var link = Row(card, name, width, 76, x, y);
        link.GetComponent<Image>()!.RaycastTarget = true;
        link.AddComponent<Button>().AddListener(onClick);
        var iconNode = new Node("Icon", link) { LocalPosition = new Vector3(-width / 2 + 38, 0) };
        iconNode.Size = new Vector2(40, 40);
        SettingPicture(iconNode, icon);
        var label = PanelKit.Text(link, "Caption", caption, 25, PanelKit.Ink, bold: true, TextAlign.MiddleLeft, width: width - 80, height: 56,
            x: -width / 2 + 68 + (width - 80) / 2);
        PanelKit.Localize(label, key);
    }
}
