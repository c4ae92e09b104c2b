/*
 * Pins the numbers and the life cycle of the animation toolkit: first the easing curves as plain
 * functions, then tweens played on nodes. A tween test starts a host, puts nodes on a canvas,
 * starts tweens through the node methods and steps a counted number of frames, so the expected
 * values can be worked out by hand. A step given no length lasts a sixtieth of a second, so 30
 * frames are half a second.
 */
using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

public class EaseTests
{
    /// <summary>
    /// InOutQuint is 16t^5 in its first half, so 0.25 gives 16/1024 = 0.015625, and 0.75 mirrors
    /// it. OutBack overshoots, hence expected values above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0464506f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    public void Curves_match_their_standard_formulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutQuint)]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1), 5);
    }
}

[Collection("Process")]
public class TweenTests
{
    [Fact]
    public void Default_ease_is_out_quad_and_the_tween_ends_exactly_on_its_end_value()
    {
        var host = ToolkitHost.Start();
        var n = new Node("n", ToolkitHost.Canvas());
        var t = n.MoveXTo(100, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        host.Step(30, 1f / 60);
        // Half way, OutQuad has covered 1 - 0.5 * 0.5 = 0.75 of the 100 units; a linear default
        // would give 50.
        Assert.Equal(75f, n.LocalPosition.x, 1);
        host.Step(40, 1f / 60);
        // Compared without tolerance: the last write must be the end value itself, not a curve
        // result close to it.
        Assert.Equal(100f, n.LocalPosition.x);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_runs_the_action_without_it_stays_put()
    {
        var host = ToolkitHost.Start();
        var canvas = ToolkitHost.Canvas();
        var a = new Node("a", canvas);
        var b = new Node("b", canvas);
        int doneA = 0, doneB = 0;
        var ta = a.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = b.ScaleTo(3f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        host.Step(30);
        ta.Kill(complete: true);
        tb.Kill(complete: false);
        Assert.Equal(3f, a.LocalScale.x);
        Assert.Equal(1, doneA);
        Assert.Equal(2f, b.LocalScale.x, 2);
        Assert.Equal(0, doneB);
        // One more second would carry b to 3 if its tween were still running.
        host.Step(60);
        Assert.Equal(2f, b.LocalScale.x, 2);
        Assert.Equal(1, doneA);
        ta.Kill(complete: true);
        Assert.Equal(1, doneA);
    }

    [Fact]
    public void Delay_loops_and_unscaled_time()
    {
        var host = ToolkitHost.Start();
        var canvas = ToolkitHost.Canvas();
        var delayed = new Node("d", canvas);
        var yoyo = new Node("y", canvas);
        var unscaled = new Node("u", canvas);
        delayed.MoveYTo(10, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        int loopsDone = 0;
        yoyo.MoveXTo(10, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => loopsDone++);
        unscaled.MoveXTo(10, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        Time.timeScale = 0.5f;
        // Half a real second is only 0.25 s of game time, so the 0.5 s delay still holds while the
        // unscaled tween has finished.
        host.Step(30);
        Assert.Equal(0f, delayed.LocalPosition.y);
        Assert.Equal(10f, unscaled.LocalPosition.x, 2);
        Time.timeScale = 1f;
        // Game time reaches 0.75 s: the delayed tween is 0.25 s into its 0.5 s, half way to 10.
        host.Step(30);
        Assert.Equal(5f, delayed.LocalPosition.y, 1);
        // Two loops of 0.5 s end at 1 s of game time, back at the start, with one completion for
        // both.
        host.Step(17);
        Assert.Equal(0f, yoyo.LocalPosition.x, 3);
        Assert.Equal(1, loopsDone);
    }

    [Fact]
    public void Jump_returns_to_the_ground_between_hops_and_ends_on_target()
    {
        var host = ToolkitHost.Start();
        var n = new Node("cup", ToolkitHost.Canvas());
        n.JumpTo(new Vector3(100, 0), height: 20, jumps: 2, duration: 1f);
        // Each of the two hops lasts 0.5 s, so frame 15 is the first peak and frame 30 the landing
        // between them.
        host.Step(15);
        Assert.Equal(20f, n.LocalPosition.y, 1);
        host.Step(15);
        Assert.Equal(0f, n.LocalPosition.y, 1);
        host.Step(31);
        Assert.Equal(new Vector3(100, 0), n.LocalPosition);
    }

    [Fact]
    public void Destroying_a_node_stops_its_tweens_and_a_completion_may_start_a_new_tween()
    {
        var host = ToolkitHost.Start();
        var canvas = ToolkitHost.Canvas();
        var gone = new Node("gone", canvas);
        bool ran = false;
        gone.MoveXTo(50, 0.2f).OnComplete(() => ran = true);
        gone.Destroy();
        var chain = new Node("chain", canvas);
        chain.MoveXTo(10, 0.1f).OnComplete(() => chain.MoveYTo(10, 0.1f));
        host.Run(0.5f);
        Assert.False(ran);
        Assert.Equal(new Vector3(10, 10), chain.LocalPosition);
    }
}
