using System.Numerics;

namespace FreeCell.Platform;

/// <summary>Something drawn for a node: an image or a label.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;

    /// <summary>Multiplies the picture; its alpha fades it.</summary>
    public Color Color { get => _color; set { if (_color == value) return; _color = value; Node?.Scene?.Touch(); } }

    /// <summary>Whether the graphic takes pointer input (an enabled full-screen one blocks everything below).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    internal abstract void Draw(DrawList list, in Matrix3x2 world, RectF? clip, float pixelsPerUnit, Color inherited);

    internal static void Quad(ref DrawCommand c, in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        // x0,y0 bottom left; x1,y1 top right, in local units (y up)
        c.P0 = m.Apply(x0, y1);
        c.P1 = m.Apply(x1, y1);
        c.P2 = m.Apply(x1, y0);
        c.P3 = m.Apply(x0, y0);
    }
}

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A node's picture: a sprite, a tint, a size (the node's size, or the sprite's own with SetNativeSize).</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1;

    /// <summary>Finds a sprite by set and name; the game installs its sprite sets here.</summary>
    public static Func<string, string, Sprite?>? SpriteLookup { get; set; }

    public Sprite? Sprite { get => _sprite; set { _sprite = value; Node?.Scene?.Touch(); } }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>0..1 of the picture shown from the left (Filled type).</summary>
    public float FillAmount { get => _fillAmount; set { _fillAmount = Math.Clamp(value, 0, 1); Node?.Scene?.Touch(); } }

    /// <summary>Shows a sprite of a set by name; none when either is unknown.</summary>
    public void SetSprite(string set, string name) => Sprite = SpriteLookup?.Invoke(set, name);

    /// <summary>Sizes the node to the sprite's own size in units.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null) Node.Size = _sprite.Size;
    }

    internal override void Draw(DrawList list, in Matrix3x2 world, RectF? clip, float ppu, Color inherited)
    {
        if (_sprite == null) return;
        var color = Color * inherited;
        if (color.a <= 0) return;
        var r = Node.LocalRect;
        if (Type == ImageType.Sliced && _sprite.HasBorder) { DrawSliced(list, world, clip, ppu, color, r); return; }
        float fill = Type == ImageType.Filled ? _fillAmount : 1;
        if (fill <= 0) return;
        ref var c = ref list.Add();
        c.Kind = DrawKind.Sprite;
        c.Texture = _sprite.Texture;
        var src = _sprite.Rect;
        c.Source = new RectF(src.X, src.Y, src.Width * fill, src.Height);
        c.Color = color;
        c.Clip = clip;
        c.PixelsPerUnit = ppu;
        Quad(ref c, world, r.X, r.Y, r.X + r.Width * fill, r.Y + r.Height);
    }

    private void DrawSliced(DrawList list, in Matrix3x2 world, RectF? clip, float ppu, Color color, RectF r)
    {
        var s = _sprite!;
        var (bl, bb, br, bt) = s.Border;
        var src = s.Rect;
        // insets in units; shrink them when the node is smaller than the corners
        float ul = bl / Sprite.PixelsPerUnit, ur = br / Sprite.PixelsPerUnit, ub = bb / Sprite.PixelsPerUnit, ut = bt / Sprite.PixelsPerUnit;
        float kx = MathF.Min(1, r.Width / MathF.Max(1e-3f, ul + ur)), ky = MathF.Min(1, r.Height / MathF.Max(1e-3f, ub + ut));
        ul *= kx; ur *= kx; ub *= ky; ut *= ky;
        float[] xs = { r.X, r.X + ul, r.X + r.Width - ur, r.X + r.Width };
        float[] ys = { r.Y, r.Y + ub, r.Y + r.Height - ut, r.Y + r.Height };
        float[] sx = { src.X, src.X + bl, src.X + src.Width - br, src.X + src.Width };
        // source y runs down: bottom row of the picture is at the largest y
        float[] sy = { src.Y + src.Height, src.Y + src.Height - bb, src.Y + bt, src.Y };
        float cornerScale = MathF.Min(MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12) * kx,
            MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22) * ky) / Sprite.PixelsPerUnit;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                ref var c = ref list.Add();
                c.Kind = DrawKind.Sprite;
                c.Texture = s.Texture;
                c.Source = new RectF(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                c.Color = color;
                c.Clip = clip;
                c.PixelsPerUnit = ppu;
                c.LevelScale = cornerScale;
                Quad(ref c, world, xs[i], ys[j], xs[i + 1], ys[j + 1]);
            }
    }
}

/// <summary>A line or block of text inside the node's rectangle.</summary>
public sealed class Label : Graphic
{
    private string _text = "";

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Node?.Scene?.Touch(); } }
    /// <summary>Text height in canvas units.</summary>
    public float FontSize { get; set; } = 32;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }

    internal override void Draw(DrawList list, in Matrix3x2 world, RectF? clip, float ppu, Color inherited)
    {
        if (_text.Length == 0) return;
        var color = Color * inherited;
        if (color.a <= 0) return;
        var r = Node.LocalRect;
        ref var c = ref list.Add();
        c.Kind = DrawKind.Text;
        c.Text = _text;
        c.Color = color;
        c.Clip = clip;
        c.Align = Alignment;
        c.Bold = Bold;
        c.PixelsPerUnit = ppu;
        float scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        c.FontPixels = FontSize * scale;
        Quad(ref c, world, r.X, r.Y, r.X + r.Width, r.Y + r.Height);
    }
}

/// <summary>Clips the node's descendants to its rectangle (axis-aligned on screen).</summary>
public sealed class RectMask : Component
{
}

/// <summary>Multiplies the alpha of everything below the node.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;
    public float Alpha { get => _alpha; set { _alpha = value; Node?.Scene?.Touch(); } }
    /// <summary>When false nothing below takes pointer input.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
