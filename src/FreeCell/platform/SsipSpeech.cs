using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace FreeCell.Platform;

/// <summary>
/// Speech through speech-dispatcher, the Linux desktop's speech service, over its plain-text protocol on
/// a local socket. The frame thread only puts texts in a queue; one worker thread, asleep while there is
/// nothing to say, connects (starting the service when no socket answers), sends, and cancels what is
/// being spoken when an utterance that interrupts comes in. A service that never answers is tried again
/// only when there is something new to say, and no sooner than <see cref="RetrySeconds"/> after the last try.
/// </summary>
public sealed class SsipSpeech : ISpeechService, IDisposable
{
    public const double RetrySeconds = 10;

    private readonly object _gate = new();
    private readonly Queue<(string Text, string Language)> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly string _address;
    private readonly bool _spawn;
    private Thread? _worker;
    private bool _cancel, _disposed;
    private volatile SpeechReadiness _readiness = SpeechReadiness.Unknown;

    private Socket? _socket;
    private NetworkStream? _stream;
    private readonly byte[] _line = new byte[4096];
    private string _language = "";
    private long _lastFailure = long.MinValue;
    private bool _spawned;

    /// <param name="address">Where the service listens, as SPEECHD_ADDRESS writes it; null: that variable, else the usual socket.</param>
    /// <param name="spawn">Start the service when nothing answers, as its own clients do.</param>
    public SsipSpeech(string? address = null, bool spawn = true)
    {
        _address = address ?? Environment.GetEnvironmentVariable("SPEECHD_ADDRESS") ?? "";
        _spawn = spawn;
    }

    public SpeechReadiness Readiness => _readiness;

    /// <summary>Utterances sent to the service since start.</summary>
    public long Sent { get; private set; }

