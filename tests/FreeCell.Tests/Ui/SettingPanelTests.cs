/*
 * Exercises the settings dialog and its two choosers, for card faces and backgrounds, through taps
 * on a headless host. A tap should change PermanentData, the picture on the control and the table
 * or window itself, and the tests check these together. OpenSettings goes through the table's
 * bottom bar and lets the opening finish, while OpenSettingsFirstFrame stops after one frame to
 * catch what opening alone does. Tests that need chosen card positions use TableHost, the others
 * PanelHost.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Table;
using FreeCell.Tests.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>
/// The settings under test are static and shared by the whole process, so tests in this collection
/// take turns.
/// </summary>
[Collection("Process")]
public sealed class SettingPanelTests
{
    /// <summary>Opens the settings from the table's bottom bar, as the player does.</summary>
    private static SettingPanel OpenSettings(HeadlessHost host)
    {
        var (x, y) = host.ScreenPointOf(host.Find("BtnSetting")!);
        host.Tap(x, y);
        // Lets the opening animation finish, so that later taps are aimed at controls in their
        // final place.
        host.Run(0.5f);
        var panel = host.Find("SettingPanel")?.GetComponent<SettingPanel>();
        Assert.NotNull(panel);
        return panel!;
    }

    /// <summary>
    /// Runs no frames after the tap, which the test of a deck not yet dealt relies on. A missing
    /// node is reported by name.
    /// </summary>
    private static void Tap(HeadlessHost host, string name)
    {
        var node = host.Find(name) ?? throw new Xunit.Sdk.XunitException($"no node '{name}' on screen");
        var (x, y) = host.ScreenPointOf(node);
        host.Tap(x, y);
    }

    /// <summary>
    /// Gives null when the button, its image or its sprite is missing, so the comparison fails with
    /// a readable difference instead of an exception.
    /// </summary>
    private static string? SpriteOf(Button? button) => button?.Node.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>
    /// Counts only the button clip, so sounds of the cards do not disturb the result.
    /// </summary>
    private static int Clicks(HeadlessHost host) => host.SoundsPlayed.Count(s => s == "button");

    [Fact]
    public void The_press_that_turns_sound_off_is_heard_the_one_that_turns_it_on_is_not_and_the_choice_outlives_a_restart()
    {
        var p = PanelHost.Start();
        var panel = OpenSettings(p.Host);
        Assert.Equal("btn_on", SpriteOf(panel.BtnSound));

        // Taken after the settings are open, so the tap that opened them is not counted.
        int clicks = Clicks(p.Host);
        p.Tap("BtnSound");
        Assert.False(PermanentData.Instance.Sound);
        Assert.Equal("btn_off", SpriteOf(panel.BtnSound));
        // The click is played for the press that switches sound off, so the count still rises by
        // one.
        Assert.Equal(clicks + 1, Clicks(p.Host));

        // with sound off no clip plays at all, not even the other buttons' clicks
        int played = p.Host.SoundsPlayed.Count;
        // Both presses must be silent: feedback because sound is off, and the switch because it is
        // still off at the moment of pressing.
        p.Tap("BtnFeedback");
        p.Tap("BtnSound");
        Assert.True(PermanentData.Instance.Sound);
        Assert.Equal("btn_on", SpriteOf(panel.BtnSound));
        Assert.Equal(played, p.Host.SoundsPlayed.Count);

        p.Tap("BtnSound");
        Assert.False(PermanentData.Instance.Sound);
        // Of the four presses only the two that turned sound off were heard, hence plus two.
        Assert.Equal(clicks + 2, Clicks(p.Host));

        // the setting reaches the store with the save on going to the background
        p.Host.GoBackground();
        var next = HeadlessHost.Start(p.Host.DataDirectory, 1080, 1920, seed: 3);
        next.Run(1f);
        Assert.False(PermanentData.Instance.Sound);
        Assert.Equal("btn_off", SpriteOf(OpenSettings(next).BtnSound));
    }

    [Fact]
    public void A_card_face_choice_redraws_every_card_of_the_game_in_the_cells_and_on_the_foundations_too()
    {
        var t = TableHost.Start();
        // Dealt first because the names of the remaining cards are read from the cards in the
        // game.
        t.Deal(0);
        // every card on the board somewhere: foundations, free cells and columns
        var foundations = new[] { "3H", "2D", "AS", null };
        var cells = new[] { "KC", null, "QS", "JD" };
        // Lists the cards under the foundation tops as well: 3H lies on AH and 2H, and 2D on AD.
        // With the three cards in the cells that makes nine, which must not turn up in a column
        // too.
        var named = new HashSet<string> { "AH", "2H", "3H", "AD", "2D", "AS", "KC", "QS", "JD" };
        var rest = t.Game.AllCards().Select(Cards.Name).Where(n => !named.Contains(n)).ToList();
        // Spreads the other 43 cards by index modulo 8, so columns 0 to 2 get six cards and the
        // rest five.
        var columns = Enumerable.Range(0, 8).Select(c => string.Join(' ', rest.Where((_, i) => i % 8 == c))).ToArray();
        t.Arrange(columns, cells, foundations);
        Assert.Equal(52, t.Game.AllCards().Count());

        OpenSettings(t.Host);
        Tap(t.Host, "BtnCardFace");
        t.Host.Run(0.5f);
        var chooser = t.Host.Find("CardFacePanel")!.GetComponent<CardFacePanel>()!;

        // The order is 1, 0, 1, 0, so both styles are chosen twice and the cards have to change
        // back as well.
        for (int round = 0; round < 2; round++)
            foreach (int style in new[] { 1, 0 })
            {
                Tap(t.Host, "Item" + style);
                Assert.Equal(style, PermanentData.Instance.CardFaceIndex);
                foreach (var card in t.Game.AllCards())
                    Assert.Equal((style == 0 ? "bigcard_" : "standard_") + card.CardSuit.ToString().ToLowerInvariant() + card.CardNumber,
                        card.CardFaceImage.Sprite?.Name);
                // the chosen style is tinted and carries the mark; the other is white
                Assert.Equal(UiConfig.SettingSelectColor, chooser.ItemList[style].Node.GetComponent<Image>()!.Color);
                // There are two styles, so 1 - style is the other one.
                Assert.Equal(Color.white, chooser.ItemList[1 - style].Node.GetComponent<Image>()!.Color);
                // The mark is a single node that moves by changing its parent to the chosen item.
                Assert.Same(chooser.ItemList[style].Node, chooser.SelectImage!.Parent);
                Assert.False(chooser.IsDestroyed);
            }
    }

    [Fact]
    public void A_card_face_chosen_while_cards_are_dealt_reaches_the_deck_not_yet_dealt()
    {
        var t = TableHost.Start();
        Assert.NotNull(t.Host.Engine.Resources.Instantiate(CardFacePanel.TemplatePath));
        t.Host.Run(0.5f);
        // The chooser is already open at this point, so no frame has to run between StartGame and
        // the tap. Opening it later would let the dealing begin.
        TableHost.Data.Init();
        TableHost.Data.RandomDealNumber = 1;
        t.Game.StartGame(false);
        // the shuffled deck waits for the frame loop to deal it; the tap is handled before that
        Assert.Equal(52, t.Game.WashedCardsList.Count);

        Tap(t.Host, "Item1");
        // AllCards must include the deck still waiting to be dealt, or the loop below would check
        // too few cards.
        Assert.Equal(52, t.Game.AllCards().Count());
        foreach (var card in t.Game.AllCards())
            Assert.StartsWith("standard_", card.CardFaceImage.Sprite?.Name);
    }

    /// <summary>
    /// Numbers 0 to 3 share one texture and differ only in tint. From 4 on each row has its own
    /// picture, with an "_h" version for landscape.
    /// </summary>
    public static TheoryData<int, string, string> Backgrounds => new()
    {
        // background number, the picture in portrait, the picture in landscape
        { 0, "background_0", "background_0" },
        { 1, "background_0", "background_0" },
        { 2, "background_0", "background_0" },
        { 3, "background_0", "background_0" },
        { 4, "bg_4", "bg_4_h" },
        { 7, "bg_7", "bg_7_h" },
    };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void A_background_choice_shows_a_tint_of_the_plain_texture_or_a_picture_with_its_wide_twin_in_landscape(int number, string portrait, string landscape)
    {
        var p = PanelHost.Start();
        var chooser = p.Open(BackgroundPanel.TemplatePath).GetComponent<BackgroundPanel>()!;
        var table = GamePlay.Instance!.BackgroundImage;
        // Only the plain texture takes a colour from the list. Pictures are drawn in white, which
        // leaves their colours unchanged.
        var tint = number < 4 ? UiConfig.BackgroundColorList[number] : Color.white;

        p.Tap("Item" + number);
        Assert.Equal(number, PermanentData.Instance.BackGroundIndex);
        Assert.Equal(portrait, table.Sprite?.Name);
        Assert.Equal(tint, table.Color);
        Assert.Same(chooser.ItemList[number], chooser.SelectImage!.Parent);
        // Once under its new parent the mark must sit at the item's origin and not keep an offset
        // from the previous one.
        Assert.Equal(Vector3.zero, chooser.SelectImage.LocalPosition);

        p.Host.Resize(1920, 1080);
        p.Host.Run(0.5f);
        // Orientation codes above 2 mean landscape.
        Assert.True(ScreenRotation.Orientation > 2);
        Assert.Equal(landscape, table.Sprite?.Name);
        Assert.Equal(tint, table.Color);
        Assert.False(chooser.IsDestroyed);
    }

    [Fact]
    public void Background_two_is_the_plain_texture_in_yellow()
    {
        var p = PanelHost.Start();
        p.Open(BackgroundPanel.TemplatePath);
        p.Tap("Item2");
        var c = GamePlay.Instance!.BackgroundImage.Color;
        // Channels are floats from 0 to 1. Rounding after multiplying by 255 avoids being one too
        // low, as a cast alone could turn 226.99999 into 226.
        Assert.Equal((255, 227, 2, 255), ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255), (int)MathF.Round(c.a * 255)));
    }

    [Theory]
    [InlineData("BtnCardFace", "CardFacePanel", SettingEnum.CardFace)]
    [InlineData("BtnBackground", "BackgroundPanel", SettingEnum.Background)]
    public void A_chooser_tells_the_settings_once_and_the_back_key_closes_the_chooser_first(string tile, string chooserName, SettingEnum told)
    {
        var p = PanelHost.Start();
        var settings = OpenSettings(p.Host);
        p.Tap(tile);
        p.Host.Run(0.5f);
        var chooserNode = p.Find(chooserName);
        var chooser = chooserNode.GetComponent<BasePanel>()!;

        // the opener hands over its own refresh; wrap it to count the calls
        Action<SettingEnum>? given = chooser is CardFacePanel cf ? cf.RefreshAction : ((BackgroundPanel)chooser).RefreshAction;
        Assert.NotNull(given);
        var calls = new List<SettingEnum>();
        // Passes the call on, so the settings dialog still refreshes as it would without the
        // counter.
        Action<SettingEnum> counting = type => { calls.Add(type); given!(type); };
        if (chooser is CardFacePanel face) face.RefreshAction = counting;
        else ((BackgroundPanel)chooser).RefreshAction = counting;

        // Three choices are made but only the first is reported to the settings.
        p.Tap("Item1");
        p.Tap("Item0");
        p.Tap("Item1");
        Assert.Equal(new[] { told }, calls);

        // The topmost record answers the key, so the chooser closes while the settings under it
        // stay open.
        p.BackKey();
        Assert.True(chooser.IsDestroyed);
        Assert.False(p.OnStack(chooserName));
        Assert.False(settings.IsDestroyed);
        Assert.True(p.OnStack(SettingPanel.BackKeyName));

        p.BackKey();
        Assert.True(settings.IsDestroyed);
        Assert.False(p.OnStack(SettingPanel.BackKeyName));
        // The second key is used up by the settings and must not reach the table, whose own record
        // is the only one left.
        Assert.Null(p.Host.Find("QuitPanel"));
        Assert.Equal(new[] { GamePlay.BackKeyName }, BackKeyManager.Instance!.BackKeyStack.Select(r => r.Key));
    }

    [Fact]
    public void The_orientation_switch_turns_the_table_and_lights_the_chosen_part()
    {
        var p = PanelHost.Start();
        var panel = OpenSettings(p.Host);
        var tableCanvas = GamePlay.Instance!.Node.Parent!.GetComponent<Canvas>()!;
        // The blue sprite marks the chosen part. Left, middle and right stand for portrait,
        // landscape and automatic, and a new game starts on automatic.
        Assert.Equal(new[] { "btn_left_white", "btn_middle_white", "btn_right_blue" },
            new[] { SpriteOf(panel.BtnProtrait), SpriteOf(panel.BtnLandScape), SpriteOf(panel.BtnAuto) });

        p.Tap("BtnLandScape");
        p.Host.Run(0.6f);
        // Two numberings meet here. The stored choice is 0 for automatic, 1 for portrait and 2 for
        // landscape, while ScreenRotation reports 1 for portrait and 3 for landscape.
        Assert.Equal(2, PermanentData.Instance.Orientation);
        Assert.Equal(3, ScreenRotation.Orientation);
        Assert.True(Screen.Width > Screen.Height);
        Assert.Equal(UiConfig.LanscapeScreen, tableCanvas.ReferenceResolution);
        Assert.Equal(UiConfig.LanscapeScreen, panel.Node.GetComponent<Canvas>()!.ReferenceResolution);
        Assert.Equal(GamePlay.LandscapeIntervalX, GamePlay.Instance.DealAreaIntervalX);
        // A fixed choice also forbids the other shape, so turning the device does not undo it.
        Assert.False(p.Host.Engine.Screen.AllowPortrait);
        Assert.Equal(new[] { "btn_left_white", "btn_middle_blue", "btn_right_white" },
            new[] { SpriteOf(panel.BtnProtrait), SpriteOf(panel.BtnLandScape), SpriteOf(panel.BtnAuto) });

        p.Tap("BtnProtrait");
        p.Host.Run(0.6f);
        Assert.Equal(1, PermanentData.Instance.Orientation);
        Assert.Equal(1, ScreenRotation.Orientation);
        Assert.True(Screen.Height > Screen.Width);
        Assert.Equal(UiConfig.PortraitScreen, tableCanvas.ReferenceResolution);
        Assert.Equal(GamePlay.PortraitIntervalX, GamePlay.Instance.DealAreaIntervalX);
        Assert.False(p.Host.Engine.Screen.AllowLandscape);
        Assert.Equal("btn_left_blue", SpriteOf(panel.BtnProtrait));

        // following the device again: both shapes allowed, and turning the device turns the table
        p.Tap("BtnAuto");
        p.Host.Run(0.6f);
        Assert.Equal(0, PermanentData.Instance.Orientation);
        Assert.True(p.Host.Engine.Screen.AllowPortrait && p.Host.Engine.Screen.AllowLandscape);
        Assert.Equal("btn_right_blue", SpriteOf(panel.BtnAuto));
        // The resize plays the turning device. No button is tapped, so the new shape alone must
        // turn the table.
        p.Host.Resize(1920, 1080);
        p.Host.Run(0.5f);
        Assert.Equal(3, ScreenRotation.Orientation);
        Assert.Equal(UiConfig.LanscapeScreen, tableCanvas.ReferenceResolution);
    }

    /// <summary>Opens the settings from the bar and lets only their first frame run.</summary>
    private static SettingPanel OpenSettingsFirstFrame(PanelHost p)
    {
        // Does not use OpenSettings, because its half second would hide whether the orientation is
        // applied on the first frame.
        var (x, y) = p.Host.ScreenPointOf(p.Find("BtnSetting"));
        p.Host.Tap(x, y);
        var panel = p.Find("SettingPanel").GetComponent<SettingPanel>()!;
        p.Host.Step();
        return panel;
    }

    /// <summary>
    /// Portrait, landscape, automatic: the order of the switch from left to right.
    /// </summary>
    private static string?[] Switch(SettingPanel panel) => new[] { SpriteOf(panel.BtnProtrait), SpriteOf(panel.BtnLandScape), SpriteOf(panel.BtnAuto) };

    /// <summary>
    /// Both rows start in a window of the opposite shape, so the test cannot pass just because the
    /// window already fits. The last value is the expected ScreenRotation code.
    /// </summary>
    [Theory]
    [InlineData(2, 1080, 1920, 3)]
    [InlineData(1, 1920, 1080, 1)]
    public void Opening_the_settings_applies_the_stored_orientation(int stored, int width, int height, int code)
    {
        var p = PanelHost.Start(width, height);
        // Changed after start-up, so nothing but opening the settings is left to apply it.
        PermanentData.Instance.Orientation = stored;
        var panel = OpenSettingsFirstFrame(p);
        Assert.Equal(code, ScreenRotation.Orientation);
        Assert.Equal(code > 2, Screen.Width > Screen.Height);
        Assert.Equal(code > 2 ? UiConfig.LanscapeScreen : UiConfig.PortraitScreen, panel.Node.GetComponent<Canvas>()!.ReferenceResolution);
        Assert.Equal(code > 2 ? new[] { "btn_left_white", "btn_middle_blue", "btn_right_white" } : new[] { "btn_left_blue", "btn_middle_white", "btn_right_white" },
            Switch(panel));
    }

    [Fact]
    public void A_stored_orientation_out_of_range_is_shown_and_asked_for_as_landscape()
    {
        var p = PanelHost.Start();
        // Valid choices are 0 to 2. With 5 the highlighted part and the requested shape must still
        // agree, and both are landscape.
        PermanentData.Instance.Orientation = 5;
        var panel = OpenSettingsFirstFrame(p);
        Assert.Equal(new[] { "btn_left_white", "btn_middle_blue", "btn_right_white" }, Switch(panel));
        Assert.True(Screen.Width > Screen.Height);
        Assert.False(p.Host.Engine.Screen.AllowPortrait);
    }

    [Fact]
    public void Feedback_and_privacy_open_their_links_and_the_close_button_closes()
    {
        var p = PanelHost.Start();
        var panel = OpenSettings(p.Host);
        int clicks = Clicks(p.Host);

        p.Tap("BtnFeedback");
        Assert.Equal(GameShell.FeedbackLink(), p.Host.UrlsOpened[^1]);
        p.Tap("BtnPrivacy");
        Assert.Equal(BuildSettings.PrivacyPolicyUrl, p.Host.UrlsOpened[^1]);
        Assert.False(panel.IsDestroyed);

        p.Tap("CloseButton");
        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack(SettingPanel.BackKeyName));
        // Three presses since the count was taken: feedback, privacy and close. The closing press
        // is heard although it destroys the dialog.
        Assert.Equal(clicks + 3, Clicks(p.Host));
    }
}
