namespace FreeCell.Platform;

/// <summary>
/// What a host (the desktop window or the headless test host) gives the toolkit. Everything the game
/// needs from the outside world goes through here; the toolkit wraps it in <see cref="Services"/>.
/// </summary>
public interface IPlatformBackend
{
    /// <summary>Screen (window drawable) size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Plays a clip once; overlapping clips mix. Never throws; with no device it stays silent.</summary>
    void PlaySound(AudioClip clip, float volume);

    /// <summary>Opens a link with the system's opener (no shell). False when nothing could open it.</summary>
    bool OpenUrl(string url);

    /// <summary>Puts a text on the system clipboard; false when there is none to put it on.</summary>
    bool SetClipboardText(string text) => false;

    /// <summary>Asks the host to end the process after the current frame.</summary>
    void RequestQuit();

    /// <summary>Asks for a screen of this shape (the window is resized; a phone would turn).</summary>
    void RequestScreenSize(int width, int height);

    /// <summary>Starts an HTTP GET; the request object is completed later, on the frame thread.</summary>
    void SendHttpGet(HttpRequest request);

    string SystemLanguage { get; }
    string OperatingSystem { get; }
    string DeviceModel { get; }

    /// <summary>The desktop's text-to-speech service, or null where the host has none.</summary>
    ISpeechService? Speech => null;

    /// <summary>A screen reader was running when the game started (false where that cannot be known).</summary>
    bool ScreenReaderRunning => false;

    /// <summary>The device clock.</summary>
    DateTime NowLocal { get; }
    DateTime NowUtc { get; }
}
