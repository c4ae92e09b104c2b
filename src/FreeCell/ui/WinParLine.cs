using System.Globalization;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// A win panel's line with the solver's par for the deal ("Solver: 86 moves"): empty while the search runs
/// (the panel never waits for it), filled when it is done; P asks for it when it was not looked for by itself.
/// </summary>
public sealed class WinParLine : Component
{
    public Label? Text;
    private int _deal = int.MinValue;
    private Node? _panel;

    /// <summary>Builds the line on a win panel's card.</summary>
    internal static WinParLine Build(Node card, float y)
    {
        var label = PanelKit.Text(card, "ParText", "", 26, PanelKit.SoftInk, width: 560, height: 34, y: y);
        var line = label.Node.AddComponent<WinParLine>();
        line.Text = label;
        return line;
    }

    /// <summary>The panel opened for a won deal: the line starts empty and follows that deal's search.</summary>
    public void Show(int deal, Node panel)
    {
        _deal = deal;
        _panel = panel;
        if (Text != null) Text.Text = "";
        Engine.Current?.Keys.Add(Key);
    }

    private bool Key(KeyPress key)
    {
        if (key.Key != "P" || key.Mods != KeyMods.None || _panel == null || PanelKeyboard.TopPanel() != _panel) return false;
        if (!key.Repeat) PanelLinks.Table?.BeginPar(_deal);
        return true;
    }

    protected internal override void Update(float dt)
    {
        if (Text == null || Text.Text.Length > 0 || PanelLinks.Table?.Par(_deal) is not { } look) return;
        if (!look.Done)
        {
            // the answer comes from another thread: look again soon, the loop may otherwise sleep
            Engine.Current?.WakeIn(0.05f);
            return;
        }
        if (look.Moves is { } moves) Text.Text = Line(moves);
    }

    /// <summary>"Solver: 86 moves".</summary>
    internal static string Line(int moves) => LanguageService.Instance.GetFromFile("UI", "WinPanel.Par", "Solver: {0} moves",
        moves.ToString(CultureInfo.InvariantCulture));

    protected internal override void OnDestroy() => Engine.Current?.Keys.Remove(Key);
}
