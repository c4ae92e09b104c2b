/*
 * Checks the window placement in three stages: reading and writing its text form, fitting a
 * remembered placement to the present monitors, and turning the window between portrait and
 * landscape. The tests are plain calculations on whole pixels and need no host. Two monitors side
 * by side serve as the desktop, the right one smaller and starting at x 1920.
 */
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
        // Turned at equal area this becomes about 1040x585; around its centre near x 302 the left
        // edge would be at about -218, so the window must also be moved in.
        var tall = new WindowPlacement(10, 0, 585, 1040, false);
        var turned = WindowShapes.Turned(tall, 16, 9, Monitor);
        Assert.True(turned.Width <= Monitor.Width * 0.9 + 1 && turned.Height <= Monitor.Height * 0.9 + 1, turned.ToString());
        Assert.True(turned.X >= 0 && turned.Y >= 0 && turned.X + turned.Width <= Monitor.Width && turned.Y + turned.Height <= Monitor.Height, turned.ToString());
    }
}
