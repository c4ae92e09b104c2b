namespace FreeCell.Platform;

/// <summary>
/// A one-line text field: a click focuses it, typed text is inserted at the caret, Backspace deletes,
/// Return submits. The caret blinks while focused. Draws through a label child. With
/// <see cref="SelectAllOnFocus"/> the whole text is selected when the field takes the keyboard, so the
/// first key typed replaces it and Backspace clears it, as in any desktop field.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = "";
    private float _blink;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    /// <summary>Decides whether a typed character may go in; all by default.</summary>
    public Func<string, char, bool>? Accept { get; set; }
    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;
    public bool Focused { get; private set; }
    public int Caret { get; private set; }
    public bool SelectAllOnFocus { get; set; }
    /// <summary>The whole text is selected: typing replaces it, Backspace clears it.</summary>
    public bool AllSelected { get; private set; }
    /// <summary>Shown behind the text while it is selected; sized to the text by <see cref="SelectionCharWidth"/>.</summary>
    public Image? SelectionHighlight { get; set; }
    /// <summary>Width of one character of the text, in units, for sizing the selection.</summary>
    public float SelectionCharWidth { get; set; } = 24;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            AllSelected = false;
            if (_text == value) { Refresh(); return; }
            _text = value;
            Caret = Math.Min(Caret, _text.Length);
            if (Caret == 0 || Caret > _text.Length) Caret = _text.Length;
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    public void Focus()
    {
        var e = Engine.Current;
        if (e == null) return;
        if (e.FocusedField != null && e.FocusedField != this) e.FocusedField.Blur();
        e.FocusedField = this;
        Focused = true;
        Caret = _text.Length;
        AllSelected = SelectAllOnFocus && _text.Length > 0;
        _blink = 0;
        Refresh();
    }

    /// <summary>Selects the whole text (while focused): the next key replaces it.</summary>
    public void SelectAll()
    {
        AllSelected = Focused && _text.Length > 0;
        Caret = _text.Length;
        Refresh();
    }

    public void Blur()
    {
        Focused = false;
        AllSelected = false;
        if (Engine.Current?.FocusedField == this) Engine.Current.FocusedField = null;
        Refresh();
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    internal void Type(string s)
    {
        bool replace = AllSelected;
        var sb = new System.Text.StringBuilder(replace ? "" : _text);
        int caret = replace ? 0 : Caret;
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accept != null && !Accept(sb.ToString(), ch)) continue;
            sb.Insert(caret++, ch);
        }
        if (replace && sb.Length == 0) return; // nothing typable: the selection stays
        AllSelected = false;
        if (sb.ToString() == _text) { Refresh(); return; }
        _text = sb.ToString();
        Caret = caret;
        _blink = 0;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    /// <summary>An editing key while focused; true when the field used it.</summary>
    internal bool Key(string key)
    {
        switch (key)
        {
            case "Backspace" or "Delete" when AllSelected:
                AllSelected = false;
                _text = "";
                Caret = 0;
                _blink = 0;
                Refresh();
                ValueChanged?.Invoke(_text);
                break;
            case "Backspace" when Caret > 0:
                _text = _text.Remove(Caret - 1, 1);
                Caret--;
                _blink = 0;
                Refresh();
                ValueChanged?.Invoke(_text);
                break;
            case "Backspace" or "Delete":
                break;
            case "Left": Caret = AllSelected ? 0 : Math.Max(0, Caret - 1); AllSelected = false; Refresh(); break;
            case "Right": Caret = AllSelected ? _text.Length : Math.Min(_text.Length, Caret + 1); AllSelected = false; Refresh(); break;
            case "Return":
            case "Enter":
            case "Keypad Enter":
                Submitted?.Invoke(_text);
                break;
            default:
                return false;
        }
        return true;
    }

    protected internal override void Update(float dt)
    {
        if (!Focused) return;
        _blink += dt;
        if (_blink >= 1) _blink -= 1;
        Refresh();
        Engine.Current?.WakeIn(0.5f - (_blink % 0.5f));
    }

    protected internal override void OnDisable() => Blur();

    private void Refresh()
    {
        bool caretOn = Focused && !AllSelected && _blink < 0.5f;
        if (TextLabel != null) TextLabel.Text = caretOn ? _text.Insert(Caret, "|") : _text;
        if (SelectionHighlight != null)
        {
            SelectionHighlight.Enabled = AllSelected;
            var size = SelectionHighlight.Node.Size;
            SelectionHighlight.Node.Size = new Vector2(_text.Length * SelectionCharWidth + 8, size.y);
        }
        if (Placeholder != null) Placeholder.Node.SetActive(_text.Length == 0 && !Focused);
    }
}
