using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace FreeCell.Desktop;

/// <summary>
/// A picture's levels in the form the renderer uploads them, beside its PNG under the same name
/// ("GamePlay.png", "GamePlay.levels"): premultiplied RGBA rows, level 0 first and each level the one above
/// halved (as <see cref="MipChain"/> halves), each level deflated on its own so one can be read without the
/// others. Inflating a level takes a few milliseconds where decoding the PNG, premultiplying it and halving it
/// took a fifth of a second, so the first frame waits for none of that. The asset tool writes the files; the
/// game reads one only when it belongs to the PNG beside it (same size in pixels and same length in bytes),
/// and falls back to the PNG otherwise.
/// </summary>
public static class LevelFile
{
    public const string Extension = ".levels";

    /// <summary>"FCLV", a version, the PNG's length in bytes, level 0's size, the number of levels, then each level's place and length.</summary>
    private static ReadOnlySpan<byte> Magic => "FCLV"u8;
    private const int Version = 1;
    private const int FixedHeader = 4 + 4 + 8 + 4 + 4 + 4;
    private const int EntryBytes = 16;

    public static string PathFor(string png) => Path.ChangeExtension(png, Extension);

    /// <summary>Where a file's levels lie: level i's deflated bytes are Offsets[i], Lengths[i] long.</summary>
    public sealed record Header(int Width, int Height, long PngLength, long[] Offsets, long[] Lengths)
    {
        public int Count => Offsets.Length;
    }

    /// <summary>
    /// Writes levels 0 to levels.Count - 1 of a picture (premultiplied RGBA, each of the size
    /// <see cref="MipChain.Sizes"/> gives), at the highest compression: the same pixels always give the same bytes.
    /// </summary>
    public static void Write(string path, long pngLength, int width, int height, IReadOnlyList<byte[]> levels)
    {
        var (widths, heights) = MipChain.Sizes(width, height);
        if (levels.Count == 0 || levels.Count > widths.Length) throw new ArgumentException("no levels, or more than the picture has", nameof(levels));
        var blocks = new byte[levels.Count][];
        Parallel.For(0, levels.Count, i =>
        {
            if (levels[i].Length != widths[i] * heights[i] * 4) throw new ArgumentException($"level {i} is not {widths[i]}x{heights[i]}", nameof(levels));
            var ms = new MemoryStream();
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(levels[i]);
            blocks[i] = ms.ToArray();
        });
        var header = new byte[FixedHeader + EntryBytes * levels.Count];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(8), pngLength);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), height);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), levels.Count);
        long offset = header.Length;
        for (int i = 0; i < blocks.Length; i++)
        {
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(FixedHeader + EntryBytes * i), offset);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(FixedHeader + EntryBytes * i + 8), blocks[i].Length);
            offset += blocks[i].Length;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var f = File.Create(path);
        f.Write(header);
        foreach (var b in blocks) f.Write(b);
    }

    /// <summary>
    /// The header of the levels file beside a PNG, when there is one that belongs to it (the PNG's length in bytes
    /// and its size in pixels match, and every level lies inside the file); null otherwise.
    /// </summary>
    public static Header? ReadHeader(string png)
    {
        string path = PathFor(png);
        try
        {
            var levels = new FileInfo(path);
            if (!levels.Exists) return null;
            long pngLength = new FileInfo(png).Length;
            if (PngSize(png) is not var (pngWidth, pngHeight)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            Span<byte> head = stackalloc byte[FixedHeader];
            f.ReadExactly(head);
            if (!head[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != Version) return null;
            if (BinaryPrimitives.ReadInt64LittleEndian(head[8..]) != pngLength) return null;
            int width = BinaryPrimitives.ReadInt32LittleEndian(head[16..]), height = BinaryPrimitives.ReadInt32LittleEndian(head[20..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(head[24..]);
            if (width != pngWidth || height != pngHeight || count < 1 || count > MipChain.LevelCount(width, height)) return null;
            var entries = new byte[EntryBytes * count];
            f.ReadExactly(entries);
            var offsets = new long[count];
            var lengths = new long[count];
            for (int i = 0; i < count; i++)
            {
                offsets[i] = BinaryPrimitives.ReadInt64LittleEndian(entries.AsSpan(EntryBytes * i));
                lengths[i] = BinaryPrimitives.ReadInt64LittleEndian(entries.AsSpan(EntryBytes * i + 8));
                if (offsets[i] < FixedHeader + entries.Length || lengths[i] <= 0 || lengths[i] > int.MaxValue || offsets[i] + lengths[i] > levels.Length) return null;
            }
            return new Header(width, height, pngLength, offsets, lengths);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Width and height from a PNG's header (its first chunk); null when the file does not start as a PNG.</summary>
    private static (int Width, int Height)? PngSize(string png)
    {
        Span<byte> head = stackalloc byte[24];
        using var f = new FileStream(png, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) != head.Length || head[0] != 0x89 || !head[12..16].SequenceEqual("IHDR"u8)) return null;
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// Inflates one level into destination, which must be exactly the level's size. False when the file cannot be
    /// read or the level's bytes do not inflate to exactly that many.
    /// </summary>
    public static bool ReadLevel(string png, Header header, int level, Span<byte> destination)
    {
        if (level < 0 || level >= header.Count) return false;
        int length = (int)header.Lengths[level];
        byte[] packed = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            using (var f = new FileStream(PathFor(png), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None))
            {
                f.Position = header.Offsets[level];
                f.ReadExactly(packed, 0, length);
            }
            using var z = new ZLibStream(new MemoryStream(packed, 0, length, writable: false), CompressionMode.Decompress);
            z.ReadExactly(destination);
            // nothing may follow the level's pixels
            return z.Read(stackalloc byte[1]) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
        }
    }
}
