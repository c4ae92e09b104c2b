using FreeCell.Platform;
using FreeCell.Persistence;

namespace FreeCell.Speech;

/// <summary>
/// The game's voice: the speech switch and the one way out to the desktop's speech service. The switch is
/// stored under a key of its own (off unless set; on at a start where a screen reader is running and the
/// player never chose). Each utterance is remembered for the repeat key, and with FREECELL_TRACE_SPEECH=1
/// written to the log as "speech: " and its text, whether or not a service answers.
/// </summary>
public static class Speaker
{
    /// <summary>Preference key of the switch: 1 on, 0 off; missing: off, unless a screen reader runs at start.</summary>
    public const string PrefsKey = Settings.SpeechKey;
    public const string TraceVariable = "FREECELL_TRACE_SPEECH";

    // what this run said last, and whether it logs what it says
    private sealed class Said
    {
        public string _last = "";
        public bool? _trace;
    }

    private static readonly SessionValue<Said> Run = new(() => new Said());
    private static Said R => Run.Value!;


    /// <summary>Raised when the switch changes (the settings' switch follows it).</summary>
    public static event Action? Switched;

    /// <summary>The switch of the settings (<see cref="Settings.Speech"/>).</summary>
    public static bool On => Services.PrefsOrNull != null && Settings.Current.Speech.Value;

    /// <summary>The speech service of the host, or null where it has none.</summary>
    public static ISpeechService? Service => Engine.Current?.Backend.Speech;

    /// <summary>The last utterance, for the repeat key.</summary>
    public static string Last => R._last;

    /// <summary>Also log each utterance (FREECELL_TRACE_SPEECH=1, or set by a test).</summary>
    public static bool Trace
    {
        get => R._trace ??= Environment.GetEnvironmentVariable(TraceVariable) == "1";
        set => R._trace = value;
    }

    /// <summary>Turns speech on or off through the settings, which store the choice at once; the switch says so.</summary>
    public static void Set(bool on)
    {
        if (Services.PrefsOrNull != null) Settings.Current.Choose(Settings.Current.Speech, on);
    }

    /// <summary>Speaks every change of the run's speech switch, whoever turns it ("Speech off" is the last word spoken).</summary>
    public static void Follow(Settings settings) => settings.Speech.Changed += e =>
    {
        // read again from the store: nothing to say
        if (settings.Reading) Switched?.Invoke();
        else Switch(e.NewValue);
    };

    private static void Switch(bool on)
    {
        if (!on) Utter(SpeechWords.T("Speech.Off"), interrupt: true);
        Log.Info("speech " + (on ? "on" : "off"));
        if (on) Say(SpeechWords.T("Speech.On"));
        Switched?.Invoke();
    }

    public static void Toggle() => Set(!On);

    /// <summary>Speaks a text while speech is on. With interrupt (the usual) it cuts in on what is being said.</summary>
    public static void Say(string text, bool interrupt = true)
    {
        if (!On) return;
        Utter(text, interrupt);
    }

    // says the text whether or not the switch is on (the switch's last word as it goes off)
    private static void Utter(string text, bool interrupt)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        text = Capitalised(text.Trim());
        R._last = text;
        if (Trace) Log.Info("speech: " + text);
        Service?.Say(text, SpeechWords.LanguageCode, interrupt);
    }

    /// <summary>The last utterance once more.</summary>
    public static void Repeat()
    {
        if (R._last.Length > 0) Say(R._last);
    }

    /// <summary>Each sentence begins with a capital, as the phrases are put together from lower-case names.</summary>
    internal static string Capitalised(string text)
    {
        var chars = text.ToCharArray();
        bool start = true;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (start && char.IsLetter(c))
            {
                chars[i] = char.ToUpperInvariant(c);
                start = false;
            }
            else if (c is '.' or '!' or '?' && i + 1 < chars.Length && chars[i + 1] == ' ') start = true;
            else if (!char.IsWhiteSpace(c)) start = false;
        }
        return new string(chars);
    }
}
