/*
 * Moves a headless pointer over the bar's buttons, lets the host's time run and reads the text of
 * the tooltip that BarTooltips shows. Moving the pointer spends no time by itself, so each test
 * calls Run after Hover before it expects a text. The first test checks wording, delay and place
 * for each listed button, the second what takes a tooltip away.
 */
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Tests.Table;

/// <summary>Resting the pointer on a table button shows, after a moment, what it does and its key.</summary>
[Collection("Process")]
public sealed class TooltipTests
{
    private static BarTooltips Tips(TableHost t) => t.Game.Node.GetComponent<BarTooltips>()!;

    /// <summary>
    /// Null when no tooltip is up, which is how the tests ask for its absence.
    /// </summary>
    private static string? Shown(TableHost t) => Tips(t).Shown?.GetComponentInChildren<Label>()?.Text;

    private static void Hover(TableHost t, string button)
    {
        var (x, y) = TableHost.ScreenCentreOf(t.Game.UiParneTransform.Find("Bottom/" + button)!);
        t.Host.PointerMove(x, y);
    }

    public static TheoryData<string, string, int, int> Buttons => new()
    {
        { "BtnUndo", "Undo (Ctrl+Z)", 720, 1280 },
        { RedoButton.NodeName, "Redo (Ctrl+Y)", 720, 1280 },
        { "BtnStart", "New Game (F2)", 1280, 720 },
        { "BtnHint", "Hint (H)", 1280, 720 },
        { "BtnDaily", "Daily Challenge (Ctrl+D)", 720, 1280 },
        { "BtnSetting", "Settings", 720, 1280 },
        { "BtnStatic", "Statistics", 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_rested_on_names_itself_and_its_key_above_it_on_the_screen(string button, string text, int width, int height)
    {
        var t = TableHost.Start(width, height);
        t.Deal(5);
        Hover(t, button);
        // Half the delay must show nothing; the full delay run next brings the rest to one and a
        // half, safely past the threshold.
        t.Host.Run(BarTooltips.Delay * 0.5f);
        Assert.Null(Shown(t));
        t.Host.Run(BarTooltips.Delay);
        Assert.Equal(text, Shown(t));

        var tip = Tips(t).Shown!;
        var (tx, ty) = TableHost.ScreenCentreOf(tip);
        var (bx, by) = TableHost.ScreenCentreOf(t.Game.UiParneTransform.Find("Bottom/" + button)!);
        // Screen y grows downwards, so the higher of the two has the smaller y.
        Assert.True(ty < by, "the tooltip stands above its button");
        var r = tip.LocalRect;
        // The rectangle is in canvas units while the centre is in screen pixels, hence the
        // scaling. A tooltip 200 pixels wide centred at x = 60 would start at -40 and fail the
        // range check below.
        float halfWidth = r.Width / 2 * t.PixelsPerUnit;
        Assert.InRange(tx - halfWidth, 0, width);
        Assert.InRange(tx + halfWidth, 0, width);
    }

    [Fact]
    public void Moving_off_pressing_or_a_dialog_over_the_table_takes_the_tooltip_away()
    {
        var t = TableHost.Start(720, 1280);
        t.Deal(5);
        Hover(t, "BtnHint");
        t.Host.Run(1);
        Assert.NotNull(Shown(t));
        t.Host.PointerMove(360, 500);
        // No time runs between the move and this check, so the tooltip has to go with the move
        // itself, not on a later frame.
        Assert.Null(Shown(t));

        // from one button to the next: the next waits its own moment
        Hover(t, "BtnHint");
        t.Host.Run(1);
        Hover(t, "BtnUndo");
        Assert.Null(Shown(t));
        t.Host.Run(1);
        Assert.Equal("Undo (Ctrl+Z)", Shown(t));

        // a press takes it away, and the button pressed shows it again only once the pointer left it and came back
        var (hx, hy) = TableHost.ScreenCentreOf(t.Game.UiParneTransform.Find("Bottom/BtnHint")!);
        t.Host.PointerMove(hx, hy);
        t.Host.Run(1);
        t.Host.Tap(hx, hy);
        Assert.Null(Shown(t));
        // One second was enough to show this tooltip before the tap, so two without it mean that
        // resting on a pressed button does not start the wait again.
        t.Host.Run(2);
        Assert.Null(Shown(t));
        t.Host.PointerMove(hx, hy - 300);
        t.Host.PointerMove(hx, hy);
        t.Host.Run(1);
        Assert.Equal("Hint (H)", Shown(t));

        var (x, y) = TableHost.ScreenCentreOf(t.Game.UiParneTransform.Find("Bottom/BtnSetting")!);
        t.Host.PointerMove(x, y);
        t.Host.Run(1);
        t.Host.Tap(x, y);
        Assert.Null(Shown(t));
        // the settings dialog now covers the button: resting there shows nothing
        t.Host.Run(2);
        Assert.Null(Shown(t));
    }
}
