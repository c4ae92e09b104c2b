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

    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    internal static string LanguageName(CultureInfo culture)
    {
        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return IsTraditionalScript(culture) ? "ChineseTraditional" : "Chinese";
        if (string.IsNullOrEmpty(culture.Name) || code == "iv") return "English";
        try
        {
            // "Portuguese (Brazil)" is "Portuguese": the neutral culture names the language alone.
            var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
            string name = string.IsNullOrEmpty(neutral.Name) ? culture.EnglishName : neutral.EnglishName;
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            return paren > 0 ? name[..paren] : name;
        }
        catch (CultureNotFoundException)
        {
            return "English";
        }
    }

    /// <summary>zh-Hant, and the regions that write it (Taiwan, Hong Kong, Macao), use the traditional script.</summary>
    private static bool IsTraditionalScript(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.Name.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-CHT", StringComparison.OrdinalIgnoreCase)) return true;
            if (c.Name.Equals("zh-Hans", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-CHS", StringComparison.OrdinalIgnoreCase)) return false;
        }
        string name = culture.Name;
        return name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
    }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public DateTime NowLocal => DateTime.Now;
    public DateTime NowUtc => DateTime.UtcNow;

    public void Dispose() => Audio.Dispose();
}
