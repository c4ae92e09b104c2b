namespace FreeCell.Desktop;

/// <summary>
/// Turns a stretched picture's pixels (premultiplied, bytes R G B A) into the form the software renderer
/// blends quickest: tinted, straight alpha, bytes B G R A. Also finds where the picture is visible at all
/// and a large rectangle inside which it is opaque, so those pixels can be copied without blending.
/// </summary>
public static unsafe class StraightCopy
{
    public readonly record struct Box(int X, int Y, int W, int H);

    public readonly record struct Opacity(Box Visible, Box Core);

    /// <summary>
    /// Converts in place. tint is the premultiplied colour as bytes (R in the low byte, then G, B, A),
    /// multiplied into every pixel as the renderer's colour modulation would.
    /// </summary>
    public static Opacity Convert(byte* pixels, int pitch, int width, int height, uint tint)
    {
        int tr = (int)(tint & 0xFF), tg = (int)(tint >> 8 & 0xFF), tb = (int)(tint >> 16 & 0xFF), ta = (int)(tint >> 24);
        bool plain = tint == 0xFFFFFFFF;
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            byte* row = pixels + (long)y * pitch;
            for (int x = 0; x < width; x++)
            {
                byte* p = row + x * 4;
                int r = p[0], g = p[1], b = p[2], a = p[3];
                if (!plain)
                {
                    r = Mul(r, tr);
                    g = Mul(g, tg);
                    b = Mul(b, tb);
                    a = Mul(a, ta);
                }
                if (a == 0)
                {
                    *(uint*)p = 0;
                    continue;
                }
                if (a < 255)
                {
                    r = Math.Min(255, (r * 255 + a / 2) / a);
                    g = Math.Min(255, (g * 255 + a / 2) / a);
                    b = Math.Min(255, (b * 255 + a / 2) / a);
                }
                p[0] = (byte)b;
                p[1] = (byte)g;
                p[2] = (byte)r;
                p[3] = (byte)a;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return new Opacity(default, default);
        var visible = new Box(minX, minY, maxX - minX + 1, maxY - minY + 1);
        return new Opacity(visible, OpaqueCore(pixels, pitch, visible));
    }

    private static int Mul(int v, int t) => (v * t + 127) / 255;

    /// <summary>
    /// The opaque run through the middle row that holds the middle column, grown up and down while every
    /// row is opaque across it: for a card with rounded corners, all of it but the corners' rows.
    /// </summary>
    private static Box OpaqueCore(byte* pixels, int pitch, Box visible)
    {
        int cy = visible.Y + visible.H / 2, cx = visible.X + visible.W / 2;
        if (!Opaque(pixels, pitch, cx, cy)) return default;
        int left = cx, right = cx + 1;
        while (left > visible.X && Opaque(pixels, pitch, left - 1, cy)) left--;
        while (right < visible.X + visible.W && Opaque(pixels, pitch, right, cy)) right++;
        int top = cy, bottom = cy + 1;
        while (top > visible.Y && RowOpaque(pixels, pitch, top - 1, left, right)) top--;
        while (bottom < visible.Y + visible.H && RowOpaque(pixels, pitch, bottom, left, right)) bottom++;
        return new Box(left, top, right - left, bottom - top);
    }

    private static bool Opaque(byte* pixels, int pitch, int x, int y) => pixels[(long)y * pitch + x * 4 + 3] == 255;

    private static bool RowOpaque(byte* pixels, int pitch, int y, int left, int right)
    {
        byte* row = pixels + (long)y * pitch;
        for (int x = left; x < right; x++)
            if (row[x * 4 + 3] != 255) return false;
        return true;
    }
}
