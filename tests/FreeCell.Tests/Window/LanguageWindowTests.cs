using FreeCell.Platform;
namespace FreeCell.Tests.Window;

/// <summary>The desktop tells the two Chinese scripts apart: a traditional-script system is not given the simplified texts.</summary>
[Collection("Window")]
public sealed class LanguageWindowTests
{
    [WindowFact]
    public void A_traditional_chinese_system_gets_the_default_texts_and_a_simplified_one_the_chinese()
    {
        foreach (var (locale, texts) in new[] { ("zh_TW.UTF-8", "English"), ("zh_HK.UTF-8", "English"), ("zh_CN.UTF-8", "Chinese") })
        {
            using var game = GameWindow.Start(environment: new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale });
            string line = game.WaitForLine(l => l.StartsWith("texts: ", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
            Assert.Equal("texts: " + texts, line);
        }
    }
}
