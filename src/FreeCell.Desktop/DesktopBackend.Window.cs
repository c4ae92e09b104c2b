using FreeCell.Platform;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>The window's title and full screen, as the game asks for them.</summary>
public sealed unsafe partial class DesktopBackend : IWindowControl
{
    private string _title = DesktopWindow.BaseTitle;
    private string? _pendingTitle;

    public string Title => _title;

    public void SetTitle(string title)
    {
        _title = title;
        if (_window == null) { _pendingTitle = title; return; }
        SDL_SetWindowTitle(_window.Handle, title);
        X11Title.Set(_window.Handle, title);
    }

    public bool FullScreen => _window?.FullScreen ?? false;

    public void SetFullScreen(bool on) => _window?.SetFullScreen(on);

    /// <summary>What the game asked of the window before it was open.</summary>
    private void ApplyPendingWindowState()
    {
        if (_window != null && _pendingTitle != null)
        {
            SDL_SetWindowTitle(_window.Handle, _pendingTitle);
            X11Title.Set(_window.Handle, _pendingTitle);
        }
        _pendingTitle = null;
    }
}
