namespace FreeCell.Platform;

/// <summary>
/// A one-line text field: a click focuses it, typed text is inserted at the caret, Backspace deletes,
/// Return submits. The caret blinks while focused. Draws through a label child.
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

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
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
        _blink = 0;
        Refresh();
    }

    public void Blur()
    {
        Focused = false;
        if (Engine.Current?.FocusedField == this) Engine.Current.FocusedField = null;
        Refresh();
    }

    public void OnPointerClick(PointerEvent e) => Focus();

    internal void Type(string s)
    {
        var sb = new System.Text.StringBuilder(_text);
        int caret = Caret;
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accept != null && !Accept(sb.ToString(), ch)) continue;
            sb.Insert(caret++, ch);
        }
        if (sb.ToString() == _text) return;
        _text = sb.ToString();
        Caret = caret;
        _blink = 0;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    internal void Key(string key)
    {
        switch (key)
        {
            case "Backspace" when Caret > 0:
                _text = _text.Remove(Caret - 1, 1);
                Caret--;
                _blink = 0;
                Refresh();
                ValueChanged?.Invoke(_text);
                break;
            case "Left": Caret = Math.Max(0, Caret - 1); Refresh(); break;
            case "Right": Caret = Math.Min(_text.Length, Caret + 1); Refresh(); break;
            case "Return":
            case "Enter":
            case "Keypad Enter":
                Submitted?.Invoke(_text);
                break;
        }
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
        bool caretOn = Focused && _blink < 0.5f;
        if (TextLabel != null) TextLabel.Text = caretOn ? _text.Insert(Caret, "|") : _text;
        if (Placeholder != null) Placeholder.Node.SetActive(_text.Length == 0 && !Focused);
    }
}
