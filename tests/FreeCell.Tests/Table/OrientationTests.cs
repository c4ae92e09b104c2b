/*
 * Drives a headless host to check that the orientation follows its setting and the window, and
 * that two scale effects and the clock text give exact values. Orientation tests start in Boot,
 * then change the static ScreenRotation state and resize the host, while a listener's list records
 * what was announced. Effect tests put a component on a fresh node and step frames. Both classes
 * sit in one xunit collection, which keeps them from running in parallel over that static state.
 */
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Table;
using FreeCell.Tests.Platform;

namespace FreeCell.Tests.Table;

[Collection("Process")]
public class OrientationTests
{
    private static (HeadlessHost host, List<int> changes) Boot(int w, int h, int setting)
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir(), w, h);
        // Start-up gets half a second before the setting is written and the listener added, so its
        // own announcements stay out of the list.
        host.Run(0.5f);
        PermanentData.Instance.Orientation = setting;
        var changes = new List<int>();
        ScreenRotation.AddListener(() => changes.Add(ScreenRotation.Orientation));
        return (host, changes);
    }

    [Fact]
    public void Portrait_setting_on_a_landscape_window_asks_for_portrait_and_announces_it()
    {
        var (host, changes) = Boot(1600, 900, setting: 1);
        ScreenRotation.InitScreenSetting();
        host.Step();
        Assert.Equal((900, 1600), host.SizeRequests[^1]);
        Assert.Equal(1, ScreenRotation.Orientation);
        Assert.Equal(new[] { 1 }, changes);
        Assert.Equal(900, Screen.Width);
    }

    /// <summary>
    /// Only a change of orientation is announced: 1600 by 900 gives 3, 1700 by 1000 is still 3 and
    /// adds nothing, 1000 by 1000 gives 1.
    /// </summary>
    [Fact]
    public void Following_the_window_raises_once_per_change_and_a_square_is_portrait()
    {
        var (host, changes) = Boot(900, 1600, setting: 0);
        ScreenRotation.CheckRotate = true;
        ScreenRotation.InitScreenSetting();
        host.Resize(1600, 900);
        host.Resize(1700, 1000);
        Assert.Equal(new[] { 3 }, changes);
        host.Resize(1000, 1000);
        Assert.Equal(new[] { 3, 1 }, changes);
    }

    [Fact]
    public void A_held_screen_keeps_its_shape_and_catches_up_when_freed()
    {
        var (host, changes) = Boot(900, 1600, setting: 0);
        ScreenRotation.CheckRotate = true;
        ScreenRotation.Orientation = 1;
        ScreenRotation.ScreenAutoRotateSetting(false);
        host.Resize(1600, 900);
        Assert.Equal(900, Screen.Width);
        Assert.Empty(changes);
        // a resize within the held orientation still rescales
        host.Resize(1000, 1800);
        Assert.Equal(1000, Screen.Width);
        // This size is held back too; freeing the screen and running one frame applies it, with a
        // single announcement.
        host.Resize(1600, 900);
        ScreenRotation.ScreenAutoRotateSetting(true);
        host.Step();
        Assert.Equal(1600, Screen.Width);
        Assert.Equal(new[] { 3 }, changes);
    }

    [Fact]
    public void Size_changes_before_watching_starts_are_ignored()
    {
        var (host, changes) = Boot(900, 1600, setting: 0);
        ScreenRotation.CheckRotate = false;
        host.Resize(1600, 900);
        Assert.Empty(changes);
    }
}

[Collection("Process")]
public class EffectTests
{
    [Fact]
    public void Breathing_moves_in_steps_turns_at_the_limits_and_freezes_when_off()
    {
        var host = ToolkitHost.Start();
        var node = new Node("btn", ToolkitHost.Canvas());
        var fx = node.AddComponent<ScaleEffect>();
        host.Step(1, 0.1f);
        Assert.Equal(1f, node.LocalScale.x);
        fx.IsEnable = true;
        host.Step(1, 0.1f);
        Assert.Equal(1.02f, node.LocalScale.x, 4);
        host.Step(2, 0.1f);
        Assert.Equal(1.06f, node.LocalScale.x, 4);
        // Three steps of 0.02 have reached 1.06; this frame only flips the state to -1, and the
        // next one moves down to 1.04.
        host.Step(1, 0.1f);
        Assert.Equal(-1, fx.state);
        Assert.Equal(1.06f, node.LocalScale.x, 4);
        host.Step(1, 0.1f);
        Assert.Equal(1.04f, node.LocalScale.x, 4);
        fx.IsEnable = false;
        host.Step(5, 0.1f);
        Assert.Equal(1.04f, node.LocalScale.x, 4);
    }

    [Fact]
    public void Scale_on_open_grows_from_nothing_overshooting_and_settles_in_its_time()
    {
        var host = ToolkitHost.Start();
        var panel = new Node("panel", ToolkitHost.Canvas());
        // Adding the component to an inactive panel leaves it to the activation to set the scale
        // to 0, before any frame runs.
        panel.SetActive(false);
        panel.AddComponent<ScaleOnOpenEffect>();
        panel.SetActive(true);
        Assert.Equal(0f, panel.LocalScale.x);
        float max = 0;
        for (int i = 0; i < 18; i++) { host.Step(); max = MathF.Max(max, panel.LocalScale.x); }
        Assert.True(max > 1.01f);
        host.Step();
        Assert.Equal(1f, panel.LocalScale.x, 3);
    }

    /// <summary>
    /// Hours show when asked for or once the time reaches one: 3725 s is 1 h 2 min 5 s. Fractions
    /// are cut, so 59.9 gives 59, and hours run past 99.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "00:00:00")]
    [InlineData(75f, false, "01:15")]
    [InlineData(3725f, false, "01:02:05")]
    [InlineData(360000f, true, "100:00:00")]
    [InlineData(59.9f, false, "00:59")]
    public void Time_format(float seconds, bool showHour, string expected) =>
        Assert.Equal(expected, GameHelper.CaculateTime(seconds, showHour));
}
