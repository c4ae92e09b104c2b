/*
 * Checks the resource store from both sides: what it answers for names that do not exist, and how
 * it builds templates and cuts sprites from a sheet. The sheet test writes an image and its JSON
 * index to a temporary folder and reads them through a second store rooted there, so it does not
 * depend on the game's own assets.
 */
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Tests.Platform;

[Collection("Process")]
public class ResourceTests
{
    [Fact]
    public void Missing_resources_give_none_and_one_log_line_each()
    {
        var host = ToolkitHost.Start();
        var res = host.Engine.Resources;
        // Starting the host may log lines of its own, so only those added from here on are
        // counted: five failed requests, five lines.
        int before = host.LogLines.Count;
        Assert.Null(res.LoadSprite("Texture2D/GamePlay/no_such_sprite"));
        Assert.Null(res.LoadAudioClip("Sound/no_such_clip"));
        Assert.Null(res.LoadText("Localization/Klingon/UI"));
        Assert.Null(res.Instantiate("Prefabs/Panel/NoSuchPanel"));
        Assert.Empty(res.LoadAllSprites("Texture2D/NoSuchFolder"));
        var lines = host.LogLines.Skip(before).ToList();
        Assert.Equal(5, lines.Count);
        Assert.Contains(lines, l => l.Contains("no_such_clip"));
    }

    [Fact]
    public void Templates_build_under_their_parent_and_sheets_are_read_from_their_index()
    {
        var host = ToolkitHost.Start();
        var res = host.Engine.Resources;
        res.RegisterTemplate("Prefabs/Panel/Test", () => new Node("TestPanel"));
        var parent = ToolkitHost.Canvas();
        var panel = res.Instantiate("Prefabs/Panel/Test", parent);
        Assert.Same(parent, panel!.Parent);

        var dir = ToolkitHost.TempDir();
        var sheetDir = Path.Combine(dir, "Texture2D");
        Directory.CreateDirectory(sheetDir);
        File.WriteAllBytes(Path.Combine(sheetDir, "S.png"), TinyPng(64, 32));
        File.WriteAllText(Path.Combine(sheetDir, "S.json"),
            """{"sprites":[{"name":"a","x":0,"y":0,"w":20,"h":10},{"name":"panel","x":20,"y":0,"w":40,"h":30,"border":[8,8,8,8]}]}""");
        var local = new ResourceStore(dir);
        // One name without extension finds both S.png and S.json.
        var sprites = local.LoadAllSprites("Texture2D/S");
        Assert.Equal(new[] { "a", "panel" }, sprites.Select(s => s.Name));
        // Sizes are half the pixel size: 20x10 pixels become 10x5 units.
        Assert.Equal(new Vector2(10, 5), sprites[0].Size);
        Assert.True(sprites[1].HasBorder);
        Assert.Equal(64, sprites[0].Texture.PixelWidth);
    }

    /// <summary>Just enough of a PNG for its header to be read.</summary>
    private static byte[] TinyPng(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores width and height big-endian at offsets 16 and 20, after the 8-byte signature
        // and the chunk's length and type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }
}
