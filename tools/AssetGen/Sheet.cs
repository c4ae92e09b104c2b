using System.Text;
using SkiaSharp;

namespace AssetGen;

/// <summary>One picture with its name; <see cref="Border"/> holds nine-slice insets in pixels (left, bottom, right, top).</summary>
public sealed record Sprite(string Name, SKBitmap Bitmap, int[]? Border = null)
{
    public float UnitW => Bitmap.Width / (float)Gfx.Scale;
    public float UnitH => Bitmap.Height / (float)Gfx.Scale;
}

/// <summary>Packs sprites into one sheet with 2 px of clear space around each and writes the PNG and its index.</summary>
public static class Sheet
{
    public const int Pad = 2;

    public sealed record Placed(Sprite Sprite, int X, int Y);

    /// <summary>Shelf packing in the given order: sprites fill rows left to right, a row is as tall as its tallest sprite.</summary>
    public static (int W, int H, List<Placed> Items) Pack(IReadOnlyList<Sprite> sprites, int maxWidth)
    {
        var items = new List<Placed>();
        // Tall sprites first keeps the shelves tight; ties keep the given order so the layout never changes.
        var order = sprites.Select((s, i) => (s, i))
            .OrderByDescending(t => t.s.Bitmap.Height).ThenBy(t => t.i).Select(t => t.s).ToList();
        int x = Pad, y = Pad, rowH = 0, width = 0;
        foreach (var s in order)
        {
            if (x + s.Bitmap.Width + Pad > maxWidth && x > Pad)
            {
                x = Pad;
                y += rowH + Pad;
                rowH = 0;
            }
            items.Add(new Placed(s, x, y));
            x += s.Bitmap.Width + Pad;
            width = Math.Max(width, x);
            rowH = Math.Max(rowH, s.Bitmap.Height);
        }
        int height = y + rowH + Pad;
        return (width, height, items);
    }

    /// <summary>The sheet as written: its size in pixels and where each sprite lies.</summary>
    public sealed record Layout(int W, int H, List<Placed> Items);

    public static Layout Write(IReadOnlyList<Sprite> sprites, string pngPath, int maxWidth = 4096)
    {
        var dupes = sprites.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0)
            throw new InvalidOperationException("duplicate sprite names: " + string.Join(", ", dupes));
        var (w, h, items) = Pack(sprites, maxWidth);
        if (w > 4096 || h > 4096)
            throw new InvalidOperationException($"sheet {pngPath} is {w}x{h}, larger than 4096x4096");
        using var sheet = Gfx.Draw(w, h, c =>
        {
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            foreach (var p in items)
                c.DrawBitmap(p.Sprite.Bitmap, p.X, p.Y, paint);
        });
        Gfx.SavePng(sheet, pngPath);

        var sb = new StringBuilder();
        sb.Append("{\"sprites\":[\n");
        var byName = items.OrderBy(p => p.Sprite.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < byName.Count; i++)
        {
            var p = byName[i];
            sb.Append($"  {{\"name\":\"{p.Sprite.Name}\",\"x\":{p.X},\"y\":{p.Y},\"w\":{p.Sprite.Bitmap.Width},\"h\":{p.Sprite.Bitmap.Height}");
            if (p.Sprite.Border is { } b)
                sb.Append($",\"border\":[{b[0]},{b[1]},{b[2]},{b[3]}]");
            sb.Append(i + 1 < byName.Count ? "},\n" : "}\n");
        }
        sb.Append("]}\n");
        File.WriteAllText(Path.ChangeExtension(pngPath, ".json"), sb.ToString(), new UTF8Encoding(false));
        return new Layout(w, h, items);
    }

    /// <summary>
    /// The same sheet with more pixels: every sprite of <paramref name="sharper"/> (drawn at <paramref name="factor"/>
    /// times the pixels of its namesake) lies where its namesake lies in <paramref name="layout"/>, all coordinates
    /// times the factor. One scale then maps a place in the sheet to the same place in the copy, so the sheet's
    /// index serves both. The copy has no index of its own.
    /// </summary>
    public static void WriteSharper(Layout layout, IReadOnlyList<Sprite> sharper, float factor, string pngPath)
    {
        var byName = sharper.ToDictionary(s => s.Name);
        int Scaled(int v, string what)
        {
            float f = v * factor;
            if (f != MathF.Round(f)) throw new InvalidOperationException($"{what} {v} times {factor} is not a whole pixel");
            return (int)f;
        }
        int w = Scaled(layout.W, "sheet width"), h = Scaled(layout.H, "sheet height");
        var bmp = Gfx.NewBitmap(w, h);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            foreach (var p in layout.Items)
            {
                if (!byName.TryGetValue(p.Sprite.Name, out var big)) throw new InvalidOperationException("no sharper copy of " + p.Sprite.Name);
                if (big.Bitmap.Width != Scaled(p.Sprite.Bitmap.Width, p.Sprite.Name + " width")
                    || big.Bitmap.Height != Scaled(p.Sprite.Bitmap.Height, p.Sprite.Name + " height"))
                    throw new InvalidOperationException($"the sharper {p.Sprite.Name} is {big.Bitmap.Width}x{big.Bitmap.Height}");
                c.DrawBitmap(big.Bitmap, Scaled(p.X, p.Sprite.Name + " x"), Scaled(p.Y, p.Sprite.Name + " y"), paint);
            }
            c.Flush();
        }
        using (bmp) Gfx.SavePng(bmp, pngPath);
    }
}
