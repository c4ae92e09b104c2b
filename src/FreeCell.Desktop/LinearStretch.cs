using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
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
    /// between (as a byte offset, four bytes a pixel) and the weight (0 to 128) of the second, also packed as the
    /// pair of 16-bit weights (first, second) the stretch multiplies by. Pixels before the first centre or past the
    /// last take the edge pixel.
    /// </summary>
    public sealed class Axis
    {
        public required int[] First;
        public required int[] Weight;
        public required int[] Offset;
        public required int[] Pair;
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
        var offset = new int[dstCount];
        var pair = new int[dstCount];
        for (int i = 0; i < dstCount; i++)
        {
            offset[i] = first[i] * 4;
            pair[i] = (128 - weight[i]) | weight[i] << 16;
        }
        return new Axis { First = first, Weight = weight, Offset = offset, Pair = pair };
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
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > dstWidth || y + h > dstHeight) throw new ArgumentOutOfRangeException(nameof(x), "the rectangle lies outside the stretched picture");
        var across = Along(srcWidth, dstWidth);
        var down = Along(srcHeight, dstHeight);
        bool plain = tint == 0xFFFFFFFF;
        // the tint per channel for two pixels (bytes B G R A twice), as 16-bit lanes
        var tints = Vector128.Create((short)(tint >> 16 & 0xFF), (short)(tint >> 8 & 0xFF), (short)(tint & 0xFF), (short)(tint >> 24),
            (short)(tint >> 16 & 0xFF), (short)(tint >> 8 & 0xFF), (short)(tint & 0xFF), (short)(tint >> 24));
        fixed (int* offsets = across.Offset, pairs = across.Pair)
        {
            int* offset = offsets + x, pair = pairs + x;
            for (int row = 0; row < h; row++)
            {
                int sy = y + row;
                int below = down.Weight[sy];
                byte* r0 = src + (long)down.First[sy] * srcPitch;
                // a row before the first centre or past the last reads one source row twice
                byte* r1 = below == 0 ? r0 : r0 + srcPitch;
                uint* o = (uint*)(dst + (long)row * dstPitch);
                Row(r0, r1, below, offset, pair, w, o, plain, tints);
            }
        }
    }

    /// <summary>One row of the stretch: w pixels between source rows r0 and r1 (below: the weight of r1), two at a time.</summary>
    private static void Row(byte* r0, byte* r1, int below, int* offset, int* pair, int w, uint* o, bool plain, Vector128<short> tints)
    {
        var zero = Vector128<byte>.Zero;
        var wBelow = Vector128.Create((short)below);
        var wAbove = Vector128.Create((short)(128 - below));
        int col = 0;
        for (; col + 1 < w; col += 2)
        {
            var a = Mix(r0 + offset[col], r1 + offset[col], wAbove, wBelow, pair[col], zero);
            var b = Mix(r0 + offset[col + 1], r1 + offset[col + 1], wAbove, wBelow, pair[col + 1], zero);
            var words = Sse2.PackSignedSaturate(Sse2.ShiftRightLogical(a, 14), Sse2.ShiftRightLogical(b, 14));
            if (!plain) words = Tinted(words, tints);
            *(ulong*)(o + col) = Sse2.PackUnsignedSaturate(words, words).AsUInt64().ToScalar();
        }
        if (col < w)
        {
            var a = Sse2.ShiftRightLogical(Mix(r0 + offset[col], r1 + offset[col], wAbove, wBelow, pair[col], zero), 14);
            var words = Sse2.PackSignedSaturate(a, a);
            if (!plain) words = Tinted(words, tints);
            o[col] = Sse2.PackUnsignedSaturate(words, words).AsUInt32().ToScalar();
        }
    }

    /// <summary>
    /// Each channel (0 to 255 in a 16-bit lane) times its tint, (v * t + 127) / 255, exactly: with x = v * t + 127
    /// (at most 65152), x / 255 is (x + 1 + (x >> 8)) >> 8 over that whole range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<short> Tinted(Vector128<short> words, Vector128<short> tints)
    {
        var x = Sse2.Add(Sse2.MultiplyLow(words.AsUInt16(), tints.AsUInt16()), Vector128.Create((ushort)127));
        var q = Sse2.ShiftRightLogical(Sse2.Add(Sse2.Add(x, Vector128.Create((ushort)1)), Sse2.ShiftRightLogical(x, 8)), 8);
        return q.AsInt16();
    }

    /// <summary>
    /// One pixel's four channels, not yet shifted down: the two source pixels at top and at bottom weighed down
    /// first, in 16 bits with nothing dropped, then across, each channel's left and right weighed and summed in 32 bits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<int> Mix(byte* top, byte* bottom, Vector128<short> wAbove, Vector128<short> wBelow, int pair, Vector128<byte> zero)
    {
        var t = Sse2.UnpackLow(Sse2.LoadScalarVector128((long*)top).AsByte(), zero).AsInt16();
        var b = Sse2.UnpackLow(Sse2.LoadScalarVector128((long*)bottom).AsByte(), zero).AsInt16();
        var mixed = Sse2.Add(Sse2.MultiplyLow(t, wAbove), Sse2.MultiplyLow(b, wBelow));
        var sides = Sse2.UnpackLow(mixed, Sse2.ShiftRightLogical128BitLane(mixed, 8));
        return Sse2.MultiplyAddAdjacent(sides, Vector128.Create(pair).AsInt16());
    }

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
