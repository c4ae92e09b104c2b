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
        var info = GameStart(Executable.Value, Path.GetDirectoryName(Executable.Value)!, Display);
        info.Environment["FREECELL_DATA_DIR"] = DataDirectory;
        return RunToEnd(info, timeout);
    }

    /// <summary>The window that has the keyboard, by X id ("" when none has).</summary>
    public string ActiveWindow()
    {
        try { return Xdotool(10, "getactivewindow").Trim(); }
        catch (InvalidOperationException) { return ""; }
    }
}
