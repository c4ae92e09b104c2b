namespace FreeCell.Platform;

/// <summary>A picture file. The toolkit knows only its size; the backend loads the pixels from <see cref="FilePath"/>.</summary>
public sealed class Texture
{
    public string FilePath { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    /// <summary>Whatever the backend keeps for this texture (its GPU copy).</summary>
    public object? BackendHandle { get; set; }

    public Texture(string filePath, int pixelWidth, int pixelHeight)
    {
        FilePath = filePath;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
    }
}

/// <summary>A named region of a texture with its size in canvas units and optional nine-slice insets.</summary>
public sealed class Sprite
{
    /// <summary>Sprites are stored at this many pixels per canvas unit.</summary>
    public const float PixelsPerUnit = 2f;

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, y down.</summary>
    public RectF Rect { get; }
    /// <summary>Nine-slice insets in pixels: left, bottom, right, top; all zero for a plain sprite.</summary>
    public (float Left, float Bottom, float Right, float Top) Border { get; }
    public bool HasBorder => Border.Left + Border.Bottom + Border.Right + Border.Top > 0;
    /// <summary>The sprite's own size in canvas units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public Sprite(string name, Texture texture, RectF rect, (float, float, float, float) border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
    }

    public override string ToString() => Name;
}

/// <summary>A sound loaded by path; the backend decodes the WAV file itself.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public string FilePath { get; }
    public object? BackendHandle { get; set; }

    public AudioClip(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public override string ToString() => Name;
}

/// <summary>A text resource.</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }

    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }
}
