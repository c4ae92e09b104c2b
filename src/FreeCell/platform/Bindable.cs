namespace FreeCell.Platform;

/// <summary>
/// A value that tells its watchers when it changes. <see cref="Changed"/> is raised after the value changed,
/// with the old and the new value, watchers in the order they were added; setting the value it already has
/// raises nothing. Two bindables bound together share one value: a change to either reaches the other and
/// the watchers of both. A watcher added through <see cref="BindValueChanged"/> with an owner is dropped when
/// that owner is destroyed, so a component never hears a value after it is gone.
/// </summary>
public sealed class Bindable<T>
{
    private T _value;
    private readonly List<Watcher> _watchers = new();
    private readonly List<Bindable<T>> _bound = new();
    private readonly IEqualityComparer<T> _equal;
    // guards a change passing round the bound ones from coming back to where it began
    private bool _setting;

    public Bindable(T value = default!, IEqualityComparer<T>? equal = null)
    {
        _value = value;
        Default = value;
        _equal = equal ?? EqualityComparer<T>.Default;
    }

    /// <summary>The value this bindable began with; <see cref="SetDefault"/> goes back to it.</summary>
    public T Default { get; }

    public T Value
    {
        get => _value;
        set => Set(value);
    }

    /// <summary>Raised after a change of the value: (old, new).</summary>
    public event Action<ValueChangedEvent<T>> Changed
    {
        add => _watchers.Add(new Watcher(value, null));
        remove => RemoveWatcher(value);
    }

    /// <summary>
    /// Watches the value; with <paramref name="runOnceImmediately"/> the watcher hears the present value at once
    /// (old and new alike). A watcher with an owner is dropped when the owner is destroyed.
    /// </summary>
    public void BindValueChanged(Action<ValueChangedEvent<T>> watcher, bool runOnceImmediately = false, Component? owner = null)
    {
        if (owner is { IsDestroyed: true }) return;
        var entry = new Watcher(watcher, owner);
        _watchers.Add(entry);
        owner?.WhenDestroyed(() => _watchers.Remove(entry));
        if (runOnceImmediately) watcher(new ValueChangedEvent<T>(_value, _value));
    }

    public void UnbindValueChanged(Action<ValueChangedEvent<T>> watcher) => RemoveWatcher(watcher);

    /// <summary>Drops every watcher that <paramref name="owner"/> added.</summary>
    public void UnbindOwner(Component owner) => _watchers.RemoveAll(w => ReferenceEquals(w.Owner, owner));

    /// <summary>
    /// Shares one value with <paramref name="other"/>: this one takes the other's value at once (its watchers
    /// hear it), and from then on a change to either changes both.
    /// </summary>
    public void BindTo(Bindable<T> other)
    {
        if (ReferenceEquals(other, this)) throw new InvalidOperationException("A bindable cannot be bound to itself.");
        if (_bound.Contains(other)) return;
        _bound.Add(other);
        other._bound.Add(this);
        Set(other._value);
    }

    /// <summary>Stops sharing the value with <paramref name="other"/>; both keep the value they have.</summary>
    public void UnbindFrom(Bindable<T> other)
    {
        _bound.Remove(other);
        other._bound.Remove(this);
    }

    /// <summary>Stops sharing with every bound bindable and drops every watcher.</summary>
    public void UnbindAll()
    {
        foreach (var other in _bound.ToArray()) UnbindFrom(other);
        _watchers.Clear();
    }

    public void SetDefault() => Set(Default);

    private void Set(T value)
    {
        if (_setting || _equal.Equals(_value, value)) return;
        var old = _value;
        _value = value;
        _setting = true;
        try
        {
            foreach (var other in _bound.ToArray()) other.Set(value);
        }
        finally { _setting = false; }
        Raise(new ValueChangedEvent<T>(old, value));
    }

    private void Raise(ValueChangedEvent<T> change)
    {
        foreach (var w in _watchers.ToArray())
        {
            // a watcher dropped by an earlier one in this round hears no more
            if (!_watchers.Contains(w)) continue;
            w.Action(change);
        }
    }

    private void RemoveWatcher(Action<ValueChangedEvent<T>> action)
    {
        int i = _watchers.FindIndex(w => w.Action == action);
        if (i >= 0) _watchers.RemoveAt(i);
    }

    public override string ToString() => _value?.ToString() ?? "";

    private sealed class Watcher(Action<ValueChangedEvent<T>> action, Component? owner)
    {
        public readonly Action<ValueChangedEvent<T>> Action = action;
        public readonly Component? Owner = owner;
    }
}

/// <summary>One change of a <see cref="Bindable{T}"/>: the value before and after.</summary>
public readonly record struct ValueChangedEvent<T>(T OldValue, T NewValue);
