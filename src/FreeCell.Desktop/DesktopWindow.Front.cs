using static SDL.SDL3;

namespace FreeCell.Desktop;

public sealed unsafe partial class DesktopWindow
{
    /// <summary>Shows the window again if it was minimised or hidden, puts it above the others and asks for the keyboard.</summary>
    public void BringToFront()
    {
        if (Handle == null) return;
        SDL_ShowWindow(Handle);
        SDL_RestoreWindow(Handle);
        SDL_RaiseWindow(Handle);
        SDL_SyncWindow(Handle);
    }
}
