using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The help's "How to play FreeCell" page: reached from the list of keys, in the language of the texts, and back again.</summary>
[Collection("Process")]
public sealed class HowToPlayTests
{
    [Theory]
    [InlineData("English", "How to play FreeCell", "Goal")]
    [InlineData("Chinese", "空当接龙玩法", "目标")]
    public void The_rules_page_opens_from_the_keys_in_the_language_of_the_texts_and_the_back_key_returns(string language, string title, string firstHead)
    {
        var p = PanelHost.Start();
        LanguageService.Instance.Language = language;
        p.Host.Keys("F1");
        p.Host.Run(0.5f);
        p.Tap("RulesButton");
        p.Host.Run(0.5f);
        var rules = p.Find("HowToPlayPanel");
        Assert.Equal(title, rules.Find("PanelTransform/Header/Title")!.GetComponent<Label>()!.Text);
        var card = rules.Find("PanelTransform")!;
        Assert.Equal(firstHead, card.Find("Head0")!.GetComponent<Label>()!.Text);
        for (int i = 0; i < HowToPlayPanel.Sections.Length; i++)
        {
            // each section's text comes from the texts file (never the key, never empty)
            string text = card.Find("Text" + i)!.GetComponent<Label>()!.Text;
            Assert.Equal(PanelHost.Text(HowToPlayPanel.Sections[i].TextKey), text);
            Assert.True(text.Length > 20, text);
        }
        p.BackKey();
        p.Host.Run(0.5f);
        Assert.False(p.OnStack(HowToPlayPanel.BackKeyName));
        Assert.True(p.OnStack(KeysPanel.BackKeyName));
    }
}
