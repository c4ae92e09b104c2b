using System.Diagnostics;
using FreeCell.Daily;

namespace FreeCell.Tests.Window;

/// <summary>The real window's time request against a server whose body never ends: the headers serve, the body is never read.</summary>
[Collection("Window")]
public sealed class TimeFetchWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // The whole body was read: gigabytes, and a body without end kept the daily challenge closed for the session.
    [WindowFact]
    public void A_body_without_end_still_gives_the_date_at_once_and_is_dropped_unread()
    {
        using var server = new TimeServer(new DateTime(2026, 8, 20, 10, 0, 0, DateTimeKind.Utc), endlessBody: true);
        var environment = new Dictionary<string, string> { [TimeUrls.Variable] = server.Url };
        using var game = GameWindow.Start(environment: environment);
        game.WaitForLine(l => l == "network time taken", Patience);
        Assert.Equal(1, server.Requests);

        // the game hangs up on the body: what went out is what the sockets' buffers held
        var clock = Stopwatch.StartNew();
        while (!server.HungUp && clock.Elapsed < Patience) Thread.Sleep(20);
        Assert.True(server.HungUp, $"still reading after {server.BodyBytes >> 20} MB");
        Assert.True(server.BodyBytes < 64L << 20, $"{server.BodyBytes >> 20} MB of body went out");
        long peakKb = File.ReadAllLines($"/proc/{game.ProcessId}/status")
            .Where(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture))
            .Single();
        Assert.True(peakKb < 400 * 1024, $"the game peaked at {peakKb >> 10} MB");
        Directory.Delete(game.DataDirectory, recursive: true);
    }
}
