using System.Net;

namespace FreeCell.Platform;

/// <summary>
/// An HTTP GET that takes only the status line and the headers. The game asks web servers for nothing but
/// their "Date", so the body is never read: the connection is dropped as soon as the headers are in, and a
/// server that sends gigabytes, or never stops, costs no more than one that sends nothing. The whole
/// exchange (connecting, the handshake, the headers) has one time limit, the headers a size limit, and a
/// redirect is not followed: its own answer carries the server's "Date" as well.
/// </summary>
public static class HeaderFetch
{
    /// <summary>The most header bytes taken from one answer, in KiB.</summary>
    public const int MaxHeaderKilobytes = 64;

    /// <summary>What came back: the status (0 when nothing usable did), the headers, and the reason of a failure.</summary>
    public sealed record Answer(int Status, IReadOnlyDictionary<string, string> Headers, string Error);

    /// <summary>
    /// A client for these requests. The game's requests are single GETs minutes apart, so no connection is
    /// kept for a next one (no pool and no timer that sweeps it, which would wake an idle game), and none is
    /// drained of an unread body to be used again.
    /// </summary>
    public static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        MaxResponseHeadersLength = MaxHeaderKilobytes,
        MaxResponseDrainSize = 0,
        PooledConnectionIdleTimeout = TimeSpan.Zero,
        PooledConnectionLifetime = TimeSpan.Zero,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GETs <paramref name="url"/> (http or https only) and returns once its headers are in, or at <paramref name="limit"/>.</summary>
    public static async Task<Answer> GetHeadersAsync(HttpClient client, string url, TimeSpan limit)
    {
        var none = new Dictionary<string, string>();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new Answer(0, none, "not an http or https address");
        using var timeout = new CancellationTokenSource(limit > TimeSpan.Zero ? limit : TimeSpan.FromSeconds(30));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.ConnectionClose = true;
            // disposed at the end of this block: the body, unread, goes with the connection
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            int status = (int)response.StatusCode;
            string error = status >= 400 ? $"HTTP/1.1 {status} {response.ReasonPhrase}" : "";
            return new Answer(status, headers, error);
        }
        catch (OperationCanceledException)
        {
            return new Answer(0, none, "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException
                                       or System.Security.Authentication.AuthenticationException)
        {
            return new Answer(0, none, e.InnerException?.Message ?? e.Message);
        }
    }
}
