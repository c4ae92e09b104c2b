/*
 * Checks when the rating prompt appears and what its buttons do, how quitting saves and ends the
 * game, and how the dialogs behave with the back key and a turning window. Most tests tap through
 * PanelHost and read PermanentData, the opened links or prefs.json afterwards. Tests about
 * persistence start further hosts on the same data directory, because only what was written there
 * survives into the next start.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

/// <summary>
/// PermanentData, GameData and the other instances are replaced or changed by each start, so the
/// tests of this collection have to run in turn.
/// </summary>
[Collection("Process")]
public sealed class RateAndQuitTests
{
    [Fact]
    public void The_rate_panel_is_offered_on_every_third_launch_until_the_player_rates()
    {
        var p = PanelHost.Start();
        var data = PermanentData.Instance;
        var offered = new List<int>();
        for (int launch = 1; launch <= 9; launch++)
        {
            // The launch count is set by hand, so nine launches can be tried in one running game.
            data.Launch = launch;
            if (RateUsPanel.OfferAtStart()) offered.Add(launch);
            p.Host.Step();
            // Closes an offered panel so that it cannot be mistaken for the next offer. On
            // launches without an offer the lookup gives null and nothing happens.
            p.Host.Find("RateUsPanel")?.GetComponent<RateUsPanel>()?.Hide();
        }
        Assert.Equal(new[] { 3, 6, 9 }, offered);

        // The next multiple of three after 9. The earlier prompts were hidden without rating, so
        // the offer still comes.
        data.Launch = 12;
        Assert.True(RateUsPanel.OfferAtStart());
        p.Host.Run(0.3f);
        p.Tap("RateButton");

        Assert.True(data.RateUs);
        Assert.Equal(BuildSettings.StoreHost + GameShell.StorePagePath + App.Identifier, p.Host.UrlsOpened[^1]);
        // The record has to be in the file already, with no quit or move to the background since
        // the tap.
        Assert.Contains("\"PermanentData\"", File.ReadAllText(Path.Combine(p.Host.DataDirectory, "prefs.json")));
        // 15 is a multiple of three, so only the rated flag can hold the prompt back.
        data.Launch = 15;
        Assert.False(RateUsPanel.OfferAtStart());
        p.Host.Step();
        Assert.Null(p.Host.Find("RateUsPanel"));
    }

    [Fact]
    public void Over_real_starts_the_rate_panel_opens_on_launches_3_and_6_and_never_again_once_rated()
    {
        // One directory serves all thirteen starts, so the launch count and the rated flag carry
        // over. PanelHost.Start would make a new one each time.
        var dir = Path.Combine(Path.GetTempPath(), "freecell-tests", Guid.NewGuid().ToString("N"));
        var opened = new List<int>();
        // Runs past 9 and 12, the launches that would show the prompt again if rating at 6 had not
        // ended it.
        for (int start = 1; start <= 13; start++)
        {
            var host = HeadlessHost.Start(dir, 1080, 1920, seed: start);
            host.Run(1f);
            Assert.Equal(start, PermanentData.Instance.Launch);
            if (host.Find("RateUsPanel") != null)
            {
                opened.Add(start);
                // Later is chosen on launch 3 and Rate on launch 6, so the first prompt must come
                // back and the second must not.
                var (x, y) = host.ScreenPointOf(host.Find(start == 6 ? "RateButton" : "LaterButton")!);
                host.Tap(x, y);
                Assert.Null(host.Find("RateUsPanel"));
            }
            Assert.Equal(start >= 6, PermanentData.Instance.RateUs);
            host.Quit(); // the quit notification saves the launch count
        }
        Assert.Equal(new[] { 3, 6 }, opened);
    }

    /// <summary>
    /// The second value is how many links the button opens. Feedback opens a mail link but does not
    /// count as rating.
    /// </summary>
    [Theory]
    [InlineData("LaterButton", 0)]
    [InlineData("FeedbackButton", 1)]
    public void Later_and_feedback_leave_the_prompt_for_the_next_third_launch(string button, int links)
    {
        var p = PanelHost.Start();
        int before = p.Host.UrlsOpened.Count;
        p.Open(RateUsPanel.TemplatePath);

        p.Tap(button);

        Assert.Null(p.Host.Find("RateUsPanel"));
        Assert.False(PermanentData.Instance.RateUs);
        Assert.Equal(before + links, p.Host.UrlsOpened.Count);
        if (links == 1) Assert.StartsWith("mailto:" + UiConfig.Email + "?subject=", p.Host.UrlsOpened[^1]);
    }

    [Theory]
    [InlineData("RateButton")]
    [InlineData("FeedbackButton")]
    public void A_link_no_program_opens_is_shown_in_the_alert_and_put_on_the_clipboard(string button)
    {
        var p = PanelHost.Start();
        // Every address is reported as not opened. The attempt is still recorded in UrlsOpened,
        // which is where the expected address is read from below.
        p.Host.UrlOpens = _ => false;
        p.Open(RateUsPanel.TemplatePath);
        p.Host.Run(0.3f);
        p.Tap(button);
        p.Host.Step();

        string url = p.Host.UrlsOpened[^1];
        Assert.Equal(url, p.Host.ClipboardText);
        AlertPanel alert = p.Find("AlertPanel").GetComponent<AlertPanel>()!;
        Assert.EndsWith("\n" + url, alert.DescText!.Text);
        Assert.StartsWith("No program opened this address", alert.DescText.Text);
        // the store page never opened, so the player has not rated and will be asked again
        Assert.False(PermanentData.Instance.RateUs);
    }

    [Fact]
    public void The_feedback_link_keeps_its_form_with_blanks_and_ampersands_in_the_device_text()
    {
        // UiFixture lets the test choose the device texts before booting. An unescaped ampersand
        // in "Pixel & Co 7" would end the subject and start another mailto field.
        using var fx = new UiFixture { DeviceModelName = "Pixel & Co 7", OperatingSystemName = "Linux 6.1 (x86_64)" };
        fx.File("LocalizationConfig.json", "{}").Boot();

        string link = GameShell.FeedbackLink();

        string prefix = "mailto:" + UiConfig.Email + "?subject=";
        Assert.StartsWith(prefix, link);
        Assert.EndsWith("&body=", link);
        // Cuts out what lies between the prefix and the closing "&body=", so the ampersand that
        // belongs to the link itself is not counted.
        string subject = link[prefix.Length..^"&body=".Length];
        Assert.DoesNotContain(" ", subject);
        Assert.DoesNotContain("&", subject);
        // Unescaping must give back the exact text, which shows that the characters were encoded
        // and not removed.
        Assert.Equal(UiConfig.EmailTitle + App.Version + " - Linux 6.1 (x86_64)" + GameShell.DeviceType + "Pixel & Co 7", Uri.UnescapeDataString(subject));
    }

    [Fact]
    public void Quit_saves_the_game_in_progress_and_ends_the_process_after_a_fifth_of_a_second()
    {
        var p = PanelHost.Start();
        var prefs = Path.Combine(p.Host.DataDirectory, "prefs.json");
        QuitPanel.Open(null);
        p.Host.Run(0.3f);
        // A change made after start-up gives the save something new to write and a number to
        // recognise after the next start.
        GameData.Instance.RandomDealNumber = 4242;

        int before = ((PreferenceStore)Services.Prefs).WriteCount;
        p.Tap("QuitButton");
        // Game and statistics both reach the file, yet the store writes it only once.
        Assert.Equal(before + 1, ((PreferenceStore)Services.Prefs).WriteCount);
        Assert.False(p.Host.QuitRequested);
        Assert.Contains("\"GameData\"", File.ReadAllText(prefs));
        Assert.Contains("\"StatisticsData\"", File.ReadAllText(prefs));

        // Checked 0.15 and then 0.25 seconds after the tap, so the quit request must fall between
        // the two. It is not raised by the tap itself.
        p.Host.Run(0.15f);
        Assert.False(p.Host.QuitRequested);
        p.Host.Run(0.1f);
        Assert.True(p.Host.QuitRequested);

        // the quit notification that follows finds nothing changed: prefs.json was written once in all
        var store = (PreferenceStore)Services.Prefs;
        int writes = store.WriteCount;
        p.Host.Quit();
        Assert.Equal(writes, store.WriteCount);

        // A second host on the same directory plays the next launch and has to bring the changed
        // deal number back.
        var next = HeadlessHost.Start(p.Host.DataDirectory);
        Assert.Equal(4242, GameData.Instance.RandomDealNumber);
        Assert.NotNull(next);
    }

    [Fact]
    public void Cancel_takes_the_quit_panel_off_the_back_key_stack_at_once()
    {
        var p = PanelHost.Start();
        var panel = QuitPanel.Open(null)!;
        p.Host.Run(0.3f);
        Assert.True(p.OnStack(panel.Node.Name));
        // Find throws when a node is missing, so these two exist in the panel but are switched
        // off.
        Assert.False(p.Find("prize").ActiveSelf);
        Assert.False(p.Find("ad").ActiveSelf);

        p.Tap("CancelButton");

        Assert.True(panel.IsDestroyed);
        Assert.False(p.OnStack("QuitPanel"));
        Assert.False(p.Host.QuitRequested);
    }

    /// <summary>
    /// Pairs each template with the key it puts on the back-key stack. Two theories share the list,
    /// so a panel added here gets both checks.
    /// </summary>
    public static TheoryData<string, string> Panels => new()
    {
        { NewPanel.TemplatePath, NewPanel.BackKeyName },
        { ChooseNumberPanel.TemplatePath, ChooseNumberPanel.BackKeyName },
        { WinPanel.TemplatePath, WinPanel.BackKeyName },
        { GameOverPanel.TemplatePath, GameOverPanel.BackKeyName },
        { RateUsPanel.TemplatePath, RateUsPanel.BackKeyName },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_back_key_closes_each_panel_and_takes_its_key_off_the_stack(string template, string key)
    {
        var p = PanelHost.Start();
        var node = p.Open(template);
        Assert.True(p.OnStack(key));
        // The count shows that exactly one record goes and that those below the panel stay.
        int records = BackKeyManager.Instance!.BackKeyStack.Count;

        p.BackKey();

        Assert.True(node.IsDestroyed);
        Assert.False(p.OnStack(key));
        Assert.Equal(records - 1, BackKeyManager.Instance.BackKeyStack.Count);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_turns_with_the_window_and_its_card_fits_both_reference_screens(string template, string key)
    {
        var p = PanelHost.Start();
        var node = p.Open(template);
        Assert.True(p.OnStack(key));
        var canvas = node.GetComponent<Canvas>()!;
        // Looked up by name over the whole screen, which works because only one dialog is open.
        var card = p.Find("PanelTransform");
        Assert.Equal(UiConfig.PortraitScreen, canvas.ReferenceResolution);

        p.Host.Resize(1920, 1080);
        p.Host.Run(0.5f);
        Assert.Equal(UiConfig.LanscapeScreen, canvas.ReferenceResolution);
        // the card (and the record badge hanging over its corner) stays inside 720 units of height and width
        float top = card.LocalPosition.y + card.Size.y / 2, bottom = card.LocalPosition.y - card.Size.y / 2;
        var badge = p.Host.Find("RecordImage");
        // The badge's position is relative to the card, so the card's own is added. With a card
        // centred at 0 and 600 high, a badge at 290 that is 100 high raises the top from 300 to
        // 340.
        if (badge != null) top = Math.Max(top, card.LocalPosition.y + badge.LocalPosition.y + badge.Size.y / 2);
        // Positions count from the middle of the screen, so 720 units of height reach from -360 to
        // 360.
        Assert.InRange(top, 0, 360);
        Assert.InRange(bottom, -360, 0);
        Assert.InRange(card.Size.x, 0, 680);

        p.Host.Resize(1080, 1920);
        p.Host.Run(0.5f);
        Assert.Equal(UiConfig.PortraitScreen, canvas.ReferenceResolution);
        Assert.False(node.IsDestroyed);
    }

    [Fact]
    public void A_panel_covers_the_table_so_taps_beside_its_card_reach_nothing_below()
    {
        var p = PanelHost.Start();
        var panel = p.Open(GameOverPanel.TemplatePath);
        var (_, y) = p.Host.ScreenPointOf(p.Find("ReplayButton"));

        // Five pixels from the left edge at the height of the replay button, which is beside the
        // card and not on it.
        var hit = p.Host.Engine.Pointer.HitTest(5, y);

        Assert.NotNull(hit);
        // The hit may be any node inside the panel, such as its backdrop, so the roots are
        // compared.
        Assert.Same(panel, RootOf(hit!));
    }

    /// <summary>
    /// Climbs to the topmost node; a node without a parent is its own root.
    /// </summary>
    private static Node RootOf(Node n)
    {
        while (n.Parent != null) n = n.Parent;
        return n;
    }
}
