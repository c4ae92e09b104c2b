using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// Base of the long-lived scene objects that exist once: the object made last is the one
/// <see cref="Instance"/> answers. Asking before any was made gives null; nothing is created on demand.
/// </summary>
public abstract class MonoInstance<T> : Component where T : MonoInstance<T>
{
    // One field per derived class; every boot is a fresh process, so each one forgets its object.
    protected static T? instance;

    static MonoInstance() => ProcessStatics.Register(() => instance = null);

    /// <summary>The object made last, or null when none was made yet.</summary>
    public static T? Instance => instance;

    protected MonoInstance() => instance = (T)this;

    protected internal override void Awake() => instance = (T)this;
}
