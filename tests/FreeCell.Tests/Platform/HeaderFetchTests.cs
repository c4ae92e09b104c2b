using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

/// <summary>
/// The GET the time servers are asked with takes the headers and nothing else, whatever the server sends after
/// them, within one time limit, and follows no redirect. Servers on the loopback interface, one behaviour each.
/// </summary>
public sealed class HeaderFetchTests
{
    private const string Date = "Date: Sat, 15 Aug 2026 10:00:00 GMT\r\n";

    /// <summary>A server on 127.0.0.1 that answers every connection with <paramref name="answer"/>, counting connections and bytes sent.</summary>
    private sealed class Server : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        public int Connections;
        public long BytesSent;
        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public string Url => $"http://127.0.0.1:{Port}/";

        public Server(Func<Stream, CancellationToken, Task> answer)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    Interlocked.Increment(ref Connections);
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var stream = new Counting(client.GetStream(), this);
                            try
                            {
                                await ReadRequest(client.GetStream(), _stop.Token);
                                await answer(stream, _stop.Token);
                            }
                            catch (Exception) { /* the client went away */ }
                        }
                    });
                }
            });
        }

        private static async Task ReadRequest(NetworkStream s, CancellationToken stop)
        {
            var seen = new StringBuilder();
            var one = new byte[1];
            while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(one, stop) == 1) seen.Append((char)one[0]);
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }

        private sealed class Counting(Stream inner, Server server) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count)
            {
                inner.Write(buffer, offset, count);
                Interlocked.Add(ref server.BytesSent, count);
            }
            public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
            {
                await inner.WriteAsync(buffer, token);
                Interlocked.Add(ref server.BytesSent, buffer.Length);
            }
        }
    }

    private static Task Send(Stream s, string text, CancellationToken stop) => s.WriteAsync(Encoding.ASCII.GetBytes(text), stop).AsTask();

    /// <summary>Headers, then body bytes for as long as the client takes them.</summary>
    private static async Task EndlessBody(Stream s, string lengthHeader, CancellationToken stop)
    {
        await Send(s, "HTTP/1.1 200 OK\r\n" + Date + lengthHeader + "\r\n", stop);
        var block = new byte[64 * 1024];
        Array.Fill(block, (byte)'x');
        while (!stop.IsCancellationRequested) await s.WriteAsync(block, stop);
    }

    private static HeaderFetch.Answer Get(string url, double seconds = 5)
    {
        using var client = HeaderFetch.CreateClient();
        return HeaderFetch.GetHeadersAsync(client, url, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
    }

    // A 900 MB or a never-ending body was read whole (gigabytes), or kept the request going until its time-out.
    [Theory]
    [InlineData("Content-Length: 900000000\r\n")]
    [InlineData("Transfer-Encoding: chunked\r\n")]
    [InlineData("")] // no length: the body ends when the connection does, which is never
    public void The_headers_come_back_at_once_and_the_body_is_never_read(string lengthHeader)
    {
        using var server = new Server((s, stop) => EndlessBody(s, lengthHeader, stop));
        var clock = Stopwatch.StartNew();
        var answer = Get(server.Url, seconds: 20);
        Assert.Equal("", answer.Error);
        Assert.Equal(200, answer.Status);
        Assert.Equal("Sat, 15 Aug 2026 10:00:00 GMT", answer.Headers["Date"]);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
        // the connection is dropped: the server's writes stop within what the sockets' buffers hold
        Thread.Sleep(500);
        long sent = Interlocked.Read(ref server.BytesSent);
        Thread.Sleep(500);
        Assert.Equal(sent, Interlocked.Read(ref server.BytesSent));
        Assert.True(sent < 64L << 20, $"{sent} bytes went out");
    }

    // A redirect's own answer carries the server's Date; the address it names, another host, is never asked.
    [Fact]
    public void A_redirect_is_not_followed_and_its_own_date_serves()
    {
        using var other = new Server((s, stop) => Send(s, "HTTP/1.1 200 OK\r\nDate: Mon, 01 Jan 2035 00:00:00 GMT\r\nContent-Length: 0\r\n\r\n", stop));
        using var server = new Server((s, stop) =>
            Send(s, $"HTTP/1.1 302 Found\r\n{Date}Location: http://localhost:{other.Port}/\r\nContent-Length: 0\r\n\r\n", stop));
        var answer = Get(server.Url);
        Assert.Equal(302, answer.Status);
        Assert.Equal("Sat, 15 Aug 2026 10:00:00 GMT", answer.Headers["Date"]);
        Thread.Sleep(200);
        Assert.Equal(0, other.Connections);
    }

    // servers that never finish their headers: dripped a byte at a time, or one header line without end
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headers_that_never_end_fail_within_the_time_limit_or_the_size_limit(bool flood)
    {
        using var server = new Server(async (s, stop) =>
        {
            await Send(s, "HTTP/1.1 200 OK\r\n" + Date + "X-Pad: ", stop);
            while (!stop.IsCancellationRequested)
            {
                await Send(s, flood ? new string('a', 4096) : "a", stop);
                if (!flood) await Task.Delay(50, stop);
            }
        });
        var clock = Stopwatch.StartNew();
        var answer = Get(server.Url, seconds: 1.5);
        Assert.Equal(0, answer.Status);
        Assert.NotEqual("", answer.Error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"took {clock.Elapsed}");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_asked(string url)
    {
        var answer = Get(url);
        Assert.Equal(0, answer.Status);
        Assert.NotEqual("", answer.Error);
    }

    [Fact]
    public void Every_built_in_time_server_is_asked_over_https()
    {
        Assert.NotEmpty(BuildSettings.HttpGetTimeUrl);
        Assert.All(BuildSettings.HttpGetTimeUrl, url => Assert.Equal(Uri.UriSchemeHttps, new Uri(url).Scheme));
    }
}
