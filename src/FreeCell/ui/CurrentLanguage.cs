using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>The device's language, named in English the way the platform names it, with the two Chinese scripts told apart.</summary>
public static class CurrentLanguage
{
    private sealed class Cached { public string Name = ""; }

    private static readonly SessionValue<Cached> Run = new(() => new Cached());

    /// <summary>The cached name of this run; empty until first read.</summary>
    public static string language
    {
        get => Run.Value!.Name;
        set => Run.Value!.Name = value;
    }

    public static string Language
    {
        get
        {
            string system = SystemLanguage();
            if (string.IsNullOrEmpty(language)) language = system;
            if (IsSimplifiedChinese(system)) language = "Chinese";
            else if (IsTraditionalChinese(system)) language = "Traditional";
            return language;
        }
    }

    /// <summary>Whether the cached language is one of the Chinese scripts (read <see cref="Language"/> once first).</summary>
    public static bool IsChineseLanguage() => language is "Chinese" or "Traditional";

    private static string SystemLanguage()
    {
        try { return Engine.Current != null ? App.SystemLanguage ?? "" : ""; }
        catch (Exception e)
        {
            Log.Error("system language: " + e.Message);
            return "";
        }
    }

    // Platforms name plain "Chinese" for the simplified script; some name both scripts explicitly.
    private static bool IsSimplifiedChinese(string name) =>
        name is "Chinese" or "ChineseSimplified" or "Chinese (Simplified)" or "Chinese Simplified";

    private static bool IsTraditionalChinese(string name) =>
        name is "ChineseTraditional" or "Chinese (Traditional)" or "Chinese Traditional" or "Traditional";
}
