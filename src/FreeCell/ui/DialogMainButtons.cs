using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The button each dialog opens with in focus: the one a player most likely wants, so Enter presses it at
/// once (Escape stays the back key). A choice that throws something away (resetting the statistics) is
/// never the one Enter takes; there the safe button is.
/// </summary>
public static class DialogMainButtons
{
    /// <summary>Dialog object name → its main button's name, best first (a dialog with two layouts names the button of each).</summary>
    private static readonly Dictionary<string, string[]> Main = new(StringComparer.Ordinal)
    {
        ["AlertPanel"] = new[] { "OkButton" },
        ["ChooseNumberPanel"] = new[] { "OkButton" },
        ["GameOverPanel"] = new[] { "NewGameButton" },
        ["KeysPanel"] = new[] { "CloseButton" },
        ["HowToPlayPanel"] = new[] { "CloseButton" },
        ["NewGamePanel"] = new[] { "NewGameButton" },
        ["QuitPanel"] = new[] { "QuitButton" },
        ["RateUsPanel"] = new[] { "RateButton" },
        ["ResetDataPanel"] = new[] { "CancelButton" },
        ["StatisticsPanel"] = new[] { "CloseButton" },
        ["WinPanel"] = new[] { "NewGameButton" },
        ["DailyChallengePanel"] = new[] { "PlayButton" },
        ["DailyChallengeWinPanel"] = new[] { "ContinueButton" },
        ["MonthPanel"] = new[] { "CloseButton" },
    };

    /// <summary>
    /// The main button among a dialog's working buttons (in reading order): the one named for it, else the
    /// first that is not the close button (a setting, a chooser's first item), else the first.
    /// </summary>
    public static Button? Of(Node dialog, IReadOnlyList<Button> buttons)
    {
        if (buttons.Count == 0) return null;
        if (Main.TryGetValue(dialog.Name, out var names))
            foreach (var name in names)
                foreach (var b in buttons)
                    if (b.Node.Name == name) return b;
        foreach (var b in buttons)
            if (b.Node.Name != "CloseButton") return b;
        return buttons[0];
    }
}
