using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The keyboard in the dialogs: Tab and Shift+Tab step through the buttons of the dialog on top, the arrow
/// keys go to the nearest button that way, Enter or Space presses the one in focus (with its sound, as a
/// click does). A dialog opens with its main button in focus (<see cref="DialogMainButtons"/>), so Enter
/// presses it at once; its outline shows only once a key is used, so a mouse player sees the dialogs as
/// they always were. Escape stays the back key.
/// </summary>
public sealed class PanelKeyboard
{
    private Button? _focus;
    /// <summary>The dialog the focus was last given in; a new dialog on top gets its main button.</summary>
    private Node? _dialog;

    /// <summary>The button the keyboard is on, or null.</summary>
    public Button? Focus => _focus is { IsDestroyed: false } f && f.IsActiveAndEnabled ? f : null;

    /// <summary>
    /// The dialog on top: the most recently drawn open panel, or a canvas of its own drawn above the table
    /// (the daily screens); null on the bare table.
    /// </summary>
    public static Node? TopPanel()
    {
        var canvases = Engine.Current?.Canvases;
        if (canvases == null) return null;
        var table = PanelLinks.Table?.Node;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var root = canvases[i].Node;
            if (!root.ActiveInHierarchy || !canvases[i].Enabled || root.Name == UiConfig.LongLivedRootName) continue;
            if (Deepest(root) is { } panel) return panel.Node;
            if (table == null || !Holds(root, table)) return root;
        }
        return null;
    }

    private static BasePanel? Deepest(Node n)
    {
        if (!n.ActiveSelf) return null;
        for (int i = n.Children.Count - 1; i >= 0; i--)
            if (Deepest(n.Children[i]) is { } inner) return inner;
        var panel = n.GetComponent<BasePanel>();
        return panel is { IsDestroyed: false } && panel.Enabled ? panel : null;
    }

    private static bool Holds(Node root, Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    /// <summary>The buttons of a dialog that a click would work, in reading order (rows top to bottom, each left to right).</summary>
    public static List<Button> ButtonsOf(Component panel) => ButtonsOf(panel.Node);

    public static List<Button> ButtonsOf(Node panel)
    {
        var list = panel.GetComponentsInChildren<Button>()
            .Where(b => b.IsActiveAndEnabled && b.Interactable)
            .ToList();
        // rows: centres within a third of a typical button's height count as one row
        float row = 30 * Scale(panel);
        list.Sort((a, b) =>
        {
            var pa = Centre(a.Node);
            var pb = Centre(b.Node);
            if (MathF.Abs(pa.y - pb.y) > row) return pa.y.CompareTo(pb.y);
            return pa.x.CompareTo(pb.x);
        });
        return list;
    }

    private static float Scale(Node n)
    {
        var m = n.WorldMatrix;
        return MathF.Max(0.01f, MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)));
    }

    /// <summary>The centre of a node's rectangle in screen pixels (y down).</summary>
    public static Vector2 Centre(Node node)
    {
        var r = node.LocalRect;
        var p = node.WorldMatrix.Apply(r.X + r.Width / 2, r.Y + r.Height / 2);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The dialog on top, when one is open.</summary>
    private static Node? OpenDialog()
    {
        // a dialog is open exactly while something above the table holds the back key
        var stack = BackKeyManager.Instance?.BackKeyStack;
        return stack is { Count: > 0 } && stack[^1].Key != UiConfig.TableBackKey ? TopPanel() : null;
    }

    /// <summary>
    /// Once a frame: a dialog that came on top (opened, or uncovered when the one above it closed) gets its
    /// main button in focus, its outline not shown yet; with no dialog the focus is forgotten.
    /// </summary>
    public void Observe()
    {
        var panel = OpenDialog();
        if (panel == null)
        {
            if (_focus != null || _dialog != null) Drop();
            return;
        }
        if (panel == _dialog && Focus is { } f && Owns(panel, f)) return;
        Seed(panel);
    }

    private void Seed(Node panel)
    {
        _dialog = panel;
        var buttons = ButtonsOf(panel);
        if (buttons.Count == 0) return;
        if (Focus is { } f && Owns(panel, f) && buttons.Contains(f)) return;
        if (_focus != null && !_focus.IsDestroyed) FocusRing.Remove(_focus.Node);
        _focus = DialogMainButtons.Of(panel, buttons);
        Log.Info("key focus: " + _focus!.Node.Name + " (the dialog's main button)");
    }

    /// <summary>A key while a dialog is open; false when there is none or the key is not the dialog's.</summary>
    public bool Handle(KeyPress key)
    {
        var panel = OpenDialog();
        if (panel == null)
        {
            Drop();
            return false;
        }
        if (panel != _dialog || Focus is not { } held || !Owns(panel, held)) Seed(panel);
        bool typing = Engine.Current?.TextFieldFocused ?? false;
        if (key.Key == "Tab" && (key.Mods & ~KeyMods.Shift) == 0) return Step(panel, key.Shift ? -1 : 1);
        if (key.Mods != KeyMods.None) return false;
        switch (key.Key)
        {
            case "Up": return Toward(panel, 0, -1);
            case "Down": return Toward(panel, 0, 1);
            case "Left" when !typing: return Toward(panel, -1, 0);
            case "Right" when !typing: return Toward(panel, 1, 0);
            case "Space" when !typing:
            case "Return" or "Enter" or "Keypad Enter" when !typing:
                if (key.Repeat) return true;
                return Press(panel);
        }
        return false;
    }

    private bool Press(Node panel)
    {
        var focus = Focus;
        if (focus == null || !Owns(panel, focus)) return false;
        Show(focus);
        // a button greyed out since it took the focus refuses the key as it refuses a click
        if (!focus.Interactable) return true;
        Log.Info("key press: " + focus.Node.Name);
        focus.Click();
        return true;
    }

    private static bool Owns(Node panel, Button b)
    {
        for (var n = b.Node; n != null; n = n.Parent)
            if (n == panel) return true;
        return false;
    }

    private bool Step(Node panel, int by)
    {
        var buttons = ButtonsOf(panel);
        if (buttons.Count == 0) return true;
        var focus = Focus;
        int at = focus != null ? buttons.IndexOf(focus) : -1;
        int next = at < 0 ? (by > 0 ? 0 : buttons.Count - 1) : ((at + by) % buttons.Count + buttons.Count) % buttons.Count;
        MoveTo(buttons[next]);
        return true;
    }

    /// <summary>The nearest button in a direction (dx, dy on screen, y down); the first of the dialog when none has focus.</summary>
    private bool Toward(Node panel, int dx, int dy)
    {
        var buttons = ButtonsOf(panel);
        if (buttons.Count == 0) return true;
        var focus = Focus;
        if (focus == null || !buttons.Contains(focus))
        {
            MoveTo(buttons[0]);
            return true;
        }
        var from = Centre(focus.Node);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == focus) continue;
            var p = Centre(b.Node);
            float along = (p.x - from.x) * dx + (p.y - from.y) * dy;
            float across = MathF.Abs((p.x - from.x) * dy) + MathF.Abs((p.y - from.y) * dx);
            if (along <= 1) continue;
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) MoveTo(best);
        else MoveTo(focus); // nothing further that way: the outline shows where the focus stands
        return true;
    }

    /// <summary>The focus's outline, shown once the keyboard is used in the dialog.</summary>
    private static void Show(Button b)
    {
        if (!b.Node.Children.Any(c => c.Name == FocusRing.NodeName)) FocusRing.Attach(b.Node);
    }

    private void MoveTo(Button b)
    {
        if (_focus != null && !_focus.IsDestroyed) FocusRing.Remove(_focus.Node);
        _focus = b;
        FocusRing.Attach(b.Node);
        // the field gives up the keyboard to the buttons; a click on it takes it back
        if (Engine.Current?.TextFieldFocused == true) Engine.Current.BlurTextField();
        Log.Info("key focus: " + b.Node.Name);
    }

    /// <summary>Forgets the focus (no dialog is open any more).</summary>
    public void Drop()
    {
        if (_focus != null && !_focus.IsDestroyed) FocusRing.Remove(_focus.Node);
        _focus = null;
        _dialog = null;
    }
}
