using System.IO.Pipes;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>
/// One game per data folder. The running game holds <see cref="LockFileName"/> in its data folder open with
/// no sharing for its whole life: the system releases it when the process ends however it ends, so a game
/// that was killed never keeps the next one out. A second start on the same folder finds the file held,
/// asks the running game through a named pipe to come to the front, and ends without writing anything:
/// two games on one folder would each write their own view of the records over the other's.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string LockFileName = "FreeCell.lock";

    /// <summary>What a second start sends; anything else on the pipe is ignored.</summary>
    private static readonly byte[] RaiseMessage = "raise\n"u8.ToArray();
    private const byte Answer = (byte)'k';

    private readonly FileStream? _lock;
    private readonly string _pipeName;
    private readonly CancellationTokenSource _stop = new();
    private static volatile bool _raiseRequested;

    private SingleInstance(FileStream? held, string pipeName)
    {
        _lock = held;
        _pipeName = pipeName;
    }

    /// <summary>A second start asked this game to come to the front, and the frame loop has not done it yet.</summary>
    public static bool TakeRaiseRequest()
    {
        if (!_raiseRequested) return false;
        _raiseRequested = false;
        return true;
    }

    /// <summary>
    /// Takes the data folder for this process. Null when another game holds it: that game was asked to come
    /// to the front, and this process should end at once. When the folder cannot hold a lock (read-only, not
    /// a folder) the game still starts, without one, as it would have before.
    /// </summary>
    public static SingleInstance? Claim(string dataDirectory, Action wake)
    {
        string pipe = PipeName(dataDirectory);
        string path = Path.Combine(dataDirectory, LockFileName);
        FileStream? held = null;
        try
        {
            if (!Directory.Exists(dataDirectory)) Directory.CreateDirectory(dataDirectory);
            held = Open(path);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            AskToRaise(pipe, dataDirectory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the data folder {dataDirectory} cannot be locked ({e.Message.ReplaceLineEndings(" ")}): a second copy of the game would not be noticed");
        }
        var instance = new SingleInstance(held, pipe);
        instance.Listen(wake);
        return instance;
    }

    /// <summary>The lock file held with no sharing; in a folder the game may not write, the one a game made there before.</summary>
    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException io && !HeldElsewhere(io) && File.Exists(path)))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None);
        }
    }

    /// <summary>The open failed because another process holds the file (a sharing violation or a lock taken).</summary>
    private static bool HeldElsewhere(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        return code is 11 or 35; // EWOULDBLOCK on Linux, on the BSDs and macOS
    }

    /// <summary>
    /// The pipe's name: a hash of the data folder's full path, so each folder has its own and the name stays short
    /// (a Unix socket's path is limited to about a hundred bytes).
    /// </summary>
    internal static string PipeName(string dataDirectory)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory));
        if (OperatingSystem.IsWindows()) full = full.ToUpperInvariant();
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(full));
        return "FreeCell-" + Convert.ToHexStringLower(hash, 0, 12);
    }

    /// <summary>The second start's side: tell the running game to come forward, and wait a moment for its answer.</summary>
    private static void AskToRaise(string pipe, string dataDirectory)
    {
        // Windows lets the window of another process come to the front only when the foreground process
        // allows it, and this just-started one is in the foreground.
        if (OperatingSystem.IsWindows()) AllowSetForegroundWindow(AnyProcess);
        try
        {
            using var client = new NamedPipeClientStream(".", pipe, PipeDirection.InOut, PipeOptions.CurrentUserOnly);
            client.Connect(3000);
            client.Write(RaiseMessage);
            client.Flush();
            using var answered = new CancellationTokenSource(3000);
            var buffer = new byte[1];
            int read = client.ReadAsync(buffer, answered.Token).AsTask().GetAwaiter().GetResult();
            if (read == 1 && buffer[0] == Answer)
            {
                Log.Info($"FreeCell is already running with the data folder {dataDirectory}: its window was brought to the front");
                return;
            }
        }
        catch (Exception e)
        {
            // whatever went wrong with the pipe, this start must not run beside the other
            Log.Warning($"FreeCell is already running with the data folder {dataDirectory}, and could not be asked to come forward: {e.Message.ReplaceLineEndings(" ")}");
            return;
        }
        Log.Warning($"FreeCell is already running with the data folder {dataDirectory}, and did not answer");
    }

    /// <summary>The running game's side: answers second starts for as long as it runs.</summary>
    private void Listen(Action wake)
    {
        var stop = _stop.Token;
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await using var server = new NamedPipeServerStream(_pipeName, PipeDirection.InOut, 1,
                        PipeTransmissionMode.Byte, PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
                    await server.WaitForConnectionAsync(stop).ConfigureAwait(false);
                    using var reading = CancellationTokenSource.CreateLinkedTokenSource(stop);
                    reading.CancelAfter(2000);
                    if (!await ReadsRaise(server, reading.Token).ConfigureAwait(false)) continue;
                    Log.Info("another start on this data folder: the window comes to the front");
                    _raiseRequested = true;
                    wake();
                    server.WriteByte(Answer);
                    server.Flush();
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or UnauthorizedAccessException)
                {
                    // a caller that went away, or one that sent nothing in time: wait for the next
                }
                catch (Exception e)
                {
                    Log.Warning("the pipe for second starts closed: " + e.Message.ReplaceLineEndings(" "));
                    return;
                }
            }
        }, stop);
    }

    /// <summary>Reads the fixed message and nothing more: at most its length in bytes.</summary>
    private static async Task<bool> ReadsRaise(Stream stream, CancellationToken token)
    {
        var got = new byte[RaiseMessage.Length];
        int have = 0;
        while (have < got.Length)
        {
            int read = await stream.ReadAsync(got.AsMemory(have), token).ConfigureAwait(false);
            if (read == 0) return false;
            have += read;
        }
        return got.AsSpan().SequenceEqual(RaiseMessage);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _lock?.Dispose();
    }

    private const int AnyProcess = -1;

    [DllImport("user32.dll")]
    private static extern bool AllowSetForegroundWindow(int processId);
}
