namespace FreeCell.Desktop;

/// <summary>
/// Halved copies of a picture. The SDL renderer has no mipmaps, so a sprite drawn at a quarter of its
/// size would shimmer; drawing from the copy nearest the on-screen scale keeps it smooth.
/// Pixels are premultiplied RGBA bytes.
/// </summary>
public static class MipChain
{
    /// <summary>Premultiplies straight-alpha RGBA in place, so filtering never pulls dark fringes out of transparent pixels.</summary>
    public static unsafe void Premultiply(Span<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            var at = (IntPtr)p;
            int pixels = rgba.Length / 4;
            ForChunks(pixels, 1 << 18, (from, to) => PremultiplyRange((byte*)at, from, to));
        }
    }

    private static unsafe void PremultiplyRange(byte* p, int from, int to)
    {
        for (int i = from * 4, end = to * 4; i < end; i += 4)
        {
            int a = p[i + 3];
            if (a == 255) continue;
            p[i] = (byte)((p[i] * a + 127) / 255);
            p[i + 1] = (byte)((p[i + 1] * a + 127) / 255);
            p[i + 2] = (byte)((p[i + 2] * a + 127) / 255);
        }
    }

    /// <summary>Runs body over [0, count) in slices, in parallel when the picture is big enough to be worth it.</summary>
    private static void ForChunks(int count, int slice, Action<int, int> body)
    {
        if (count <= slice * 2)
        {
            body(0, count);
            return;
        }
        int slices = (count + slice - 1) / slice;
        Parallel.For(0, slices, i => body(i * slice, Math.Min(count, (i + 1) * slice)));
    }

    /// <summary>
    /// A 2×2 box filter: pixel (x, y) of the result is the mean of pixels (2x..2x+1, 2y..2y+1), the last
    /// row or column repeated when a side is odd, so level coordinates are exactly half the level above.
    /// </summary>
    public static unsafe void Halve(ReadOnlySpan<byte> src, int width, int height, Span<byte> dst)
    {
        int hw = Math.Max(1, (width + 1) / 2), hh = Math.Max(1, (height + 1) / 2);
        if (dst.Length < hw * hh * 4) throw new ArgumentException("the halved picture does not fit", nameof(dst));
        fixed (byte* s = src)
        fixed (byte* d = dst)
        {
            IntPtr sp = (IntPtr)s, dp = (IntPtr)d;
            // Slices of whole rows of the result.
            ForChunks(hh, Math.Max(1, (1 << 17) / hw), (from, to) => HalveRows((byte*)sp, (byte*)dp, width, height, hw, from, to));
        }
    }

    /// <summary>The width and height of every level of a picture, level 0 first.</summary>
    public static (int[] Widths, int[] Heights) Sizes(int width, int height)
    {
        int count = LevelCount(width, height);
        var widths = new int[count];
        var heights = new int[count];
        for (int level = 0; level < count; level++)
        {
            widths[level] = width;
            heights[level] = height;
            width = Math.Max(1, (width + 1) / 2);
            height = Math.Max(1, (height + 1) / 2);
        }
        return (widths, heights);
    }

    private static unsafe void HalveRows(byte* src, byte* dst, int width, int height, int halfWidth, int fromRow, int toRow)
    {
        int stride = width * 4;
        for (int y = fromRow; y < toRow; y++)
        {
            byte* row0 = src + Math.Min(2 * y, height - 1) * stride;
            byte* row1 = src + Math.Min(2 * y + 1, height - 1) * stride;
            byte* o = dst + y * halfWidth * 4;
            for (int x = 0; x < halfWidth; x++)
            {
                int x0 = Math.Min(2 * x, width - 1) * 4, x1 = Math.Min(2 * x + 1, width - 1) * 4;
                o[0] = (byte)((row0[x0] + row0[x1] + row1[x0] + row1[x1] + 2) >> 2);
                o[1] = (byte)((row0[x0 + 1] + row0[x1 + 1] + row1[x0 + 1] + row1[x1 + 1] + 2) >> 2);
                o[2] = (byte)((row0[x0 + 2] + row0[x1 + 2] + row1[x0 + 2] + row1[x1 + 2] + 2) >> 2);
                o[3] = (byte)((row0[x0 + 3] + row0[x1 + 3] + row1[x0 + 3] + row1[x1 + 3] + 2) >> 2);
                o += 4;
            }
        }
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
