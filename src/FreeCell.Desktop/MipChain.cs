namespace FreeCell.Desktop;

/// <summary>
/// Halved copies of a picture. The SDL renderer has no mipmaps, so a sprite drawn at a quarter of its
/// size would shimmer; drawing from the copy nearest the on-screen scale keeps it smooth.
/// Pixels are premultiplied RGBA bytes.
/// </summary>
public static class MipChain
{
    /// <summary>Premultiplies straight-alpha RGBA in place, so filtering never pulls dark fringes out of transparent pixels.</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>
    /// A 2×2 box filter: pixel (x, y) of the result is the mean of pixels (2x..2x+1, 2y..2y+1), the last
    /// row or column repeated when a side is odd, so level coordinates are exactly half the level above.
    /// </summary>
    public static byte[] Halve(ReadOnlySpan<byte> src, int width, int height, out int halfWidth, out int halfHeight)
    {
        halfWidth = Math.Max(1, (width + 1) / 2);
        halfHeight = Math.Max(1, (height + 1) / 2);
        var dst = new byte[halfWidth * halfHeight * 4];
        int stride = width * 4;
        for (int y = 0; y < halfHeight; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            int row0 = y0 * stride, row1 = y1 * stride;
            int o = y * halfWidth * 4;
            for (int x = 0; x < halfWidth; x++)
            {
                int x0 = Math.Min(2 * x, width - 1) * 4, x1 = Math.Min(2 * x + 1, width - 1) * 4;
                for (int c = 0; c < 4; c++)
                    dst[o + c] = (byte)((src[row0 + x0 + c] + src[row0 + x1 + c] + src[row1 + x0 + c] + src[row1 + x1 + c] + 2) >> 2);
                o += 4;
            }
        }
        return dst;
    }

    /// <summary>
    /// Which copy to draw from: 0 is the original, each level halves it. screenScale is the quad's
    /// on-screen size over its source size; the level is the one nearest that scale.
    /// </summary>
    public static int PickLevel(float screenScale, int levelCount)
    {
        if (levelCount <= 1 || !(screenScale > 0) || screenScale >= 0.75f) return 0;
        int level = (int)MathF.Round(MathF.Log2(1f / screenScale));
        return Math.Clamp(level, 0, levelCount - 1);
    }

    /// <summary>How many levels a picture gets: halve until the smaller side would drop below 8 pixels.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (Math.Min(width, height) >= 16 && n < 8)
        {
            width = (width + 1) / 2;
            height = (height + 1) / 2;
            n++;
        }
        return n;
    }
}
