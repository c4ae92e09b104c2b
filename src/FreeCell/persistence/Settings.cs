using FreeCell.Platform;

namespace FreeCell.Persistence;

/// <summary>
/// The player's settings that the game reads often, each a value that tells its watchers when it changes.
/// Each is read from where it is stored when the run first asks for it; a change made through it is stored
/// at once, in the same place and form as ever (the permanent record's field, or a preference key of its
/// own), and then told. Code that changes a setting goes through here, so the watchers never miss one.
/// </summary>
public sealed class Settings
{
    /// <summary>Preference key of the solver's line: 1 shown (the default), 0 hidden.</summary>
    public const string SolverLineKey = "SolverStatusShown";
    /// <summary>Preference key of "move safe cards up": 1 on; missing: off.</summary>
    public const string SafeCardsKey = "Setting.AutoUp";
    /// <summary>Preference key of the speech switch: 1 on, 0 off; missing: off, unless a screen reader runs.</summary>
    public const string SpeechKey = "SpeechOn";
    /// <summary>Preference key of the language choice: missing (the system's), "English" or "Chinese".</summary>
    public const string LanguageKey = "Setting.Language";
    public const string SystemLanguage = "", English = "English", Chinese = "Chinese";

    private readonly GameRecords _records;
    // how each setting is stored, for a choice of the value it has already
    private readonly Dictionary<object, Action> _storeAgain = new();
    private Bindable<int>? _orientation;
    private Bindable<bool>? _solverLine, _safeCards, _speech;
    private Bindable<string>? _language;

    internal Settings(GameRecords records) => _records = records;

    /// <summary>The settings of this run.</summary>
    public static Settings Current => GameRecords.Current.Settings;

    /// <summary>The orientation setting of the permanent record: 0 follow the device, 1 portrait, 2 landscape.</summary>
    public Bindable<int> Orientation
    {
        get
        {
            if (_orientation != null) return _orientation;
            // reading the record may make the setting already (PermanentRead)
            var record = _records.Permanent;
            if (_orientation != null) return _orientation;
            _orientation = Made(record.Orientation, v => _records.Permanent.Orientation = v);
            // the host keeps the window in the shape the setting allows; it hears the setting through the screen
            var screen = Engine.Current?.Screen;
            _orientation.BindValueChanged(e => screen?.FollowsDevice.Value = e.NewValue == 0, runOnceImmediately: true);
            return _orientation;
        }
    }

    /// <summary>The permanent record was read (at its first use, or again): its setting is the one told.</summary>
    internal void PermanentRead()
    {
        if (_orientation == null)
        {
            _ = Orientation;
            return;
        }
        _reading = true;
        try { _orientation.Value = _records.Permanent.Orientation; }
        finally { _reading = false; }
    }

    /// <summary>The solver's line above the bottom bar is shown.</summary>
    public Bindable<bool> SolverLineShown => _solverLine ??= Made(Prefs?.GetInt(SolverLineKey, 1) != 0, v =>
    {
        if (Prefs is not { } prefs) return;
        prefs.SetInt(SolverLineKey, v ? 1 : 0);
        prefs.Save();
    });

    /// <summary>Safe cards go up to the foundations by themselves after a move.</summary>
    public Bindable<bool> SafeCardsUp => _safeCards ??= Made(Prefs?.GetInt(SafeCardsKey) == 1, v =>
    {
        if (Prefs is not { } prefs) return;
        if (v) prefs.SetInt(SafeCardsKey, 1);
        else prefs.DeleteKey(SafeCardsKey);
        Log.Info("safe cards up by themselves: " + (v ? "on" : "off"));
    });

    /// <summary>The game speaks (see the speech switch for what it says on the way).</summary>
    public Bindable<bool> Speech => _speech ??= Made(SpeechStored(), v =>
    {
        if (Prefs is not { } prefs) return;
        prefs.SetInt(SpeechKey, v ? 1 : 0);
        prefs.Save();
    });

    /// <summary>The language chosen: <see cref="SystemLanguage"/>, <see cref="English"/> or <see cref="Chinese"/>.</summary>
    public Bindable<string> Language => _language ??= Made(LanguageStored(), v =>
    {
        if (Prefs is not { } prefs) return;
        if (v == SystemLanguage) prefs.DeleteKey(LanguageKey);
        else prefs.SetString(LanguageKey, v);
    });

    /// <summary>
    /// Reads every setting asked for so far again from the store (after the store was emptied, or the
    /// permanent record read again); each one that differs is told as a change.
    /// </summary>
    public void Reload()
    {
        _reading = true;
        try
        {
            Read();
        }
        finally { _reading = false; }
    }

    private void Read()
    {
        if (_orientation != null) _orientation.Value = _records.Permanent.Orientation;
        _solverLine?.Value = Prefs?.GetInt(SolverLineKey, 1) != 0;
        _safeCards?.Value = Prefs?.GetInt(SafeCardsKey) == 1;
        _speech?.Value = SpeechStored();
        _language?.Value = LanguageStored();
    }

    private static IPreferenceStore? Prefs => Services.PrefsOrNull;

    private static bool SpeechStored()
    {
        var prefs = Prefs;
        if (prefs == null) return false;
        if (prefs.HasKey(SpeechKey)) return prefs.GetInt(SpeechKey, 0) != 0;
        return Engine.Current?.Backend.ScreenReaderRunning ?? false;
    }

    private static string LanguageStored()
    {
        string value = Prefs?.GetString(LanguageKey) ?? "";
        return value is English or Chinese ? value : SystemLanguage;
    }

    // a setting read again is not written back
    private bool _reading;

    /// <summary>The change being told was read from the store (<see cref="Reload"/>), not chosen by the player.</summary>
    public bool Reading => _reading;

    // the store is written before any watcher hears the change
    private Bindable<T> Made<T>(T stored, Action<T> store)
    {
        var b = new Bindable<T>(stored);
        b.Changed += e =>
        {
            if (!_reading) store(e.NewValue);
        };
        _storeAgain[b] = () => store(b.Value);
        return b;
    }

    /// <summary>
    /// The player chose <paramref name="value"/> for a setting: it is stored even when it is the value the
    /// setting has (a choice the player makes is always written, as a stored default becomes a stored
    /// choice), and told when it is a change.
    /// </summary>
    public void Choose<T>(Bindable<T> setting, T value)
    {
        if (EqualityComparer<T>.Default.Equals(setting.Value, value))
        {
            if (_storeAgain.TryGetValue(setting, out var again)) again();
            return;
        }
        setting.Value = value;
    }
}
