using System.Runtime.InteropServices;

namespace FreeCell.Desktop;

/// <summary>
/// X11 converts a window title to its UTF-8 property through the C library's character type; in the
/// "C" locale a title with a dash or an accent is refused and the old title stays. The game asks for the
/// user's locale's character type, else UTF-8 (only the character type: numbers and dates are the runtime's).
/// </summary>
internal static partial class TextLocale
{
    private const int LcCtype = 0;

    public static void UseUtf8()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var chosen = setlocale(LcCtype, "");
            string? name = chosen == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(chosen);
            if (name == null || !(name.Contains("UTF-8", StringComparison.OrdinalIgnoreCase) || name.Contains("utf8", StringComparison.OrdinalIgnoreCase)))
                setlocale(LcCtype, "C.UTF-8");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: titles stay as the platform makes them
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr setlocale(int category, string locale);
}
