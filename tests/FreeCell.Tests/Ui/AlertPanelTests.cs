/*
 * Checks the alert panel from its text to its closing, and how it follows the screen's
 * orientation. The constructor writes the localization and sound files into a fixture and boots
 * the game; each test then takes AlertPanel.Instance, calls Show and closes the panel by its
 * button, the back key or Hide. Results are read from the panel, from BackKeyManager and from the
 * fixture's records of requests and sounds.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Ui;

namespace FreeCell.Tests.Ui;

[Collection("Process")]
public sealed class AlertPanelTests : IDisposable
{
    private readonly UiFixture _fx = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own boot here
    /// and its own Dispose. The files are written before Boot so that the game finds them when it
    /// starts.
    /// </summary>
    public AlertPanelTests()
    {
        _fx.File("LocalizationConfig.json", """{ "Default": "English" }""")
           .File("Localization/English/UI.json", """{ "Alert.DailyNetError": "Check your network." }""")
           .File("Sound/button.wav", "")
           .Boot();
        _fx.Step(300); // the start-up time check gives up without a network
    }

    /// <summary>
    /// Counts afresh on each read, so a test stores the number first and compares it afterwards;
    /// the start-up check has already added to it.
    /// </summary>
    private int TimeChecks => _fx.HttpRequests.Count(u => u.Contains("?t=", StringComparison.Ordinal));

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_network_alert_shows_its_text_and_its_OK_button_starts_one_time_check_and_closes_it()
    {
        int before = TimeChecks;
        var alert = AlertPanel.Instance!;
        alert.Show(AlertPanelDesc.DailyNetError);
        _fx.Step(30);

        Assert.Equal("Check your network.", alert.DescText!.Text);
        // An open alert is registered for the back key under its node's name, and closing it has
        // to remove that entry.
        Assert.True(BackKeyManager.Instance!.ExistKey(alert.Node.Name));

        _fx.Tap(_fx.Find("OkButton")!);

        Assert.Equal(before + 1, TimeChecks);
        Assert.Equal(new[] { "button" }, _fx.SoundsPlayed);
        Assert.Null(_fx.Find("AlertPanel"));
        Assert.False(BackKeyManager.Instance!.ExistKey("AlertPanel"));
        Assert.NotSame(alert, AlertPanel.Instance); // a closed alert is gone; asking again makes a new one
    }

    [Fact]
    public void An_alert_with_a_plain_text_is_closed_by_the_back_key_and_starts_no_time_check()
    {
        int before = TimeChecks;
        var alert = AlertPanel.Instance!;
        // While an alert is alive, Instance hands out the same one instead of building another.
        Assert.Same(alert, AlertPanel.Instance);
        alert.Show("Come back tomorrow");
        _fx.Step(30);

        _fx.BackKey();
        _fx.Step(60);

        Assert.Equal(before, TimeChecks);
        Assert.True(alert.IsDestroyed);
        Assert.Equal("Come back tomorrow", alert.DescText!.Text);
    }

    [Fact]
    public void An_open_panel_follows_rotation_and_a_panel_opened_in_landscape_starts_in_landscape()
    {
        var first = AlertPanel.Instance!;
        first.Show("portrait");
        var canvas = first.Node.GetComponent<Canvas>()!;
        Assert.Equal(new Vector2(720, 1280), canvas.ReferenceResolution);

        PermanentData.Instance.Orientation = 2;
        // Applies the changed setting within the call: the canvas has its new size although no
        // frame is stepped in between.
        ScreenRotation.InitScreenSetting();
        Assert.Equal(new Vector2(1280, 720), canvas.ReferenceResolution);

        // The first alert has to be closed here, or Instance would return it again and no panel
        // would be opened in landscape.
        first.Hide();
        var second = AlertPanel.Instance!;
        second.Show("landscape");
        Assert.Equal(new Vector2(1280, 720), second.Node.GetComponent<Canvas>()!.ReferenceResolution);

        second.Hide();
        PermanentData.Instance.Orientation = 1;
        ScreenRotation.InitScreenSetting();
        Assert.Equal(new Vector2(1280, 720), second.Node.GetComponent<Canvas>()!.ReferenceResolution); // a closed panel no longer listens
    }
}
