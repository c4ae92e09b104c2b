using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using FreeCell.Speech;

namespace FreeCell.Bench;

/// <summary>
/// Key press to its words reaching the speech service: the game boots in the headless host with speech on and
/// the real speech-dispatcher client pointed at a stand-in service on a local socket, which notes when each
/// utterance's text arrives. Each press of Right (the focus steps along the table and says the place) is
/// timed from the key being handed to the engine, through the frame that handles it and the speech thread,
/// to the service reading the text. Presses are 50 ms apart, so each finds the speech thread asleep.
/// Usage: dotnet run -c Release --project bench/FreeCell.Bench -- speech-latency [presses]
/// </summary>
public static class SpeechLatency
{
    public static void Run(string[] args)
    {
        int presses = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 400;
        string folder = Directory.CreateTempSubdirectory("freecell-speech-bench-").FullName;
        string socket = Path.Combine(folder, "speechd.sock");
        var arrivals = new BlockingQueue();
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socket));
        listener.Listen(1);
        new Thread(() => Serve(listener, arrivals)) { IsBackground = true }.Start();

        using var speech = new SsipSpeech("unix_socket:" + socket, spawn: false);
        var host = HeadlessHost.Start(Path.Combine(folder, "data"), 1080, 1920, seed: 7);
        host.SpeechService = speech;
        host.Run(3f);
        Services.Prefs.SetInt(Speaker.PrefsKey, 1);
        host.Keys("1");
        arrivals.Take(TimeSpan.FromSeconds(5));

        var ms = new List<double>();
        for (int i = 0; i < presses + 20; i++)
        {
            Thread.Sleep(50);
            arrivals.Clear();
            long start = Stopwatch.GetTimestamp();
            host.Key("Right");
            long? arrived = arrivals.Take(TimeSpan.FromSeconds(5));
            if (arrived == null) throw new TimeoutException("no words reached the service for press " + i);
            // the first presses warm up the frame and the thread
            if (i >= 20) ms.Add(Stopwatch.GetElapsedTime(start, arrived.Value).TotalMilliseconds);
        }
        ms.Sort();
        double Pct(double p) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(p * ms.Count) - 1)];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "key press to words at the speech service, {0} presses: median {1:0.000} ms, 90% {2:0.000} ms, 99% {3:0.000} ms, max {4:0.000} ms",
            ms.Count, Pct(0.5), Pct(0.9), Pct(0.99), ms[^1]));
        Console.WriteLine("load average: " + File.ReadAllText("/proc/loadavg").Trim());
        host.Quit();
    }

    /// <summary>Answers as speech-dispatcher does; notes the moment each utterance's first line of text arrives.</summary>
    private static void Serve(Socket listener, BlockingQueue arrivals)
    {
        using var client = listener.Accept();
        using var stream = new NetworkStream(client);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        bool data = false, first = false;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            string reply;
            if (data)
            {
                if (first) arrivals.Add(Stopwatch.GetTimestamp());
                first = false;
                if (line != ".") continue;
                data = false;
                reply = "225-1\r\n225 OK MESSAGE QUEUED\r\n";
            }
            else if (line == "SPEAK") { data = first = true; reply = "230 OK RECEIVING DATA\r\n"; }
            else reply = "200 OK\r\n";
            var bytes = Encoding.UTF8.GetBytes(reply);
            stream.Write(bytes, 0, bytes.Length);
        }
    }

    private sealed class BlockingQueue
    {
        private readonly Queue<long> _items = new();

        public void Add(long t)
        {
            lock (_items)
            {
                _items.Enqueue(t);
                Monitor.PulseAll(_items);
            }
        }

        public void Clear()
        {
            lock (_items) _items.Clear();
        }

        public long? Take(TimeSpan timeout)
        {
            lock (_items)
            {
                var until = DateTime.UtcNow + timeout;
                while (_items.Count == 0)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || !Monitor.Wait(_items, left)) return null;
                }
                return _items.Dequeue();
            }
        }
    }
}
