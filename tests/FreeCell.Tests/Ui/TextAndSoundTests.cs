/*
 * Checks localized texts and sound playback against a small assets folder written by each test.
 * xUnit creates a new instance of the class per test, so each test has its own fixture and
 * temporary folder, which Dispose deletes. A test first writes its files with WithTexts or File,
 * then calls Boot, and only then uses LanguageService or SoundManager, which work on process-wide
 * state. Results are read from returned texts, label captions, the fixture's log and its list of
 * played sounds.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

[Collection("Process")]
public sealed class TextAndSoundTests : IDisposable
{
    /// <summary>
    /// Neither language has Play.Time, UI.Play or No.Such.Key; the fallback tests rely on those
    /// gaps.
    /// </summary>
    private const string English = """{ "Play.HintDesc": "Hint {0} of {1}", "Play.Score": "Score: ", "Alert.DailyNetError": "No network {0}!" }""";
    private const string Chinese = """{ "Play.Score": "得分：" }""";

    private readonly UiFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Only writes files and returns the fixture; the caller must still call Boot, which starts the
    /// game on what the folder holds by then.
    /// </summary>
    private UiFixture WithTexts(string config) =>
        _fx.File("LocalizationConfig.json", config)
           .File("Localization/English/UI.json", English)
           .File("Localization/Chinese/UI.json", Chinese);

    [Fact]
    public void Arguments_fill_the_placeholders_and_a_look_up_without_arguments_keeps_the_braces()
    {
        WithTexts("""{ "a": "English", "Default": "English" }""").Boot();
        var texts = LanguageService.Instance;

        Assert.Equal("Hint 2 of 5", texts.GetFromFile("UI", "Play.HintDesc", "", 2, 5));
        Assert.Equal("Hint {0} of {1}", texts.GetFromFile("UI", "Play.HintDesc", ""));
        // Unlike GetFromFile, this look-up drops an unfilled {0}, leaving the space before the
        // exclamation mark.
        Assert.Equal("No network !", texts.GetFromFileWithourArgs("UI", "Alert.DailyNetError"));
    }

    [Fact]
    public void Missing_groups_and_keys_give_the_fallback_and_are_logged()
    {
        WithTexts("""{ "Default": "English" }""").Boot();
        var texts = LanguageService.Instance;

        Assert.Equal("", texts.GetFromFileWithourArgs("UI", "No.Such.Key"));
        Assert.Contains("[warning] Localization Key Not Found : No.Such.Key", _fx.Log);
        Assert.Equal("PLAY", texts.GetFromFile("UI", "UI.Play", "PLAY"));
        // Play.Score exists in the UI group, so the fallback here comes from the missing group,
        // not from the key.
        Assert.Equal("fallback", texts.GetFromFile("Other", "Play.Score", "fallback"));
        Assert.Contains("[warning] Localization File Not Found : Other", _fx.Log);
    }

    [Theory]
    // device language, configuration, expected language, expected score caption
    [InlineData("Chinese", """{ "e": "English", "c": "Chinese", "Default": "English" }""", "Chinese", "得分：")]
    [InlineData("ChineseSimplified", """{ "e": "English", "c": "Chinese", "Default": "English" }""", "Chinese", "得分：")]
    [InlineData("Chinese", """{ "e": "English", "Default": "English" }""", "English", "Score: ")]
    // a traditional-script system is "Traditional", which the shipped configuration does not list
    [InlineData("ChineseTraditional", """{ "e": "English", "c": "Chinese", "Default": "English" }""", "English", "Score: ")]
    [InlineData("German", """{ "c": "Chinese", "Default": "Chinese" }""", "Chinese", "得分：")]
    [InlineData("German", """{ "c": "Chinese" }""", "English", "Score: ")]
    public void The_language_follows_the_device_when_configured_else_the_default_else_English(
        string device, string config, string expected, string caption)
    {
        // Set before Boot, so the language choice made at start-up sees it.
        _fx.SystemLanguageName = device;
        WithTexts(config).Boot();

        Assert.Equal(expected, LanguageService.Instance.Language);
        // The caption shows that the chosen language's texts were loaded, not merely that its name
        // was stored.
        Assert.Equal(caption, LanguageService.Instance.GetFromFileWithourArgs("UI", "Play.Score"));
    }

    [Fact]
    public void An_unknown_language_selects_English_and_a_language_without_files_has_only_fallbacks()
    {
        WithTexts("""{ "e": "English", "f": "French", "Default": "English" }""").Boot();
        var texts = LanguageService.Instance;

        texts.Language = "Klingon";
        Assert.Contains("[error] Invalid Language Klingon", _fx.Log);
        Assert.Equal("English", texts.Language);
        Assert.Equal("Score: ", texts.GetFromFileWithourArgs("UI", "Play.Score"));

        // French is configured and so accepted, but has no folder. The English texts do not
        // linger: they contain Play.Score, yet the look-up returns "-".
        texts.Language = "French";
        Assert.Contains("[error] Localization Files Not Found : French", _fx.Log);
        Assert.Equal("-", texts.GetFromFile("UI", "Play.Score", "-"));
    }

    [Fact]
    public void A_template_caption_follows_the_language_and_stays_when_its_text_is_missing()
    {
        WithTexts("""{ "Default": "English" }""").Boot();
        var canvas = Canvas.Create("Captions", new Vector2(720, 1280));
        // The node joins the canvas last, so file, key and issetText are already set when it
        // becomes part of the tree.
        Label Caption(string key, string own, bool codeSetsIt = false)
        {
            var node = new Node(key, null);
            var label = node.AddComponent<Label>();
            label.Text = own;
            var text = node.AddComponent<LanguageText>();
            text.File = "UI";
            text.Key = key;
            text.issetText = codeSetsIt;
            node.SetParent(canvas, keepScreenPlace: false);
            return label;
        }

        Assert.Equal("Score: ", Caption("Play.Score", "SCORE").Text);
        Assert.Equal("TIME", Caption("Play.Time", "TIME").Text);
        Assert.Equal("mine", Caption("Play.Score", "mine", codeSetsIt: true).Text);
    }

    [Fact]
    public void With_sound_off_no_clip_is_loaded_and_with_it_on_clips_play_by_name()
    {
        // An empty file is enough, because the fixture's backend records the clip's name and plays
        // nothing.
        _fx.File("Sound/button.wav", "").File("LocalizationConfig.json", "{}").Boot();
        PermanentData.Instance.Sound = false;
        // Taken after the boot has logged its own lines, so the comparison below covers just the
        // two calls with sound off.
        int linesBefore = _fx.Log.Count;

        SoundManager.PlayNamed("button");
        SoundManager.PlayNamed("no-such-sound");

        Assert.Empty(_fx.SoundsPlayed);
        Assert.Equal(linesBefore, _fx.Log.Count); // not even looked for

        PermanentData.Instance.Sound = true;
        SoundManager.PlayNamed("button");
        SoundManager.PlayNamed("button");
        SoundManager.PlayNamed("no-such-sound");

        Assert.Equal(new[] { "button", "button" }, _fx.SoundsPlayed);
        Assert.Contains("[error] ## lost sound: no-such-sound", _fx.Log);
    }
}
