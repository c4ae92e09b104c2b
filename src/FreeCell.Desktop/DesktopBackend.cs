using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>What the desktop gives the toolkit: the window's size, sound, links, HTTP, the clock and the device's description.</summary>
public sealed partial class DesktopBackend : IPlatformBackend, IDisposable
{
    // only the headers of an answer are ever taken (the time servers' "Date"): see HeaderFetch. The client, and
    // with it the network code, is made by the first request, on its worker thread, not on the way to the window.
    private static HttpClient? _http;
    private static HttpClient Http => LazyInitializer.EnsureInitialized(ref _http, HeaderFetch.CreateClient);

    private readonly ConcurrentQueue<Action> _completions = new();
    private readonly int _plannedWidth, _plannedHeight;
    private DesktopWindow? _window;
    private (int Width, int Height)? _pendingShape;

    /// <summary>The game boots before the window is open; until then it sees the drawable size planned for it.</summary>
    public DesktopBackend(int plannedWidth, int plannedHeight)
    {
        _plannedWidth = plannedWidth;
        _plannedHeight = plannedHeight;
        Audio = new AudioOut();
    }

    /// <summary>The window is open: sizes are read from it, and a shape asked for while booting is applied.</summary>
    public void Attach(DesktopWindow window)
    {
        _window = window;
        if (_pendingShape is var (w, h)) window.RequestShape(w, h);
        _pendingShape = null;
        ApplyPendingWindowState();
    }

    public AudioOut Audio { get; }
    /// <summary>Set when the game asked to quit; the main loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ScreenWidth => _window?.PixelWidth ?? _plannedWidth;
    public int ScreenHeight => _window?.PixelHeight ?? _plannedHeight;

    public void PlaySound(AudioClip clip, float volume) => Audio.Play(clip, volume);

    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (LinkOpener.Open(url)) return true;
        Log.Warning($"could not open {url}");
        return false;
    }

    public bool SetClipboardText(string text)
    {
        if (SDL_SetClipboardText(text)) return true;
        Log.Warning("clipboard: " + SDL_GetError());
        return false;
    }

    public void RequestQuit() => QuitRequested = true;

    public void RequestScreenSize(int width, int height)
    {
        if (_window != null) _window.RequestShape(width, height);
        else _pendingShape = (width, height);
    }

    public void SendHttpGet(HttpRequest request)
    {
        _ = Task.Run(async () =>
        {
            var limit = TimeSpan.FromSeconds(request.TimeoutSeconds > 0 ? request.TimeoutSeconds : 30);
            var answer = await HeaderFetch.GetHeadersAsync(Http, request.Url, limit).ConfigureAwait(false);
            _completions.Enqueue(() => request.Complete(answer.Status, "", answer.Headers, answer.Error));
            MainLoop.Wake();
        });
    }

    /// <summary>Finishes, on the frame thread, the HTTP requests whose answers have come in.</summary>
    public void DeliverCompletions()
    {
        while (_completions.TryDequeue(out var done)) done();
    }

    /// <summary>The language the system shows itself in (on Windows, the display language).</summary>
    public string SystemLanguage => LanguageNames.Of(CultureInfo.CurrentUICulture);

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public DateTime NowLocal => DateTime.Now;
    public DateTime NowUtc => DateTime.UtcNow;

    public void Dispose() => Audio.Dispose();
}
