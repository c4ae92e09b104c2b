using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Table;

/// <summary>
/// The table's looks that differ by orientation and are not positions of the layout: the
/// captions beside or above the score, moves and time, and the size of the bar buttons' icons. Applied
/// when the orientation code changes, and checked every frame in case a change came before it listened.
/// </summary>
internal sealed class TableLook : Component
{
    public (Label Caption, Label Value)[] Stats = Array.Empty<(Label, Label)>();
    public readonly List<(Node Button, Node Icon, Node Caption)> BarButtons = new();
    private int _applied = -1;

    protected internal override void OnEnable()
    {
        ScreenRotation.AddListener(Refresh);
        Refresh();
    }

    protected internal override void OnDisable() => ScreenRotation.RemoveListener(Refresh);

    protected internal override void Update(float dt) => Refresh();

    private void Refresh()
    {
        int code = GamePlay.Landscape ? ScreenRotation.LandscapeCode : ScreenRotation.PortraitCode;
        if (code == _applied) return;
        _applied = code;
        Apply(code == ScreenRotation.LandscapeCode);
    }

    private void Apply(bool landscape)
    {
        foreach (var (caption, value) in Stats)
        {
            float x = CentreOf(caption, value);
            if (landscape)
            {
                // one line in the strip above the cards: "Score 120"
                Place(caption, x - 57, 0, 110, 24, TextAlign.MiddleRight);
                Place(value, x + 74, 0, 140, 30, TextAlign.MiddleLeft);
                value.FontSize = 26;
            }
            else
            {
                // the caption above its number
                Place(caption, x, 6, 200, 24, TextAlign.MiddleCenter);
                Place(value, x, -17, 200, 34, TextAlign.MiddleCenter);
                value.FontSize = 28;
            }
        }
        foreach (var (button, icon, caption) in BarButtons)
        {
            // landscape has no bar: the buttons stay low, clear of the lowest free cell and foundation
            float height = landscape ? 90 : 100, iconSize = landscape ? 60 : 70, iconMiddle = landscape ? 58 : 62;
            button.Size = new Vector2(100, height);
            icon.Size = new Vector2(iconSize, iconSize);
            icon.LocalPosition = new Vector3(0, iconMiddle - height / 2, 0);
            caption.LocalPosition = new Vector3(0, 14 - height / 2, 0);
        }
        Node.Scene?.Touch();
    }

    /// <summary>Each group keeps the x it was made at (-230, 0, 230 in portrait), landscape spreads them to ±260.</summary>
    private float CentreOf(Label caption, Label value)
    {
        _centres ??= new Dictionary<Label, float>();
        if (!_centres.TryGetValue(value, out float x))
        {
            x = value.Node.LocalPosition.x;
            _centres[value] = x;
        }
        return GamePlay.Landscape ? x / 230 * 260 : x;
    }

    private Dictionary<Label, float>? _centres;

    private static void Place(Label label, float x, float y, float w, float h, TextAlign align)
    {
        label.Node.LocalPosition = new Vector3(x, y, 0);
        label.Node.Size = new Vector2(w, h);
        label.Alignment = align;
    }
}