    public void Say(string text, string language, bool interrupt)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        lock (_gate)
        {
            if (_disposed) return;
            if (interrupt)
            {
                _queue.Clear();
                _cancel = true;
            }
            _queue.Enqueue((text, language));
            if (_worker == null)
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "speech" };
                _worker.Start();
            }
        }
        _wake.Set();
    }

    public void Stop()
    {
        lock (_gate)
        {
            _queue.Clear();
            _cancel = true;
            if (_worker == null) return;
        }
        _wake.Set();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _queue.Clear();
        }
        _wake.Set();
    }

    private void Work()
    {
        while (true)
        {
            _wake.WaitOne();
            while (true)
            {
                bool cancel;
                (string Text, string Language) next;
                lock (_gate)
                {
                    if (_disposed)
                    {
                        Close(polite: true);
                        return;
                    }
                    cancel = _cancel;
                    _cancel = false;
                    if (!_queue.TryDequeue(out next))
                    {
                        if (cancel && _socket != null) Send(() => Command("CANCEL self"));
                        break;
                    }
                }
                if (!Connected()) continue;
                if (!Send(() => Speak(next.Text, next.Language, cancel)))
                    // the service went away mid-way: one more try on a new connection
                    if (Connected()) Send(() => Speak(next.Text, next.Language, cancel));
            }
        }
    }

    private bool Send(Action talk)
    {
        try
        {
            talk();
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidDataException)
        {
            Log.Warning("speech: the service stopped answering: " + e.Message);
            Close(polite: false);
            return false;
        }
    }

    private void Speak(string text, string language, bool cancel)
    {
        if (cancel) Command("CANCEL self");
        if (language.Length > 0 && language != _language)
        {
            Command("SET self LANGUAGE " + language);
            _language = language;
        }
        Command("SPEAK", expect: 230);
        var body = new StringBuilder();
        foreach (var raw in text.ReplaceLineEndings("\n").Split('\n'))
        {
            // a line of a lone dot ends the message: the protocol doubles a leading dot
            string line = raw.StartsWith('.') ? "." + raw : raw;
            body.Append(line).Append("\r\n");
        }
        body.Append(".\r\n");
        Write(body.ToString());
        Sent++;
        Reply(expect: 225);
    }

    private void Command(string command, int expect = 0)
    {
        Write(command + "\r\n");
        Reply(expect);
    }

    private void Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        _stream!.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Reads one reply (its continuation lines "NNN-" up to the last "NNN "); a code not of the 2xx kind, or not the one expected, is an error.</summary>
    private void Reply(int expect)
    {
        while (true)
        {
            string line = ReadLine();
            if (line.Length < 4 || !int.TryParse(line.AsSpan(0, 3), out int code)) throw new InvalidDataException("not a reply: " + line);
            if (line[3] == '-') continue;
            if (code / 100 != 2 || (expect != 0 && code != expect)) throw new InvalidDataException("refused: " + line);
            return;
        }
    }

    private string ReadLine()
    {
        int n = 0;
        while (true)
        {
            int b = _stream!.ReadByte();
            if (b < 0) throw new IOException("the service closed the connection");
            if (b == '\n') break;
            if (n < _line.Length) _line[n++] = (byte)b;
        }
        if (n > 0 && _line[n - 1] == '\r') n--;
        return Encoding.UTF8.GetString(_line, 0, n);
    }

    // ---- the connection ----

    private bool Connected()
    {
        if (_socket != null) return true;
        long now = Stopwatch.GetTimestamp();
        if (_lastFailure != long.MinValue && Stopwatch.GetElapsedTime(_lastFailure, now).TotalSeconds < RetrySeconds) return false;
        if (TryConnect() || (Spawn() && Retry()))
        {
            _readiness = SpeechReadiness.Ready;
            return true;
        }
        _lastFailure = Stopwatch.GetTimestamp();
        if (_readiness != SpeechReadiness.Unavailable) Log.Warning("speech: no speech service answers at " + Describe());
        _readiness = SpeechReadiness.Unavailable;
        return false;
    }

    private bool Retry()
    {
        // the service makes its socket a moment after it starts
        for (int i = 0; i < 30; i++)
        {
            if (TryConnect()) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private bool TryConnect()
    {
        Socket? socket = null;
        try
        {
            var (endPoint, family) = EndPoint();
            socket = new Socket(family, SocketType.Stream, family == AddressFamily.Unix ? ProtocolType.Unspecified : ProtocolType.Tcp);
            socket.Connect(endPoint);
            _socket = socket;
            _stream = new NetworkStream(socket, ownsSocket: true) { ReadTimeout = 5000, WriteTimeout = 5000 };
            _language = "";
            Command("SET self CLIENT_NAME " + Environment.UserName.Replace(':', '_').Replace(' ', '_') + ":freecell:main");
            Command("SET self PRIORITY text");
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidDataException or ArgumentException or FormatException)
        {
            if (_socket == null) socket?.Dispose();
            Close(polite: false);
            return false;
        }
    }

    private void Close(bool polite)
    {
        if (polite && _stream != null)
        {
            try { Write("QUIT\r\n"); }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
        _stream?.Dispose();
        _socket?.Dispose();
        _stream = null;
        _socket = null;
    }

    /// <summary>Starts the service the way its own clients do, once per run; false when it could not be started.</summary>
    private bool Spawn()
    {
        if (!_spawn || _spawned || IsInet) return false;
        _spawned = true;
        try
        {
            var start = new ProcessStartInfo("speech-dispatcher")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("--spawn");
            start.ArgumentList.Add("--communication-method");
            start.ArgumentList.Add("unix_socket");
            start.ArgumentList.Add("--socket-path");
            start.ArgumentList.Add(SocketPath());
            using var process = Process.Start(start);
            if (process == null) return false;
            process.StandardInput.Close();
            // --spawn forks the service and returns; its words are not the game's
            var drain = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
            if (!process.WaitForExit(5000)) return false;
            drain.Wait(1000);
            Log.Info("speech: speech-dispatcher --spawn ended with " + process.ExitCode);
            // 0: it started (or was running already); anything else: autospawn is off or it failed
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("speech: the speech service could not be started: " + e.Message);
            return false;
        }
    }

    private bool IsInet => _address.StartsWith("inet_socket", StringComparison.Ordinal);

    private (System.Net.EndPoint, AddressFamily) EndPoint()
    {
        if (!IsInet) return (new UnixDomainSocketEndPoint(SocketPath()), AddressFamily.Unix);
        var parts = _address.Split(':');
        string host = parts.Length > 1 && parts[1].Length > 0 ? parts[1] : "127.0.0.1";
        int port = parts.Length > 2 ? int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : 6560;
        var ip = System.Net.IPAddress.TryParse(host, out var a) ? a : System.Net.Dns.GetHostAddresses(host)[0];
        return (new System.Net.IPEndPoint(ip, port), ip.AddressFamily);
    }

    /// <summary>The socket's path: the one SPEECHD_ADDRESS names, else the service's usual place in the user's runtime folder.</summary>
    public string SocketPath()
    {
        const string prefix = "unix_socket:";
        if (_address.StartsWith(prefix, StringComparison.Ordinal) && _address.Length > prefix.Length) return _address[prefix.Length..];
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime))
        {
            string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            runtime = string.IsNullOrEmpty(cache) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache") : cache;
        }
        return Path.Combine(runtime, "speech-dispatcher", "speechd.sock");
    }

    private string Describe() => IsInet ? _address : SocketPath();
}
