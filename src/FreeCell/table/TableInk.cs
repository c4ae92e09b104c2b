using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>
/// The ink of the texts that stand on the table itself (the score, moves and time with their captions, the
/// solver's line, the hint line, and the bar buttons' captions where no bar lies under them): dark on the
/// light tinted backgrounds, white on the pictures; on the blue tint, whose light middle fades to darker
/// edges, white at the top and bottom edges and dark in the middle. So each reads at 4.5:1 or better
/// against what lies behind it (measured on screenshots: bench/contrast/measure.py). A greyed button's
/// caption keeps its grey.
/// </summary>
public sealed class TableInk : Component
{
    /// <summary>The dark ink of the light backgrounds.</summary>
    public static readonly Color Dark = Color.FromBytes(10, 16, 14);

    /// <summary>Where on the table a text stands: the strip at the top, the middle, the bottom edge.</summary>
    public enum Band { Top, Middle, Bottom }

    /// <summary>Whether a text in this band of this background takes the dark ink.</summary>
    public static bool DarkInk(int background, Band band) => background switch
    {
        0 or 2 or 3 => true, // the green, yellow and cyan tints
        1 => band == Band.Middle, // the blue tint: light only in its middle
        _ => false, // the pictures
    };

    private static readonly string[] Stats = { "ScoreText", "StepText", "TimeText" };
    private static readonly string[] BarButtons = { "BtnSetting", "BtnStatic", "BtnDaily", "BtnStart", "BtnHint", "BtnUndo", RedoButton.NodeName };

    private static Color Ink(int background, Band band, bool soft) =>
        DarkInk(background, band) ? Dark : soft && background > 3 ? new Color(1, 1, 1, 0.9f) : Color.white;

    // the labels, found once (a frame costs no look-ups)
    private Label?[]? _values, _captions, _barCaptions;
    private Button?[]? _barButtons;
    private Label? _solverLine;

    private void Find(GamePlay table)
    {
        var root = table.UiParneTransform;
        _values = Stats.Select(n => root.Find("Top/" + n)?.GetComponent<Label>()).ToArray();
        _captions = Stats.Select(n => root.Find("Top/" + n + "Caption")?.GetComponent<Label>()).ToArray();
        var buttons = BarButtons.Select(n => root.Find("Bottom/" + n)).ToArray();
        _barButtons = buttons.Select(b => b?.GetComponent<Button>()).ToArray();
        _barCaptions = buttons.Select(b => b != null && b.Children.Count > 0 ? b.GetChild(0).GetComponent<Label>() : null).ToArray();
        _solverLine = root.Find("SolverStatusBand/SolverStatus/Text")?.GetComponent<Label>();
    }

    protected internal override void Update(float dt)
    {
        var table = GamePlay.Instance;
        if (table == null || table.IsDestroyed) return;
        if (_values == null || _solverLine == null || _solverLine.IsDestroyed) Find(table);
        int background = PermanentData.Instance.BackGroundIndex;
        for (int i = 0; i < Stats.Length; i++)
        {
            Set(_values![i], Ink(background, Band.Top, false));
            Set(_captions![i], Ink(background, Band.Top, true));
        }
        // the solver's and the hint's lines stand in the middle of the landscape table, near the bottom of the portrait one
        var lines = GamePlay.Landscape ? Band.Middle : Band.Bottom;
        Set(_solverLine, Ink(background, lines, true));
        Set(table.HintText, Ink(background, lines, false));
        // in portrait the buttons stand on the dark bar, where white reads best
        Color bar = GamePlay.Landscape ? Ink(background, Band.Bottom, false) : Color.white;
        for (int i = 0; i < BarButtons.Length; i++)
            if (_barButtons![i] is { Interactable: true }) Set(_barCaptions![i], bar);
    }

    private static void Set(Label? label, Color color)
    {
        if (label != null && !label.IsDestroyed && label.Color != color) label.Color = color;
    }
}
