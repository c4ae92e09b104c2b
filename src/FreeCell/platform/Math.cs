/*
 * Supplies the small value types behind layout, tinting and clipping, plus the step that carries
 * local points through a matrix for drawing. Operators and methods return new values and leave
 * their operands alone, so there is no shared mutable state and no required call order. Being
 * structs, they are copied on assignment: to change one component of a size held by a property,
 * assign a whole new value, as InputField does for its highlight. Arithmetic is plain float
 * arithmetic without clamping, except that an intersection's width and height stop at zero.
 */
using System.Globalization;
using System.Numerics;

namespace FreeCell.Platform;

/// <summary>A point or size in canvas units (y grows upwards). Fields are lower case so stored records read "x", "y", "z".</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z = 0) { this.x = x; this.y = y; this.z = z; }

    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float k) => new(a.x * k, a.y * k, a.z * k);
    public static Vector3 operator *(float k, Vector3 a) => new(a.x * k, a.y * k, a.z * k);
    /// <summary>
    /// Division by zero does not throw: components become infinite, or NaN for 0/0, and spread
    /// through later arithmetic.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float k) => new(a.x / k, a.y / k, a.z / k);
    /// <summary>
    /// Compares exactly, with no tolerance, so results reached by different roundings can differ; a
    /// NaN component makes a value unequal even to itself.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// t is not clamped: going from x = 10 to x = 20, t = 0.5 gives 15 and t = 1.5 overshoots to
    /// 25.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);

    public readonly bool Equals(Vector3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    /// <summary>
    /// The invariant culture keeps the decimal point a dot, so it cannot be confused with the
    /// separating commas.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z})");
}

/// <summary>A two-component value: anchors, pivots, sizes, pixel points.</summary>
public struct Vector2 : IEquatable<Vector2>
{
    public float x;
    public float y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static readonly Vector2 zero = new(0, 0);
    public static readonly Vector2 one = new(1, 1);
    public static readonly Vector2 half = new(0.5f, 0.5f);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator *(Vector2 a, float k) => new(a.x * k, a.y * k);
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public readonly bool Equals(Vector2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");

    /// <summary>
    /// The full name is needed because plain Vector2 means the struct declared here, which takes
    /// precedence over the imported one.
    /// </summary>
    internal readonly System.Numerics.Vector2 ToNumerics() => new(x, y);
    internal static Vector2 From(System.Numerics.Vector2 v) => new(v.X, v.Y);
}

/// <summary>A colour with components 0..1; multiplies a picture, its alpha fades it.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>From 0..255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Alpha is blended like the other channels, so white to clear at t = 0.5 gives 0.5 in all four
    /// and darkens as it fades; WithAlpha keeps the colour.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    /// <summary>
    /// Tints combine per channel: white changes nothing, and alphas of 0.5 and 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Graphic.Color relies on this to skip touching the scene when the same colour is set again.
    /// </summary>
    public static bool operator ==(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;
    public static bool operator !=(Color a, Color b) => !(a == b);

    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}

/// <summary>An axis-aligned rectangle; for pixel rectangles y grows downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// All four edges count as inside, so neighbours spanning 0..10 and 10..20 both contain 10.
    /// </summary>
    public bool Contains(float px, float py) => px >= X && py >= Y && px <= X + Width && py <= Y + Height;
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + Width, o.X + o.Width), y1 = MathF.Min(Y + Height, o.Y + o.Height);
        // Without the floor at zero, disjoint spans would give a negative width: 0..10 and 15..20
        // yield x0 = 15, x1 = 10, hence width 0 at X = 15.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

internal static class MatrixExt
{
    /// <summary>
    /// Applies the translation as well, giving x * M11 + y * M21 + M31 for the new x, so it suits
    /// points rather than directions.
    /// </summary>
    public static System.Numerics.Vector2 Apply(this Matrix3x2 m, float x, float y) => System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x, y), m);
}
