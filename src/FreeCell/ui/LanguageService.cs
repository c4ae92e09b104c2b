using System.Globalization;
using System.Text.Json;
using FreeCell.Platform;

namespace FreeCell.Ui;

/// <summary>
/// The localised texts of the current language, grouped by file ("UI") and looked up by key. Built on
/// first use from "LocalizationConfig" and the text assets under "Localization/" + language + "/".
/// </summary>
public sealed class LanguageService
{
    public const string ConfigPath = "LocalizationConfig";
    public const string FolderPath = "Localization/";
    public const string DefaultLanguage = "English";

    private static readonly SessionValue<LanguageService> Made = new();

    /// <summary>Group id → key → text, for the current language.</summary>
    public Dictionary<string, Dictionary<string, string>> StringsByFile { get; } = new(StringComparer.Ordinal);

    /// <summary>The languages known: "English" first, then every value of the configuration in order.</summary>
    public List<string> Languages { get; } = new();

    private string _language = DefaultLanguage;

    public static LanguageService Instance
    {
        get
        {
            if (Made.Peek is { } texts) return texts;
            // stored before loading, so a look-up made while loading cannot build a second service
            texts = new LanguageService();
            Made.Value = texts;
            texts.Load();
            return texts;
        }
    }

    private LanguageService() { }

    /// <summary>The current language; a name not in <see cref="Languages"/> selects English. Every write reloads the texts.</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (!HasLanguage(value))
            {
                Log.Error("Invalid Language " + value);
                value = DefaultLanguage;
            }
            _language = value;
            Log.Info("texts: " + value);
            LoadTexts(value);
        }
    }

    public bool HasLanguage(string name) => Languages.Contains(name, StringComparer.Ordinal);

    /// <summary>
    /// The text of <paramref name="key"/> in group <paramref name="groupId"/>, or <paramref name="fallback"/>
    /// when either is missing. With arguments the stored text is a composite format ({0}, {1}, …).
    /// </summary>
    public string GetFromFile(string groupId, string key, string fallback, params object?[]? args)
    {
        if (!StringsByFile.TryGetValue(groupId, out var group))
        {
            Log.Warning("Localization File Not Found : " + groupId);
            return fallback;
        }
        if (!group.TryGetValue(key, out var text))
        {
            Log.Warning("Localization Key Not Found : " + key);
            return fallback;
        }
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            // a text with a stray brace: show it as stored rather than nothing
            Log.Error("Localization Format Error : " + key);
            return text;
        }
    }

    /// <summary>The text with no real arguments: a missing text is empty and a {0} in it becomes empty.</summary>
    public string GetFromFileWithourArgs(string groupId, string key) => GetFromFile(groupId, key, "", "");

    private void Load()
    {
        Languages.Clear();
        Languages.Add(DefaultLanguage);
        _language = DefaultLanguage;
        string defaultLanguage = DefaultLanguage;

        var config = Engine.Current?.Resources.LoadText(ConfigPath);
        if (config != null)
        {
            try
            {
                using var doc = JsonDocument.Parse(config.Text);
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    string value = ValueText(member.Value);
                    Languages.Add(value);
                    if (member.Name == "Default") defaultLanguage = value;
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error("LocalizationConfig unreadable: " + e.Message);
            }
        }

        _defaultLanguage = defaultLanguage;
        Language = ChosenLanguage();
    }

    private string _defaultLanguage = DefaultLanguage;

    /// <summary>
    /// The language the texts take: the one chosen in the settings when the configuration has it, else the
    /// device's language when listed, else the configuration's default.
    /// </summary>
    public string ChosenLanguage()
    {
        string choice = LanguageChoice.Stored;
        if (choice.Length > 0 && HasLanguage(choice)) return choice;
        string device = CurrentLanguage.Language;
        return Languages.FirstOrDefault(l => l == device) ?? _defaultLanguage;
    }

    private void LoadTexts(string language)
    {
        StringsByFile.Clear();
        var resources = Engine.Current?.Resources;
        var assets = resources == null ? Array.Empty<string>() : TextAssetNames(resources.AssetsDirectory, FolderPath + language);
        if (assets.Length == 0)
        {
            Log.Error("Localization Files Not Found : " + language);
            return;
        }
        foreach (var name in assets)
        {
            var asset = resources!.LoadText(FolderPath + language + "/" + name);
            if (asset == null) continue;
            var group = new Dictionary<string, string>(StringComparer.Ordinal);
            StringsByFile[name] = group;
            try
            {
                using var doc = JsonDocument.Parse(asset.Text);
                foreach (var member in doc.RootElement.EnumerateObject())
                    group[member.Name] = ValueText(member.Value);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error($"Localization file {language}/{name} unreadable: {e.Message}");
            }
        }
    }

    /// <summary>The names (without extension) of the text assets in a resource folder, in name order.</summary>
    private static string[] TextAssetNames(string assetsDirectory, string folder)
    {
        var dir = Path.Combine(assetsDirectory, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir)
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
    }

    private static string ValueText(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
}
