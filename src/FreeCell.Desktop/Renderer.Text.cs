using System.Text;
using FreeCell.Platform;
using SDL;
using static SDL.SDL3;
using NVector2 = System.Numerics.Vector2;

namespace FreeCell.Desktop;

/// <summary>Texts: glyphs rasterised on demand per face and pixel size into shared atlas pages.</summary>
public sealed unsafe partial class Renderer
{
    private const int PageSize = 1024;

    private sealed class AtlasPage
    {
        public SDL_Texture* Texture;
        public int ShelfX, ShelfY, ShelfHeight;
    }

    private sealed class Glyph
    {
        public FontFace Face = null!;
        public int Index;
        public float Scale;
        /// <summary>Pen advance in pixels at the glyph's size.</summary>
        public float Advance;
        public int X0, Y0, X1, Y1;
        public AtlasPage? Page;
        public int AtlasX, AtlasY;
        public bool Rasterised;
    }

    private readonly record struct Line(int Start, int Length, float Width);

    private readonly FontSet _fonts;
    private readonly List<AtlasPage> _pages = new();
    private readonly Dictionary<(FontFace Face, int Size, int Codepoint), Glyph> _glyphs = new();
    private readonly List<int> _codepoints = new();
    private readonly List<Line> _lines = new();
    private byte[] _coverage = new byte[64 * 64];
    private byte[] _rgba = new byte[64 * 64 * 4];

    /// <summary>
    /// The size glyphs are rasterised at for a requested height: exact below 48 px, in 4 % steps above,
    /// so a text that grows in a tween does not fill the atlas with a new size every frame.
    /// </summary>
    internal static int SizeBucket(float pixels)
    {
        if (pixels <= 48) return Math.Max(1, (int)MathF.Round(pixels));
        const float step = 1.04f;
        float n = MathF.Round(MathF.Log(pixels) / MathF.Log(step));
        return (int)MathF.Round(MathF.Pow(step, n));
    }

