
namespace FreeCell.Platform;

/// <summary>One pointer event, positions in screen pixels (y down).</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous drag step, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    public Node? PressedNode { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>
/// Routes the pointer: a press goes to the front-most node that takes pointer input (topmost canvas first,
/// children in reverse order); that node's handlers (found on it or its nearest ancestor that has one)
/// get the drag steps, once the pointer moved past <see cref="DragThresholdPixels"/>, and the release.
/// A click is a release without a drag.
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine _engine;
    private readonly PointerEvent _event = new();
    private Node? _hit;
    private Component? _downTarget, _upTarget, _clickTarget, _dragTarget;
    private bool _dragging;

    public float DragThresholdPixels { get; set; } = 10;
    /// <summary>The primary pointer is held.</summary>
    public bool IsHeld { get; private set; }
    public Vector2 Position { get; private set; }
    /// <summary>Number of presses handled since start (diagnosis and tests).</summary>
    public int PressCount { get; private set; }

    internal PointerRouter(Engine engine) => _engine = engine;

    internal void Down(float x, float y)
    {
        if (IsHeld) Up(x, y);
        IsHeld = true;
        PressCount++;
        Position = new Vector2(x, y);
        _event.Position = _event.PressPosition = Position;
        _event.Delta = Vector2.zero;
        _event.Dragging = false;
        _dragging = false;
        _hit = HitTest(x, y);
        _event.PressedNode = _hit;
        _downTarget = Find<IPointerDownHandler>(_hit);
        _upTarget = Find<IPointerUpHandler>(_hit);
        _clickTarget = Find<IPointerClickHandler>(_hit);
        // the node that took the press owns the gesture: release and click handlers further up (the table
        // behind a card, say) hear nothing of it
        if (OutranksPress(_upTarget)) _upTarget = null;
        if (OutranksPress(_clickTarget)) _clickTarget = null;
        _dragTarget = Find<IDragHandler>(_hit);
        if (_downTarget is IPointerDownHandler d) Safe(() => d.OnPointerDown(_event), _downTarget);
    }

    internal void Move(float x, float y)
    {
        var old = Position;
        Position = new Vector2(x, y);
        if (!IsHeld) return;
        _event.Position = Position;
        if (!_dragging)
        {
            float dx = x - _event.PressPosition.x, dy = y - _event.PressPosition.y;
            if (dx * dx + dy * dy < DragThresholdPixels * DragThresholdPixels) return;
            _dragging = true;
            _event.Dragging = true;
            _event.Delta = Position - _event.PressPosition;
            if (_dragTarget is IBeginDragHandler b && Alive(_dragTarget)) Safe(() => b.OnBeginDrag(_event), _dragTarget);
        }
        else _event.Delta = Position - old;
        if (_dragTarget is IDragHandler h && Alive(_dragTarget)) Safe(() => h.OnDrag(_event), _dragTarget);
    }

    internal void Up(float x, float y)
    {
        if (!IsHeld) return;
        if (x != Position.x || y != Position.y) Move(x, y);
        IsHeld = false;
        Position = new Vector2(x, y);
        _event.Position = Position;
        if (_upTarget is IPointerUpHandler u && Alive(_upTarget)) Safe(() => u.OnPointerUp(_event), _upTarget);
        if (_dragging && _dragTarget is IEndDragHandler ed && Alive(_dragTarget)) Safe(() => ed.OnEndDrag(_event), _dragTarget);
        if (!_dragging && _clickTarget is IPointerClickHandler c && Alive(_clickTarget)) Safe(() => c.OnPointerClick(_event), _clickTarget);
        _downTarget = _upTarget = _clickTarget = _dragTarget = null;
        _hit = null;
        _dragging = false;
    }

    private static bool Alive(Component c) => c.IsActiveAndEnabled;

    private bool OutranksPress(Component? handler) =>
        handler != null && _downTarget != null && handler.Node != _downTarget.Node && IsAbove(handler.Node, _downTarget.Node);

    private static bool IsAbove(Node ancestor, Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    private static void Safe(Action a, Component c)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"pointer handler {c}: {e}"); }
    }

    private static Component? Find<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>The front-most node under a screen point that takes pointer input, or null.</summary>
    public Node? HitTest(float x, float y)
    {
        var canvases = _engine.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var root = canvases[i].Node;
            if (!root.ActiveInHierarchy || !canvases[i].Enabled) continue;
            var hit = HitNode(root, x, y);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? HitNode(Node n, float x, float y)
    {
        if (!n.ActiveSelf) return null;
        var group = n.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return null;
        var mask = n.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && !Inside(n, x, y)) return null;
        for (int i = n.Children.Count - 1; i >= 0; i--)
        {
            var h = HitNode(n.Children[i], x, y);
            if (h != null) return h;
        }
        var g = n.GetComponent<Graphic>();
        if (g != null && g.Enabled && g.RaycastTarget && Inside(n, x, y)) return n;
        return null;
    }

    private static bool Inside(Node n, float x, float y)
    {
        var p = n.ScreenToLocal(x, y);
        return n.LocalRect.Contains(p.x, p.y);
    }
}

/// <summary>Keys released and pressed this frame, and the primary pointer.</summary>
public static class Input
{
    private static Engine? E => Engine.Current;

    /// <summary>True during the frame in which the key was released ("Escape" is the back key).</summary>
    public static bool GetKeyUp(string key) => E?.KeysUp.Contains(key) ?? false;
    public static bool GetKeyDown(string key) => E?.KeysDown.Contains(key) ?? false;
    public static bool PointerHeld => E?.Pointer.IsHeld ?? false;
    /// <summary>Presses of the primary pointer since start; a press and release inside one frame counts too.</summary>
    public static int PressCount => E?.Pointer.PressCount ?? 0;
    public static Vector2 PointerPosition => E?.Pointer.Position ?? Vector2.zero;
}
