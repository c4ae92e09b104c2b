/*
 * Tests SsipSpeech over a real Unix domain socket, with a small server thread in place of
 * speech-dispatcher. FakeService listens in a new temporary folder, takes one client, records each
 * line and answers it; its path goes to the client in a unix_socket: address. Sending is not taken
 * to be finished when Say returns, so the tests poll Sent, Readiness or the recorded lines through
 * WaitUntil before they assert.
 */
using System.Net.Sockets;
using System.Text;
using FreeCell.Platform;

namespace FreeCell.Tests.Speech;

/// <summary>The speech-dispatcher client against a stand-in service on a local socket: what it sends, and a service that is not there.</summary>
public sealed class SsipSpeechTests
{
    /// <summary>A service that answers every command as speech-dispatcher does and writes down what it got.</summary>
    private sealed class FakeService : IDisposable
    {
        private readonly Socket _listener;
        /// <summary>
        /// Filled by the serving thread and read by the test thread, so both lock the list itself.
        /// </summary>
        private readonly List<string> _lines = new();
        public string Path { get; }

        public FakeService()
        {
            Path = System.IO.Path.Combine(Directory.CreateTempSubdirectory("freecell-ssip-").FullName, "speechd.sock");
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(Path));
            // Listening starts before the constructor returns, so a client that connects before
            // Serve reaches Accept waits in the backlog instead of being refused.
            _listener.Listen(1);
            // A background thread, so an Accept that no client ever answers does not keep the test
            // process alive.
            new Thread(Serve) { IsBackground = true }.Start();
        }

        public string[] Lines
        {
            // Hands out a copy made under the lock, which a test can slice while more lines
            // arrive.
            get { lock (_lines) return _lines.ToArray(); }
        }

        private void Serve()
        {
            try
            {
                using var client = _listener.Accept();
                using var stream = new NetworkStream(client);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                // True between SPEAK and the line holding a lone dot; text lines in between are
                // recorded but get no reply.
                bool data = false;
                string? line;
                while ((line = reader.ReadLine()) != null)
                {
                    lock (_lines) _lines.Add(line);
                    string reply;
                    if (data)
                    {
                        // Only a lone dot ends the text. That is why the client doubles a leading
                        // dot: a text line "." travels as ".." and stays text.
                        if (line != ".") continue;
                        data = false;
                        // A reply of two lines: the hyphen after 225 announces another line and
                        // the blank marks the last, so the client must read both before its next
                        // command.
                        reply = "225-7\r\n225 OK MESSAGE QUEUED\r\n";
                    }
                    else if (line == "SPEAK") { data = true; reply = "230 OK RECEIVING DATA\r\n"; }
                    else if (line.StartsWith("CANCEL", StringComparison.Ordinal)) reply = "213 OK CANCELED\r\n";
                    else reply = "200 OK\r\n";
                    var bytes = Encoding.UTF8.GetBytes(reply);
                    stream.Write(bytes, 0, bytes.Length);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }

        /// <summary>
        /// Closes the listener only. The accepted connection is closed by Serve, once the client
        /// hangs up and ReadLine returns null.
        /// </summary>
        public void Dispose() => _listener.Dispose();
    }

    private static void WaitUntil(Func<bool> done)
    {
        // Sleeps at most 200 times 25 ms, about 5 seconds; the condition is then tested once more,
        // so running out of time fails the test.
        for (int i = 0; i < 200 && !done(); i++) Thread.Sleep(25);
        Assert.True(done());
    }

    [Fact]
    public void An_utterance_is_sent_in_its_language_a_cutting_one_cancels_first_and_a_leading_dot_is_doubled()
    {
        using var service = new FakeService();
        using var speech = new SsipSpeech("unix_socket:" + service.Path, spawn: false);
        speech.Say("Column 3, 6 cards\n.5 of it", "en", interrupt: true);
        WaitUntil(() => speech.Sent == 1);
        speech.Say("第3列", "zh", interrupt: false);
        WaitUntil(() => speech.Sent == 2);
        // The client's own count does not prove that the server thread has stored the last line;
        // two lone dots do.
        WaitUntil(() => service.Lines.Count(l => l == ".") == 2);

        var lines = service.Lines;
        Assert.Matches("^SET self CLIENT_NAME .+:freecell:main$", lines[0]);
        // The range covers elements 1 to 7. The line break in the text became two lines, and only
        // the second, with its leading dot, was changed.
        Assert.Equal(new[] { "SET self PRIORITY text", "CANCEL self", "SET self LANGUAGE en", "SPEAK", "Column 3, 6 cards", "..5 of it", "." }, lines[1..8]);
        // in turn: nothing is cancelled
        Assert.Equal(new[] { "SET self LANGUAGE zh", "SPEAK", "第3列", "." }, lines[8..]);
        Assert.Equal(SpeechReadiness.Ready, speech.Readiness);
    }

    [Fact]
    public void With_no_service_at_its_address_speech_is_unavailable_and_nothing_is_sent()
    {
        // The folder exists but holds no socket file, so there is nothing to connect to.
        string path = System.IO.Path.Combine(Directory.CreateTempSubdirectory("freecell-ssip-").FullName, "none.sock");
        using var speech = new SsipSpeech("unix_socket:" + path, spawn: false);
        // Readiness stays unknown until something is to be said; creating the client does not
        // decide it.
        Assert.Equal(SpeechReadiness.Unknown, speech.Readiness);
        speech.Say("Speech on", "en", interrupt: true);
        speech.Say("Column 1", "en", interrupt: true);
        WaitUntil(() => speech.Readiness == SpeechReadiness.Unavailable);
        Assert.Equal(0, speech.Sent);
    }

    [Fact]
    public void The_socket_is_where_SPEECHD_ADDRESS_says_else_in_the_runtime_folder()
    {
        Assert.Equal("/tmp/x.sock", new SsipSpeech("unix_socket:/tmp/x.sock").SocketPath());
        // The expected path follows the machine the test runs on; an unset variable is treated
        // like an empty one.
        string runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
        if (runtime.Length > 0) Assert.Equal(System.IO.Path.Combine(runtime, "speech-dispatcher", "speechd.sock"), new SsipSpeech("").SocketPath());
        else Assert.EndsWith(System.IO.Path.Combine(".cache", "speech-dispatcher", "speechd.sock"), new SsipSpeech("").SocketPath());
    }
}
