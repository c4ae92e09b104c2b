using FreeCell.Platform;

namespace FreeCell.Daily;

/// <summary>
/// The time endpoints the network time is asked from: the build's own list, or the comma-separated list of
/// FREECELL_TIME_URLS (for tests, and for players who run their own time server), tried in its order.
/// </summary>
public static class TimeUrls
{
    public const string Variable = "FREECELL_TIME_URLS";

    // the list of this run, read at the first use
    private sealed class Read
    {
        public string[]? _list;
    }

    private static readonly SessionValue<Read> Run = new(() => new Read());
    private static Read R => Run.Value!;


    /// <summary>The endpoints, read once per process.</summary>
    public static string[] List => R._list ??= Parse(Environment.GetEnvironmentVariable(Variable));

    /// <summary>
    /// The absolute http and https addresses of the text in order; anything else is left out with a log line.
    /// An unset, empty or wholly unusable text gives the build's list.
    /// </summary>
    public static string[] Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return BuildSettings.HttpGetTimeUrl;
        var urls = new List<string>();
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Uri.TryCreate(piece, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
                urls.Add(piece);
            else Log.Warning(Variable + ": not a time endpoint, left out: " + piece);
        }
        if (urls.Count == 0)
        {
            Log.Warning(Variable + " names no usable endpoint; the built-in ones are used");
            return BuildSettings.HttpGetTimeUrl;
        }
        return urls.ToArray();
    }
}
