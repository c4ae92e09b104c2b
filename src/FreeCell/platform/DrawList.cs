namespace FreeCell.Platform;

public enum DrawKind { Sprite, Text }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing to draw, already in screen pixels (y down). A sprite is a textured quad with corners
/// P0 (top left), P1 (top right), P2 (bottom right), P3 (bottom left) showing the source rectangle
/// of its texture; a text is a string laid out inside the same quad (rotation ignored) at FontPixels.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    /// <summary>Source rectangle in texture pixels (y down).</summary>
    public RectF Source;
    public System.Numerics.Vector2 P0, P1, P2, P3;
    public Color Color;
    /// <summary>Screen-pixel clip, or null for none.</summary>
    public RectF? Clip;
    public string? Text;
    public float FontPixels;
    public TextAlign Align;
    public bool Bold;
    /// <summary>Canvas units per screen pixel of the canvas this belongs to, so the backend can pick a mip level.</summary>
    public float PixelsPerUnit;
    /// <summary>
    /// Screen pixels per texture pixel to choose the picture's level by, or 0 to take it from the quad.
    /// The stretched pieces of a sliced image carry the scale of their corners, so all nine come from one level.
    /// </summary>
    public float LevelScale;
}

/// <summary>The frame's draw commands in painter's order; reused between frames.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    public int Count { get; private set; }
    /// <summary>Counts frames in which anything on screen changed; the backend redraws only when it moves.</summary>
    public long Version { get; internal set; }

    public ref DrawCommand this[int i] => ref _items[i];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = default;
        return ref _items[Count++];
    }
}
