using System.Collections;

namespace FreeCell.Platform;

/// <summary>Something a routine can wait on; the routine resumes once KeepWaiting turns false.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>Wait this many game seconds (scaled time). Leftover time is kept, not rounded to frames.</summary>
public sealed class Wait
{
    public float Seconds { get; }
    public Wait(float seconds) => Seconds = seconds;
}

/// <summary>Wait this many real seconds, unaffected by the time scale.</summary>
public sealed class WaitRealtime
{
    public float Seconds { get; }
    public WaitRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resume at the end of this frame, after the tweens.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>A running routine; Stop ends it where it is.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal float GameWaitLeft;
    internal float RealWaitUntil = -1;
    internal IWaitable? Waitable;
    internal bool AtEndOfFrame;
    internal long StartedFrame;

    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component owner, IEnumerator body, long frame)
    {
        Owner = owner;
        Stack.Push(body);
        StartedFrame = frame;
    }

    public void Stop() => IsRunning = false;
}

internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly Engine _engine;

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body, _engine.FrameCount);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"routine not started: {owner} is not active");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        // like a call: the body runs at once up to its first yield
        Step(r, 0);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>The main pass: resumes routines whose waits are over. Started this frame: next pass.</summary>
    public void Run(float dt, float realNow)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.AtEndOfFrame || r.StartedFrame == _engine.FrameCount) continue;
            if (r.GameWaitLeft > 0)
            {
                r.GameWaitLeft -= dt;
                if (r.GameWaitLeft > 1e-6f) continue;
                // the overshoot is carried into the next wait so waits don't drift
                float carry = r.GameWaitLeft;
                r.GameWaitLeft = 0;
                Step(r, carry);
                continue;
            }
            if (r.RealWaitUntil >= 0)
            {
                if (realNow + 1e-6f < r.RealWaitUntil) continue;
                r.RealWaitUntil = -1;
            }
            if (r.Waitable != null)
            {
                if (r.Waitable.KeepWaiting) continue;
                r.Waitable = null;
            }
            Step(r, 0);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>The end-of-frame pass.</summary>
    public void RunEndOfFrame()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r.AtEndOfFrame) continue;
            r.AtEndOfFrame = false;
            Step(r, 0);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private void Step(Routine r, float carry)
    {
        while (r.IsRunning)
        {
            if (r.Owner.IsDestroyed || !r.Owner.IsActiveAndEnabled) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.Owner}: {e}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Wait w:
                    r.GameWaitLeft = w.Seconds + carry;
                    if (r.GameWaitLeft <= 0) { carry = r.GameWaitLeft; r.GameWaitLeft = 0; continue; }
                    return;
                case WaitRealtime wr:
                    r.RealWaitUntil = _engine.Time.RealTime + wr.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.AtEndOfFrame = true;
                    return;
                case IWaitable wt:
                    if (!wt.KeepWaiting) continue;
                    r.Waitable = wt;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }

    /// <summary>Seconds until the earliest timed wait is due; 0 when a routine runs next frame.</summary>
    public float SecondsUntilDue(float realNow)
    {
        float best = float.PositiveInfinity;
        foreach (var r in _routines)
        {
            if (!r.IsRunning) continue;
            if (r.GameWaitLeft > 0) best = MathF.Min(best, r.GameWaitLeft);
            else if (r.RealWaitUntil >= 0) best = MathF.Min(best, MathF.Max(0, r.RealWaitUntil - realNow));
            else if (r.Waitable != null) best = MathF.Min(best, 0.05f);
            else return 0;
        }
        return best;
    }
}
