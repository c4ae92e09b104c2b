namespace FreeCell.Platform;

/// <summary>The debug log: plain lines for diagnosis only; warnings and errors are marked.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<string> Lines = new();

    /// <summary>Also write each line to standard error (the desktop build turns this on).</summary>
    public static bool Echo { get; set; }

    /// <summary>Where each line also goes (the Windows build's log file, <see cref="LogFile"/>); null for nowhere.</summary>
    public static Action<string>? Sink { get; set; }

    /// <summary>Lines written since start (it keeps counting when old lines are dropped).</summary>
    public static long Written { get; private set; }

    public static void Info(string line) => Write(line);
    public static void Warning(string line) => Write("[warning] " + line);
    public static void Error(string line) => Write("[error] " + line);

    /// <summary>Every line written since the process (or the host) started.</summary>
    public static IReadOnlyList<string> Snapshot()
    {
        lock (Gate) return Lines.ToArray();
    }

    internal static void Reset()
    {
        lock (Gate) Lines.Clear();
    }

    private static void Write(string line)
    {
        lock (Gate)
        {
            Lines.Add(line);
            Written++;
            if (Lines.Count > 20000) Lines.RemoveRange(0, 10000);
        }
        if (Echo) Console.Error.WriteLine(line);
        Sink?.Invoke(line);
    }
}
