using FreeCell.Platform;
using SDL;
using static SDL.SDL3;

namespace FreeCell.Desktop;

/// <summary>
/// Sprites on SDL's software renderer. A scaled copy costs the software renderer a filtered stretch of
/// the whole picture at every draw, even when only a few pixels of it are redrawn; so an upright sprite
/// is drawn from a copy of its picture already stretched to its size on the screen, made once (cards,
/// the background, the bars' pieces), and copied pixel for pixel, cut to the redrawn rectangle by the clip.
/// </summary>
public sealed unsafe partial class Renderer
{
    private readonly record struct ScaledKey(IntPtr Level, float X, float Y, float W, float H, int Width, int Height);

    private sealed class ScaledCopy
    {
        public SDL_Texture* Texture;
        public long LastDrawn;
    }

    private readonly Dictionary<ScaledKey, ScaledCopy> _scaled = new();
    /// <summary>Copies made in this frame: past a few, a sprite that changes size every frame is stretched as it is drawn.</summary>
    private int _scaledThisFrame;
    private const int MaxScaledPerFrame = 24;
    /// <summary>Copies not drawn for this many frames are freed, once there are many.</summary>
    private const int ScaledKeepFrames = 600;
    private const int ScaledManyCopies = 256;

    /// <summary>
    /// Draws an upright sprite with whole-pixel edges from its level (src in level pixels) through a copy
    /// stretched to its size; false when it should go the ordinary way.
    /// </summary>
    private bool DrawUprightSoftware(SDL_Texture* level, float sx, float sy, float sw, float sh, in DrawCommand cmd)
    {
        float x0 = MathF.Round(cmd.P0.X), y0 = MathF.Round(cmd.P0.Y), x1 = MathF.Round(cmd.P2.X), y1 = MathF.Round(cmd.P2.Y);
        int width = (int)(x1 - x0), height = (int)(y1 - y0);
        if (width <= 0 || height <= 0) return true;
        SDL_Texture* from = level;
        var src = new SDL_FRect { x = sx, y = sy, w = sw, h = sh };
        bool oneToOne = MathF.Abs(sw - width) < 0.01f && MathF.Abs(sh - height) < 0.01f
            && sx == MathF.Round(sx) && sy == MathF.Round(sy);
        if (!oneToOne)
        {
            var copy = ScaledCopyOf(level, src, width, height);
            if (copy == null) return false;
            from = copy;
            src = new SDL_FRect { x = 0, y = 0, w = width, h = height };
        }
        Flush();
        var c = Premultiplied(cmd.Color);
        SDL_SetTextureColorModFloat(from, c.r, c.g, c.b);
        SDL_SetTextureAlphaModFloat(from, c.a);
        var dst = new SDL_FRect { x = x0, y = y0, w = width, h = height };
        SDL_RenderTexture(_renderer, from, &src, &dst);
        return true;
    }

    private SDL_Texture* ScaledCopyOf(SDL_Texture* level, SDL_FRect src, int width, int height)
    {
        var key = new ScaledKey((IntPtr)level, src.x, src.y, src.w, src.h, width, height);
        if (_scaled.TryGetValue(key, out var known))
        {
            known.LastDrawn = _frameSerial;
            return known.Texture;
        }
        if (_scaledThisFrame >= MaxScaledPerFrame) return null;
        _scaledThisFrame++;
        var texture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (texture == null) return null;
        Flush();
        SDL_SetRenderTarget(_renderer, texture);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetTextureBlendMode(level, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureColorModFloat(level, 1, 1, 1);
        SDL_SetTextureAlphaModFloat(level, 1);
        var dst = new SDL_FRect { x = 0, y = 0, w = width, h = height };
        SDL_RenderTexture(_renderer, level, &src, &dst);
        SDL_SetTextureBlendMode(level, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetRenderTarget(_renderer, null);
        ApplyClip(_clipSet ? _clip : null);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        _scaled[key] = new ScaledCopy { Texture = texture, LastDrawn = _frameSerial };
        return texture;
    }

    /// <summary>A frame starts: counts its new copies afresh, and frees long-unused ones once there are many.</summary>
    private void BeginScaledFrame()
    {
        _scaledThisFrame = 0;
        if (_scaled.Count < ScaledManyCopies) return;
        List<ScaledKey>? stale = null;
        foreach (var (key, copy) in _scaled)
            if (_frameSerial - copy.LastDrawn > ScaledKeepFrames) (stale ??= new()).Add(key);
        if (stale != null) foreach (var key in stale) DropScaled(key);
    }

    /// <summary>Frees the copies made from a level that is leaving the GPU (or all of them, for null).</summary>
    private void ForgetScaled(SDL_Texture* level)
    {
        if (_scaled.Count == 0) return;
        var gone = new List<ScaledKey>();
        foreach (var key in _scaled.Keys)
            if (level == null || key.Level == (IntPtr)level) gone.Add(key);
        foreach (var key in gone) DropScaled(key);
    }

    private void DropScaled(ScaledKey key)
    {
        SDL_DestroyTexture(_scaled[key].Texture);
        _scaled.Remove(key);
    }
}
