/*
 * Checks how the text of FREECELL_TIME_URLS becomes the list of time endpoints, and that the
 * attempts then follow that list. The theory calls TimeUrls.Parse directly; the other test sets
 * the variable before it starts a host and reads the addresses asked.
 */
using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Tests.Platform;

namespace FreeCell.Tests.Daily;

[Collection("Process")]
public class TimeUrlsTests
{
    // FREECELL_TIME_URLS as set → the endpoints asked ("" for the build's own list)
    [Theory]
    [InlineData(null, "")]
    [InlineData(" ", "")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/")]
    [InlineData(" https://a.example/ , http://b.example/time,", "https://a.example/|http://b.example/time")]
    [InlineData("ftp://a.example/,no address,http://ok.example/", "http://ok.example/")]
    [InlineData("http://a.example/?x=1,file:///etc/passwd", "")] // nothing usable: a query would break "?t=", files are no servers
    public void The_variable_replaces_the_built_in_endpoints_with_its_usable_addresses(string? text, string expected)
    {
        var urls = TimeUrls.Parse(text);
        // Spaces round an address and a trailing comma are dropped, and "|" separates the
        // addresses expected. When none is left, the whole built-in list is used.
        Assert.Equal(expected.Length == 0 ? BuildSettings.HttpGetTimeUrl : expected.Split('|'), urls);
    }

    [Fact]
    public void Attempts_go_round_the_given_endpoints_in_their_order()
    {
        // The variable belongs to the whole process, so its old value is put back even when an
        // assertion fails; null removes it again.
        string? before = Environment.GetEnvironmentVariable(TimeUrls.Variable);
        Environment.SetEnvironmentVariable(TimeUrls.Variable, "http://127.0.0.1:1/,http://127.0.0.1:2/time");
        try
        {
            var host = HeadlessHost.Start(ToolkitHost.TempDir());
            host.Run(5f);
            var asked = host.HttpRequests.Select(u => u[..u.IndexOf("?t=", StringComparison.Ordinal)]).ToList();
            Assert.Equal(new[] { 1, 2, 1, 2, 1, 2, 1 }.Select(n => n == 1 ? "http://127.0.0.1:1/" : "http://127.0.0.1:2/time"), asked);
        }
        finally
        {
            Environment.SetEnvironmentVariable(TimeUrls.Variable, before);
        }
    }
}
