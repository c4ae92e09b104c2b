using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The desktop's own settings: moving safe cards up by themselves (off unless chosen) and the language of
/// the texts (the system's, English or Chinese), each kept under a preference key of its own.
/// </summary>
public sealed partial class SettingPanel
{
    public Button? BtnAutoUp;
    public Button? BtnLanguageSystem, BtnLanguageEnglish, BtnLanguageChinese;

    private void RefreshDesktopSettings()
    {
        SetSprite(BtnAutoUp, Settings.Current.SafeCardsUp.Value ? "btn_on" : "btn_off");
        string choice = LanguageChoice.Stored;
        SetPart(BtnLanguageSystem, "btn_left", choice == LanguageChoice.System);
        SetPart(BtnLanguageEnglish, "btn_middle", choice == LanguageChoice.English);
        SetPart(BtnLanguageChinese, "btn_right", choice == LanguageChoice.Chinese);
    }

    private void OnAutoUp()
    {
        PlayBtnClick();
        Settings.Current.Choose(Settings.Current.SafeCardsUp, !Settings.Current.SafeCardsUp.Value);
        RefreshDesktopSettings();
    }

    private void OnLanguage(string choice)
    {
        PlayBtnClick();
        LanguageChoice.Choose(choice);
        RefreshDesktopSettings();
    }

    /// <summary>The row of the safe cards' switch: its caption (two lines where it needs them) and the switch at its right end.</summary>
    private static void AutoUpRow(Node card, SettingPanel panel, float y, float height)
    {
        var row = Row(card, "AutoUpRow", RowWidth, height, 0, y);
        var label = PanelKit.Text(row, "Caption", "Move safe cards up automatically", 26, PanelKit.Ink, bold: true, TextAlign.MiddleLeft,
            width: RowWidth - 190, height: height - 8, x: -RowWidth / 2 + 24 + (RowWidth - 190) / 2);
        PanelKit.Localize(label, "Setting.AutoUp");
        var node = new Node("BtnAutoUp", row) { LocalPosition = new Vector3(RowWidth / 2 - HalfSwitchInset, 0) };
        node.Size = HalfSwitchSize;
        SettingPicture(node, "btn_off").RaycastTarget = true;
        panel.BtnAutoUp = node.AddComponent<Button>();
        panel.BtnAutoUp.AddListener(panel.OnAutoUp);
    }

    /// <summary>The language row: its caption, then a three-part switch of the system's language, English and Chinese.</summary>
    private static void LanguageRow(Node card, SettingPanel panel, float y, float height)
    {
        var row = Row(card, "LanguageRow", RowWidth, height, 0, y);
        const float part = ScreenPart, right = RowWidth / 2 - 14;
        var label = PanelKit.Text(row, "Caption", "Language", 28, PanelKit.Ink, bold: true, TextAlign.MiddleLeft,
            width: RowWidth - 3 * part - 48, height: 56, x: -RowWidth / 2 + 24 + (RowWidth - 3 * part - 48) / 2);
        PanelKit.Localize(label, "Setting.Language");
        Button Part(string name, string sprite, string key, string caption, float x, string choice)
        {
            var node = new Node(name, row) { LocalPosition = new Vector3(x, 0) };
            node.Size = new Vector2(part, 56);
            SettingPicture(node, sprite).RaycastTarget = true;
            var button = node.AddComponent<Button>();
            button.AddListener(() => panel.OnLanguage(choice));
            var text = PanelKit.Text(node, "Text", caption, 24, SwitchBlue, bold: true, width: part - 8, height: 50);
            PanelKit.Localize(text, key);
            return button;
        }
        panel.BtnLanguageSystem = Part("BtnLanguageSystem", "btn_left_blue", "Setting.LanguageSystem", "System", right - 2.5f * part, LanguageChoice.System);
        panel.BtnLanguageEnglish = Part("BtnLanguageEnglish", "btn_middle_white", "Setting.LanguageEnglish", "English", right - 1.5f * part, LanguageChoice.English);
        panel.BtnLanguageChinese = Part("BtnLanguageChinese", "btn_right_white", "Setting.LanguageChinese", "中文", right - 0.5f * part, LanguageChoice.Chinese);
    }
}
