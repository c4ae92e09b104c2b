using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>Speech: speech-dispatcher on Linux (made when the game first speaks); elsewhere the game has none.</summary>
public sealed partial class DesktopBackend
{
    private SsipSpeech? _speech;
    private bool? _screenReader;

    public ISpeechService? Speech => System.OperatingSystem.IsLinux() ? _speech ??= new SsipSpeech() : null;

    /// <summary>Orca was running when the game started (looked for once, in the process list).</summary>
    public bool ScreenReaderRunning => _screenReader ??= ScreenReaderAtStart();

    private static bool ScreenReaderAtStart()
    {
        if (!System.OperatingSystem.IsLinux()) return false;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!char.IsAsciiDigit(Path.GetFileName(dir)[0])) continue;
                try
                {
                    if (File.ReadAllText(Path.Combine(dir, "comm")).Trim() == "orca") return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
