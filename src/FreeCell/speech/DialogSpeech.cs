using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;
using static FreeCell.Speech.SpeechWords;

namespace FreeCell.Speech;

/// <summary>
/// What the dialogs say: the title and message when one opens, then the button in the keyboard's focus
/// (a dialog opened while speech is on puts the focus on its first button once its card stands still),
/// every focus change, and a button's new value when a press changes it (a switch, a chosen picture, the
/// calendar's selected day). A text field reads back what is typed; a message that appears is read out.
/// </summary>
public sealed class DialogSpeech
{
    /// <summary>How long a dialog's card takes to grow in before its buttons stand where they will stay.</summary>
    public const float SettleSeconds = 0.35f;

    private Node? _dialog, _waking;
    private Button? _button;
    private string _said = "";
    private bool _focusPending;
    private float _openedAt;
    private InputField? _field;
    private string _fieldText = "";
    private readonly HashSet<Label> _messages = new();
    private readonly CalendarSpeech _calendar = new();

    /// <summary>A dialog is open and speaking.</summary>
    public bool Open => _dialog != null;

    public void Observe(PanelKeyboard panels)
    {
        var engine = Engine.Current;
        if (engine == null) return;
        var top = PanelKeyboard.TopPanel();
        var dialog = TableShortcuts.BareTable ? null : top;
        // a dialog made this frame takes the back key when it starts, at the frame's end: one more frame
        // is asked for to hear it (a click that opened it may leave nothing else to wake the game)
        if (dialog == null && top != null && top != _waking)
        {
            _waking = top;
            engine.WakeIn(0);
        }
        if (dialog is { IsDestroyed: true }) dialog = null;
        if (dialog != _dialog)
        {
            _dialog = dialog;
            _button = null;
            _said = "";
            _field = null;
            _messages.Clear();
            _calendar.Forget();
            if (dialog == null) return;
            _openedAt = engine.Time.RealTime;
            _focusPending = true;
            foreach (var m in Messages(dialog)) _messages.Add(m);
            Speaker.Say(Join(new[] { Title(dialog), string.Join(" ", _messages.Select(m => m.Text)), _calendar.Opening(dialog) }));
        }
        if (dialog == null) return;

        if (_focusPending && panels.Focus == null)
        {
            // the buttons are put in order by where they stand: wait until the card has grown in
            if (engine.Time.RealTime - _openedAt < SettleSeconds)
            {
                engine.WakeIn(SettleSeconds);
                return;
            }
            // a field that has the keyboard keeps it: Tab takes the player to the buttons
            if (PanelKeyboard.ButtonsOf(dialog).Count > 0 && !engine.TextFieldFocused) panels.Handle(new KeyPress("Tab"));
        }
        _focusPending = false;

        var messages = new List<string>();
        foreach (var m in Messages(dialog))
            if (_messages.Add(m)) messages.Add(m.Text);
        _messages.RemoveWhere(m => m.IsDestroyed || !m.Node.ActiveInHierarchy);
        if (messages.Count > 0) Speaker.Say(Join(messages), interrupt: false);

        Field(dialog);
        _calendar.Observe(dialog);

        var button = panels.Focus;
        if (button == null) return;
        string said = Describe(button);
        if (button == _button && said == _said) return;
        bool first = _button == null;
        _button = button;
        _said = said;
        // the first button follows the title; a move of the focus cuts in
        Speaker.Say(said, interrupt: !first);
    }

    // ---- reading a dialog ----

    private static string Title(Node dialog)
    {
        foreach (var label in dialog.GetComponentsInChildren<Label>())
            if (label.Node.Name == "Title" && label.Node.ActiveInHierarchy && label.Text.Length > 0) return label.Text;
        return "";
    }

    /// <summary>The dialog's messages on show: the texts named as a description or an error.</summary>
    private static IEnumerable<Label> Messages(Node dialog)
    {
        foreach (var label in dialog.GetComponentsInChildren<Label>())
            if (label.Node.Name is "DescText" or "ErrorDescText" && label.Node.ActiveInHierarchy && label.Text.Trim().Length > 0)
                yield return label;
    }

    /// <summary>A button as it is spoken: its caption and its state ("sound: on", "portrait, selected", a calendar day).</summary>
    public static string Describe(Button button)
    {
        var node = button.Node;
        if (node.GetComponent<DailyItem>() is { } day) return CalendarSpeech.Day(day);
        string? caption = node.Name switch
        {
            "CloseButton" => T("Speech.Close"),
            "BtnSound" => UiText("Setting.Sound"),
            "BtnSolverStatus" => UiText("Setting.SolverStatus"),
            SpeechSetting.ButtonName => UiText(SpeechSetting.CaptionKey),
            "BtnLeft" or "Hit" when node.Name == "BtnLeft" || node.Parent?.Name == "BtnLeft" => T("Speech.LastMonth"),
            "BtnRight" or "Hit" when node.Name == "BtnRight" || node.Parent?.Name == "BtnRight" => T("Speech.ThisMonth"),
            "CurrentCup" or "CupHelp" => T("Speech.Cups"),
            _ => null,
        };
        caption ??= Captions(node);
        if (caption.Length == 0) caption = Fallback(node);
        var sprite = node.GetComponent<Image>()?.Sprite?.Name ?? "";
        if (sprite.EndsWith("btn_on", StringComparison.Ordinal)) return T("Speech.SwitchOn", caption);
        if (sprite.EndsWith("btn_off", StringComparison.Ordinal)) return T("Speech.SwitchOff", caption);
        if (sprite.EndsWith("_blue", StringComparison.Ordinal) || Chosen(node)) return T("Speech.Selected", caption);
        if (!button.Interactable) return T("Speech.Unavailable", caption);
        return caption;
    }

    private static string UiText(string key) => LanguageService.Instance.GetFromFileWithourArgs("UI", key);

    private static string Captions(Node node)
    {
        var texts = node.GetComponentsInChildren<Label>()
            .Where(l => l.Node.ActiveInHierarchy && l.Text.Trim().Length > 0 && l.Text != "›")
            .Select(l => l.Text.Trim());
        return string.Join(T("Speech.Comma"), texts);
    }

    /// <summary>A picture without a caption: "picture 3", from the number its name ends in.</summary>
    private static string Fallback(Node node)
    {
        string digits = new(node.Name.Reverse().TakeWhile(char.IsAsciiDigit).Reverse().ToArray());
        return int.TryParse(digits, out int n) ? T("Speech.Picture", n + 1) : node.Name;
    }

    private static bool Chosen(Node node)
    {
        foreach (var child in node.Children)
            if (child.ActiveSelf && child.Name.Contains("Chosen", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // ---- typing ----

    private void Field(Node dialog)
    {
        var field = dialog.GetComponentInChildren<InputField>();
        if (field == null) return;
        string text = field.Text;
        if (field != _field)
        {
            _field = field;
            _fieldText = text;
            return;
        }
        if (text == _fieldText) return;
        string before = _fieldText;
        _fieldText = text;
        // a key typed says its digit; a number filled in or a deletion says the whole field
        if (text.Length == before.Length + 1 && text.StartsWith(before, StringComparison.Ordinal)) Speaker.Say(text[^1..]);
        else Speaker.Say(text.Length == 0 ? T("Speech.Empty") : T("Speech.FieldNow", text));
    }
}
