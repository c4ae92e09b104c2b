using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
namespace FreeCell.Tests.Window;

/// <summary>
/// Where the table's places lie in the window, in X pixels, worked out from the table layout as the
/// game lays it out: the canvas fits the reference resolution (720 × 1280 portrait, 1280 × 720 landscape)
/// inside the window, its origin at the window's centre, y up; the table space's origin lies 640 units
/// below the canvas's top edge (700 on a long portrait screen).
/// </summary>
public readonly record struct TablePoints(int Width, int Height)
{
    public bool Landscape => Width > Height;

    /// <summary>The longer side over the shorter one, above 1.9: a long screen.</summary>
    public bool Long => (float)Math.Max(Width, Height) / Math.Min(Width, Height) > 1.9f;

    /// <summary>Window pixels per canvas unit.</summary>
    public double Scale => Landscape ? Math.Min(Width / 1280.0, Height / 720.0) : Math.Min(Width / 720.0, Height / 1280.0);

    private double MiddleOffset => !Landscape && Long ? 700 : 640;

    /// <summary>A point of the table space in window pixels.</summary>
    public (int X, int Y) Table(double x, double y) =>
        ((int)Math.Round(Width / 2.0 + Scale * x), (int)Math.Round(Scale * (MiddleOffset - y)));

    /// <summary>A point of the canvas (origin at the window's centre, y up) in window pixels.</summary>
    public (int X, int Y) Canvas(double x, double y) =>
        ((int)Math.Round(Width / 2.0 + Scale * x), (int)Math.Round(Height / 2.0 - Scale * y));

    public double ColumnX(int column) => Landscape ? 110 * column - 385 : GamePlay.PortraitIntervalX * column - Config.PortraitDealLeftX;
    public double ColumnY => Landscape ? 530 : 360;

    /// <summary>The centre of card index k (0 the deepest) of a tableau column at full spacing.</summary>
    public (int X, int Y) Card(int column, int k) => Table(ColumnX(column), ColumnY - 40 * k);

    /// <summary>The centre of free cell i (0 to 3).</summary>
    public (int X, int Y) FreeCell(int i) => Landscape ? Table(-580, 550 - 150 * i) : Table(85 * i - Config.PortraitDealLeftX, Config.PortraitCollectY);

    /// <summary>The centre of foundation i (0 to 3).</summary>
    public (int X, int Y) Foundation(int i) => Landscape ? Table(580, 550 - 150 * i) : Table(85 * i + 56, Config.PortraitCollectY);

    /// <summary>A point of bare table, below the columns (of up to ten cards) and above the bottom bar.</summary>
    public (int X, int Y) BareTable => Landscape ? Table(0, 160) : Table(0, -250);
}
