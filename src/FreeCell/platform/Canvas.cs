using System.Numerics;

namespace FreeCell.Platform;

/// <summary>
/// Makes a root node a canvas: its units are those of a reference resolution scaled so the reference fits
/// inside the screen; the canvas then covers at least the reference in both directions. The origin is the
/// screen centre, y up.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _reference = new(720, 1280);
    private Vector2 _lastSize;

    /// <summary>Raised after the canvas size in units changed (screen resize or a new reference).</summary>
    public event Action<Canvas>? SizeChanged;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            _reference = value;
            Refresh();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Engine.Current?.Screen;
            if (s == null || s.Width <= 0 || s.Height <= 0) return 1;
            return MathF.Min(s.Width / _reference.x, s.Height / _reference.y);
        }
    }

    /// <summary>The canvas size in units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Engine.Current?.Screen;
            if (s == null) return _reference;
            float k = ScaleFactor;
            return new Vector2(s.Width / k, s.Height / k);
        }
    }

    internal Matrix3x2 RootMatrix
    {
        get
        {
            var s = Engine.Current?.Screen;
            float k = ScaleFactor;
            float cx = (s?.Width ?? 0) / 2f, cy = (s?.Height ?? 0) / 2f;
            var n = Node;
            var m = Matrix3x2.CreateScale(n.LocalScale.x, n.LocalScale.y);
            m *= Matrix3x2.CreateTranslation(n.LocalPosition.x, n.LocalPosition.y);
            return m * new Matrix3x2(k, 0, 0, -k, cx, cy);
        }
    }

    protected internal override void Awake()
    {
        Node.AnchorMin = Vector2.zero;
        Node.AnchorMax = Vector2.one;
        Node.Pivot = Vector2.half;
        _lastSize = Size;
        Engine.Current?.Canvases.Add(this);
    }

    protected internal override void OnDestroy() => Engine.Current?.Canvases.Remove(this);

    /// <summary>Called by the engine when the screen size changed.</summary>
    internal void Refresh()
    {
        Node?.MarkDirty();
        var size = Size;
        if (size == _lastSize) return;
        _lastSize = size;
        try { SizeChanged?.Invoke(this); }
        catch (Exception e) { Log.Error($"canvas size change: {e}"); }
    }

    /// <summary>Creates a new root canvas node in the active scene; later canvases draw on top.</summary>
    public static Node Create(string name, Vector2 reference)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Canvases live in a booted engine.");
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        canvas._reference = reference;
        engine.Scenes.Active.Add(node);
        return node;
    }
}
