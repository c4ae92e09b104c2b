namespace FreeCell.Platform;

/// <summary>Calls the components' life-cycle hooks and keeps the list of components that get Update.</summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _live = new();
    private readonly HashSet<Component> _liveSet = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private bool _changed;
    private bool _startDue;

    /// <summary>A component went live since the last update pass: its Start (and first Update) want a frame.</summary>
    public bool StartDue => _startDue;

    public void ComponentAdded(Component c)
    {
        if (c.Node.ActiveInHierarchy) Activate(c);
    }

    public void Attached(Node root) => ActiveChanged(root, root.ActiveInHierarchy);

    public void ActiveChanged(Node root, bool active)
    {
        foreach (var c in root.Components.ToArray())
        {
            if (active) Activate(c);
            else Deactivate(c);
        }
        foreach (var child in root.Children.ToArray())
            if (child.ActiveSelf) ActiveChanged(child, active);
    }

    public void EnabledChanged(Component c)
    {
        if (c.Node == null || c.Node.Scene == null || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    public void Forget(Component c)
    {
        if (_liveSet.Remove(c)) { _live.Remove(c); _changed = true; }
    }

    private void Activate(Component c)
    {
        if (c.Destroyed || c.Node.Scene == null) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.SafeCall(c.Awake);
            if (c.Destroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.SafeCall(c.OnEnable);
            if (_liveSet.Add(c)) { _live.Add(c); _changed = true; }
            if (!c.Started) _startDue = true;
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.SafeCall(c.OnDisable);
        Engine.Current?.Routines.StopAll(c);
        Forget(c);
    }

    /// <summary>Runs Start (once) and Update for every live component, in the order they went live.</summary>
    public void UpdateAll(float dt)
    {
        if (_changed) { _snapshot = _live.ToArray(); _changed = false; }
        // components that go live during this pass start in the next one, and ask for it
        _startDue = false;
        foreach (var c in _snapshot)
        {
            if (!c.EnabledCalled || c.Destroyed) continue;
            if (!c.Started)
            {
                c.Started = true;
                c.SafeCall(c.Start);
                if (!c.EnabledCalled || c.Destroyed) continue;
            }
            try { c.Update(dt); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Node?.Name}': {e}"); }
        }
    }

    /// <summary>
    /// Runs Start for the components that went live after this frame's updates (made by a routine, a tween's
    /// end or a scene change), so what they show is set up before the frame is drawn; their first Update is
    /// the next frame's. True when one started.
    /// </summary>
    public bool StartNewcomers()
    {
        if (!_changed) return false;
        bool started = false;
        foreach (var c in _live.ToArray())
        {
            if (c.Started || !c.EnabledCalled || c.Destroyed) continue;
            c.Started = true;
            started = true;
            c.SafeCall(c.Start);
        }
        return started;
    }

    public int LiveCount => _live.Count;
}
