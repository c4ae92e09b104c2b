using System.ComponentModel;
using System.Diagnostics;
using FreeCell.Platform;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// Opens a web or mail link with the desktop's opener and says whether one took it. On Linux SDL hands the
/// link to xdg-open and reports success whatever happens next, so a machine with no browser or mail
/// program swallowed the click; here xdg-open's own answer is awaited a moment, and a refusal (no program
/// for the link, no xdg-open) is reported, so the game can show the address instead.
/// </summary>
internal static class LinkOpener
{
    /// <summary>How long xdg-open may take to answer; one still running by then is taken to have started a program.</summary>
    private const int AnswerMilliseconds = 1500;

    public static bool Open(string url)
    {
        if (!OperatingSystem.IsLinux()) return SDL_OpenURL(url);
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // the address is one argument, never read by a shell
        start.ArgumentList.Add(url);
        try
        {
            using var opener = Process.Start(start);
            if (opener == null) return false;
            opener.OutputDataReceived += (_, _) => { };
            opener.ErrorDataReceived += (_, _) => { };
            opener.BeginOutputReadLine();
            opener.BeginErrorReadLine();
            if (!opener.WaitForExit(AnswerMilliseconds)) return true;
            if (opener.ExitCode == 0) return true;
            Log.Warning($"xdg-open refused the link (exit code {opener.ExitCode})");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning("no xdg-open to open links with: " + e.Message);
            return false;
        }
    }
}
