/*
 * Paints table backgrounds by evaluating a colour formula at each pixel, with no source image.
 * Neutral and Picture choose the size and pass Render a shade, which mixes gradients, layered
 * noise and soft light discs; Render dithers the result into a bitmap that the caller then owns.
 * Noise and discs come from fixed seeds, so tuning a number changes the picture but a rerun does
 * not. The only shared state is a read-only dither table, which lets rows be computed in parallel.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Table backgrounds, computed per pixel from smooth functions so they stay sharp when stretched and compress well.
/// Portrait pictures are 720 × 1280 units, their landscape twins ("_h") 1280 × 720.
/// </summary>
public static class Backgrounds
{
    public const int PortraitW = 720 * Gfx.Scale, PortraitH = 1280 * Gfx.Scale;

    private delegate (float r, float g, float b) Shade(float u, float v);

    /// <summary>Coordinates handed to a shade: u, v centred on the picture, the shorter side running from -0.5 to 0.5.</summary>
    private static SKBitmap Render(int w, int h, Shade shade)
    {
        // Four bytes per pixel with no padding between rows; the single copy into the bitmap below
        // relies on both sides having this layout.
        var bytes = new byte[w * h * 4];
        float side = Math.Min(w, h);
        // Rows run on several threads and write separate bytes. A shade must therefore only read
        // what it captures, which is why the disc lists are built before Render is called.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                // Samples at pixel centres. At 720 × 1280, u spans about ±0.5 and v about ±0.89,
                // with v growing downwards.
                float u = (x + 0.5f - w / 2f) / side, v = (y + 0.5f - h / 2f) / side;
                var (r, g, b) = shade(u, v);
                // A 4 × 4 ordered dither hides 8-bit banding in the long gradients.
                float d = (Bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f;
                int i = (y * w + x) * 4;
                bytes[i] = Quant(r, d);
                bytes[i + 1] = Quant(g, d);
                bytes[i + 2] = Quant(b, d);
                bytes[i + 3] = 255;
            }
        });
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        Marshal.Copy(bytes, 0, bmp.GetPixels(), bytes.Length);
        return bmp;
    }

    /// <summary>
    /// Holds each of 0 to 15 once, so the offsets run evenly from -0.469 to 0.469 and average zero:
    /// the dither leaves the mean brightness alone.
    /// </summary>
    private static readonly int[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    /// <summary>
    /// For v = 0.5 the sum is 128 plus the dither, so half the pixels of a tile become 127 and half
    /// 128. The clamp absorbs shades that overshoot 0 to 1.
    /// </summary>
    private static byte Quant(float v, float dither) => (byte)Math.Clamp((int)MathF.Floor(v * 255f + 0.5f + dither), 0, 255);

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1, flat at both ends so gradients show no crease. e0 and e1 must
    /// differ, or the division fails to give a usable number.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static (float, float, float) Lerp((float r, float g, float b) a, (float r, float g, float b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    private static (float, float, float) Rgb(uint hex) => (((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

    /// <summary>Smooth value noise on a lattice of the given cell size (in u, v units), deterministic by seed.</summary>
    private static float Noise(float u, float v, float cell, uint seed)
    {
        float x = u / cell, y = v / cell;
        // Floor, not a plain cast: u and v go negative, and truncation would put -0.3 and 0.3 in
        // the same cell, leaving a seam through the centre.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        // Bilinear blend of the four corners, multiplied out: at fx = fy = 1 everything but d
        // cancels.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, uint seed)
    {
        // Relies on unsigned overflow wrapping, also for negative lattice coordinates.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result stays below 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// The weights sum to 1, so the result stays within 0 to 1; callers subtract 0.5 to lighten and
    /// darken equally.
    /// </summary>
    private static float Fbm(float u, float v, uint seed) =>
        Noise(u, v, 0.35f, seed) * 0.55f + Noise(u, v, 0.16f, seed + 1) * 0.3f + Noise(u, v, 0.07f, seed + 2) * 0.15f;

    /// <summary>A near-white cloth with soft mottling and a gentle vignette; the table tints it with the chosen colour.</summary>
    public static SKBitmap Neutral(int w, int h) => Render(w, h, (u, v) =>
    {
        float aspect = Math.Max(w, h) / (float)Math.Min(w, h);
        // Squeezes the longer axis so the vignette follows the picture's shape: dist is 1 at the
        // middle of every side and about 1.41 in the corners.
        float ru = w > h ? u / aspect : u, rv = h > w ? v / aspect : v;
        float dist = MathF.Sqrt(ru * ru * 4 + rv * rv * 4);
        float vignette = 1f - 0.24f * Smooth(0.2f, 1.45f, dist);
        float mottle = (Fbm(u, v, 11) - 0.5f) * 0.08f;
        float l = Math.Clamp(0.94f * vignette + mottle, 0, 1);
        return (l, l, l * 0.995f);
    });

    private sealed record Blob(float U, float V, float R, float A);

    private static List<Blob> Bokeh(uint seed, int n, float spreadU, float spreadV, float rMin, float rMax)
    {
        var rng = new Gfx.Rng(seed);
        var list = new List<Blob>();
        // The draws share one sequence, so adding or reordering one changes the discs that follow.
        for (int i = 0; i < n; i++)
            list.Add(new Blob(rng.Range(-spreadU, spreadU), rng.Range(-spreadV, spreadV), rng.Range(rMin, rMax), rng.Range(0.05f, 0.16f)));
        return list;
    }

    private static float BokehAt(List<Blob> blobs, float u, float v)
    {
        float sum = 0;
        foreach (var b in blobs)
        {
            float du = u - b.U, dv = v - b.V;
            float d = MathF.Sqrt(du * du + dv * dv);
            // Each disc brightens from 75% at its centre towards the rim, then fades to nothing
            // over the outer 22% of its radius. Overlapping discs add up.
            if (d < b.R)
                sum += b.A * (1 - Smooth(b.R * 0.78f, b.R, d)) * (0.75f + 0.25f * d / b.R);
        }
        return sum;
    }

    /// <summary>The picture backgrounds by number: 4 emerald felt, 5 midnight blue, 6 wine red, 7 slate.</summary>
    public static SKBitmap Picture(int n, bool landscape)
    {
        int w = landscape ? PortraitH : PortraitW, h = landscape ? PortraitW : PortraitH;
        // Spreads the discs over the longer side, which ends near 0.89. The landscape twin is thus
        // a fresh composition, not a rotated portrait.
        float spreadU = landscape ? 0.9f : 0.5f, spreadV = landscape ? 0.5f : 0.9f;
        switch (n)
        {
            case 4:
            {
                var centre = Rgb(0x2E8C57);
                var edge = Rgb(0x0C3A24);
                return Render(w, h, (u, v) =>
                {
                    float d = MathF.Sqrt(u * u + (v + 0.1f) * (v + 0.1f));
                    var col = Lerp(centre, edge, Smooth(0.05f, 1.1f, d));
                    float felt = (Fbm(u * 1.6f, v * 1.6f, 41) - 0.5f) * 0.06f;
                    return (col.Item1 + felt * 0.6f, col.Item2 + felt, col.Item3 + felt * 0.6f);
                });
            }
            case 5:
            {
                var top = Rgb(0x1C4E78);
                var bottom = Rgb(0x0A1A30);
                var wave = Rgb(0x3FA9C9);
                var blobs = Bokeh(5, 22, spreadU, spreadV, 0.03f, 0.11f);
                return Render(w, h, (u, v) =>
                {
                    float t = Smooth(-0.9f, 0.9f, v);
                    var col = Lerp(top, bottom, t);
                    float waves = 0;
                    for (int k = 0; k < 3; k++)
                    {
                        // Three wave lines around v = 0.15, 0.32 and 0.49, each fainter than the
                        // last; in landscape, where v ends at 0.5, the lowest is partly cut off.
                        float y0 = 0.15f + k * 0.17f + 0.05f * MathF.Sin(u * (4.0f + k) + k * 1.7f);
                        float dd = v - y0;
                        waves += 0.16f * MathF.Exp(-dd * dd / 0.0025f) * (1 - k * 0.25f);
                    }
                    col = Lerp(col, wave, Math.Clamp(waves, 0, 1));
                    float glow = BokehAt(blobs, u, v) * (1 - t * 0.6f);
                    return (col.Item1 + glow * 0.7f, col.Item2 + glow * 0.9f, col.Item3 + glow);
                });
            }
            case 6:
            {
                var centre = Rgb(0x7A2638);
                var edge = Rgb(0x2A0B15);
                var gold = Rgb(0xF3C56B);
                var blobs = Bokeh(6, 26, spreadU, spreadV, 0.025f, 0.09f);
                return Render(w, h, (u, v) =>
                {
                    float d = MathF.Sqrt(u * u * 1.2f + (v + 0.15f) * (v + 0.15f));
                    var col = Lerp(centre, edge, Smooth(0.0f, 1.15f, d));
                    float g = BokehAt(blobs, u, v);
                    // Blends towards gold instead of adding light, so overlapping discs can never
                    // get brighter than the gold itself.
                    return Lerp(col, gold, Math.Clamp(g * 1.4f, 0, 1));
                });
            }
            // Any number other than 4, 5 or 6 gets slate, without an error.
            default:
            {
                var top = Rgb(0x4A5866);
                var bottom = Rgb(0x1E252D);
                return Render(w, h, (u, v) =>
                {
                    float d = MathF.Sqrt(u * u + (v + 0.25f) * (v + 0.25f));
                    var col = Lerp(top, bottom, Smooth(0.0f, 1.2f, d));
                    // Soft diagonal light bands.
                    float band = 0.035f * (MathF.Sin((u + v) * 7f) * 0.5f + 0.5f);
                    return (col.Item1 + band, col.Item2 + band, col.Item3 + band * 1.1f);
                });
            }
        }
    }
}
