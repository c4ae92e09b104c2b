/*
 * Checks when routines started on a component resume: after scaled and real-time waits, on the
 * next frame, at the end of a frame, after a nested routine, and not at all once their owner is
 * gone. Each test starts a headless host, adds a Recorder to a fresh canvas and starts routines on
 * it. Stepping or running the host then moves them on, and the tests compare the order of the
 * recorded events, or a count of ticks, with the time that has passed.
 */
using System.Collections;
using FreeCell.Platform;

namespace FreeCell.Tests.Platform;

[Collection("Process")]
public class RoutineTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();

        public IEnumerator GameWait()
        {
            Events.Add("game start");
            yield return new Wait(0.5f);
            Events.Add("game end");
        }

        public IEnumerator RealWait()
        {
            yield return new WaitRealtime(0.5f);
            Events.Add("real end");
        }

        public IEnumerator Frames()
        {
            yield return null;
            Events.Add("next frame");
            yield return WaitEndOfFrame.Instance;
            Events.Add("end of frame");
            // Yielding another routine holds this one until that one has run to its end.
            yield return Nested();
            Events.Add("after nested");
        }

        private IEnumerator Nested()
        {
            yield return new Wait(0.1f);
            Events.Add("nested");
        }
    }

    [Fact]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var host = ToolkitHost.Start();
        var r = new Node("r", ToolkitHost.Canvas()).AddComponent<Recorder>();
        Time.timeScale = 0.5f;
        r.StartRoutine(r.GameWait());
        r.StartRoutine(r.RealWait());
        // StartRoutine runs the body up to its first yield at once, so the start is recorded
        // before any frame.
        Assert.Equal(new[] { "game start" }, r.Events);
        // At half scale 0.55 s is about 0.275 s of game time: past the real wait, short of the
        // game wait.
        host.Run(0.55f);
        Assert.Equal(new[] { "game start", "real end" }, r.Events);
        // Now about 1.05 s real and 0.525 s of game time, just past the 0.5 s wait.
        host.Run(0.5f);
        Assert.Equal(new[] { "game start", "real end", "game end" }, r.Events);
    }

    [Fact]
    public void Next_frame_end_of_frame_and_nested_routines_resume_in_order()
    {
        var host = ToolkitHost.Start();
        var r = new Node("r", ToolkitHost.Canvas()).AddComponent<Recorder>();
        r.StartRoutine(r.Frames());
        Assert.Empty(r.Events);
        host.Step();
        Assert.Equal(new[] { "next frame", "end of frame" }, r.Events);
        host.Run(0.2f);
        Assert.Equal(new[] { "next frame", "end of frame", "nested", "after nested" }, r.Events);
    }

    [Fact]
    public void A_wait_keeps_its_leftover_time_instead_of_rounding_to_frames()
    {
        var host = ToolkitHost.Start();
        var r = new Node("r", ToolkitHost.Canvas()).AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true) { yield return new Wait(0.25f); ticks++; }
        }
        r.StartRoutine(Tick());
        // frames of 0.1 s: a wait that rounded up to frames would tick every 0.3 s (6 ticks in 2 s, not 8)
        host.Step(20, 0.1f);
        // The waits end at 0.25, 0.5, 0.75, 1.0 s and so on, seen on frames 3, 5, 8, 10: four
        // ticks a second.
        Assert.Equal(8, ticks);
    }

    [Fact]
    public void Routines_stop_with_their_owner()
    {
        var host = ToolkitHost.Start();
        var canvas = ToolkitHost.Canvas();
        var disabled = new Node("a", canvas).AddComponent<Recorder>();
        var destroyed = new Node("b", canvas).AddComponent<Recorder>();
        var kept = new Node("c", canvas).AddComponent<Recorder>();
        foreach (var r in new[] { disabled, destroyed, kept }) r.StartRoutine(r.GameWait());
        // every routine is under way before its owner goes
        host.Run(0.25f);
        foreach (var r in new[] { disabled, destroyed, kept }) Assert.Equal(new[] { "game start" }, r.Events);
        disabled.Node.SetActive(false);
        destroyed.Node.Destroy();
        // About 0.25 s of each wait was left, so a routine still alive would surely finish here.
        host.Run(1f);
        Assert.Equal(new[] { "game start" }, disabled.Events);
        Assert.Equal(new[] { "game start" }, destroyed.Events);
        Assert.Equal(new[] { "game start", "game end" }, kept.Events);
    }
}
