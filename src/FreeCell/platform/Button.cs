namespace FreeCell.Platform;

/// <summary>A clickable control on a node with an image; greys out through DisabledColor when not interactable.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private Color _normal = Color.white;
    private bool _normalTaken;

    public List<Action> OnClick { get; } = new();
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    /// <summary>The graphic tinted by the button's state; the node's own image by default.</summary>
    public Graphic? Target { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public void AddListener(Action a) => OnClick.Add(a);
    public void RemoveAllListeners() => OnClick.Clear();

    protected internal override void Awake()
    {
        Target ??= Node.GetComponent<Graphic>();
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (Target == null) return;
        if (!_normalTaken) { _normal = Target.Color; _normalTaken = true; }
        Target.Color = !_interactable ? _normal * DisabledColor : _pressed ? _normal * PressedColor : _normal;
    }

    /// <summary>Sets the resting colour of the target (tints then follow the state).</summary>
    public void SetNormalColor(Color c) { _normal = c; _normalTaken = true; ApplyTint(); }

    public void OnPointerDown(PointerEvent e) { _pressed = true; ApplyTint(); }
    public void OnPointerUp(PointerEvent e) { _pressed = false; ApplyTint(); }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_interactable) return;
        Click();
    }

    /// <summary>Runs the click actions as a click would (interactable or not).</summary>
    public void Click()
    {
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Error($"button '{Node?.Name}': {ex}"); }
        }
    }
}
