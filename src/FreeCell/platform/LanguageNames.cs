using System.Globalization;

namespace FreeCell.Platform;

/// <summary>
/// A system culture named as the game's texts are chosen by: the language's English name ("English",
/// "Portuguese" for pt-BR), with the two Chinese scripts told apart ("Chinese" for zh-CN and zh-SG,
/// "ChineseTraditional" for zh-TW, zh-HK and zh-MO).
/// </summary>
public static class LanguageNames
{
    public static string Of(CultureInfo culture)
    {
        string code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return IsTraditionalScript(culture) ? "ChineseTraditional" : "Chinese";
        if (string.IsNullOrEmpty(culture.Name) || code == "iv") return "English";
        try
        {
            // "Portuguese (Brazil)" is "Portuguese": the neutral culture names the language alone.
            var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
            string name = string.IsNullOrEmpty(neutral.Name) ? culture.EnglishName : neutral.EnglishName;
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            return paren > 0 ? name[..paren] : name;
        }
        catch (CultureNotFoundException)
        {
            return "English";
        }
    }

    /// <summary>zh-Hant, and the regions that write it (Taiwan, Hong Kong, Macao), use the traditional script.</summary>
    private static bool IsTraditionalScript(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.Name.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-CHT", StringComparison.OrdinalIgnoreCase)) return true;
            if (c.Name.Equals("zh-Hans", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-CHS", StringComparison.OrdinalIgnoreCase)) return false;
        }
        string name = culture.Name;
        return name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
    }
}
