using System.Collections;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// Tooltips of the table's buttons: resting the pointer on a bottom button (or the auto-complete button)
/// for a moment shows what it does and its key above it, "Undo (Ctrl+Z)". A press, a move off the button,
/// a dialog over the table or the pointer leaving the window takes it away.
/// </summary>
public sealed class BarTooltips : Component
{
    public const string NodeName = "Tooltip";
    /// <summary>How long the pointer rests on a button before its tooltip shows.</summary>
    public const float Delay = 0.6f;
    private const float FontSize = 22, Height = 40, Padding = 14, Gap = 8;

    /// <summary>Each button's text key, its English name and its key ("" for none).</summary>
    private static readonly Dictionary<string, (string Key, string Name, string Shortcut)> Tips = new(StringComparer.Ordinal)
    {
        ["BtnSetting"] = ("Tip.Settings", "Settings", ""),
        ["BtnStatic"] = ("Tip.Statistics", "Statistics", ""),
        ["BtnDaily"] = ("Tip.Daily", "Daily Challenge", "Ctrl+D"),
        ["BtnStart"] = ("Tip.NewGame", "New Game", "F2"),
        ["BtnHint"] = ("Tip.Hint", "Hint", "H"),
        ["BtnUndo"] = ("Tip.Undo", "Undo", "Ctrl+Z"),
        [RedoButton.NodeName] = ("Tip.Redo", "Redo", "Ctrl+Y"),
        ["BtnAutoComplete"] = ("Tip.AutoComplete", "Auto Finish", "C"),
    };

    private Node? _hovered;
    private Node? _tip;
    private Routine? _waiting;
    private Node? _pressed;
    private Vector2 _lastAt = new(-1, -1);
    private int _presses;

    /// <summary>The tooltip on screen now, or null.</summary>
    public Node? Shown => _tip is { IsDestroyed: false } t && t.ActiveSelf ? t : null;

    /// <summary>The text a button's tooltip shows: its name, and its key in brackets when it has one.</summary>
    public static string TextFor(string buttonName)
    {
        if (!Tips.TryGetValue(buttonName, out var tip)) return "";
        var lang = LanguageService.Instance;
        string name = lang.GetFromFile(PanelKit.UiGroup, tip.Key, tip.Name);
        if (tip.Shortcut.Length == 0) return name;
        string format = lang.GetFromFile(PanelKit.UiGroup, "Tip.WithKey", "{0} ({1})");
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name, tip.Shortcut); }
        catch (FormatException) { return name + " (" + tip.Shortcut + ")"; }
    }

    protected internal override void Update(float dt)
    {
        // a pointer at rest over nothing is not looked up again every frame of an animation
        var at = Input.PointerPosition;
        if (_hovered == null && _pressed == null && at == _lastAt && Input.PressCount == _presses) return;
        _lastAt = at;
        var over = Input.PointerHeld ? null : ButtonUnder(at);
        if (Input.PressCount != _presses)
        {
            // a press takes the tooltip away, and the button pressed shows none again until the pointer leaves it
            _presses = Input.PressCount;
            Hide();
            _pressed = ButtonUnder(Input.PointerPosition);
            return;
        }
        if (over != _pressed) _pressed = null;
        else over = null;
        if (over == _hovered)
        {
            // a button greyed out or gone while its tooltip showed takes it along
            if (Shown != null && (over == null || !over.ActiveInHierarchy)) Hide();
            return;
        }
        Hide();
        _hovered = over;
        if (over != null) _waiting = StartRoutine(ShowLater(over));
    }

    protected internal override void OnDisable() => Hide();

    protected internal override void Start() => _presses = Input.PressCount;

    /// <summary>The table button under a screen point, when nothing (a dialog, a blocker) lies over it.</summary>
    private static Node? ButtonUnder(Vector2 p)
    {
        if (p.x < 0 || p.y < 0) return null;
        var hit = Engine.Current?.Pointer.HitTest(p.x, p.y);
        for (var n = hit; n != null; n = n.Parent)
            if (Tips.ContainsKey(n.Name) && n.GetComponent<Button>() != null) return n;
        return null;
    }

    private IEnumerator ShowLater(Node button)
    {
        yield return new WaitRealtime(Delay);
        if (button.IsDestroyed || !button.ActiveInHierarchy || _hovered != button) yield break;
        Show(button);
    }

    private void Show(Node button)
    {
        string text = TextFor(button.Name);
        if (text.Length == 0 || button.Parent == null) return;
        var band = button.Parent;
        if (_tip == null || _tip.IsDestroyed)
        {
            _tip = new Node(NodeName, band);
            var back = _tip.AddComponent<Image>();
            back.Sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "panel_row");
            back.Type = ImageType.Sliced;
            back.Color = new Color(0.08f, 0.1f, 0.12f, 0.92f);
            back.RaycastTarget = false;
            var label = new Node("Text", _tip).StretchOverParent().AddComponent<Label>();
            label.FontSize = FontSize;
            label.Color = Color.white;
        }
        else if (_tip.Parent != band) _tip.SetParent(band, keepScreenPlace: false);
        _tip.SetActive(true);
        _tip.SetAsLastSibling();
        _tip.GetComponentInChildren<Label>()!.Text = text;

        float width = EstimateWidth(text) + 2 * Padding;
        var r = button.LocalRect;
        var p = button.LocalPosition;
        // above the button, kept inside the band's width (the screen's)
        float x = p.x + r.X + r.Width / 2, y = p.y + r.Y + r.Height + Gap + Height / 2;
        float half = band.RectSize.x / 2 - width / 2 - 6;
        if (half > 0) x = Math.Clamp(x, -half, half);
        _tip.AnchorMin = _tip.AnchorMax = button.AnchorMin;
        _tip.Pivot = Vector2.half;
        _tip.Size = new Vector2(width, Height);
        _tip.LocalPosition = new Vector3(x, y, 0);
        Log.Info("tooltip: " + text);
        Node.Scene?.Touch();
    }

    private void Hide()
    {
        if (_waiting != null) StopRoutine(_waiting);
        _waiting = null;
        _hovered = null;
        if (Shown is { } t)
        {
            t.SetActive(false);
            Node.Scene?.Touch();
        }
    }

    /// <summary>About how wide a line of text is at the tooltip's size: a wide character (Chinese) a full em, others a little over half.</summary>
    private static float EstimateWidth(string text)
    {
        float w = 0;
        foreach (char c in text) w += c >= 0x2E80 ? FontSize : c == ' ' ? FontSize * 0.32f : FontSize * 0.58f;
        return w;
    }
}
