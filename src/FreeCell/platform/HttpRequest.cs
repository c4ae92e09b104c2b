namespace FreeCell.Platform;

/// <summary>
/// An HTTP GET in flight. A routine can wait for it with <c>yield return request;</c>.
/// The host completes it on the frame thread through <see cref="Complete"/>.
/// </summary>
public sealed class HttpRequest : IWaitable
{
    public string Url { get; }
    public float TimeoutSeconds { get; }
    public bool IsDone { get; private set; }
    public bool IsNetworkError { get; private set; }
    public bool IsHttpError { get; private set; }
    public int StatusCode { get; private set; }
    public string Error { get; private set; } = "";
    public string Text { get; private set; } = "";
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    internal HttpRequest(string url, float timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    public string? GetResponseHeader(string name) =>
        ResponseHeaders.FirstOrDefault(kv => string.Equals(kv.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>Finishes the request. Status 0 with an error text is a network error; 400 and above is an HTTP error.</summary>
    public void Complete(int statusCode, string text, IReadOnlyDictionary<string, string>? headers, string error = "")
    {
        if (IsDone) return;
        StatusCode = statusCode;
        Text = text;
        ResponseHeaders = headers ?? new Dictionary<string, string>();
        Error = error;
        IsNetworkError = statusCode == 0;
        IsHttpError = statusCode >= 400;
        IsDone = true;
    }

    bool IWaitable.KeepWaiting => !IsDone;
}
