using System.Numerics;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;
using NVector2 = System.Numerics.Vector2;

namespace FreeCell.Desktop;

/// <summary>
/// Tilted sprites on SDL's software renderer (the "New Record!" badge, the card-face preview's fanned
/// cards). Its triangles take the nearest texel with no blending against a surface with alpha: a tilted
/// picture came out jagged, with its transparent corners (and the badge's whole square) black. Here the
/// picture is first stretched upright to its size on the screen (the renderer's own filtered stretch),
/// then turned on the CPU into a picture of its bounding box with straight alpha, sampled bilinearly inside
/// and with 4 x 4 samples a pixel along its edges so they come out smooth, as a GPU's would, and drawn
/// blended. The turned picture is kept while it is drawn unchanged.
/// </summary>
public sealed unsafe partial class Renderer
{
    private readonly record struct RotatedKey(IntPtr Level, float X, float Y, float W, float H,
        int AX, int AY, int BX, int BY, int CX, int CY, uint Tint);

    private sealed class RotatedCopy
    {
        public SDL_Texture* Texture;
        public int OffsetX, OffsetY, Width, Height;
        public long LastDrawn;
    }

    private readonly Dictionary<RotatedKey, RotatedCopy> _rotated = new();
    /// <summary>Turned copies kept at most; the longest undrawn go first.</summary>
    private const int RotatedMaxCopies = 48;
    /// <summary>A sprite larger than this many screen pixels is turned by SDL as before (nothing the game shows is).</summary>
    private const int RotatedMaxPixels = 2048 * 2048;

    /// <summary>Corners are matched to 1/16 pixel: a copy serves every frame the sprite stands still.</summary>
    private static int Sixteenth(float v) => (int)MathF.Round(v * 16);

    /// <summary>Draws a sprite that is not upright from a turned copy. False when none could be made (SDL then draws it).</summary>
    private bool DrawRotatedSoftware(SDL_Texture* level, float sx, float sy, float sw, float sh, in DrawCommand cmd)
    {
        float width = NVector2.Distance(cmd.P0, cmd.P1), height = NVector2.Distance(cmd.P0, cmd.P3);
        int w = (int)MathF.Round(width), h = (int)MathF.Round(height);
        if (w <= 0 || h <= 0) return true;
        // the copy is placed on whole pixels: the corners are taken relative to the pixel under the first
        var origin = new NVector2(MathF.Floor(cmd.P0.X), MathF.Floor(cmd.P0.Y));
        NVector2 a = cmd.P0 - origin, b = cmd.P1 - origin, d = cmd.P3 - origin;
        var c = Premultiplied(cmd.Color);
        uint tint = (uint)(Byte(c.r) | Byte(c.g) << 8 | Byte(c.b) << 16 | Byte(c.a) << 24);
        var key = new RotatedKey((IntPtr)level, sx, sy, sw, sh, Sixteenth(a.X), Sixteenth(a.Y), Sixteenth(b.X), Sixteenth(b.Y),
            Sixteenth(d.X), Sixteenth(d.Y), tint);
        if (!_rotated.TryGetValue(key, out var copy))
        {
            if (_scaledThisFrame >= MaxScaledPerFrame) return false;
            _scaledThisFrame++;
            copy = MakeRotated(level, new SDL_FRect { x = sx, y = sy, w = sw, h = sh }, w, h, a, b, d, c);
            if (copy == null) return false;
            if (_rotated.Count >= RotatedMaxCopies) DropOldestRotated();
            _rotated[key] = copy;
        }
        copy.LastDrawn = _frameSerial;
        Flush();
        FlushPendingClear();
        var src = new SDL_FRect { x = 0, y = 0, w = copy.Width, h = copy.Height };
        var dst = new SDL_FRect { x = origin.X + copy.OffsetX, y = origin.Y + copy.OffsetY, w = copy.Width, h = copy.Height };
        SDL_RenderTexture(_renderer, copy.Texture, &src, &dst);
        return true;
    }

