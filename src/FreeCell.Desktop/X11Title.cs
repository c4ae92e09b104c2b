using System.Runtime.InteropServices;
using System.Text;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// The window's title as X11 readers of every age can read it. SDL stores WM_NAME with the type
/// UTF8_STRING, which the ICCCM does not know: a reader in the C locale (xdotool's search by name, older
/// panels and pagers) gets nothing. Here WM_NAME is set as toolkits set it, in the standard text encoding:
/// STRING (Latin-1) when the title fits it, else COMPOUND_TEXT. SDL's _NET_WM_NAME (UTF-8) stays as it is.
/// </summary>
internal static unsafe partial class X11Title
{
    /// <summary>XStdICCTextStyle: STRING when every character is Latin-1, else COMPOUND_TEXT.</summary>
    private const int StdIccTextStyle = 3;

    private static bool _unavailable;

    /// <summary>Sets WM_NAME of the window to the title (after SDL set its own); does nothing off X11.</summary>
    public static void Set(SDL_Window* window, string title)
    {
        if (_unavailable || window == null || !OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11") return;
        var properties = SDL_GetWindowProperties(window);
        IntPtr display = SDL_GetPointerProperty(properties, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        long xwindow = SDL_GetNumberProperty(properties, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == IntPtr.Zero || xwindow == 0) return;
        byte[] utf8 = Encoding.UTF8.GetBytes(title + "\0");
        try
        {
            fixed (byte* text = utf8)
            {
                byte* list = text;
                TextProperty property;
                // a positive answer counts characters with no form in the encoding, shown as a default character
                if (Xutf8TextListToTextProperty(display, &list, 1, StdIccTextStyle, &property) < 0) return;
                XSetWMName(display, (nuint)xwindow, &property);
                XFree(property.Value);
                XFlush(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TextProperty
    {
        public IntPtr Value;
        public nuint Encoding;
        public int Format;
        public nuint Items;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int Xutf8TextListToTextProperty(IntPtr display, byte** list, int count, int style, TextProperty* property);

    [LibraryImport("libX11.so.6")]
    private static partial void XSetWMName(IntPtr display, nuint window, TextProperty* property);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
