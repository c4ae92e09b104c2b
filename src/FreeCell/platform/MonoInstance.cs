namespace FreeCell.Platform;

/// <summary>
/// Base of the long-lived scene objects that exist once: the object made last is the one
/// <see cref="Instance"/> answers. Asking before any was made gives null; nothing is created on demand.
/// </summary>
public abstract class MonoInstance<T> : Component where T : MonoInstance<T>
{
    // One place per derived class in each run: every boot is a fresh process, so each one begins with no object.
    private static readonly SessionValue<T> Made = new();

    protected static T? instance
    {
        get => Made.Peek;
        set => Made.Value = value;
    }

    /// <summary>The object made last, or null when none was made yet.</summary>
    public static T? Instance => Made.Peek;

    protected MonoInstance() => instance = (T)this;

    protected internal override void Awake() => instance = (T)this;
}
