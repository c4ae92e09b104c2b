using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The keyboard's focus outline: a bright band between two dark ones around a node's rectangle, so it
/// stands out on light and dark tables, pictures and both card faces alike. It never takes the pointer.
/// </summary>
internal static class FocusRing
{
    public const string NodeName = "KeyFocus";
    private static readonly Color Dark = Color.FromBytes(20, 24, 28);
    private static readonly Color Bright = Color.FromBytes(255, 214, 10);
    /// <summary>The bright band's width while speech is on.</summary>
    public const float ThickBand = 14;

    /// <summary>Puts the outline on target (drawn above its own children), margin units outside its edges; returns the outline's node.</summary>
    public static Node Attach(Node target, float margin = 6, float thickness = 5)
    {
        Remove(target);
        // while speech is on the outline is drawn thick enough to see at a glance (low vision)
        if (Settings.Current.Speech.Value) (margin, thickness) = (margin + 4, MathF.Max(thickness * 2.4f, ThickBand));
        var ring = new Node(NodeName, target).StretchOverParent();
        ring.SizeDelta = new Vector2(2 * margin, 2 * margin);
        // dark, bright, dark: one of the three always contrasts with what lies behind
        Bars(ring, "Outer", 0, 1.5f, Dark);
        Bars(ring, "Band", 1.5f, thickness, Bright);
        Bars(ring, "Inner", 1.5f + thickness, 1.5f, Dark);
        return ring;
    }

    public static void Remove(Node? target)
    {
        if (target == null || target.IsDestroyed) return;
        foreach (var child in target.Children.ToArray())
            if (child.Name == NodeName) child.Destroy();
    }

    /// <summary>Four bars of a frame, inset units inside the ring's edge, each width units wide.</summary>
    private static void Bars(Node ring, string name, float inset, float width, Color color)
    {
        Bar(ring, name + "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-2 * inset, width), new Vector3(0, -inset - width / 2), color);
        Bar(ring, name + "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-2 * inset, width), new Vector3(0, inset + width / 2), color);
        Bar(ring, name + "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, -2 * (inset + width)), new Vector3(inset + width / 2, 0), color);
        Bar(ring, name + "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(width, -2 * (inset + width)), new Vector3(-inset - width / 2, 0), color);
    }

    private static void Bar(Node ring, string name, Vector2 min, Vector2 max, Vector2 sizeDelta, Vector3 offset, Color color)
    {
        var bar = new Node(name, ring) { AnchorMin = min, AnchorMax = max, Pivot = Vector2.half, SizeDelta = sizeDelta, LocalPosition = offset };
        var image = bar.AddComponent<Image>();
        image.Sprite = ResourcesLoader.SpriteGet(PanelKit.Set, "white");
        image.Color = color;
        image.RaycastTarget = false;
    }
}
