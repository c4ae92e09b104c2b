using System.Runtime.InteropServices;

namespace FreeCell.Platform;

/// <summary>
/// What kind of thing a path names once its links are followed: "regular file", "folder", "pipe",
/// "device", "socket"; null when it cannot be told (no such path, or a system that does not say).
/// Asking opens nothing, so a pipe with no writer cannot hold the game up.
/// </summary>
internal static class FileKind
{
    // The runtime's own portable stat: its record begins with two 32-bit fields, flags then mode,
    // and the mode's type bits are the same on every Unix it runs on.
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private static bool _unavailable;

    public static string? Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return "folder";
            return File.Exists(path) ? "regular file" : null;
        }
        if (_unavailable) return null;
        byte[] status = new byte[512];
        try
        {
            if (Stat(path, status) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            0x8000 => "regular file",
            0x4000 => "folder",
            0x1000 => "pipe",
            0x2000 or 0x6000 => "device",
            0xC000 => "socket",
            _ => "special file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
