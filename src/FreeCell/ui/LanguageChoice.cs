using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The player's choice of language in the settings: the system's (the default, as the texts always chose),
/// English or Chinese. Kept under a preference key of its own; a choice takes effect at once: every text
/// on screen, the table's and the open dialogs', and the window's title, in the language chosen.
/// </summary>
public static class LanguageChoice
{
    public const string PreferenceKey = Settings.LanguageKey;
    /// <summary>The stored values: none (the system's language), or a language name of the configuration.</summary>
    public const string System = Settings.SystemLanguage, English = Settings.English, Chinese = Settings.Chinese;

    private sealed class Watchers { public Action? Changed; }

    private static readonly SessionValue<Watchers> Run = new(() => new Watchers());

    /// <summary>Raised after the texts changed language, for texts the code writes itself (watchers of this run).</summary>
    public static event Action? Changed
    {
        add => Run.Value!.Changed += value;
        remove => Run.Value!.Changed -= value;
    }

    /// <summary>The stored choice (<see cref="Settings.Language"/>); anything but the two language names is the system's language.</summary>
    public static string Stored => Services.PrefsOrNull != null ? Settings.Current.Language.Value : System;

    /// <summary>Stores the choice and puts every text in its language.</summary>
    public static void Choose(string choice)
    {
        if (choice is not (English or Chinese)) choice = System;
        if (Services.PrefsOrNull != null) Settings.Current.Choose(Settings.Current.Language, choice);
        var texts = LanguageService.Instance;
        string language = texts.ChosenLanguage();
        Log.Info("language chosen: " + (choice == System ? "the system's (" + language + ")" : language));
        if (texts.Language == language) return;
        texts.Language = language;
        Relabel();
    }

    /// <summary>Every fixed caption of every canvas again from the texts, then the texts the code writes.</summary>
    private static void Relabel()
    {
        var engine = Engine.Current;
        if (engine != null)
            foreach (var canvas in engine.Canvases.ToArray())
                foreach (var text in canvas.Node.GetComponentsInChildren<LanguageText>().ToArray())
                    text.Apply();
        Run.Value!.Changed?.Invoke();
        engine?.Scenes.Active.Touch();
    }
}
