/*
 * Checks spoken output end to end: a game window is started against a speech service, keys are
 * sent to it, and each phrase has to show up twice, first in the game's own trace and then in the
 * service's log. SpeechService.Use picks the service before the game starts, because the game gets
 * its address through the environment. The phrase for the column is taken from the game's trace
 * and then searched for in the log, so the test fixes only its beginning. Disposing the service
 * ends the processes it started and removes their folder.
 */
using System.Diagnostics;

namespace FreeCell.Tests.Window;

/// <summary>A window test that also needs Debian's speech-dispatcher; skipped without it unless window tests are required.</summary>
public sealed class SpeechWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// When window tests are required this returns before looking for any tool, so Skip stays null
    /// and a missing program fails the test instead of skipping it.
    /// </summary>
    public SpeechWindowFactAttribute()
    {
        if (WindowTools.Required) return;
        var missing = WindowTools.Missing().Concat(new[] { "speech-dispatcher" }.Where(t => WindowTools.Find(t) == null)).ToList();
        if (missing.Count > 0) Skip = "no " + string.Join(", ", missing) + " here (set FREECELL_WINDOW_TESTS=required to insist)";
    }
}

/// <summary>
/// The real window speaking through a real speech-dispatcher (espeak-ng into a null audio sink): the one CI
/// starts (SPEECHD_ADDRESS and FREECELL_TEST_SPEECHD_LOG), or a private one started here. The service's own
/// log must show the game's words.
/// </summary>
[Collection("Window")]
public sealed class SpeechWindowTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [SpeechWindowFact]
    public void Ctrl_Alt_S_turns_speech_on_and_the_speech_service_receives_the_focused_column()
    {
        using var service = SpeechService.Use();
        // Declared after the service, so it is disposed first: the game is gone before its speech
        // service is stopped.
        using var game = GameWindow.Start(environment: new Dictionary<string, string>
        {
            ["SPEECHD_ADDRESS"] = service.Address,
            ["FREECELL_TRACE_SPEECH"] = "1",
        });
        game.WaitForLine(l => l.StartsWith("table playable", StringComparison.Ordinal), Soon);

        game.Key("ctrl+alt+s");
        game.WaitForLine(l => l == "speech: Speech on", Soon);
        game.Key("3");
        // The range cuts off the 8 characters of "speech: ", leaving the bare text that the
        // service's log should hold.
        string column = game.WaitForLine(l => l.StartsWith("speech: Column 3, ", StringComparison.Ordinal), Soon)["speech: ".Length..];

        service.WaitFor("Speech on", Soon);
        service.WaitFor(column, Soon);
        Assert.DoesNotContain(game.Lines, l => l.Contains("no speech service", StringComparison.Ordinal));
    }

    /// <summary>A speech-dispatcher to talk to, with a log that shows each message it queues.</summary>
    private sealed class SpeechService : IDisposable
    {
        private readonly List<Process> _started = new();
        /// <summary>
        /// Stays null when a service from the environment is used; Dispose then has no folder to
        /// delete.
        /// </summary>
        private string? _folder;

        public string Address { get; private init; } = "";
        public string Log { get; private init; } = "";

        public static SpeechService Use()
        {
            string? address = Environment.GetEnvironmentVariable("SPEECHD_ADDRESS");
            string? log = Environment.GetEnvironmentVariable("FREECELL_TEST_SPEECHD_LOG");
            // The address alone is not enough: without an existing log there would be nothing to
            // check the words against, so a private service is started instead.
            if (!string.IsNullOrEmpty(address) && !string.IsNullOrEmpty(log) && File.Exists(log)) return new SpeechService { Address = address, Log = log };

            var folder = Directory.CreateTempSubdirectory("freecell-speechd-").FullName;
            var service = new SpeechService { Address = "unix_socket:" + Path.Combine(folder, "speechd.sock"), Log = Path.Combine(folder, "logs", "speech-dispatcher.log") };
            service._folder = folder;
            Directory.CreateDirectory(Path.Combine(folder, "logs"));
            Directory.CreateDirectory(Path.Combine(folder, "run"));
            var environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = Path.Combine(folder, "run"), ["HOME"] = folder };
            if (WindowTools.Find("pulseaudio") != null)
            {
                // a null sink, so espeak-ng really plays, in real time, into nothing
                string pulse = Path.Combine(folder, "pulse");
                Directory.CreateDirectory(pulse);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(pulse, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                service.Spawn("pulseaudio", new() { ["HOME"] = pulse, ["XDG_RUNTIME_DIR"] = pulse },
                    "-n", "--daemonize=no", "--exit-idle-time=-1", "--load=module-null-sink sink_name=nullsink",
                    $"--load=module-native-protocol-unix socket={pulse}/native auth-anonymous=1");
                environment["PULSE_SERVER"] = $"unix:{pulse}/native";
                // The socket must exist before speech-dispatcher starts, since PULSE_SERVER points
                // its audio there.
                WaitUntil(() => File.Exists(Path.Combine(pulse, "native")), "pulseaudio's socket");
            }
            // Run in the foreground (-s), the server stays the very process kept in _started, so
            // Dispose can kill it; -t 0 turns off its exit when idle.
            service.Spawn("speech-dispatcher", environment, "-s", "-t", "0", "-l", "5", "-L", Path.Combine(folder, "logs"),
                "-c", "unix_socket", "-S", Path.Combine(folder, "speechd.sock"));
            WaitUntil(() => File.Exists(Path.Combine(folder, "speechd.sock")), "speech-dispatcher's socket");
            return service;
        }

        private void Spawn(string program, Dictionary<string, string> environment, params string[] args)
        {
            // Both outputs are redirected and drained by the empty handlers below; a pipe nobody
            // reads would fill up and block the child. The given variables are laid over the
            // inherited environment.
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var (k, v) in environment) info.Environment[k] = v;
            var p = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _started.Add(p);
        }

        private static void WaitUntil(Func<bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("no " + what);
                Thread.Sleep(50);
            }
        }

        /// <summary>Waits until the service's log shows it queued a message with this text.</summary>
        public void WaitFor(string text, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                // Each look reads the log from its start, so a message queued before this call
                // counts too. Looking comes before the clock, so even a zero timeout gets one
                // look.
                if (Queued(text)) return;
                if (clock.Elapsed > timeout) throw new TimeoutException($"speech-dispatcher never queued \"{text}\" (log {Log})");
                Thread.Sleep(50);
            }
        }

        private bool Queued(string text)
        {
            if (!File.Exists(Log)) return false;
            // Sharing for read and write lets the service keep its log open while it is read here.
            using var stream = new FileStream(Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            string? line;
            // The bars on both sides demand the whole message: "Speech on" is not found in
            // "|Speech on again|".
            while ((line = reader.ReadLine()) != null)
                if (line.Contains("Queueing message |" + text + "|", StringComparison.Ordinal)) return true;
            return false;
        }

        public void Dispose()
        {
            foreach (var p in _started)
            {
                // A process may end between the HasExited check and Kill; the exception this
                // raises is ignored, as the process is gone anyway.
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                // Waits up to 5 seconds for the process to end, so that it no longer writes into
                // the folder deleted below. A folder that still cannot be deleted because of an
                // IOException is left behind without failing the test.
                p.WaitForExit(5000);
                p.Dispose();
            }
            if (_folder != null)
            {
                try { Directory.Delete(_folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
