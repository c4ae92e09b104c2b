using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;

namespace FreeCell.Tests.Table;

/// <summary>The table's own texts take an ink that reads on the chosen background (measured: bench/contrast/measure.py).</summary>
[Collection("Process")]
public sealed class TableInkTests
{
    private static Color ColorOf(TableHost t, string path) => t.Game.UiParneTransform.Find(path)!.GetComponent<Label>()!.Color;

    [Theory]
    // the light tints: dark ink everywhere off the bar
    [InlineData(2, 1280, 720, true, true, true)]
    [InlineData(0, 720, 1280, true, true, false)]
    // the blue tint: white at its darker top and bottom, dark in its light middle (landscape's solver line)
    [InlineData(1, 1280, 720, false, true, false)]
    [InlineData(1, 720, 1280, false, false, false)]
    // a picture: white
    [InlineData(6, 1280, 720, false, false, false)]
    public void Each_background_gives_the_table_texts_an_ink_that_reads_on_it(int background, int width, int height,
        bool darkTop, bool darkSolverLine, bool darkBarCaptions)
    {
        var t = TableHost.Start(width, height);
        t.Deal(3);
        PermanentData.Instance.BackGroundIndex = background;
        t.Host.Run(0.1f);
        Assert.Equal(darkTop ? TableInk.Dark : Color.white, ColorOf(t, "Top/ScoreText"));
        Assert.Equal(darkTop, ColorOf(t, "Top/ScoreTextCaption").r < 0.5f);
        Assert.Equal(darkSolverLine, ColorOf(t, "SolverStatusBand/SolverStatus/Text").r < 0.5f);
        Assert.Equal(darkBarCaptions, ColorOf(t, "Bottom/BtnHint/Text").r < 0.5f);
        // a greyed button keeps its grey caption
        var undo = t.Game.BtnUndo;
        Assert.False(undo.Interactable);
        Assert.Equal(undo.DisabledColor, ColorOf(t, "Bottom/BtnUndo/Text"));
    }
}
