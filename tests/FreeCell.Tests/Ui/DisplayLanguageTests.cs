using System.Globalization;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>
/// The system's language, as the desktop reads it (on Windows the display language), chooses the shipped
/// texts: the simplified script's regions get the Chinese texts, the traditional script's the default.
/// </summary>
[Collection("Process")]
public sealed class DisplayLanguageTests : IDisposable
{
    private readonly UiFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData("zh-CN", "Chinese", "Chinese")]
    [InlineData("zh-SG", "Chinese", "Chinese")]
    [InlineData("zh-Hans", "Chinese", "Chinese")]
    [InlineData("zh-TW", "ChineseTraditional", "English")]
    [InlineData("zh-HK", "ChineseTraditional", "English")]
    [InlineData("zh-MO", "ChineseTraditional", "English")]
    [InlineData("zh-Hant", "ChineseTraditional", "English")]
    [InlineData("en-GB", "English", "English")]
    [InlineData("pt-BR", "Portuguese", "English")]
    [InlineData("", "English", "English")]
    public void The_display_language_picks_the_texts(string culture, string named, string texts)
    {
        string name = LanguageNames.Of(CultureInfo.GetCultureInfo(culture));
        Assert.Equal(named, name);

        _fx.SystemLanguageName = name;
        _fx.File("LocalizationConfig.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LocalizationConfig.json")))
           .File("Localization/English/UI.json", "{}")
           .File("Localization/Chinese/UI.json", "{}")
           .Boot();
        Assert.Equal(texts, LanguageService.Instance.Language);
    }
}
