using SkiaSharp;

namespace AssetGen;

/// <summary>Small drawing helpers shared by every picture the tool makes. All sizes are in pixels.</summary>
public static class Gfx
{
    /// <summary>Pixels per canvas unit of every stored sprite.</summary>
    public const int Scale = 2;

    public static SKTypeface Sans = null!;
    public static SKTypeface SansBold = null!;

    public static void LoadFonts(string regular, string bold)
    {
        Sans = SKTypeface.FromFile(regular) ?? throw new InvalidOperationException("cannot load " + regular);
        SansBold = SKTypeface.FromFile(bold) ?? throw new InvalidOperationException("cannot load " + bold);
    }

    public static SKBitmap NewBitmap(int w, int h) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>
    /// Pixels drawn for each pixel a picture is laid out in: 1 for the stored sheets, more while the sharper
    /// copies of the card sheets for very large windows are drawn. The drawings keep their coordinates and
    /// the canvas is scaled, so a copy shows exactly the same picture with more pixels.
    /// </summary>
    public static float Density { get; private set; } = 1;

    /// <summary>Draws at the given density until the result is disposed.</summary>
    public static IDisposable AtDensity(float density)
    {
        float before = Density;
        Density = density;
        return new Restore(() => Density = before);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>A length in layout pixels as pixels drawn at the present density.</summary>
    public static int Dense(int pixels) => (int)MathF.Round(pixels * Density);

    /// <summary>Draws into a new transparent bitmap of the given layout size (times <see cref="Density"/> in pixels).</summary>
    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(Dense(w), Dense(h));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        if (Density != 1) canvas.Scale(Density);
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            [top, bottom], null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, radius, [inner, outer], null, SKShaderTileMode.Clamp),
    };

    /// <summary>Fills a path with a soft drop shadow under it.</summary>
    public static void Shadowed(SKCanvas c, SKPath path, SKPaint paint, float dy, float blur, byte alpha = 70)
    {
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, alpha),
                   MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) })
        {
            c.Save();
            c.Translate(0, dy);
            c.DrawPath(path, sh);
            c.Restore();
        }
        c.DrawPath(path, paint);
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRoundRect(r, radius, radius));
        return p;
    }

    public static SKPath RoundRect(SKRect r, float tl, float tr, float br, float bl)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(r, [new SKPoint(tl, tl), new SKPoint(tr, tr), new SKPoint(br, br), new SKPoint(bl, bl)]);
        var p = new SKPath();
        p.AddRoundRect(rr);
        return p;
    }

    /// <summary>The outline of a text, centred on (cx, cy) by its ink bounds, with its ink height scaled to <paramref name="inkHeight"/>.</summary>
    public static SKPath TextPath(string text, SKTypeface face, float inkHeight, float cx, float cy, float squeeze = 1f)
    {
        using var font = new SKFont(face, 100f) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        float s = inkHeight / b.Height;
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s * squeeze, s))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy));
        path.Transform(m);
        return path;
    }

    /// <summary>Ink height of capital letters in a font size, used to size plain labels.</summary>
    public static void Label(SKCanvas c, string text, SKTypeface face, float inkHeight, float cx, float cy, SKColor color)
    {
        using var p = TextPath(text, face, inkHeight, cx, cy);
        using var paint = Fill(color);
        c.DrawPath(p, paint);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public static SKColor WithAlpha(this SKColor c, byte a) => new(c.Red, c.Green, c.Blue, a);

    /// <summary>Writes a PNG with fixed encoder settings, so the same pixels always give the same bytes.</summary>
    public static void SavePng(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var pixmap = bmp.PeekPixels();
        var opts = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(opts) ?? throw new InvalidOperationException("PNG encoding failed for " + path);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>A tiny deterministic random source (xorshift), so generated textures never change between runs.</summary>
    public sealed class Rng(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s;
        }

        public float Float() => (Next() >> 8) / 16777216f;

        public float Range(float a, float b) => a + (b - a) * Float();
    }
}
