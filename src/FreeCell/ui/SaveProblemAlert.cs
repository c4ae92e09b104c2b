using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The alert that tells the player, once, that progress cannot be saved.</summary>
public static class SaveProblemAlert
{
    /// <summary>The alert's text: that progress cannot be saved, why, and where the game tried.</summary>
    public static string Text(SaveProblems.Reason reason)
    {
        var texts = LanguageService.Instance;
        string text = texts.GetFromFileWithourArgs("UI", "Alert." + AlertPanelDesc.SaveFailed)
            + "\n" + texts.GetFromFileWithourArgs("UI", "Alert.SaveFailed" + reason);
        string? folder = Engine.Current?.Options.DataDirectory;
        return string.IsNullOrEmpty(folder) ? text : text + "\n" + folder;
    }
}
