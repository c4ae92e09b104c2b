namespace FreeCell.Platform;

/// <summary>A set of root nodes. Roots with a canvas are drawn in root order, later ones on top.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    public string Name { get; }
    public IReadOnlyList<Node> Roots => _roots;

    internal Scene(string name) => Name = name;

    /// <summary>Adds a tree as a root of this scene (its components wake up now).</summary>
    public Node Add(Node root)
    {
        if (root.Parent != null) root.SetParent(null, keepScreenPlace: false);
        if (root.OwnScene == this) return root;
        root.OwnScene?.RemoveRoot(root);
        AddRoot(root);
        root.MarkDirty();
        Engine.Current?.Lifecycle.Attached(root);
        return root;
    }

    internal void AddRoot(Node root)
    {
        root.OwnScene = this;
        _roots.Add(root);
        Touch();
    }

    internal void RemoveRoot(Node root)
    {
        _roots.Remove(root);
        root.OwnScene = null;
        Touch();
    }

    internal int RootIndex(Node root) => _roots.IndexOf(root);

    internal void MoveRoot(Node root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        KeepCanvasOrder(root);
        Touch();
    }

    /// <summary>
    /// Pointer hits go to canvases in the order they were made; a root moved among its siblings takes its canvas
    /// to the matching place, so what is drawn on top is also what takes the pointer.
    /// </summary>
    private void KeepCanvasOrder(Node root)
    {
        var canvases = Engine.Current?.Canvases;
        var canvas = root.GetComponent<Canvas>();
        if (canvases == null || canvas == null || !canvases.Remove(canvas)) return;
        int at = canvases.Count;
        for (int i = _roots.IndexOf(root) + 1; i < _roots.Count; i++)
        {
            var next = _roots[i].GetComponent<Canvas>();
            int j = next == null ? -1 : canvases.IndexOf(next);
            if (j >= 0) { at = j; break; }
        }
        canvases.Insert(at, canvas);
    }

    /// <summary>Notes that something on screen changed, so the next frame is drawn.</summary>
    internal void Touch() => Engine.Current?.MarkVisualChange();

    public Node? FindRoot(string name) => _roots.FirstOrDefault(r => r.Name == name);

    /// <summary>Finds a node anywhere by name, roots first then depth first.</summary>
    public Node? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name) return r;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }
}
