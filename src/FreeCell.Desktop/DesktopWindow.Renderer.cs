using System.Runtime.InteropServices;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// Which SDL renderer draws the window. A real GPU draws through SDL's default (OpenGL). Where GL would
/// only be a software rasteriser (no GPU render node, or the GL driver names itself llvmpipe or softpipe),
/// the game draws with SDL's own software renderer straight into the window's surface instead: a small
/// change then costs only its pixels, with none of the rasteriser's fixed cost per frame, and the GL
/// driver (with its compiler) is never loaded. FREECELL_RENDERER=gl or software overrides the choice.
/// </summary>
public sealed unsafe partial class DesktopWindow
{
    private const string SoftwareRendererName = "software";

    private static SDL_Renderer* CreateRenderer(SDL_Window* window)
    {
        string? asked = Environment.GetEnvironmentVariable("FREECELL_RENDERER")?.Trim().ToLowerInvariant();
        bool software = asked switch
        {
            "software" => true,
            "gl" or "opengl" => false,
            _ => NoGpuRenderNode(),
        };
        if (software && CreateSoftware(window) is var soft && soft != null) return soft;

        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null || asked is "gl" or "opengl" || SDL_GetRendererName(renderer) != "opengl") return renderer;
        string gl = GlRendererString();
        if (!gl.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) && !gl.Contains("softpipe", StringComparison.OrdinalIgnoreCase))
            return renderer;
        Log.Info($"GL draws in software ({gl}): the window draws with the software renderer");
        SDL_DestroyRenderer(renderer);
        return CreateSoftware(window) is var fallback && fallback != null ? fallback : SDL_CreateRenderer(window, (byte*)null);
    }

    private static SDL_Renderer* CreateSoftware(SDL_Window* window)
    {
        // the window's surface must be the system's own framebuffer, not one SDL backs with a GL texture
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var renderer = SDL_CreateRenderer(window, SoftwareRendererName);
        if (renderer == null) Log.Warning("the software renderer could not be created: " + SDL_GetError());
        return renderer;
    }

    /// <summary>True on Linux when no GPU render node exists: GL there could only draw in software.</summary>
    private static bool NoGpuRenderNode()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>GL_RENDERER of the GL context current on this thread, or "" when it cannot be asked.</summary>
    private static string GlRendererString()
    {
        const uint GL_RENDERER = 0x1F01;
        var getString = (delegate* unmanaged<uint, IntPtr>)SDL_GL_GetProcAddress("glGetString");
        if (getString == null) return "";
        return Marshal.PtrToStringAnsi(getString(GL_RENDERER)) ?? "";
    }
}
