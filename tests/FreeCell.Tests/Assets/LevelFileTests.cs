using System.Buffers.Binary;

namespace FreeCell.Tests.Assets;

/// <summary>
/// Every picture ships with its ready-made levels, made from the very PNG beside them: a picture drawn again
/// without its levels made anew would still draw (the game falls back to the PNG) but would cost the first
/// frame a fifth of a second, unnoticed.
/// </summary>
public sealed class LevelFileTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "assets", "Texture2D");

    [Fact]
    public void Every_picture_has_its_levels_beside_it_made_from_the_PNG_as_it_is()
    {
        var pngs = Directory.GetFiles(Root, "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(pngs);
        var stale = new List<string>();
        var head = new byte[28];
        foreach (var png in pngs)
        {
            string levels = Path.ChangeExtension(png, ".levels");
            if (!File.Exists(levels))
            {
                stale.Add(Path.GetRelativePath(Root, png) + " has no levels");
                continue;
            }
            using (var f = File.OpenRead(levels)) f.ReadExactly(head);
            // "FCLV", the version, then the length of the PNG it was made from and that PNG's size in pixels
            var (w, h) = ResourceStore.PngSize(png) ?? throw new InvalidDataException(png);
            if (!head.AsSpan(0, 4).SequenceEqual("FCLV"u8) || BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(8)) != new FileInfo(png).Length
                || BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(16)) != w || BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(20)) != h)
                stale.Add(Path.GetRelativePath(Root, png) + " has levels made from another picture");
        }
        Assert.Empty(stale);
    }
}
