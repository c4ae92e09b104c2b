using System.Diagnostics;

namespace FreeCell.Tests.Window;

public sealed partial class GameWindow
{
    /// <summary>A start of the game (or of wine with the game's program) on a display, its log on standard error.</summary>
    private static ProcessStartInfo GameStart(string program, string workingDirectory, string display)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.Environment["DISPLAY"] = display;
        info.Environment["FREECELL_TRACE_EVENTS"] = "1";
        return info;
    }

    /// <summary>
    /// Runs a start to its end; answers its exit code (null when it was still running after the time-out, and
    /// was then killed) and its log.
    /// </summary>
    private static (int? Exit, string Log) RunToEnd(ProcessStartInfo info, TimeSpan timeout)
    {
        using var run = Process.Start(info) ?? throw new InvalidOperationException("the start did not run");
        var log = run.StandardError.ReadToEndAsync();
        _ = run.StandardOutput.ReadToEndAsync();
        if (!run.WaitForExit((int)timeout.TotalMilliseconds))
        {
            run.Kill();
            run.WaitForExit();
            return (null, log.Result);
        }
        run.WaitForExit();
        return (run.ExitCode, log.Result);
    }

    /// <summary>
    /// Starts the game's process, collects its log lines, waits for its first frame and finds its window by
    /// its X class; on any failure the display and all it holds are ended.
    /// </summary>
    private void Launch(TimeSpan firstFrame, string windowClass)
    {
        _game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_lines) _lines.Add(e.Data);
        };
        _game.OutputDataReceived += (_, _) => { };
        try
        {
            _game.Start();
            _game.BeginErrorReadLine();
            _game.BeginOutputReadLine();
            WaitForLine(l => l.StartsWith("first frame after", StringComparison.Ordinal), firstFrame);
            WindowId = Xdotool((int)Math.Max(20, firstFrame.TotalSeconds / 2), "search", "--sync", "--onlyvisible", "--classname", windowClass)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        }
        catch
        {
            Dispose();
            throw;
        }
    }
}
