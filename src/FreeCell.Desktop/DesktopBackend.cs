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
    // The game's requests are single GETs minutes apart (the time servers): a connection is not kept for
    // the next one, so the client keeps no pool and no timer that sweeps it, which would wake an idle game.
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.Zero })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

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
        if (SDL_OpenURL(url)) return true;
        Log.Warning($"could not open {url}: {SDL_GetError()}");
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
            Action done;
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(request.TimeoutSeconds > 0 ? request.TimeoutSeconds : 30));
            try
            {
                using var response = await Http.GetAsync(request.Url, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
                string text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                int status = (int)response.StatusCode;
                string error = response.IsSuccessStatusCode ? "" : $"HTTP/1.1 {status} {response.ReasonPhrase}";
                done = () => request.Complete(status, text, headers, error);
            }
            catch (OperationCanceledException)
            {
                done = () => request.Complete(0, "", null, "Request timeout");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
            {
                string message = e.InnerException?.Message ?? e.Message;
                done = () => request.Complete(0, "", null, message);
            }
            _completions.Enqueue(done);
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
