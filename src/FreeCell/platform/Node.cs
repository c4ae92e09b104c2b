using System.Numerics;

namespace FreeCell.Platform;

/// <summary>
/// An element of the 2D interface tree. Its local origin is its pivot; <see cref="LocalPosition"/> places
/// that pivot relative to the anchor point in the parent's rectangle (the parent's centre by default).
/// Children are drawn in list order, so later children are drawn above earlier ones.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.one;
    private Vector3 _localEulerAngles;
    private Vector2 _anchorMin = Vector2.half;
    private Vector2 _anchorMax = Vector2.half;
    private Vector2 _pivot = Vector2.half;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _activeSelf = true;
    private Matrix3x2 _world;
    private bool _worldDirty = true;

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }
    /// <summary>The scene the node's tree belongs to; null for a tree not yet placed in a scene.</summary>
    internal Scene? OwnScene { get; set; }
    /// <summary>Roots marked to survive a change of scene.</summary>
    public bool KeepAcrossScenes { get; set; }

    public Node(string name = "Node") => Name = name;

    /// <summary>Creates a node under a parent (keeping local values, not the screen place).</summary>
    public Node(string name, Node? parent) : this(name)
    {
        if (parent != null) SetParent(parent, keepScreenPlace: false);
    }

    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n.OwnScene;
        }
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>Rotation angles in degrees; only z turns a 2D node.</summary>
    public Vector3 LocalEulerAngles { get => _localEulerAngles; set { _localEulerAngles = value; MarkDirty(); } }
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    /// <summary>The size when both anchors meet; otherwise what is added to the stretched size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>Sets the size with the anchors together (the usual case).</summary>
    public Vector2 Size
    {
        get => RectSize;
        set => SizeDelta = new Vector2(value.x - ParentSize.x * (_anchorMax.x - _anchorMin.x), value.y - ParentSize.y * (_anchorMax.y - _anchorMin.y));
    }

    /// <summary>Anchors at one point of the parent (0..1 each way) and the pivot at the same point of this node.</summary>
    public Node AnchorAt(float ax, float ay)
    {
        AnchorMin = AnchorMax = new Vector2(ax, ay);
        Pivot = new Vector2(ax, ay);
        return this;
    }

    /// <summary>Stretches over the whole parent with no offsets.</summary>
    public Node StretchOverParent()
    {
        AnchorMin = Vector2.zero;
        AnchorMax = Vector2.one;
        SizeDelta = Vector2.zero;
        LocalPosition = Vector3.zero;
        LocalScale = Vector3.one;
        return this;
    }

    /// <summary>Stretches horizontally over the parent as a band hanging at height ay (0 bottom, 0.5 middle, 1 top).</summary>
    public Node Band(float ay, float height)
    {
        AnchorMin = new Vector2(0, ay);
        AnchorMax = new Vector2(1, ay);
        Pivot = new Vector2(0.5f, ay);
        SizeDelta = new Vector2(0, height);
        return this;
    }

    private Vector2 ParentSize => Parent?.RectSize ?? Vector2.zero;

    /// <summary>The node's rectangle size in its own units.</summary>
    public Vector2 RectSize
    {
        get
        {
            if (Parent == null && OwnScene != null && GetComponent<Canvas>() is { } canvas) return canvas.Size;
            var p = ParentSize;
            return new Vector2(p.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x, p.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
        }
    }

    /// <summary>The node's rectangle in its own space (origin at the pivot; y up).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = RectSize;
            return new RectF(-_pivot.x * s.x, -_pivot.y * s.y, s.x, s.y);
        }
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    private System.Numerics.Vector2 OffsetInParent()
    {
        if (Parent == null) return new(_localPosition.x, _localPosition.y);
        var pr = Parent.LocalRect;
        float ax = pr.X + pr.Width * (_anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x);
        float ay = pr.Y + pr.Height * (_anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y);
        return new(ax + _localPosition.x, ay + _localPosition.y);
    }

    private Matrix3x2 LocalMatrix()
    {
        float sx = _localScale.x, sy = _localScale.y;
        // turns about the x and y axes are drawn flat, as the foreshortening they would give
        if (_localEulerAngles.y != 0) sx *= MathF.Cos(_localEulerAngles.y * MathF.PI / 180f);
        if (_localEulerAngles.x != 0) sy *= MathF.Cos(_localEulerAngles.x * MathF.PI / 180f);
        var m = Matrix3x2.CreateScale(sx, sy);
        if (_localEulerAngles.z != 0) m *= Matrix3x2.CreateRotation(_localEulerAngles.z * MathF.PI / 180f);
        m *= Matrix3x2.CreateTranslation(OffsetInParent());
        return m;
    }

    /// <summary>From this node's units to screen pixels (y down).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                if (Parent == null)
                {
                    var canvas = GetComponent<Canvas>();
                    _world = canvas != null && OwnScene != null ? canvas.RootMatrix : LocalMatrix();
                }
                else _world = LocalMatrix() * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>The pivot's place on screen in pixels.</summary>
    public Vector2 ScreenPosition => Vector2.From(WorldMatrix.Translation);

    /// <summary>Converts a screen pixel point into this node's local units.</summary>
    public Vector2 ScreenToLocal(float px, float py)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.From(inv.Apply(px, py));
    }

    /// <summary>The node's position in the space of another node (for example a card's place in the table space).</summary>
    public Vector3 PositionIn(Node space)
    {
        var screen = WorldMatrix.Translation;
        var local = space.ScreenToLocal(screen.X, screen.Y);
        return new Vector3(local.x, local.y, _localPosition.z);
    }

    internal void MarkDirty()
    {
        if (_worldDirty && _children.Count == 0) { Scene?.Touch(); return; }
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
        if (Parent == null) OwnScene?.Touch();
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves the node under another parent (null: make it a root of its scene). With keepScreenPlace the node
    /// keeps its place and size on screen; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(Node? parent, bool keepScreenPlace = true, SiblingPlace place = SiblingPlace.Last)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; create a new node instead.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot go under its own descendant '{parent!.Name}'.");

        System.Numerics.Vector2 screen = default;
        float sx = 1, sy = 1;
        bool keep = keepScreenPlace && (Parent != null || OwnScene != null);
        if (keep)
        {
            screen = WorldMatrix.Translation;
            var w = WorldMatrix;
            sx = MathF.Sqrt(w.M11 * w.M11 + w.M12 * w.M12);
            sy = MathF.Sqrt(w.M21 * w.M21 + w.M22 * w.M22);
        }

        bool wasActive = ActiveInHierarchy;
        var oldScene = Scene;
        Parent?._children.Remove(this);
        if (Parent == null) OwnScene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            if (place == SiblingPlace.First) parent._children.Insert(0, this);
            else parent._children.Add(this);
            OwnScene = null;
        }
        else oldScene?.AddRoot(this);
        MarkDirty();

        if (keep && parent != null)
        {
            var pw = parent.WorldMatrix;
            float psx = MathF.Sqrt(pw.M11 * pw.M11 + pw.M12 * pw.M12);
            float psy = MathF.Sqrt(pw.M21 * pw.M21 + pw.M22 * pw.M22);
            if (psx > 0 && psy > 0) LocalScale = new Vector3(sx / psx, sy / psy, _localScale.z);
            var inParent = parent.ScreenToLocal(screen.X, screen.Y);
            var anchor = OffsetInParent() - new System.Numerics.Vector2(_localPosition.x, _localPosition.y);
            LocalPosition = new Vector3(inParent.x - anchor.X, inParent.y - anchor.Y, _localPosition.z);
        }

        var newScene = Scene;
        if (newScene != null && oldScene == null) Engine.Current?.Lifecycle.Attached(this);
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Current?.Lifecycle.ActiveChanged(this, nowActive);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? OwnScene?.RootIndex(this) ?? 0;

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { OwnScene?.MoveRoot(this, index); return; }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene?.Touch();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Middle/DealArea/0").</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/'))
        {
            n = n._children.FirstOrDefault(c => c.Name == part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>Finds the first descendant with this name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public Node GetChild(int index) => _children[index];
    public int ChildCount => _children.Count;

    // ---- active flag ----

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        Scene?.Touch();
        if (was != now && Scene != null) Engine.Current?.Lifecycle.ActiveChanged(this, now);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; components cannot be added.");
        if (component.Node != null) throw new InvalidOperationException("A component belongs to one node.");
        component.Node = this;
        _components.Add(component);
        Scene?.Touch();
        if (Scene != null) Engine.Current?.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
        foreach (var child in _children)
            foreach (var t in child.GetComponentsInChildren<T>())
                yield return t;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- destroy ----

    /// <summary>Destroys the node and its subtree: disables and destroys every component, stops its routines and tweens.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var scene = Scene;
        if (scene != null && ActiveInHierarchy) Engine.Current?.Lifecycle.ActiveChanged(this, false);
        DestroyTree();
        if (Parent != null) Parent._children.Remove(this);
        else scene?.RemoveRoot(this);
        Parent = null;
        scene?.Touch();
    }

    private void DestroyTree()
    {
        foreach (var c in _children.ToArray()) c.DestroyTree();
        foreach (var comp in _components.ToArray()) comp.DestroyNow();
        Engine.Current?.Tweens.KillAll(this, complete: false);
        IsDestroyed = true;
    }

    public override string ToString() => Name;
}

/// <summary>Where a re-parented node goes among its new siblings.</summary>
public enum SiblingPlace { Last, First }
