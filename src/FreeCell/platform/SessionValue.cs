namespace FreeCell.Platform;

/// <summary>
/// Everything one run of the game owns: the records, the texts, the settings, the long-lived objects. A run
/// begins at each boot (the test host boots many times in one process), so nothing of an earlier run is
/// seen by the next one and nothing needs clearing by hand. Its contents are reached through
/// <see cref="SessionValue{T}"/> fields, each one place in every run.
/// </summary>
public sealed class SessionScope
{
    private static int _places;
    private object?[] _values = new object?[16];

    /// <summary>The present run (before the first boot, one that the first boot replaces).</summary>
    public static SessionScope Current { get; private set; } = new();

    /// <summary>Starts a new run: every session value is back to its first value.</summary>
    internal static void Begin() => Current = new SessionScope();

    internal static int NewPlace() => Interlocked.Increment(ref _places) - 1;

    internal ref object? At(int place)
    {
        if (place >= _values.Length) Array.Resize(ref _values, Math.Max(place + 1, _values.Length * 2));
        return ref _values[place];
    }
}

/// <summary>
/// One value of the present run: made by <c>first</c> when the run first asks for it (or null without one),
/// then kept until the next boot. Declared as a static readonly field of the class that owns the value.
/// </summary>
public sealed class SessionValue<T> where T : class
{
    private readonly int _place = SessionScope.NewPlace();
    private readonly Func<T>? _first;

    public SessionValue(Func<T>? first = null) => _first = first;

    /// <summary>The value of the present run, made at the first ask when there is a maker.</summary>
    public T? Value
    {
        get
        {
            var scope = SessionScope.Current;
            var value = scope.At(_place);
            if (value != null || _first == null) return (T?)value;
            // the maker may ask for other values of the run (the store may grow meanwhile), so the slot is found again
            value = _first();
            ref var slot = ref scope.At(_place);
            return (T?)(slot ??= value);
        }
        set => SessionScope.Current.At(_place) = value;
    }

    /// <summary>The value of the present run if it has one; never makes it.</summary>
    public T? Peek => (T?)SessionScope.Current.At(_place);
}

/// <summary>A plain value (a number, a flag) held per run, boxed once per run.</summary>
public sealed class SessionBox<T> where T : struct
{
    private sealed class Box { public T Value; }

    private readonly SessionValue<Box> _box;

    public SessionBox(T first = default) => _box = new SessionValue<Box>(() => new Box { Value = first });

    public T Value
    {
        get => _box.Value!.Value;
        set => _box.Value!.Value = value;
    }
}
