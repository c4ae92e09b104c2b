using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

/// <summary>The window's remembered placement: its stored form, bringing it back onto the monitors there are, turning it.</summary>
public sealed class WindowPlacementTests
{
    private static readonly ScreenArea Monitor = new(0, 0, 1920, 1040);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1000);

    /// <summary>
    /// The text is x, y, width, height and a 0 or 1 flag. Negative positions are valid, but a
    /// missing field, another flag, a size out of range, an exponent or a space makes the whole
    /// text invalid.
    /// </summary>
    [Theory]
    [InlineData("101,170,500,800,0", 101, 170, 500, 800, false)]
    [InlineData("-1200,40,900,560,1", -1200, 40, 900, 560, true)]
    [InlineData("", 0, 0, 0, 0, false)]
    [InlineData("101,170,500,800", 0, 0, 0, 0, false)]
    [InlineData("101,170,500,800,2", 0, 0, 0, 0, false)]
    [InlineData("101,170,50,800,0", 0, 0, 0, 0, false)]
    [InlineData("1e3,170,500,800,0", 0, 0, 0, 0, false)]
    [InlineData("101,170,500,99999,0", 0, 0, 0, 0, false)]
    [InlineData("101, 170,500,800,0", 0, 0, 0, 0, false)]
    public void The_stored_form_reads_back_and_anything_damaged_is_no_placement(string text, int x, int y, int w, int h, bool full)
    {
        var p = WindowPlacement.Parse(text);
        // A width of 0 in the data marks the rows that must be refused.
        if (w == 0)
        {
            Assert.Null(p);
            return;
        }
        Assert.Equal(new WindowPlacement(x, y, w, h, full), p);
        Assert.Equal(text, p!.Value.ToString());
    }

    /// <summary>
    /// The centre picks the monitor: 1700 + 500 / 2 = 1950 lies on the right one, so x moves to
    /// 1920. A height of 1900 shrinks to 1000, and the width by the same factor to 526.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement?> Restores => new()
    {
        // as it was left
        { new(101, 170, 500, 800, false), new(101, 170, 500, 800, false) },
        // on the second monitor
        { new(2000, 100, 900, 560, true), new(2000, 100, 900, 560, true) },
        // hanging over the edge: moved wholly onto the monitor
        { new(1700, 100, 500, 800, false), new(1920, 100, 500, 800, false) },
        // larger than its monitor now: shrunk to it, keeping its shape
        { new(2100, 0, 1000, 1900, false), new(2100, 0, 526, 1000, false) },
        // its monitor is gone: nothing to bring back
        { new(4000, 100, 500, 800, false), null },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_placement_comes_back_on_the_monitor_that_holds_its_centre(WindowPlacement left, WindowPlacement? back)
    {
        Assert.Equal(back, left.OnScreens(new[] { Monitor, Right }));
    }

    [Theory]
    [InlineData(500, 800, 16, 9)]
    [InlineData(800, 450, 9, 16)]
    [InlineData(700, 700, 16, 9)]
    public void Turned_to_the_other_orientation_a_window_keeps_about_its_area_and_its_centre(int w, int h, int toW, int toH)
    {
        var now = new WindowPlacement(600, 200, w, h, false);
        // 500x800 has an area of 400000, which at 16:9 is about 843x474 around the same centre,
        // 850, 600. The tolerances below leave room for rounding to whole pixels.
        var turned = WindowShapes.Turned(now, toW, toH, Monitor);
        Assert.Equal(toW > toH, turned.Landscape);
        Assert.InRange((double)turned.Width / turned.Height, (double)toW / toH * 0.99, (double)toW / toH * 1.01);
        Assert.InRange((double)turned.Width * turned.Height, w * h * 0.98, w * h * 1.02);
        Assert.InRange(turned.X + turned.Width / 2, now.X + w / 2 - 2, now.X + w / 2 + 2);
        Assert.InRange(turned.Y + turned.Height / 2, now.Y + h / 2 - 2, now.Y + h / 2 + 2);
    }

    [Fact]
    public void A_turn_never_makes_the_window_larger_than_most_of_its_monitor_nor_puts_it_off_it()
    {
        var tall = new WindowPlacement(10, 0, 585, 1040, false);
        var turned = WindowShapes.Turned(tall, 16, 9, Monitor);
        Assert.True(turned.Width <= Monitor.Width * 0.9 + 1 && turned.Height <= Monitor.Height * 0.9 + 1, turned.ToString());
        Assert.True(turned.X >= 0 && turned.Y >= 0 && turned.X + turned.Width <= Monitor.Width && turned.Y + turned.Height <= Monitor.Height, turned.ToString());
    }
    [Theory]
    // a landscape monitor gets a landscape window of two thirds of its width, centred
    [InlineData(0, 0, 1920, 1080, 320, 180, 1280, 720)]
    [InlineData(0, 0, 1920, 1200, 320, 240, 1280, 720)]
    [InlineData(0, 0, 3840, 2160, 640, 360, 2560, 1440)]
    // a small one: at least 1024 wide where it fits, else as large as 90 % of its height allows
    [InlineData(0, 0, 1366, 768, 171, 96, 1024, 576)]
    [InlineData(0, 0, 1024, 600, 32, 30, 960, 540)]
    // a monitor's usable area that starts below a panel, or a second monitor to the left
    [InlineData(-1920, 32, 1920, 1048, -1600, 196, 1280, 720)]
    // a portrait or square monitor gets the portrait window
    [InlineData(0, 0, 1080, 1920, 54, 96, 972, 1728)]
    [InlineData(0, 0, 1000, 1000, 247, 50, 506, 900)]
    public void A_first_window_takes_the_shape_of_its_monitor_sized_to_it_and_centred(int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        var area = new ScreenArea(ax, ay, aw, ah);
        var first = WindowShapes.FirstWindow(area);
        Assert.Equal(new WindowPlacement(x, y, w, h, false), first);
        Assert.Equal(area.Landscape, first.Landscape);
    }

    [Theory]
    // a title bar 20 high above a window placed at the top: moved down so the bar is on the screen
    [InlineData(640, 0, 1280, 720, 1, 20, 1, 1, 639, 20, 1280, 720)]
    // past the right edge (a window widened where it stood): moved back
    [InlineData(656, 54, 1280, 720, 0, 0, 0, 0, 640, 54, 1280, 720)]
    // taller than the monitor less its frame: shrunk, keeping its shape
    [InlineData(0, 0, 608, 1080, 0, 30, 0, 0, 0, 30, 591, 1050)]
    // wholly on the screen with its frame: left as it is
    [InlineData(100, 100, 800, 600, 2, 24, 2, 2, 100, 100, 800, 600)]
    public void A_window_starts_wholly_on_its_monitor_frame_included(int x, int y, int w, int h, int left, int top, int right, int bottom,
        int tx, int ty, int tw, int th)
    {
        var area = new ScreenArea(0, 0, 1920, 1080).Inset(left, top, right, bottom);
        Assert.Equal(new WindowPlacement(tx, ty, tw, th, false), WindowShapes.OnArea(new WindowPlacement(x, y, w, h, false), area));
    }
}
