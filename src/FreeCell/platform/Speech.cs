namespace FreeCell.Platform;

/// <summary>Whether the desktop's speech service answers.</summary>
public enum SpeechReadiness
{
    /// <summary>Nothing asked yet, or the first connection is still being made.</summary>
    Unknown,
    Ready,
    /// <summary>No service answered: what is said goes nowhere.</summary>
    Unavailable,
}

/// <summary>
/// The desktop's text-to-speech service. Say and Stop return at once from the frame thread: the talking
/// to the service happens elsewhere, and nothing ever waits on it.
/// </summary>
public interface ISpeechService
{
    SpeechReadiness Readiness { get; }

    /// <summary>
    /// Speaks a text in a language ("en", "zh"). With interrupt, what is being spoken and what waits is
    /// dropped first (a new key press cuts the tail of the last answer); otherwise it follows in turn.
    /// </summary>
    void Say(string text, string language, bool interrupt);

    /// <summary>Silence: the utterance being spoken stops and the queued ones are dropped.</summary>
    void Stop();
}

/// <summary>A speech service that only writes down what it was given (the headless host's).</summary>
public sealed class RecordingSpeech : ISpeechService
{
    private readonly List<string> _said = new();

    public SpeechReadiness Readiness { get; set; } = SpeechReadiness.Ready;

    /// <summary>Every utterance in order.</summary>
    public IReadOnlyList<string> Said => _said;

    /// <summary>The language of the last utterance.</summary>
    public string Language { get; private set; } = "";

    /// <summary>Whether each utterance cut in on what went before, in order.</summary>
    public IReadOnlyList<bool> CutIn => _cutIn;
    private readonly List<bool> _cutIn = new();

    /// <summary>How many times it was told to stop.</summary>
    public int Stops { get; private set; }

    public void Say(string text, string language, bool interrupt)
    {
        _said.Add(text);
        _cutIn.Add(interrupt);
        Language = language;
    }

    public void Stop() => Stops++;

    public void Clear()
    {
        _said.Clear();
        _cutIn.Clear();
    }
}
