using System.Runtime.InteropServices;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// The loop's sleep on X11. SDL's own wait wakes every 3 s whatever it is asked for, so an idle table
/// would wake twenty times a minute for nothing; here the loop sleeps in poll(2) on the X connection and
/// an event descriptor of its own, until X sends something, another thread wakes it (see
/// <see cref="Wake"/>), or the time it asked for is up. SDL then takes the X events as usual.
/// </summary>
public sealed unsafe partial class X11Wait : IDisposable
{
    private readonly IntPtr _display;
    private readonly int _xfd;
    private readonly int _wakeFd;

    private X11Wait(IntPtr display, int xfd, int wakeFd)
    {
        _display = display;
        _xfd = xfd;
        _wakeFd = wakeFd;
    }

    /// <summary>The wait for this window, or null where SDL's own wait must do (not X11, or X cannot be reached).</summary>
    public static X11Wait? For(SDL_Window* window)
    {
        if (!OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11") return null;
        try
        {
            var display = SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int xfd = XConnectionNumber(display);
            int wakeFd = eventfd(0, EfdNonBlock | EfdCloexec);
            if (xfd < 0 || wakeFd < 0) return null;
            return new X11Wait(display, xfd, wakeFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("the loop sleeps in SDL's wait: " + e.Message);
            return null;
        }
    }

    /// <summary>Ends a <see cref="Sleep"/> at once, from any thread (an answer came in, a signal, a picture was read).</summary>
    public void Wake()
    {
        ulong one = 1;
        _ = write(_wakeFd, &one, 8);
    }

    /// <summary>
    /// Sleeps until X has something for the window, <see cref="Wake"/> is called, or the milliseconds are
    /// up (-1: no limit). Returns at once when X events are already queued.
    /// </summary>
    public void Sleep(int milliseconds)
    {
        // XPending also sends what is buffered, so the server sees every request before the loop sleeps
        if (XPending(_display) > 0) return;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _xfd, Events = PollIn };
        fds[1] = new PollFd { Fd = _wakeFd, Events = PollIn };
        int ready = poll(fds, 2, milliseconds);
        if (ready > 0 && (fds[1].Revents & PollIn) != 0)
        {
            ulong count;
            _ = read(_wakeFd, &count, 8);
        }
    }

    public void Dispose() => close(_wakeFd);

    private const short PollIn = 0x1;
    private const int EfdNonBlock = 0x800, EfdCloexec = 0x80000;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollFd* fds, ulong count, int timeout);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