    private void DrawText(in DrawCommand cmd)
    {
        var regular = _fonts.Regular;
        if (regular == null || string.IsNullOrEmpty(cmd.Text) || !(cmd.FontPixels >= 1)) return;
        var face = cmd.Bold && _fonts.Bold != null ? _fonts.Bold : regular;
        bool thicken = cmd.Bold && _fonts.Bold == null;

        int size = SizeBucket(cmd.FontPixels);
        float k = cmd.FontPixels / size;
        float scale = face.ScaleFor(size) * k;
        float ascent = face.Ascent * scale, descent = face.Descent * scale;
        float lineHeight = (face.Ascent - face.Descent + face.LineGap) * scale;

        float left = MathF.Min(cmd.P0.X, cmd.P2.X), right = MathF.Max(cmd.P0.X, cmd.P2.X);
        float top = MathF.Min(cmd.P0.Y, cmd.P2.Y), bottom = MathF.Max(cmd.P0.Y, cmd.P2.Y);

        Decode(cmd.Text);
        // A box narrower than a couple of letters is a label sized by its text: never wrap it.
        float wrapWidth = right - left >= 2 * cmd.FontPixels ? right - left : float.PositiveInfinity;
        LayOut(face, size, k, wrapWidth);

        float height = (_lines.Count - 1) * lineHeight + (ascent - descent);
        int column = (int)cmd.Align % 3, row = (int)cmd.Align / 3;
        float y = row switch
        {
            0 => top,
            1 => top + (bottom - top - height) / 2,
            _ => bottom - height,
        };
        var color = Premultiplied(cmd.Color);
        bool snap = MathF.Abs(k - 1) < 0.001f;
        float bold = MathF.Max(1, cmd.FontPixels / 24f);

        foreach (var line in _lines)
        {
            float pen = column switch
            {
                0 => left,
                1 => left + (right - left - line.Width) / 2,
                _ => right - line.Width,
            };
            float baseline = y + ascent;
            if (snap)
            {
                pen = MathF.Round(pen);
                baseline = MathF.Round(baseline);
            }
            Glyph? previous = null;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                var g = GlyphFor(face, size, _codepoints[i]);
                if (previous != null && previous.Face == g.Face) pen += g.Face.Kern(previous.Index, g.Index) * g.Scale * k;
                if (g.X1 > g.X0 && Rasterise(g))
                {
                    float gx = (snap ? MathF.Round(pen) : pen) + g.X0 * k, gy = baseline + g.Y0 * k;
                    float gw = (g.X1 - g.X0) * k, gh = (g.Y1 - g.Y0) * k;
                    float u0 = (float)g.AtlasX / PageSize, v0 = (float)g.AtlasY / PageSize;
                    float u1 = (float)(g.AtlasX + g.X1 - g.X0) / PageSize, v1 = (float)(g.AtlasY + g.Y1 - g.Y0) / PageSize;
                    GlyphQuad(g.Page!.Texture, gx, gy, gw, gh, u0, v0, u1, v1, color);
                    if (thicken) GlyphQuad(g.Page.Texture, gx + bold, gy, gw, gh, u0, v0, u1, v1, color);
                }
                pen += g.Advance * k;
                previous = g;
            }
            y += lineHeight;
        }
    }

    private void GlyphQuad(SDL_Texture* texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, SDL_FColor color) =>
        Quad(texture, new NVector2(x, y), new NVector2(x + w, y), new NVector2(x + w, y + h), new NVector2(x, y + h), u0, v0, u1, v1, color);

    private void Decode(string text)
    {
        _codepoints.Clear();
        foreach (var rune in text.EnumerateRunes()) _codepoints.Add(rune.Value);
    }

    /// <summary>Splits the decoded text into lines at '\n' and, where a line is wider than the box, at the last space (or between CJK characters).</summary>
    private void LayOut(FontFace face, int size, float k, float wrapWidth)
    {
        _lines.Clear();
        int start = 0;
        float width = 0;
        int breakAt = -1;          // index of the first character of the next line if broken here
        float widthAtBreak = 0;    // width of the line up to the break, trailing space excluded
        Glyph? previous = null;

        for (int i = 0; i < _codepoints.Count; i++)
        {
            int c = _codepoints[i];
            if (c == '\n')
            {
                _lines.Add(new Line(start, i - start, width));
                start = i + 1;
                width = 0;
                breakAt = -1;
                previous = null;
                continue;
            }
            if (c == '\r') continue;

            var g = GlyphFor(face, size, c);
            float advance = g.Advance * k;
            if (previous != null && previous.Face == g.Face) advance += g.Face.Kern(previous.Index, g.Index) * g.Scale * k;

            if (c == ' ')
            {
                breakAt = i + 1;
                widthAtBreak = width;
            }
            else if (IsCjk(c) && i > start)
            {
                breakAt = i;
                widthAtBreak = width;
            }

            if (width + advance > wrapWidth + 0.5f && c != ' ' && i > start)
            {
                if (breakAt > start)
                {
                    _lines.Add(new Line(start, TrimEnd(start, breakAt), widthAtBreak));
                    start = breakAt;
                }
                else
                {
                    // One word wider than the box: break it where it overflows.
                    _lines.Add(new Line(start, i - start, width));
                    start = i;
                }
                width = Measure(face, size, k, start, i);
                breakAt = -1;
                previous = null;
                advance = g.Advance * k;
            }
            width += advance;
            previous = g;
        }
        _lines.Add(new Line(start, _codepoints.Count - start, width));
    }

    private int TrimEnd(int start, int end)
    {
        while (end > start && _codepoints[end - 1] == ' ') end--;
        return end - start;
    }

    private float Measure(FontFace face, int size, float k, int from, int to)
    {
        float w = 0;
        Glyph? previous = null;
        for (int i = from; i < to; i++)
        {
            var g = GlyphFor(face, size, _codepoints[i]);
            if (previous != null && previous.Face == g.Face) w += g.Face.Kern(previous.Index, g.Index) * g.Scale * k;
            w += g.Advance * k;
            previous = g;
        }
        return w;
    }

    private static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>The glyph for a character: from the Latin face if it has it, else from the CJK face, else the Latin face's blank box.</summary>
    private Glyph GlyphFor(FontFace face, int size, int codepoint)
    {
        var key = (face, size, codepoint);
        if (_glyphs.TryGetValue(key, out var g)) return g;

        var use = face;
        int index = face.GlyphIndex(codepoint);
        if (index == 0 && codepoint > ' ' && _fonts.Cjk is { } cjk)
        {
            int other = cjk.GlyphIndex(codepoint);
            if (other != 0)
            {
                use = cjk;
                index = other;
            }
        }
        // A fallback face takes the Latin face's em, not its line height: the CJK face's taller ascent and
        // descent would otherwise draw its characters a fifth smaller than the Latin text beside them.
        float scale = use == face ? face.ScaleFor(size) : use.ScaleForEm(face.ScaleFor(size) / face.ScaleForEm(1));
        var box = use.Box(index, scale);
        g = new Glyph
        {
            Face = use,
            Index = index,
            Scale = scale,
            Advance = use.Advance(index) * scale,
            X0 = box.X0, Y0 = box.Y0, X1 = box.X1, Y1 = box.Y1,
        };
        _glyphs[key] = g;
        return g;
    }

    /// <summary>Puts the glyph's bitmap into an atlas page the first time it is drawn.</summary>
    private bool Rasterise(Glyph g)
    {
        if (g.Rasterised) return g.Page != null;
        g.Rasterised = true;
        int w = g.X1 - g.X0, h = g.Y1 - g.Y0;
        if (w <= 0 || h <= 0 || w + 2 > PageSize || h + 2 > PageSize) return false;

        var page = PlaceOnPage(w + 2, h + 2, out int x, out int y);
        if (page == null) return false;
        g.Page = page;
        g.AtlasX = x + 1;
        g.AtlasY = y + 1;

        if (_coverage.Length < w * h) _coverage = new byte[w * h * 2];
        if (_rgba.Length < w * h * 4) _rgba = new byte[w * h * 8];
        Array.Clear(_coverage, 0, w * h);
        g.Face.Rasterise(g.Index, g.Scale, _coverage, w, h);
        // White ink whose coverage is its alpha, premultiplied: every channel is the coverage.
        for (int i = 0; i < w * h; i++)
        {
            byte c = _coverage[i];
            _rgba[i * 4] = c;
            _rgba[i * 4 + 1] = c;
            _rgba[i * 4 + 2] = c;
            _rgba[i * 4 + 3] = c;
        }
        var rect = new SDL_Rect { x = g.AtlasX, y = g.AtlasY, w = w, h = h };
        // The batch may already hold quads of this page; they read other parts of it, so no flush is needed.
        fixed (byte* p = _rgba) SDL_UpdateTexture(page.Texture, &rect, (IntPtr)p, w * 4);
        return true;
    }

    /// <summary>Shelf packing: glyphs go left to right on shelves as tall as their tallest glyph.</summary>
    private AtlasPage? PlaceOnPage(int w, int h, out int x, out int y)
    {
        foreach (var page in _pages)
        {
            if (page.ShelfX + w > PageSize)
            {
                page.ShelfY += page.ShelfHeight;
                page.ShelfX = 0;
                page.ShelfHeight = 0;
            }
            if (page.ShelfY + h <= PageSize)
            {
                x = page.ShelfX;
                y = page.ShelfY;
                page.ShelfX += w;
                page.ShelfHeight = Math.Max(page.ShelfHeight, h);
                return page;
            }
        }
        var texture = CreateTexture(PageSize, PageSize, default);
        if (texture == null)
        {
            Log.Warning("a glyph page could not be created: " + SDL_GetError());
            x = y = 0;
            return null;
        }
        var fresh = new AtlasPage { Texture = texture, ShelfX = w, ShelfHeight = h };
        _pages.Add(fresh);
        x = 0;
        y = 0;
        return fresh;
    }
}
