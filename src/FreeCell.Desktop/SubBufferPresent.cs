using System.Runtime.InteropServices;
using FreeCell.Platform;

namespace FreeCell.Desktop;

/// <summary>
/// Puts a rectangle of the back buffer on the screen without swapping the whole frame, through the GLX
/// extension GLX_MESA_copy_sub_buffer (Mesa's drivers, the software rasteriser among them). With it a frame
/// that changed only in a small rectangle costs only that rectangle. Found when the SDL renderer draws
/// with GLX and the extension is offered; otherwise <see cref="Available"/> stays false.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private const string GlLibrary = "libGL.so.1";
    private const string X11Library = "libX11.so.6";

    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    public bool Available => _copy != null;

    private SubBufferPresent(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The extension for the GL context current on this thread, or an unavailable one.</summary>
    public static SubBufferPresent Find()
    {
        var none = new SubBufferPresent(IntPtr.Zero, IntPtr.Zero, null);
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("FREECELL_NO_SUB_BUFFER") == "1") return none;
        try
        {
            IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return none; // not GLX (EGL, or no GL at all)
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return none;
            var copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == null) return none;
            Log.Info("frames that change a little are shown through GLX_MESA_copy_sub_buffer");
            return new SubBufferPresent(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return none;
        }
    }

    /// <summary>Copies the rectangle (top-left origin, pixels) of the back buffer to the window; flushes GL first.</summary>
    public void Copy(int x, int y, int width, int height, int outputHeight)
    {
        if (_copy == null || width <= 0 || height <= 0) return;
        int glY = outputHeight - (y + height);
        // The window may have shrunk since this frame was laid out (its resize not yet seen): a rectangle
        // beyond the driver's buffer is an X error that ends the program, so it is cut to the window as it
        // is now; the resize that follows redraws the whole frame anyway.
        if (XGetGeometry(_display, _drawable, out _, out _, out _, out uint windowWidth, out uint windowHeight, out _, out _) != 0)
        {
            int right = Math.Min(x + width, (int)windowWidth), top = Math.Min(glY + height, Math.Min(outputHeight, (int)windowHeight));
            x = Math.Max(0, x);
            glY = Math.Max(0, glY);
            width = right - x;
            height = top - glY;
            if (width <= 0 || height <= 0) return;
        }
        _copy(_display, _drawable, x, glY, width, height);
    }

    [DllImport(GlLibrary)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(GlLibrary)] private static extern IntPtr glXGetCurrentDrawable();
    [DllImport(GlLibrary)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(GlLibrary)] private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(X11Library)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11Library)]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
}