    /// <summary>
    /// The picture stretched upright to w x h, turned so its corners fall on a, b (along its top edge) and d
    /// (down its left edge), relative to the pixel the copy is placed from, and tinted.
    /// </summary>
    private RotatedCopy? MakeRotated(SDL_Texture* level, SDL_FRect src, int w, int h, NVector2 a, NVector2 b, NVector2 d, SDL_FColor tint)
    {
        var corner = b + d - a;
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, corner.X)));
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, corner.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, corner.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, corner.Y)));
        int bw = x1 - x0, bh = y1 - y0;
        if (bw <= 0 || bh <= 0 || (long)bw * bh > RotatedMaxPixels || (long)w * h > RotatedMaxPixels) return null;

        byte[]? upright = UprightPixels(level, src, w, h);
        if (upright == null) return null;
        var turned = new byte[bw * bh * 4];
        Turn(upright, w, h, turned, bw, bh, new NVector2(x0, y0), a, b - a, d - a, tint);

        var texture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, bw, bh);
        if (texture == null) return null;
        fixed (byte* p = turned) SDL_UpdateTexture(texture, null, (IntPtr)p, bw * 4);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return new RotatedCopy { Texture = texture, OffsetX = x0, OffsetY = y0, Width = bw, Height = bh };
    }

    /// <summary>The level's rectangle stretched to w x h by the renderer, read back: bytes R G B A, alpha premultiplied.</summary>
    private byte[]? UprightPixels(SDL_Texture* level, SDL_FRect src, int w, int h)
    {
        var pixels = StretchedPixels(level, src, w, h);
        if (pixels == null) return null;
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            new ReadOnlySpan<byte>((byte*)pixels->pixels + y * pixels->pitch, w * 4).CopyTo(bytes.AsSpan(y * w * 4));
        SDL_DestroySurface(pixels);
        return bytes;
    }

    /// <summary>
    /// Fills the bw x bh box at <paramref name="box"/> with the upright picture (premultiplied R G B A, w x h)
    /// laid on the parallelogram from <paramref name="a"/> along <paramref name="across"/> and
    /// <paramref name="down"/>, tinted; writes bytes B G R A with straight alpha. Pixels well inside are
    /// sampled once, bilinearly; pixels near an edge take 16 samples, so the edge is as smooth as its coverage.
    /// </summary>
    internal static void Turn(byte[] upright, int w, int h, byte[] turned, int bw, int bh, NVector2 box,
        NVector2 a, NVector2 across, NVector2 down, SDL_FColor tint)
    {
        // screen offset from a to picture coordinates (pixels of the upright picture)
        float det = across.X * down.Y - across.Y * down.X;
        if (MathF.Abs(det) < 1e-6f) return;
        float ux = down.Y / det * w, uy = -down.X / det * w;
        float vx = -across.Y / det * h, vy = across.X / det * h;
        var tints = new Vector4(tint.r, tint.g, tint.b, tint.a);
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                float px = box.X + x + 0.5f - a.X, py = box.Y + y + 0.5f - a.Y;
                float u = px * ux + py * uy, v = px * vx + py * vy;
                Vector4 sum;
                if (u >= 1.5f && v >= 1.5f && u <= w - 1.5f && v <= h - 1.5f) sum = Bilinear(upright, w, h, u - 0.5f, v - 0.5f);
                else if (u < -1.5f || v < -1.5f || u > w + 1.5f || v > h + 1.5f) continue;
                else
                {
                    sum = Vector4.Zero;
                    for (int j = 0; j < 4; j++)
                        for (int i = 0; i < 4; i++)
                        {
                            float ox = px + (i + 0.5f) / 4 - 0.5f, oy = py + (j + 0.5f) / 4 - 0.5f;
                            float su = ox * ux + oy * uy, sv = ox * vx + oy * vy;
                            if (su < 0 || sv < 0 || su >= w || sv >= h) continue;
                            sum += Texel(upright, w, (int)su, (int)sv);
                        }
                    sum /= 16;
                }
                sum *= tints;
                float alpha = sum.W;
                if (alpha <= 0.5f / 255) continue;
                int o = (y * bw + x) * 4;
                turned[o] = ToByte(sum.Z / alpha);
                turned[o + 1] = ToByte(sum.Y / alpha);
                turned[o + 2] = ToByte(sum.X / alpha);
                turned[o + 3] = ToByte(alpha);
            }
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255);

    private static Vector4 Texel(byte[] p, int w, int x, int y)
    {
        int o = (y * w + x) * 4;
        return new Vector4(p[o], p[o + 1], p[o + 2], p[o + 3]) * (1f / 255);
    }

    private static Vector4 Bilinear(byte[] p, int w, int h, float u, float v)
    {
        int x = Math.Clamp((int)MathF.Floor(u), 0, w - 1), y = Math.Clamp((int)MathF.Floor(v), 0, h - 1);
        int x1 = Math.Min(x + 1, w - 1), y1 = Math.Min(y + 1, h - 1);
        float fx = Math.Clamp(u - x, 0, 1), fy = Math.Clamp(v - y, 0, 1);
        var top = Vector4.Lerp(Texel(p, w, x, y), Texel(p, w, x1, y), fx);
        var bottom = Vector4.Lerp(Texel(p, w, x, y1), Texel(p, w, x1, y1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    private void DropOldestRotated()
    {
        var oldest = _rotated.MinBy(pair => pair.Value.LastDrawn);
        SDL_DestroyTexture(oldest.Value.Texture);
        _rotated.Remove(oldest.Key);
    }

    /// <summary>Frees the turned copies made from a level leaving the GPU (or all of them, for null).</summary>
    private void ForgetRotated(SDL_Texture* level)
    {
        if (_rotated.Count == 0) return;
        foreach (var key in _rotated.Keys.ToArray())
        {
            if (level != null && key.Level != (IntPtr)level) continue;
            SDL_DestroyTexture(_rotated[key].Texture);
            _rotated.Remove(key);
        }
    }
}
