namespace FreeCell.Platform;

/// <summary>
/// Scenes by name, each a registered builder. Loading a scene destroys the roots of the present one except
/// those marked <see cref="Node.KeepAcrossScenes"/>, which move into the new scene. Loads requested during a
/// frame happen at its end.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private string? _pending;

    public Scene Active { get; private set; } = new("Empty");
    public bool HasPending => _pending != null;

    internal SceneManager(Engine engine) => _engine = engine;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>Loads a scene at the end of this frame (or now, before the first frame).</summary>
    public void Load(string name, bool immediately = false)
    {
        if (immediately) LoadNow(name);
        else _pending = name;
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error("unknown scene: " + name);
            return;
        }
        var old = Active;
        var next = new Scene(name);
        var kept = old.Roots.Where(r => r.KeepAcrossScenes).ToList();
        foreach (var r in old.Roots.ToArray())
            if (!r.KeepAcrossScenes) r.Destroy();
        Active = next;
        foreach (var r in kept)
        {
            old.RemoveRoot(r);
            next.AddRoot(r);
            r.MarkDirty();
        }
        try { build(next); }
        catch (Exception e) { Log.Error($"scene {name} failed to build: {e}"); }
        _engine.MarkVisualChange();
    }
}
