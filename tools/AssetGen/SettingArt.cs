/*
 * Draws the sprites of the settings panel in code and yields them under the names they are looked
 * up by. All runs lazily, so each pass over it draws fresh bitmaps; a caller who needs them twice
 * should keep a list. Toggle and Segment draw at two pixels per unit, while Icon lends a canvas
 * and a pair of paints to a method of Icons.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>The settings panel's switches, the three-part orientation switch and the row icons.</summary>
public static class SettingArt
{
    private static readonly SKColor Blue = Gfx.Hex(0x2F80ED);
    private static readonly SKColor Slate = Gfx.Hex(0x46525E);

    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("btn_on", Toggle(true));
        yield return new Sprite("btn_off", Toggle(false));
        // Three parts in two states give six sprites, from btn_left_blue to btn_right_white; blue
        // is the chosen state.
        foreach (var (part, name) in new[] { (-1, "left"), (0, "middle"), (1, "right") })
        {
            yield return new Sprite($"btn_{name}_blue", Segment(part, true));
            yield return new Sprite($"btn_{name}_white", Segment(part, false));
        }
        yield return new Sprite("icon_sound", Icon(Icons.Speaker));
        yield return new Sprite("icon_orientation", Icon(Icons.Rotate));
        yield return new Sprite("icon_cardface", Icon(Icons.CardFace));
        yield return new Sprite("icon_background", Icon(Icons.Picture));
        yield return new Sprite("icon_privacy", Icon(Icons.Shield));
        yield return new Sprite("icon_feedback", Icon(Icons.Mail));
    }

    /// <summary>A switch, 112 × 60 units: green track with the knob on the right when on, grey with it on the left when off.</summary>
    private static SKBitmap Toggle(bool on) => Gfx.Draw(224, 120, c =>
    {
        var track = new SKRect(6, 8, 218, 112);
        // The radius is half the track's height of 104, which makes the ends full half circles.
        using var tp = Gfx.RoundRect(track, 52);
        using (var tf = on ? Gfx.Vertical(track, Gfx.Hex(0x34D058), Gfx.Hex(0x1FB043)) : Gfx.Vertical(track, Gfx.Hex(0xC9CFD4), Gfx.Hex(0xB3BAC1)))
            c.DrawPath(tp, tf);
        using (var inset = Gfx.Stroke(new SKColor(0, 0, 0, 30), 2)) c.DrawPath(tp, inset);
        // The knob's centre sits 52 from the track's end, at x = 166 when on and 58 when off. With
        // a radius of 44 it leaves 8 pixels of track around it.
        float kx = on ? track.Right - 52 : track.Left + 52;
        using var knob = new SKPath();
        knob.AddCircle(kx, 60, 44);
        using var kf = Gfx.Vertical(new SKRect(kx - 44, 16, kx + 44, 104), SKColors.White, Gfx.Hex(0xF1F3F5));
        Gfx.Shadowed(c, knob, kf, 3, 4, 90);
    });

    /// <summary>One part of the orientation switch, 150 × 64 units; part -1 rounds its left end, 1 its right end.</summary>
    private static SKBitmap Segment(int part, bool chosen) => Gfx.Draw(300, 128, c =>
    {
        var r = new SKRect(0, 4, 300, 124);
        float left = part == -1 ? 34 : 0, right = part == 1 ? 34 : 0;
        // Only the outer ends are drawn in by 3 pixels; inner sides run to the bitmap's edge so
        // that neighbouring parts join without a gap.
        if (part == -1) r.Left = 3;
        if (part == 1) r.Right = 297;
        using var p = Gfx.RoundRect(r, left, right, right, left);
        if (chosen)
        {
            using var f = Gfx.Vertical(r, Gfx.Mix(Blue, SKColors.White, 0.12f), Blue);
            c.DrawPath(p, f);
        }
        else
        {
            using var f = Gfx.Fill(SKColors.White);
            c.DrawPath(p, f);
        }
        c.Save();
        // The clip cuts off the outer half of the 6 pixel stroke, leaving 3 pixels inside the
        // shape. Two parts side by side therefore show a 6 pixel line at the seam.
        c.ClipPath(p, antialias: true);
        using var edge = Gfx.Stroke(Blue, 6);
        c.DrawPath(p, edge);
        c.Restore();
    });

    /// <summary>
    /// Must match the signature of the Icons methods that All passes in.
    /// </summary>
    private delegate void IconDraw(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill);

    private static SKBitmap Icon(IconDraw draw) => Gfx.Draw(112, 112, c =>
    {
        using var stroke = Gfx.Stroke(Slate, 7);
        using var fill = Gfx.Fill(Slate);
        // A size of 92 centred in 112 pixels leaves a margin of 10 for line thickness.
        draw(c, 56, 56, 92, stroke, fill);
    });
}
