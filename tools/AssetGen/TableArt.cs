/*
 * Draws the table's interface sprites in code, from hint glows and empty slots to buttons, banner
 * and badge. All is the entry point: it pairs each name with a bitmap from one of the drawing
 * methods, and for some sprites adds four numbers. The methods share no state of their own; each
 * paints on a fresh canvas through Gfx.Draw, borrowing shapes from Icons, Suits and Cards.
 * Painting order is what matters within them, since later shapes cover earlier ones: shadows
 * first, then bodies, gloss, edges and symbols.
 */
using SkiaSharp;

namespace AssetGen;

/// <summary>The table's own sprites beside the cards: hint glows, slots, bottom bar, auto-complete, win banner and panel parts.</summary>
public static class TableArt
{
    /// <summary>
    /// Each bitmap is drawn only when the caller reaches it, so the Gfx.Density in force at that
    /// moment counts, and a second enumeration draws everything again.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return new Sprite("cardEffect", HintGlow(230, 296, filled: true));
        yield return new Sprite("cardEffect_empty", HintGlow(230, 300, filled: false));
        yield return new Sprite("slot_tableau", Slot(SlotMark.None));
        yield return new Sprite("slot_freecell", Slot(SlotMark.Cell));
        yield return new Sprite("slot_foundation", Slot(SlotMark.Ace));
        yield return new Sprite("bottom_bar", BottomBar(), [40, 8, 40, 40]);
        yield return new Sprite("btn_newgame", BarButton(Icons.NewGame));
        yield return new Sprite("btn_daily", BarButton(Icons.Daily));
        yield return new Sprite("btn_settings", BarButton(Icons.Settings));
        yield return new Sprite("btn_hint", BarButton(Icons.Hint));
        yield return new Sprite("btn_undo", BarButton(Icons.Undo));
        yield return new Sprite("btn_statistics", BarButton(Icons.Statistics));
        yield return new Sprite("btn_autocomplete", AutoComplete());
        yield return new Sprite("win_banner", WinBanner());
        yield return new Sprite("panel_body", PanelBody(), [56, 64, 56, 56]);
        yield return new Sprite("panel_header", PanelHeader(), [40, 16, 40, 40]);
        yield return new Sprite("btn_green", PanelButton(Gfx.Hex(0x43C46B), Gfx.Hex(0x259A4C)), [40, 48, 40, 40]);
        yield return new Sprite("btn_blue", PanelButton(Gfx.Hex(0x4A9BEF), Gfx.Hex(0x2870C8)), [40, 48, 40, 40]);
        yield return new Sprite("btn_orange", PanelButton(Gfx.Hex(0xFFB347), Gfx.Hex(0xEC8A1E)), [40, 48, 40, 40]);
        yield return new Sprite("btn_grey", PanelButton(Gfx.Hex(0xE4E8EB), Gfx.Hex(0xC3CAD0)), [40, 48, 40, 40]);
        yield return new Sprite("btn_close", CloseButton());
        yield return new Sprite("select_mark", SelectMark());
        yield return new Sprite("record_badge", RecordBadge());
        yield return new Sprite("item_frame", Frame(Gfx.Hex(0xD5DBDF), 3, SKColors.White), [28, 28, 28, 28]);
        yield return new Sprite("item_frame_selected", Frame(Gfx.Hex(0x17D237), 6, SKColors.Transparent), [28, 28, 28, 28]);
        yield return new Sprite("input_field", InputField(), [24, 24, 24, 24]);
        yield return new Sprite("panel_row", Row(), [20, 20, 20, 20]);
        yield return new Sprite("white", Gfx.Draw(16, 16, c => c.Clear(SKColors.White)), [4, 4, 4, 4]);
    }

    /// <summary>
    /// The hint highlight behind a card: "cardEffect" (the card to move) is a warm golden halo,
    /// "cardEffect_empty" (where it goes) a cool ring that leaves the middle clear.
    /// </summary>
    private static SKBitmap HintGlow(int w, int h, bool filled) => Gfx.Draw(w, h, c =>
    {
        // The margin of 16 at the sides and 13 above and below gives the blur room to spread: a
        // 230 × 296 glow has a body of 198 × 270.
        var r = new SKRect(16, 13, w - 16, h - 13);
        using var shape = Gfx.RoundRect(r, 20);
        if (filled)
        {
            // The blurred shape goes down first; the sharp core, 5 units smaller on each side,
            // then covers its middle so that only the soft rim shows as a halo.
            using var halo = new SKPaint { IsAntialias = true, Color = Gfx.Hex(0xFFC93C, 235), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6.5f) };
            c.DrawPath(shape, halo);
            using var core = Gfx.Fill(Gfx.Hex(0xFFE58A, 255));
            using var inner = Gfx.RoundRect(new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 5), 16);
            c.DrawPath(inner, core);
        }
        else
        {
            // Only strokes are drawn in this branch, a wide blurred one and a thin sharp one on
            // the same outline, so the middle stays transparent.
            using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = Gfx.Hex(0x8FE6FF, 220), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4.5f) };
            c.DrawPath(shape, halo);
            using var line = Gfx.Stroke(Gfx.Hex(0xE6FAFF), 3.5f);
            c.DrawPath(shape, line);
        }
    });

    /// <summary>
    /// None needs no case in Slot's switch: it leaves the plain outline.
    /// </summary>
    private enum SlotMark { None, Cell, Ace }

    /// <summary>
    /// An empty place: the outline of a card's own body (a card laid in it covers it exactly), darker than the
    /// table, with a light edge; a free cell adds a dashed frame where a court card has its panel, a foundation
    /// the ace and the four suits it takes.
    /// </summary>
    private static SKBitmap Slot(SlotMark mark) => Gfx.Draw(Cards.W, Cards.H, c =>
    {
        var body = Cards.Body;
        using (var bp = Gfx.RoundRect(body, Cards.Radius))
        using (var fill = Gfx.Fill(new SKColor(0, 0, 0, 46)))
            c.DrawPath(bp, fill);
        // A stroke lies half on each side of its path. Moving the 3-unit edge in by 1.5 and
        // cutting the radius by the same amount keeps its outer side exactly on the card's
        // outline.
        var r = new SKRect(body.Left + 1.5f, body.Top + 1.5f, body.Right - 1.5f, body.Bottom - 1.5f);
        using var p = Gfx.RoundRect(r, Cards.Radius - 1.5f);
        using (var edge = Gfx.Stroke(new SKColor(255, 255, 255, 110), 3f)) c.DrawPath(p, edge);
        var faint = new SKColor(255, 255, 255, 70);
        switch (mark)
        {
            case SlotMark.Cell:
            {
                using var inner = Gfx.Stroke(faint, 2.5f);
                // Dashes of 10 units with gaps of 8.
                inner.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
                using var ip = Gfx.RoundRect(new SKRect(20, 20, Cards.W - 20, body.Bottom - 18), 10);
                c.DrawPath(ip, inner);
                break;
            }
            case SlotMark.Ace:
            {
                Gfx.Label(c, "A", Gfx.SansBold, 78, Cards.W / 2f, Cards.H / 2f - 8, faint);
                using var line = Gfx.Fill(faint);
                // The offsets are -45, -15, 15 and 45, which centres the row; symbols 22 units in
                // size at a spacing of 30 do not touch. The faint colour replaces each suit's own
                // ink.
                for (int i = 0; i < 4; i++)
                    Suits.Draw(c, Suits.All[i], Cards.W / 2f + (i - 1.5f) * 30, Cards.H / 2f + 62, 22, color: faint);
                break;
            }
        }
    });

    /// <summary>
    /// Only the upper corners are rounded, and the fill reaches the canvas edges on all sides
    /// without a margin.
    /// </summary>
    private static SKBitmap BottomBar() => Gfx.Draw(128, 128, c =>
    {
        var r = new SKRect(0, 0, 128, 128);
        using var p = Gfx.RoundRect(r, 36, 36, 0, 0);
        using (var fill = Gfx.Vertical(r, new SKColor(12, 30, 22, 150), new SKColor(6, 18, 12, 190))) c.DrawPath(p, fill);
        using var top = Gfx.Stroke(new SKColor(255, 255, 255, 45), 2f);
        using var tp = new SKPath();
        // This light line follows only the top: from (1, 37) round the left corner, across to x =
        // 91 and round the right corner to (127, 37). It runs 1 unit inside the canvas so that its
        // 2-unit width is not cut.
        tp.AddArc(new SKRect(1, 1, 73, 73), 180, 90);
        tp.LineTo(91, 1);
        tp.ArcTo(new SKRect(55, 1, 127, 73), 270, 90, false);
        c.DrawPath(tp, top);
    });

    /// <summary>
    /// The contract for an icon passed to BarButton: draw around (cx, cy) at size s with the two
    /// paints supplied. BarButton creates and disposes the paints, so an icon only borrows them for
    /// the call.
    /// </summary>
    private delegate void IconDraw(SKCanvas c, float cx, float cy, float s, SKPaint stroke, SKPaint fill);

    /// <summary>A bottom-bar button: a white line icon on a soft frosted disc, 100 × 100 units.</summary>
    private static SKBitmap BarButton(IconDraw icon) => Gfx.Draw(200, 200, c =>
    {
        // The disc is translucent, 58 of 255 at the top and 26 at the bottom, so the shadow
        // painted before it also shows through and darkens it.
        using (var disc = Gfx.Vertical(new SKRect(18, 18, 182, 182), new SKColor(255, 255, 255, 58), new SKColor(255, 255, 255, 26)))
        {
            using var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            c.DrawCircle(100, 104, 80, sh);
            c.DrawCircle(100, 100, 80, disc);
        }
        // Radius 79 with a 2-unit line puts the ring's outer side at 80, flush with the disc.
        using (var ring = Gfx.Stroke(new SKColor(255, 255, 255, 70), 2f)) c.DrawCircle(100, 100, 79, ring);

        // Draw the icon on its own layer so its knock-outs only cut the icon, then lay it down with a shadow.
        using var layer = Gfx.Draw(200, 200, ic =>
        {
            using var stroke = Gfx.Stroke(SKColors.White, 10f);
            using var fill = Gfx.Fill(SKColors.White);
            icon(ic, 100, 100, 104, stroke, fill);
        });
        // The layer has the pixels of the present density already: it is laid down one to one.
        float d = Gfx.Density;
        // The offsets and blur are multiplied by d because the canvas is scaled by 1 / d when the
        // layer is drawn: at density 2 they are 6, which shrinks back to 3 units.
        using var shadow = new SKPaint { IsAntialias = true, ImageFilter = SKImageFilter.CreateDropShadow(0, 3 * d, 3 * d, 3 * d, new SKColor(0, 0, 0, 90)) };
        c.Save();
        // This cancels the enlargement the layer already has. Without it the icon would come out d
        // times too large.
        c.Scale(1 / d);
        c.DrawBitmap(layer, 0, 0, shadow);
        c.Restore();
    });

    private static SKBitmap AutoComplete() => Gfx.Draw(520, 168, c =>
    {
        // The shape is 144 high, so the radius of 72 makes both ends half circles.
        var r = new SKRect(10, 8, 510, 152);
        using var p = Gfx.RoundRect(r, 72);
        using (var fill = Gfx.Vertical(r, Gfx.Hex(0xFFC65A), Gfx.Hex(0xF0861E))) Gfx.Shadowed(c, p, fill, 5, 6, 90);
        c.Save();
        // The clip holds the gloss inside the pill; it is lifted again before the edge, whose
        // outer half lies beyond the outline and would otherwise be cut away.
        c.ClipPath(p, antialias: true);
        using (var gloss = Gfx.Vertical(new SKRect(r.Left, r.Top, r.Right, r.MidY), new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)))
        using (var gp = Gfx.RoundRect(new SKRect(r.Left + 6, r.Top + 4, r.Right - 6, r.MidY + 4), 60))
            c.DrawPath(gp, gloss);
        c.Restore();
        using (var edge = Gfx.Stroke(new SKColor(255, 255, 255, 140), 2.5f)) c.DrawPath(p, edge);
        // Centred on the left end's half circle, with radius 52 against 72, so an even orange
        // margin of 20 units remains around it.
        using (var disc = Gfx.Fill(new SKColor(255, 255, 255, 235))) c.DrawCircle(r.Left + 72, r.MidY, 52, disc);
        using var bolt = Gfx.Fill(Gfx.Hex(0xEE7F14));
        Icons.Bolt(c, r.Left + 72, r.MidY, 84, bolt);
    });

    /// <summary>The ribbon behind the win text: a red band with folded tails, a gold edge and three stars.</summary>
    private static SKBitmap WinBanner() => Gfx.Draw(1200, 360, c =>
    {
        // The band's left and right edges run between these two heights; the tails hang 30 units
        // lower, and everything below is placed relative to them.
        float top = 120, bottom = 290;
        var red = Gfx.Hex(0xD8353B);
        var dark = Gfx.Hex(0x9E1F2A);
        // Each tail is drawn from one set of numbers mirrored by side around x = 600. Both must
        // come before the band, which then lies over them.
        foreach (var side in new[] { -1, 1 })
        {
            float cx = 600;
            using var tail = new SKPath();
            // On the right the tail runs from 1070 to 1190, on the left from 130 to 10. The inner
            // ends meet the band's own edges at 130 and 1070, so moving one means moving the
            // other.
            float x0 = cx + side * 470, x1 = cx + side * 590;
            tail.MoveTo(x0, top + 30);
            tail.LineTo(x1, top + 30);
            // Pulling this point 46 units back towards the centre cuts the swallow-tail notch into
            // the outer end.
            tail.LineTo(x1 - side * 46, (top + bottom) / 2 + 15);
            tail.LineTo(x1, bottom + 30);
            tail.LineTo(x0, bottom + 30);
            tail.Close();
            using var tp = Gfx.Vertical(new SKRect(0, top + 30, 1200, bottom + 30), Gfx.Mix(red, dark, 0.35f), dark);
            Gfx.Shadowed(c, tail, tp, 5, 6, 70);
            // The dark triangle joins the band's lower corner to the tail's lower edge and reads
            // as the ribbon's turned-under back; it is painted after the tail so that it covers
            // it.
            using var fold = new SKPath();
            fold.MoveTo(cx + side * 470, bottom);
            fold.LineTo(cx + side * 520, bottom + 30);
            fold.LineTo(cx + side * 470, bottom + 30);
            fold.Close();
            using var fp = Gfx.Fill(Gfx.Hex(0x6E1119));
            c.DrawPath(fold, fp);
        }
        using var band = new SKPath();
        band.MoveTo(130, top);
        // A quadratic curve passes halfway to its control point, so a control 36 above the ends
        // lifts the middle by 18, from 120 to 102. The lower edge bends by the same amount, which
        // keeps the band equally high throughout.
        band.QuadTo(600, top - 36, 1070, top);
        band.LineTo(1070, bottom);
        band.QuadTo(600, bottom - 36, 130, bottom);
        band.Close();
        using (var bp = Gfx.Vertical(new SKRect(0, top - 20, 1200, bottom), Gfx.Hex(0xEE4B4B), Gfx.Hex(0xC0262F)))
            Gfx.Shadowed(c, band, bp, 6, 8, 90);
        using (var edge = Gfx.Stroke(Gfx.Hex(0xF5CD5B), 6f))
        {
            // Both gold lines run 14 units inside the band and use the same 36-unit control
            // offset, which keeps them parallel to its edges. A change to the band's curve has to
            // be repeated here.
            using var e1 = new SKPath();
            e1.MoveTo(140, top + 14);
            e1.QuadTo(600, top - 22, 1060, top + 14);
            c.DrawPath(e1, edge);
            using var e2 = new SKPath();
            e2.MoveTo(140, bottom - 14);
            e2.QuadTo(600, bottom - 50, 1060, bottom - 14);
            c.DrawPath(e2, edge);
        }
        // One gradient spans all three stars, so their colour depends on height on the canvas and
        // not on the single star.
        using var gold = Gfx.Vertical(new SKRect(0, 10, 1200, 110), Gfx.Hex(0xFFE48A), Gfx.Hex(0xF0A92A));
        using var goldEdge = Gfx.Stroke(Gfx.Hex(0xC7801A), 3f);
        foreach (var (x, y, r) in new[] { (470f, 66f, 36f), (600f, 46f, 50f), (730f, 66f, 36f) })
        {
            using var star = Icons.Star(x, y, r, r * 0.45f, 5);
            Gfx.Shadowed(c, star, gold, 3, 3, 70);
            c.DrawPath(star, goldEdge);
        }
    });

    private static SKBitmap PanelBody() => Gfx.Draw(200, 200, c =>
    {
        // The margins leave the shadow room inside the bitmap: 16 at the sides, 12 above and 20
        // below.
        var r = new SKRect(16, 12, 184, 180);
        using var p = Gfx.RoundRect(r, 34);
        using var fill = Gfx.Vertical(r, Gfx.Hex(0xFFFFFF), Gfx.Hex(0xF2F5F3));
        Gfx.Shadowed(c, p, fill, 6, 8, 80);
        using var edge = Gfx.Stroke(new SKColor(255, 255, 255, 255), 2f);
        c.DrawPath(p, edge);
    });

    private static SKBitmap PanelHeader() => Gfx.Draw(200, 112, c =>
    {
        // The header fills its canvas without a margin. Its corner radius of 34 equals that of
        // PanelBody, so the two corners have the same curve.
        var r = new SKRect(0, 0, 200, 112);
        using var p = Gfx.RoundRect(r, 34, 34, 0, 0);
        using var fill = Gfx.Vertical(r, Gfx.Hex(0x4FB978), Gfx.Hex(0x2E8F58));
        c.DrawPath(p, fill);
        using var gloss = Gfx.Fill(new SKColor(255, 255, 255, 40));
        // Inset by 4 with a radius of 30 instead of 34, so the gloss follows the header's corner
        // at an even distance.
        using var gp = Gfx.RoundRect(new SKRect(4, 4, 196, 40), 30, 30, 4, 4);
        c.DrawPath(gp, gloss);
    });

    /// <summary>A raised pill button: face gradient over a darker lip, so it reads as pressable.</summary>
    private static SKBitmap PanelButton(SKColor top, SKColor bottom) => Gfx.Draw(240, 112, c =>
    {
        // The lip ends at y = 106 and the face at 98, so 8 units of the darker lip stay visible
        // below the face. The face must be painted second, or the lip would cover it.
        var lip = new SKRect(4, 10, 236, 106);
        var face = new SKRect(4, 4, 236, 98);
        using var lp = Gfx.RoundRect(lip, 32);
        // The lip's colour is derived from the bottom colour, so a new button needs only its two
        // face colours.
        using (var lf = Gfx.Fill(Gfx.Mix(bottom, SKColors.Black, 0.22f))) Gfx.Shadowed(c, lp, lf, 2, 3, 60);
        using var fp = Gfx.RoundRect(face, 32);
        using (var ff = Gfx.Vertical(face, top, bottom)) c.DrawPath(fp, ff);
        // The gloss fades to full transparency at the face's mid-height, so it has no hard lower
        // edge.
        using var gloss = Gfx.Vertical(new SKRect(face.Left, face.Top, face.Right, face.MidY), new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0));
        using var gp = Gfx.RoundRect(new SKRect(face.Left + 6, face.Top + 4, face.Right - 6, face.MidY + 2), 26);
        c.DrawPath(gp, gloss);
    });

    private static SKBitmap CloseButton() => Gfx.Draw(144, 144, c =>
    {
        // The disc is a path because Gfx.Shadowed is given one, while the ring repeats the same
        // circle directly; the centre and radius must be kept equal in both. Sitting at y = 70
        // leaves 10 units above and 14 below for the shadow.
        using var disc = new SKPath();
        disc.AddCircle(72, 70, 60);
        using (var fill = Gfx.Vertical(new SKRect(12, 10, 132, 130), Gfx.Hex(0xF26B5E), Gfx.Hex(0xD8403A))) Gfx.Shadowed(c, disc, fill, 4, 5, 90);
        using (var ring = Gfx.Stroke(SKColors.White, 6)) c.DrawCircle(72, 70, 60, ring);
        using var x = Gfx.Stroke(SKColors.White, 11);
        Icons.Cross(c, 72, 70, 44, x);
    });

    /// <summary>
    /// Built in the same order as CloseButton: shadowed disc, white ring, symbol. The disc sits 2
    /// units above the canvas centre, which leaves 12 units below it against 8 above.
    /// </summary>
    private static SKBitmap SelectMark() => Gfx.Draw(112, 112, c =>
    {
        using var disc = new SKPath();
        disc.AddCircle(56, 54, 46);
        using (var fill = Gfx.Vertical(new SKRect(10, 8, 102, 100), Gfx.Hex(0x3FE05B), Gfx.Hex(0x17B53A))) Gfx.Shadowed(c, disc, fill, 3, 4, 90);
        using (var ring = Gfx.Stroke(SKColors.White, 5)) c.DrawCircle(56, 54, 46, ring);
        using var tick = Gfx.Stroke(SKColors.White, 10);
        Icons.Check(c, 56, 56, 48, tick);
    });

    /// <summary>The new-record badge: a gold rosette with two ribbon tails; the caption is drawn over its middle.</summary>
    private static SKBitmap RecordBadge() => Gfx.Draw(300, 300, c =>
    {
        var blue = Gfx.Hex(0x2F6FD0);
        // The tails are mirrored around x = 150 and start at y = 170, well inside the rosette. It
        // is painted afterwards and hides their upper ends.
        foreach (var side in new[] { -1, 1 })
        {
            using var tail = new SKPath();
            tail.MoveTo(150 + side * 20, 170);
            tail.LineTo(150 + side * 80, 170);
            tail.LineTo(150 + side * 96, 286);
            tail.LineTo(150 + side * 70, 266);
            tail.LineTo(150 + side * 48, 290);
            tail.Close();
            using var tp = Gfx.Vertical(new SKRect(0, 170, 300, 290), blue, Gfx.Mix(blue, SKColors.Black, 0.3f));
            Gfx.Shadowed(c, tail, tp, 3, 4, 70);
        }
        // The two radii, 122 and 104, are close together, which gives a shallow scalloped rim
        // instead of long star points.
        using var burst = Icons.Star(150, 130, 122, 104, 18);
        // The gradient's centre lies 20 units above the rosette's own, so the brightest gold is in
        // the upper part, as if lit from above.
        using (var bp = Gfx.Radial(new SKPoint(150, 110), 130, Gfx.Hex(0xFFE27A), Gfx.Hex(0xEAA023))) Gfx.Shadowed(c, burst, bp, 4, 5, 90);
        using (var inner = Gfx.Radial(new SKPoint(150, 112), 96, Gfx.Hex(0xFFF3C4), Gfx.Hex(0xF7C648))) c.DrawCircle(150, 130, 88, inner);
        using (var ring = Gfx.Stroke(Gfx.Hex(0xC98414), 4)) c.DrawCircle(150, 130, 88, ring);
        // The dashed circle lies 10 units inside the ring, with dashes and gaps of 6 units each.
        using (var dash = Gfx.Stroke(Gfx.Hex(0xC98414, 160), 2.5f))
        {
            dash.PathEffect = SKPathEffect.CreateDash([6, 6], 0);
            c.DrawCircle(150, 130, 78, dash);
        }
        // The small star is centred at y = 72, high in the disc, and so leaves the centre at y =
        // 130 free.
        using var star = Icons.Star(150, 72, 20, 9, 5);
        using var sp = Gfx.Fill(Gfx.Hex(0xE58A14));
        c.DrawPath(star, sp);
    });

    private static SKBitmap Frame(SKColor edge, float width, SKColor fill) => Gfx.Draw(96, 96, c =>
    {
        // The inset grows with the line width so that the outer side of the stroke is the same for
        // any width: 3 gives a path from 2.5 to 93.5 and 6 one from 4 to 92, and both strokes end
        // at 1 and 95. The two item frames therefore cover the same outline.
        var r = new SKRect(width / 2 + 1, width / 2 + 1, 95 - width / 2, 95 - width / 2);
        using var p = Gfx.RoundRect(r, 20);
        // A fully transparent fill is skipped: the selected frame is a line only, and whatever
        // lies behind its middle stays visible.
        if (fill.Alpha > 0)
            using (var f = Gfx.Fill(fill)) c.DrawPath(p, f);
        using var s = Gfx.Stroke(edge, width);
        c.DrawPath(p, s);
    });

    private static SKBitmap InputField() => Gfx.Draw(96, 96, c =>
    {
        // The 3-unit line is centred on this outline and reaches 0.5 to 95.5, just inside the
        // 96-unit canvas.
        var r = new SKRect(2, 2, 94, 94);
        using var p = Gfx.RoundRect(r, 18);
        // The darker tone is at the top and the lighter below, the reverse of the buttons'
        // shading, so the field looks sunken and not raised.
        using (var f = Gfx.Vertical(r, Gfx.Hex(0xEEF1F3), Gfx.Hex(0xFFFFFF))) c.DrawPath(p, f);
        using var s = Gfx.Stroke(Gfx.Hex(0xBFC8CF), 3);
        c.DrawPath(p, s);
    });

    private static SKBitmap Row() => Gfx.Draw(80, 80, c =>
    {
        // The 1-unit margin keeps the smoothed edge of the shape inside the bitmap.
        using var p = Gfx.RoundRect(new SKRect(1, 1, 79, 79), 16);
        using var f = Gfx.Fill(Gfx.Hex(0xEEF3F0));
        c.DrawPath(p, f);
    });
}
