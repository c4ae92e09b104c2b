namespace FreeCell.Platform;

/// <summary>Modifier keys held with a key press.</summary>
[Flags]
public enum KeyMods
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
    Alt = 4,
}

/// <summary>
/// One key going down. Names are the platform's key names ("A", "1", "Return", "Escape", "Tab", "Space",
/// "Left", "F1", "/"); letters come upper case whatever the Shift state. Repeat marks the repeats of a
/// key held down.
/// </summary>
public readonly record struct KeyPress(string Key, KeyMods Mods = KeyMods.None, bool Repeat = false)
{
    public bool Ctrl => (Mods & KeyMods.Ctrl) != 0;
    public bool Shift => (Mods & KeyMods.Shift) != 0;
    public bool Alt => (Mods & KeyMods.Alt) != 0;

    /// <summary>This key with exactly these modifiers (Ctrl, Shift and Alt all compared).</summary>
    public bool Is(string key, KeyMods mods = KeyMods.None) => Mods == mods && string.Equals(Key, key, StringComparison.OrdinalIgnoreCase);

    /// <summary>Enter on either the main keyboard or the keypad.</summary>
    public bool IsEnter => Mods == KeyMods.None && Key is "Return" or "Enter" or "Keypad Enter";
}

/// <summary>A key handler: true when it took the key (nothing further hears it, and its release is dropped).</summary>
public delegate bool KeyHandler(KeyPress key);

/// <summary>
/// Hands each key press to the handlers, the most recently added first, until one takes it. A focused text
/// field hears its editing keys before any handler. Handlers run in the input pass of the frame, so what
/// a key does is drawn in that same frame.
/// </summary>
public sealed class KeyRouter
{
    private readonly List<KeyHandler> _handlers = new();
    private readonly HashSet<string> _swallowed = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Number of key presses handed out since start (diagnosis and tests).</summary>
    public int PressCount { get; private set; }

    public void Add(KeyHandler handler)
    {
        _handlers.Remove(handler);
        _handlers.Add(handler);
    }

    public void Remove(KeyHandler handler) => _handlers.Remove(handler);

    internal bool Dispatch(KeyPress key)
    {
        PressCount++;
        foreach (var h in _handlers.ToArray().Reverse())
        {
            bool taken;
            try { taken = h(key); }
            catch (Exception e)
            {
                Log.Error($"key handler for {key.Key}: {e}");
                taken = true;
            }
            if (!taken) continue;
            // Escape taken on its way down (cards put back) must not also be the back key on its way up
            _swallowed.Add(key.Key);
            return true;
        }
        return false;
    }

    /// <summary>A release to drop: its press was taken by a handler.</summary>
    internal bool SwallowRelease(string key) => _swallowed.Remove(key);
}
