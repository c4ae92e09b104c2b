using System.Collections.Concurrent;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace FreeCell.Desktop;

/// <summary>
/// Any rectangle of a picture stretched with linear filtering, each pixel exactly as SDL's software renderer
/// computes it when it stretches the whole picture (its x86 path): the source position of a destination pixel's
/// centre in 16.16 fixed point from the sizes alone, a 7-bit weight for the next pixel along each axis, the edges
/// held to the first and last pixel, and the four neighbours weighed together before one shift, with no rounding
/// between the two axes. So a frame can stretch just the pixels it redraws from the picture itself, with the same
/// result as copying them out of a stretched copy kept at the size on the screen (a 4K background is 32 MB).
/// Pixels are bytes B G R A, in and out (the software renderer keeps pictures so), the renderer's colour
/// modulation applied as it would be.
/// </summary>
public static unsafe class LinearStretch
{
    /// <summary>Needs SSE2 (every x64 processor); elsewhere the renderer keeps its stretched copies.</summary>
    public static bool Supported => Sse2.IsSupported;

    /// <summary>
    /// Where each destination pixel along one axis samples the source: the first of the two source pixels it lies
    /// between and the weight (0 to 128) of the second. Pixels before the first centre or past the last take the
    /// edge pixel.
    /// </summary>
    public sealed class Axis
    {
        public required int[] First;
        public required int[] Weight;
    }

    private static readonly ConcurrentDictionary<(int, int), Axis> Axes = new();

    /// <summary>The sampling of dstCount pixels stretched from srcCount (at least 2).</summary>
    public static Axis Along(int srcCount, int dstCount) => Axes.GetOrAdd((srcCount, dstCount), static k => Plan(k.Item1, k.Item2));

    private static Axis Plan(int srcCount, int dstCount)
    {
        if (srcCount < 2 || dstCount < 1) throw new ArgumentOutOfRangeException(nameof(srcCount), "a stretch needs two source pixels and one destination pixel");
        int step = (int)(((uint)srcCount << 16) / (uint)dstCount);
        // the first destination centre (half a pixel) in source units, rounded as a 16.16 product, less half a pixel
        long start = ((long)step * 0x8000 + 0x8000 >> 16) - 0x8000;
        var first = new int[dstCount];
        var weight = new int[dstCount];
        long at = start;
        for (int i = 0; i < dstCount; i++, at += step)
        {
            if (at < 0) continue; // before the first centre: the first pixel alone
            int index = (int)((ulong)at >> 16);
            if (index > srcCount - 2)
            {
                // past the last centre: the last pixel alone, as the second of the last pair
                first[i] = srcCount - 2;
                weight[i] = 128;
                continue;
            }
            first[i] = index;
            weight[i] = (int)((ulong)at >> 9) & 127;
        }
        return new Axis { First = first, Weight = weight };
    }

    /// <summary>
    /// Writes the pixels [x, x + w) x [y, y + h) of src (srcWidth x srcHeight, rows srcPitch bytes apart)
    /// stretched to dstWidth x dstHeight into dst (rows dstPitch bytes apart, its first pixel the one at (x, y)),
    /// each channel multiplied by tint's (R in the low byte; (v * t + 127) / 255) unless tint is white.
    /// </summary>
    public static void Rect(byte* src, int srcPitch, int srcWidth, int srcHeight, int dstWidth, int dstHeight,
        int x, int y, int w, int h, byte* dst, int dstPitch, uint tint)
    {
        if (!Supported) throw new PlatformNotSupportedException("the stretch needs SSE2");
        var across = Along(srcWidth, dstWidth);
        var down = Along(srcHeight, dstHeight);
        var zero = Vector128<byte>.Zero;
        bool plain = tint == 0xFFFFFFFF;
        int tr = (int)(tint & 0xFF), tg = (int)(tint >> 8 & 0xFF), tb = (int)(tint >> 16 & 0xFF), ta = (int)(tint >> 24);
        for (int row = 0; row < h; row++)
        {
            int sy = y + row;
            int below = down.Weight[sy], above = 128 - below;
            byte* r0 = src + (long)down.First[sy] * srcPitch;
            // a row before the first centre or past the last reads one source row twice
            byte* r1 = below == 0 ? r0 : r0 + srcPitch;
            var wBelow = Vector128.Create((short)below);
            var wAbove = Vector128.Create((short)above);
            uint* o = (uint*)(dst + (long)row * dstPitch);
            for (int col = 0; col < w; col++)
            {
                int sx = x + col;
                int right = across.Weight[sx];
                long offset = across.First[sx] * 4L;
                var top = Sse2.LoadScalarVector128((long*)(r0 + offset)).AsByte();
                var bottom = Sse2.LoadScalarVector128((long*)(r1 + offset)).AsByte();
                // down first, in 16 bits with nothing dropped: the left pixel's channels, then the right one's
                var mixed = Sse2.Add(
                    Sse2.MultiplyLow(Sse2.UnpackLow(top, zero).AsInt16(), wAbove),
                    Sse2.MultiplyLow(Sse2.UnpackLow(bottom, zero).AsInt16(), wBelow));
                // then across: each channel's left and right side by side, weighed and summed in 32 bits
                var pairs = Sse2.UnpackLow(mixed, Sse2.ShiftRightLogical128BitLane(mixed, 8));
                var sums = Sse2.MultiplyAddAdjacent(pairs, Vector128.Create((128 - right) | right << 16).AsInt16());
                var packed = Sse2.ShiftRightLogical(sums, 14);
                var bytes = Sse2.PackUnsignedSaturate(Sse2.PackSignedSaturate(packed, packed), Sse2.PackSignedSaturate(packed, packed));
                uint bgra = bytes.AsUInt32().ToScalar();
                if (!plain)
                    bgra = Mul(bgra & 0xFF, tb) | Mul(bgra >> 8 & 0xFF, tg) << 8 | Mul(bgra >> 16 & 0xFF, tr) << 16 | Mul(bgra >> 24, ta) << 24;
                o[col] = bgra;
            }
        }
    }

    private static uint Mul(uint v, int t) => (uint)(((int)v * t + 127) / 255);

    /// <summary>Copies count pixels, turning R G B A into B G R A (or back).</summary>
    public static void SwapRedBlue(uint* from, uint* into, int count)
    {
        for (int i = 0; i < count; i++)
        {
            uint p = from[i];
            into[i] = (p & 0xFF00FF00) | (p >> 16 & 0xFF) | (p & 0xFF) << 16;
        }
    }
}
