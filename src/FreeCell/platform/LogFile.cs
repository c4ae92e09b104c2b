using System.Text;

namespace FreeCell.Platform;

/// <summary>
/// The debug log kept on disk, for a program that has no console to write it to (the Windows build):
/// <c>FreeCell.log</c> in the data folder holds this run, <c>FreeCell.1.log</c> the run before and so on
/// up to <see cref="KeptRuns"/> runs; each start drops the oldest. One run's file stops growing at
/// <see cref="MaxBytes"/>, with a last line that says so, so a run left open for weeks cannot fill the disk.
/// Every line reaches the file as it is logged (a crash loses nothing written before it).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "FreeCell.log";
    /// <summary>This run and the runs before it that are kept.</summary>
    public const int KeptRuns = 5;
    public const long MaxBytes = 4L << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private readonly FileStream _stream;
    private readonly long _maxBytes;
    private bool _full;
    private bool _disposed;

    private LogFile(FileStream stream, long maxBytes)
    {
        _stream = stream;
        _maxBytes = maxBytes;
    }

    public string Path => _stream.Name;

    /// <summary>The path of the file that holds the run <paramref name="runsAgo"/> runs before this one (0: this run).</summary>
    public static string PathOf(string directory, int runsAgo) =>
        System.IO.Path.Combine(directory, runsAgo == 0 ? FileName : $"FreeCell.{runsAgo}.log");

    /// <summary>
    /// Moves the earlier runs' files one place back, starts this run's file and sends every later log line
    /// to it (and an unhandled exception, which would otherwise end a windowed program without a word).
    /// Null when the folder refuses: the game then runs without a log file, and says so on standard error.
    /// </summary>
    public static LogFile? Start(string directory, long maxBytes = MaxBytes)
    {
        var file = Open(directory, maxBytes);
        if (file == null) return null;
        // the header first: a line another thread logs meanwhile comes after it
        file.Write($"FreeCell log, started {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        Log.Sink = file.Write;
        AppDomain.CurrentDomain.UnhandledException += file.OnUnhandled;
        return file;
    }

    /// <summary>Rotates the earlier runs' files and opens this run's, without connecting it to the log (tests use it).</summary>
    public static LogFile? Open(string directory, long maxBytes = MaxBytes)
    {
        try
        {
            Directory.CreateDirectory(directory);
            Rotate(directory);
            // others may read the file while the game writes it, and a second start may move it back
            var stream = new FileStream(PathOf(directory, 0), FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
            return new LogFile(stream, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[warning] no log file in " + directory + ": " + e.Message);
            return null;
        }
    }

    private static void Rotate(string directory)
    {
        File.Delete(PathOf(directory, KeptRuns - 1));
        for (int i = KeptRuns - 2; i >= 0; i--)
        {
            string from = PathOf(directory, i);
            // a file that cannot be moved (held open elsewhere) is left where it is and written over
            try
            {
                if (File.Exists(from)) File.Move(from, PathOf(directory, i + 1), overwrite: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>Appends one line and flushes it to the file; once the file is full, only the line that says so is written.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            if (_disposed || _full) return;
            try
            {
                var bytes = Utf8.GetBytes(line + "\n");
                if (_stream.Length + bytes.Length > _maxBytes)
                {
                    _full = true;
                    bytes = Utf8.GetBytes($"[warning] the log of this run stops here: its file reached {_maxBytes / 1024} KB\n");
                }
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (IOException)
            {
                // a disk that refuses the log does not stop the game
                _full = true;
            }
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write("[error] unhandled: " + e.ExceptionObject);

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        if (Log.Sink == Write) Log.Sink = null;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stream.Dispose();
        }
    }
}
