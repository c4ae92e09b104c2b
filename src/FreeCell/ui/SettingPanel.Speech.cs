using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The speech switch's names: its button and the text of its caption.</summary>
public static class SpeechSetting
{
    public const string ButtonName = "BtnSpeech";
    public const string CaptionKey = "Setting.Speech";
}

/// <summary>The speech switch, on a row of its own under the links (the card grows by that row).</summary>
public sealed partial class SettingPanel
{
    /// <summary>How much taller the card is for the speech row; the rows above move up by half of it.</summary>
    public Button? BtnSpeech;

    private void OnSpeechSwitch()
    {
        PlayBtnClick();
        var speech = Settings.Current.Speech;
        Settings.Current.Choose(speech, !speech.Value);
        RefreshSpeechSwitch();
    }

    private void RefreshSpeechSwitch() => SetSprite(BtnSpeech, Settings.Current.Speech.Value ? "btn_on" : "btn_off");

    private static void SpeechRow(Node card, SettingPanel panel, float y, float height)
    {
        var row = Row(card, "SpeechRow", RowWidth, height, 0, y);
        var label = PanelKit.Text(row, "SpeechCaption", "Speech", HalfCaptionSize, PanelKit.Ink, bold: true, TextAlign.MiddleLeft,
            width: 400, height: 56, x: -RowWidth / 2 + 24 + 200);
        PanelKit.Localize(label, SpeechSetting.CaptionKey);
        var node = new Node(SpeechSetting.ButtonName, row) { LocalPosition = new Vector3(RowWidth / 2 - HalfSwitchInset, 0) };
        node.Size = HalfSwitchSize;
        SettingPicture(node, Settings.Current.Speech.Value ? "btn_on" : "btn_off").RaycastTarget = true;
        panel.BtnSpeech = node.AddComponent<Button>();
        panel.BtnSpeech.AddListener(panel.OnSpeechSwitch);
        // Ctrl+Alt+S works while the dialog is open: the switch shows what it did
        node.AddComponent<SpeechSwitchView>().Panel = panel;
    }

    /// <summary>Keeps the switch's picture on the switch's state.</summary>
    private sealed class SpeechSwitchView : Component
    {
        public SettingPanel? Panel;

        protected internal override void Awake() =>
            Settings.Current.Speech.BindValueChanged(_ => Panel?.RefreshSpeechSwitch(), owner: this);
    }
}
