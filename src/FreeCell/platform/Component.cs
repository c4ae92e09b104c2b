using System.Collections;

namespace FreeCell.Platform;

/// <summary>
/// Behaviour hung on a node. Life cycle, in order: Awake (once, when the node is first active in a scene),
/// OnEnable (each time it becomes active and enabled), Start (once, before its first Update),
/// Update (every frame while active and enabled), OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    public bool IsDestroyed => Destroyed;

    /// <summary>Disabling stops Update and the component's routines; enabling runs OnEnable again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.Scene?.Touch();
            Engine.Current?.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !Destroyed && _enabled && Node != null && Node.ActiveInHierarchy && Node.Scene != null;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float dt) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a timed routine owned by this component. Yield null for the next frame, a <see cref="Wait"/>
    /// for game seconds, <see cref="WaitRealtime"/> for real seconds, <see cref="WaitEndOfFrame"/>, any
    /// <see cref="IWaitable"/>, or another IEnumerator to run it to its end first. The body runs at once up
    /// to its first yield; it stops when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Routines run inside a booted engine.");
        return engine.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current?.Routines.StopAll(this);

    /// <summary>Destroys just this component.</summary>
    public void DestroyComponent()
    {
        DestroyNow();
        Node?.RemoveComponent(this);
    }

    internal void DestroyNow()
    {
        if (Destroyed) return;
        if (EnabledCalled) { EnabledCalled = false; SafeCall(OnDisable); }
        Engine.Current?.Routines.StopAll(this);
        Destroyed = true;
        if (Awoken) SafeCall(OnDestroy);
        if (_onDestroyed != null)
        {
            foreach (var a in _onDestroyed) SafeCall(a);
            _onDestroyed = null;
        }
        Engine.Current?.Lifecycle.Forget(this);
    }

    private List<Action>? _onDestroyed;

    /// <summary>Runs <paramref name="action"/> when this component is destroyed, after its OnDestroy (at once when it already is).</summary>
    internal void WhenDestroyed(Action action)
    {
        if (Destroyed) { action(); return; }
        (_onDestroyed ??= new List<Action>()).Add(action);
    }

    internal void SafeCall(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{GetType().Name} on '{Node?.Name}': {e}"); }
    }

    public override string ToString() => $"{GetType().Name}({Node?.Name})";
}
