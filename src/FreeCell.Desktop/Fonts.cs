using FreeCell.Platform;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace FreeCell.Desktop;

/// <summary>One TrueType/OpenType face, parsed once.</summary>
public sealed unsafe class FontFace
{
    // Holds its own pinned copy of the file's bytes for as long as the face lives.
    private readonly stbtt_fontinfo _info;

    public string Path { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    private FontFace(string path, stbtt_fontinfo info)
    {
        Path = path;
        _info = info;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public static FontFace? Load(string path, int index = 0)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            int offset;
            fixed (byte* p = data) offset = stbtt_GetFontOffsetForIndex(p, index);
            if (offset < 0) return null;
            var info = CreateFont(data, offset);
            return info == null ? null : new FontFace(path, info);
        }
        catch (IOException e)
        {
            Log.Warning($"font {path} could not be read: {e.Message}");
            return null;
        }
    }

    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(_info, codepoint);

    /// <summary>Font units to pixels for a face drawn pixelHeight tall (ascent to descent).</summary>
    public float ScaleFor(float pixelHeight) => stbtt_ScaleForPixelHeight(_info, pixelHeight);

    /// <summary>Font units to pixels for a face whose em square is emPixels wide.</summary>
    public float ScaleForEm(float emPixels) => stbtt_ScaleForMappingEmToPixels(_info, emPixels);

    public int Advance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance;
    }

    public int Kern(int glyph1, int glyph2) => stbtt_GetGlyphKernAdvance(_info, glyph1, glyph2);

    public (int X0, int Y0, int X1, int Y1) Box(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    public void Rasterise(int glyph, float scale, byte[] coverage, int width, int height)
    {
        fixed (byte* p = coverage) stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
    }
}

/// <summary>
/// The faces text is drawn with: the game's Latin sans (and its bold if shipped) first, then the CJK
/// subset per glyph. The files come from assets/fonts; a system sans stands in while they are missing.
/// </summary>
public sealed class FontSet
{
    private readonly string? _cjkPath;
    private bool _cjkTried;
    private FontFace? _cjk;

    public FontFace? Regular { get; }
    /// <summary>The bold face, or null when only the regular one exists (bold is then thickened by drawing twice).</summary>
    public FontFace? Bold { get; }

    public FontFace? Cjk
    {
        get
        {
            // The CJK subset is large and most texts never need it: parse it on the first glyph the Latin face lacks.
            if (!_cjkTried)
            {
                _cjkTried = true;
                if (_cjkPath != null) _cjk = FontFace.Load(_cjkPath);
            }
            return _cjk;
        }
    }

    public FontSet(string assetsDirectory)
    {
        var files = new List<string>();
        string dir = System.IO.Path.Combine(assetsDirectory, "fonts");
        if (Directory.Exists(dir))
            files.AddRange(Directory.GetFiles(dir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).OrderBy(f => f, StringComparer.Ordinal));

        static bool IsCjk(string f) => System.IO.Path.GetFileName(f).Contains("zh", StringComparison.OrdinalIgnoreCase);
        static bool IsBold(string f) => System.IO.Path.GetFileName(f).Contains("bold", StringComparison.OrdinalIgnoreCase);

        string? regular = files.FirstOrDefault(f => !IsCjk(f) && !IsBold(f));
        string? bold = files.FirstOrDefault(f => !IsCjk(f) && IsBold(f));
        _cjkPath = files.FirstOrDefault(IsCjk);

        if (regular == null)
        {
            regular = FirstExisting("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
            bold ??= FirstExisting("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
            if (regular != null) Log.Warning($"no game font in {dir}; drawing text with {regular}");
        }
        _cjkPath ??= FirstExisting("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf");

        if (regular != null) Regular = FontFace.Load(regular);
        if (bold != null) Bold = FontFace.Load(bold);
        if (Regular == null) Log.Warning("no font could be loaded; texts are not drawn");
    }

    private static string? FirstExisting(params string[] paths) => paths.FirstOrDefault(File.Exists);
}
