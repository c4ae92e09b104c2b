using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>The language chosen in the settings: every text at once, the title too, kept under its own key for the next start.</summary>
[Collection("Process")]
public sealed class LanguageChoiceTests
{
    private static SettingPanel OpenSettings(HeadlessHost host)
    {
        var (x, y) = host.ScreenPointOf(host.Find("BtnSetting")!);
        host.Tap(x, y);
        host.Run(0.5f);
        return host.Find("SettingPanel")!.GetComponent<SettingPanel>()!;
    }

    private static void Tap(HeadlessHost host, string name)
    {
        var (x, y) = host.ScreenPointOf(host.Find(name)!);
        host.Tap(x, y);
        host.Run(0.2f);
    }

    /// <summary>Texts on the table and in the open dialog, and the window's title.</summary>
    private static string[] Shown(HeadlessHost host) =>
    [
        host.Find("SettingPanel")!.Find("PanelTransform/Header/Title")!.GetComponent<Label>()!.Text,
        host.Find("BtnSetting")!.Find("Text")!.GetComponent<Label>()!.Text,
        host.Find("ScoreTextCaption")!.GetComponent<Label>()!.Text,
        host.Find("LanguageRow")!.Find("Caption")!.GetComponent<Label>()!.Text,
    ];

    [Fact]
    public void Choosing_a_language_puts_every_text_and_the_title_in_it_at_once_and_the_next_start_keeps_it()
    {
        var p = PanelHost.Start();
        var host = p.Host;
        var panel = OpenSettings(host);
        Assert.Equal(new[] { "Settings", "Settings", "Score", "Language" }, Shown(host));
        Assert.Equal("btn_left_blue", panel.BtnLanguageSystem!.Node.GetComponent<Image>()!.Sprite!.Name);

        Tap(host, "BtnLanguageChinese");
        Assert.Equal("Chinese", LanguageService.Instance.Language);
        Assert.Equal(new[] { "设置", "设置", "得分", "语言" }, Shown(host));
        Assert.StartsWith("空当接龙", host.Title);
        Assert.Equal("btn_right_blue", panel.BtnLanguageChinese!.Node.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Chinese", Services.Prefs.GetString(LanguageChoice.PreferenceKey));

        // kept for the next start, whatever the system's language
        host.GoBackground();
        var next = HeadlessHost.Start(host.DataDirectory, 1080, 1920, seed: 3);
        next.Run(1f);
        Assert.Equal("Chinese", LanguageService.Instance.Language);
        Assert.Equal("设置", next.Find("BtnSetting")!.Find("Text")!.GetComponent<Label>()!.Text);

        // the system's language again: the key goes and the texts follow the system
        OpenSettings(next);
        Tap(next, "BtnLanguageSystem");
        Assert.Equal("English", LanguageService.Instance.Language);
        Assert.Equal(new[] { "Settings", "Settings", "Score", "Language" }, Shown(next));
        Assert.False(Services.Prefs.HasKey(LanguageChoice.PreferenceKey));
        Assert.DoesNotContain("空当接龙", next.Title);
    }
}
