/*
 * Turns SDL's modifier bits into the KeyMods flags the main loop passes with each key press.
 */
using FreeCell.Platform;
using SDL;

namespace FreeCell.Desktop;

/// <summary>SDL's modifier state in the game's terms.</summary>
internal static class KeyInput
{
    public static KeyMods Mods(SDL_Keymod mod)
    {
        var m = KeyMods.None;
        // Each SDL mask joins the left and right key's bits, so either one suffices.
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) m |= KeyMods.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0) m |= KeyMods.Ctrl;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) m |= KeyMods.Alt;
        return m;
    }
}
