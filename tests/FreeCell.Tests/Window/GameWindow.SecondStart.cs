using System.Diagnostics;

namespace FreeCell.Tests.Window;

public sealed partial class GameWindow
{
    /// <summary>
    /// Starts the game once more on this display and data folder and waits for it to end; answers its exit
    /// code (null when it was still running after the time-out, and was then killed) and its log.
    /// </summary>
    public (int? Exit, string Log) StartAgain(TimeSpan timeout)
    {
        var info = new ProcessStartInfo(Executable.Value)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Executable.Value)!,
        };
        info.Environment["DISPLAY"] = Display;
        info.Environment["FREECELL_DATA_DIR"] = DataDirectory;
        info.Environment["FREECELL_TRACE_EVENTS"] = "1";
        using var second = Process.Start(info) ?? throw new InvalidOperationException("the second start did not run");
        var log = second.StandardError.ReadToEndAsync();
        _ = second.StandardOutput.ReadToEndAsync();
        if (!second.WaitForExit((int)timeout.TotalMilliseconds))
        {
            second.Kill();
            second.WaitForExit();
            return (null, log.Result);
        }
        second.WaitForExit();
        return (second.ExitCode, log.Result);
    }

    /// <summary>The window that has the keyboard, by X id ("" when none has).</summary>
    public string ActiveWindow()
    {
        try { return Xdotool(10, "getactivewindow").Trim(); }
        catch (InvalidOperationException) { return ""; }
    }
}
