using FreeCell.Desktop;
using SkiaSharp;

namespace AssetGen;

/// <summary>
/// Beside every picture under Texture2D, its levels as the game's renderer uploads them (see the game's
/// LevelFile): the PNG's own pixels, premultiplied, and each level halved from the one above, with the game's
/// own code for both, so they are the very pixels the game would make from the PNG. A card sheet's sharper
/// copy is drawn only at its full size: its file holds level 0 alone. Made from the PNGs as written, so the
/// pictures themselves never change; the same PNGs always give the same bytes.
/// </summary>
public static class Levels
{
    public static void WriteAll(string outDir)
    {
        var pngs = Directory.GetFiles(Path.Combine(outDir, "Texture2D"), "*.png", SearchOption.AllDirectories)
            .OrderBy(p => p, StringComparer.Ordinal).ToList();
        foreach (var png in pngs) Write(png, fullOnly: Path.GetFileName(Path.GetDirectoryName(png)) == Generator.SharperFolder);
    }

    public static unsafe void Write(string png, bool fullOnly)
    {
        using var codec = SKCodec.Create(png) ?? throw new InvalidOperationException("cannot read " + png);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var level0 = new byte[info.Width * info.Height * 4];
        fixed (byte* p = level0)
            if (codec.GetPixels(info, (IntPtr)p) != SKCodecResult.Success) throw new InvalidOperationException("cannot decode " + png);
        // the game premultiplies only pictures with an alpha channel; an opaque one is the same either way
        MipChain.Premultiply(level0);
        var (widths, heights) = MipChain.Sizes(info.Width, info.Height);
        var levels = new List<byte[]> { level0 };
        for (int l = 1; l < widths.Length && !fullOnly; l++)
        {
            var half = new byte[widths[l] * heights[l] * 4];
            MipChain.Halve(levels[l - 1], widths[l - 1], heights[l - 1], half);
            levels.Add(half);
        }
        LevelFile.Write(LevelFile.PathFor(png), new FileInfo(png).Length, info.Width, info.Height, levels);
    }
}
