using System.Numerics;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// A chart's drawing: filled rectangles and straight strokes in one solid sprite, placed in the node's own
/// units from its lower left corner (x right, y up). The history page draws its plots, points and strips with it.
/// </summary>
public sealed class ChartGraphic : Graphic
{
    /// <summary>A rectangle from (X0, Y0) to (X1, Y1), or with a thickness the stroke between the two points.</summary>
    public readonly record struct Mark(float X0, float Y0, float X1, float Y1, Color Color, float Thickness = 0);

    private readonly List<Mark> _marks = new();

    public ChartGraphic() => RaycastTarget = false;

    public IReadOnlyList<Mark> Marks => _marks;

    public void Clear()
    {
        _marks.Clear();
        Node?.Scene?.Touch();
    }

    public void Rect(float x0, float y0, float x1, float y1, Color color)
    {
        _marks.Add(new Mark(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1), color));
        Node?.Scene?.Touch();
    }

    public void Stroke(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        _marks.Add(new Mark(x0, y0, x1, y1, color, MathF.Max(0.5f, thickness)));
        Node?.Scene?.Touch();
    }

    /// <summary>A hollow square around a point: the mark of a best value.</summary>
    public void Ring(float x, float y, float half, float thickness, Color color)
    {
        Rect(x - half, y - half, x + half, y - half + thickness, color);
        Rect(x - half, y + half - thickness, x + half, y + half, color);
        Rect(x - half, y - half, x - half + thickness, y + half, color);
        Rect(x + half - thickness, y - half, x + half, y + half, color);
    }

    internal override void Draw(DrawList list, in Matrix3x2 world, RectF? clip, float ppu, Color inherited)
    {
        if (_marks.Count == 0) return;
        var sprite = ResourcesLoader.SpriteGet(ResourcesLoader.GamePlaySet, "white");
        if (sprite == null) return;
        var r = Node.LocalRect;
        var src = sprite.Rect;
        // the middle of the sprite: no edge of it bleeds into a thin stroke
        var middle = new RectF(src.X + src.Width / 2 - 0.5f, src.Y + src.Height / 2 - 0.5f, 1, 1);
        foreach (var m in _marks)
        {
            var color = m.Color * Color * inherited;
            if (color.a <= 0) continue;
            ref var c = ref list.Add();
            c.Kind = DrawKind.Sprite;
            c.Texture = sprite.Texture;
            c.Source = middle;
            c.Color = color;
            c.Clip = clip;
            c.PixelsPerUnit = ppu;
            float x0 = r.X + m.X0, y0 = r.Y + m.Y0, x1 = r.X + m.X1, y1 = r.Y + m.Y1;
            if (m.Thickness <= 0)
            {
                Quad(ref c, world, x0, y0, x1, y1);
                continue;
            }
            float dx = x1 - x0, dy = y1 - y0, length = MathF.Max(1e-4f, MathF.Sqrt(dx * dx + dy * dy));
            // half the thickness across the stroke, and as far past each end so joints close
            float nx = -dy / length * m.Thickness / 2, ny = dx / length * m.Thickness / 2;
            float ex = dx / length * m.Thickness / 2, ey = dy / length * m.Thickness / 2;
            c.P0 = world.Apply(x0 - ex + nx, y0 - ey + ny);
            c.P1 = world.Apply(x1 + ex + nx, y1 + ey + ny);
            c.P2 = world.Apply(x1 + ex - nx, y1 + ey - ny);
            c.P3 = world.Apply(x0 - ex - nx, y0 - ey - ny);
        }
    }
}
