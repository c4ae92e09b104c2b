using FreeCell.Rules;
namespace FreeCell.Table;

/// <summary>One line of the keys panel: the keys as the player presses them, and what they do.</summary>
public sealed record ShortcutLine(string Keys, string TextKey, string Action);

/// <summary>The game's keys, as the keys panel lists them (the handlers live in <see cref="TableShortcuts"/>).</summary>
public static class Shortcuts
{
    public static readonly ShortcutLine[] Lines =
    {
        new("← → Tab", "Keys.Move", "Move the focus from place to place"),
        new("1–8  Q W E R  U I O P", "Keys.Jump", "Go to a column, a cell, a foundation"),
        new("↑ ↓", "Keys.Grow", "Take more or fewer cards of the run"),
        new("Enter / Space", "Keys.Lift", "Pick up, then put down"),
        new("Esc", "Keys.Cancel", "Put the cards back (else: back)"),
        new("B", "Keys.Best", "Send the card to its best place"),
        new("Ctrl+Z", "Keys.Undo", "Undo"),
        new("Ctrl+Y", "Keys.Redo", "Redo"),
        new("H", "Keys.Hint", "Hint"),
        new("C", "Keys.Collect", "Collect cards to the foundations"),
        new("F2 / Ctrl+N", "Keys.NewGame", "New game"),
        new("Ctrl+R", "Keys.Replay", "Replay this deal"),
        new("Ctrl+D", "Keys.Daily", "Daily challenge"),
        new("F11", "Keys.FullScreen", "Full screen"),
        new("F1 / ?", "Keys.Help", "This list of keys"),
        new("Ctrl+Alt+S", "Keys.Speech", "Speech on or off"),
        new("T / F", "Keys.ReadTable", "Say the columns / cells"),
        new("M / D", "Keys.ReadStatus", "Say the score / the deal"),
        new("A", "Keys.Again", "Say that again"),
    };

    /// <summary>The line of the "show me" key, listed once a demonstration has registered it.</summary>
    public static readonly ShortcutLine ShowMe = new("S", "Keys.ShowMe", "Show me how to go on");

    /// <summary>The lines the keys panel shows now.</summary>
    public static IReadOnlyList<ShortcutLine> Current() =>
        TableShortcuts.ShowMe == null ? Lines : Lines.Append(ShowMe).ToArray();
}
