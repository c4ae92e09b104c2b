using System.Diagnostics;
using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>Milliseconds since the process started, for the start-up log lines.</summary>
public static class Startup
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;
    private static readonly bool Tracing = Environment.GetEnvironmentVariable("FREECELL_TRACE_STARTUP") == "1";

    public static double Milliseconds => (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>With FREECELL_TRACE_STARTUP=1, logs how far start-up has come (to see where its time goes).</summary>
    public static void Mark(string step)
    {
        if (Tracing) Log.Info($"startup: {step} at {Milliseconds:0} ms");
    }
}
