using FreeCell.Platform;
using static SDL.SDL3;

namespace FreeCell.Desktop;

public sealed unsafe partial class DesktopWindow
{
    /// <summary>
    /// On Windows the window shows the game's icon in its title bar, the taskbar and Alt+Tab (a Linux
    /// desktop takes it from the menu entry instead). A missing picture leaves the system's own.
    /// </summary>
    private void ShowIcon()
    {
        if (!OperatingSystem.IsWindows()) return;
        var icon = SDL_LoadPNG(Path.Combine(AppContext.BaseDirectory, "assets", "desktop", "freecell.png"));
        if (icon == null)
        {
            Log.Warning("no window icon: " + SDL_GetError());
            return;
        }
        if (!SDL_SetWindowIcon(Handle, icon)) Log.Warning("no window icon: " + SDL_GetError());
        SDL_DestroySurface(icon);
    }
}
