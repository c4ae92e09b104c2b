/*
 * Checks how Settings stores a choice, tells listeners of a change, and takes in values changed in
 * the store or in the PermanentData record. Each test starts a ToolkitHost, works on
 * Settings.Current and quits the host at the end. Chooser and Watch turn a key into the matching
 * typed setting, and Stored reads the raw preference, so one theory covers the on/off settings and
 * the language alike.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Tests.Platform;

namespace FreeCell.Tests.Persistence;

[Collection("Process")]
public sealed class SettingsTests
{
    /// <summary>A setting by its preference key, and the store's text of each of its values as the game has always written it.</summary>
    public static TheoryData<string, string, string, string> StoredForms => new()
    {
        // key, stored after choosing on (the language), stored after choosing off (the system's), the changes told;
        // the solver line is on from the start: choosing on stores the choice but tells no change
        { Settings.SolverLineKey, "1", "0", "True->False" },
        { Settings.SafeCardsKey, "1", "(none)", "False->True,True->False" },
        { Settings.SpeechKey, "1", "0", "False->True,True->False" },
        { Settings.LanguageKey, "Chinese", "(none)", "->Chinese,Chinese->" },
    };

    /// <summary>
    /// Hides the setting's type behind a yes/no choice. A key without an arm of its own falls to
    /// the language here and in Watch, so a new row in StoredForms needs an arm in both.
    /// </summary>
    private static Action<bool> Chooser(Settings s, string key) => key switch
    {
        Settings.SolverLineKey => v => s.Choose(s.SolverLineShown, v),
        Settings.SafeCardsKey => v => s.Choose(s.SafeCardsUp, v),
        Settings.SpeechKey => v => s.Choose(s.Speech, v),
        _ => v => s.Choose(s.Language, v ? Settings.Chinese : Settings.SystemLanguage),
    };

    /// <summary>
    /// The entries carry only the old and the new value, so a list shared by two settings does not
    /// show which of them changed.
    /// </summary>
    private static int Watch(Settings s, string key, List<string> heard)
    {
        switch (key)
        {
            case Settings.SolverLineKey: s.SolverLineShown.Changed += e => heard.Add($"{e.OldValue}->{e.NewValue}"); break;
            case Settings.SafeCardsKey: s.SafeCardsUp.Changed += e => heard.Add($"{e.OldValue}->{e.NewValue}"); break;
            case Settings.SpeechKey: s.Speech.Changed += e => heard.Add($"{e.OldValue}->{e.NewValue}"); break;
            default: s.Language.Changed += e => heard.Add($"{e.OldValue}->{e.NewValue}"); break;
        }
        return heard.Count;
    }

    /// <summary>
    /// HasKey is asked first so that a key never written can be told from a stored 0.
    /// </summary>
    private static string Stored(IPreferenceStore prefs, string key) =>
        !prefs.HasKey(key) ? "(none)" : key == Settings.LanguageKey ? prefs.GetString(key) : prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void A_choice_is_stored_in_the_old_form_and_a_change_is_told_once(string key, string on, string off, string told)
    {
        var host = ToolkitHost.Start();
        var settings = Settings.Current;
        var heard = new List<string>();
        Watch(settings, key, heard);
        var choose = Chooser(settings, key);

        Assert.Equal("(none)", Stored(Services.Prefs, key));
        choose(true);
        Assert.Equal(on, Stored(Services.Prefs, key));
        choose(false);
        Assert.Equal(off, Stored(Services.Prefs, key));
        // The list covers both choices, so an extra or a missing event fails here.
        Assert.Equal(told, string.Join(",", heard));
        host.Quit();
    }

    [Fact]
    public void Reading_the_store_again_tells_what_changed_and_writes_nothing_back()
    {
        var host = ToolkitHost.Start();
        var settings = Settings.Current;
        var heard = new List<string>();
        Watch(settings, Settings.SafeCardsKey, heard);
        Watch(settings, Settings.SpeechKey, heard);
        Assert.False(settings.Speech.Value);

        Services.Prefs.SetInt(Settings.SafeCardsKey, 1);
        host.ScreenReader = true;    // reads the settings again: speech never chosen follows the screen reader
        Assert.Equal(new[] { "False->True", "False->True" }, heard);
        Assert.False(Services.Prefs.HasKey(Settings.SpeechKey));

        SaveDataHelper.DeleteAll();
        Assert.False(settings.SafeCardsUp.Value);
        // Deleting all adds one event, SafeCardsUp going back to False; speech stays on because
        // the screen reader is still on, so the count is 3 and not 4.
        Assert.Equal(3, heard.Count);
        host.Quit();
    }

    [Fact]
    public void The_screen_follows_the_device_exactly_while_the_orientation_setting_says_so()
    {
        var host = ToolkitHost.Start();
        var screen = host.Engine.Screen;
        var settings = Settings.Current;
        Assert.Equal(0, settings.Orientation.Value);
        Assert.True(screen.FollowsDevice.Value);
        PermanentData.Instance.Orientation = 2;
        PermanentData.Instance.Save();
        // Save comes first because ResetInstance drops the record held in memory; an unsaved 2
        // would be lost with it.
        PermanentData.ResetInstance();
        // the record read again brings its setting to the screen
        _ = PermanentData.Instance;
        Assert.Equal(2, settings.Orientation.Value);
        Assert.False(screen.FollowsDevice.Value);
        settings.Choose(settings.Orientation, 0);
        Assert.True(screen.FollowsDevice.Value);
        // The choice also has to reach the record, not just the screen.
        Assert.Equal(0, PermanentData.Instance.Orientation);
        host.Quit();
    }
}
