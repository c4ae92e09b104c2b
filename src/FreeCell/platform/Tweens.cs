using System.Numerics;

namespace FreeCell.Platform;

public enum Ease { OutQuad, Linear, OutBack, InOutQuint }

public enum LoopType { Restart, Yoyo }

public static class Eases
{
    /// <summary>The standard ease curves; t in 0..1.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.OutBack => OutBack(t),
        Ease.InOutQuint => t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
        _ => t,
    };

    private static float OutBack(float t)
    {
        const float s = 1.70158f;
        float u = t - 1;
        return u * u * ((s + 1) * u + s) + 1;
    }
}

/// <summary>
/// One property of one node animated from its value when the tween starts (after its delay) to an end value.
/// Configure it fluently right after creating it; it starts on the next tween pass.
/// </summary>
public sealed class Tween
{
    private readonly Func<Vector4> _get;
    private readonly Action<Vector4> _set;
    private readonly Vector4 _end;
    private Vector4 _start;
    private bool _begun;
    private float _elapsed;
    private float _delayLeft;
    private int _loopsDone;
    private Action? _onComplete;

    internal Func<Vector4, Vector4, float, Vector4>? Shape;

    public Node Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }

    internal Tween(Node target, float duration, Func<Vector4> get, Action<Vector4> set, Vector4 end)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        _get = get;
        _set = set;
        _end = end;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { _delayLeft = seconds; return this; }
    /// <summary>Number of plays; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>
    /// Stops the tween. With complete it first jumps to the end value and runs the completion action at once;
    /// without, the property stays where it is. Killing a finished or killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (complete)
        {
            if (!_begun) { _start = _get(); _begun = true; }
            Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1);
            IsComplete = true;
            _onComplete?.Invoke();
        }
    }

    private void Apply(float eased)
    {
        if (Target.IsDestroyed) return;
        _set(Shape != null ? Shape(_start, _end, eased) : Vector4.Lerp(_start, _end, eased));
    }

    /// <summary>Advances; returns true when it finished in this step (its completion is then due).</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Target.IsDestroyed) { IsActive = false; return false; }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return false;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_begun) { _start = _get(); _begun = true; }
        _elapsed += dt;
        while (true)
        {
            float t = Duration <= 0 ? 1 : MathF.Min(1, _elapsed / Duration);
            bool backwards = LoopType == LoopType.Yoyo && _loopsDone % 2 == 1;
            float e = Eases.Evaluate(Ease, t);
            Apply(backwards ? 1 - e : e);
            if (t < 1) return false;
            _loopsDone++;
            if (Loops >= 0 && _loopsDone >= Loops)
            {
                IsActive = false;
                IsComplete = true;
                return true;
            }
            _elapsed -= Duration;
            if (Duration <= 0) return false;
            if (LoopType == LoopType.Restart) Apply(0);
        }
    }

    internal void RunCompletion()
    {
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Log.Error($"tween completion on '{Target.Name}': {e}"); }
    }
}

internal sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _done = new();

    public int Count => _tweens.Count;

    public Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    public void Run(float dt, float unscaledDt)
    {
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Advance(t.Unscaled ? unscaledDt : dt)) _done.Add(t);
        }
        _tweens.RemoveAll(t => !t.IsActive);
        // completions run after the pass, so they may start new tweens safely
        foreach (var t in _done) t.RunCompletion();
        _done.Clear();
    }

    public void KillAll(Node target, bool complete)
    {
        // by index over the tweens present now: a completion may start new ones, which stay alive
        int n = _tweens.Count;
        for (int i = 0; i < n && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Target == target) t.Kill(complete);
        }
    }

    public bool IsTweening(Node target) => _tweens.Any(t => t.IsActive && t.Target == target);
}

/// <summary>The tweens a node offers. Each returns its handle for further settings.</summary>
public static class NodeTweens
{
    private static Tween Make(Node node, float duration, Func<Vector4> get, Action<Vector4> set, Vector4 end)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Tweens run inside a booted engine.");
        return engine.Tweens.Add(new Tween(node, duration, get, set, end));
    }

    private static Vector4 V(Vector3 v) => new(v.x, v.y, v.z, 0);
    private static Vector3 P(Vector4 v) => new(v.X, v.Y, v.Z);

    public static Tween MoveTo(this Node n, Vector3 end, float duration) =>
        Make(n, duration, () => V(n.LocalPosition), v => n.LocalPosition = P(v), V(end));

    public static Tween MoveXTo(this Node n, float x, float duration) =>
        Make(n, duration, () => new Vector4(n.LocalPosition.x, 0, 0, 0), v => n.LocalPosition = new Vector3(v.X, n.LocalPosition.y, n.LocalPosition.z), new Vector4(x, 0, 0, 0));

    public static Tween MoveYTo(this Node n, float y, float duration) =>
        Make(n, duration, () => new Vector4(n.LocalPosition.y, 0, 0, 0), v => n.LocalPosition = new Vector3(n.LocalPosition.x, v.X, n.LocalPosition.z), new Vector4(y, 0, 0, 0));

    public static Tween ScaleTo(this Node n, Vector3 end, float duration) =>
        Make(n, duration, () => V(n.LocalScale), v => n.LocalScale = P(v), V(end));

    public static Tween ScaleTo(this Node n, float end, float duration) => n.ScaleTo(new Vector3(end, end, end), duration);

    public static Tween ScaleXTo(this Node n, float x, float duration) =>
        Make(n, duration, () => new Vector4(n.LocalScale.x, 0, 0, 0), v => n.LocalScale = new Vector3(v.X, n.LocalScale.y, n.LocalScale.z), new Vector4(x, 0, 0, 0));

    public static Tween ScaleYTo(this Node n, float y, float duration) =>
        Make(n, duration, () => new Vector4(n.LocalScale.y, 0, 0, 0), v => n.LocalScale = new Vector3(n.LocalScale.x, v.X, n.LocalScale.z), new Vector4(y, 0, 0, 0));

    public static Tween RotateTo(this Node n, Vector3 eulerEnd, float duration) =>
        Make(n, duration, () => V(n.LocalEulerAngles), v => n.LocalEulerAngles = P(v), V(eulerEnd));

    /// <summary>Animates the colour of the node's graphic (image or label).</summary>
    public static Tween ColorTo(this Node n, Color end, float duration)
    {
        var g = n.GetComponent<Graphic>() ?? throw new InvalidOperationException($"'{n.Name}' has no image or label to colour.");
        return Make(n, duration, () => new Vector4(g.Color.r, g.Color.g, g.Color.b, g.Color.a), v => g.Color = new Color(v.X, v.Y, v.Z, v.W), new Vector4(end.r, end.g, end.b, end.a));
    }

    /// <summary>Animates the alpha of the node's graphic.</summary>
    public static Tween FadeTo(this Node n, float alpha, float duration)
    {
        var g = n.GetComponent<Graphic>() ?? throw new InvalidOperationException($"'{n.Name}' has no image or label to fade.");
        return Make(n, duration, () => new Vector4(g.Color.a, 0, 0, 0), v => g.Color = g.Color.WithAlpha(v.X), new Vector4(alpha, 0, 0, 0));
    }

    /// <summary>Jumps to a local position in <paramref name="jumps"/> hops of the given height.</summary>
    public static Tween JumpTo(this Node n, Vector3 end, float height, int jumps, float duration)
    {
        var t = Make(n, duration, () => V(n.LocalPosition), v => n.LocalPosition = P(v), V(end));
        int count = Math.Max(1, jumps);
        t.Shape = (a, b, e) =>
        {
            var p = Vector4.Lerp(a, b, e);
            float seg = e * count;
            float f = seg - MathF.Floor(seg);
            if (e >= 1) f = 0;
            p.Y += height * 4 * f * (1 - f);
            return p;
        };
        return t.SetEase(Ease.Linear);
    }

    /// <summary>Kills every tween of the node; with complete each jumps to its end and runs its completion.</summary>
    public static void KillTweens(this Node n, bool complete = false) => Engine.Current?.Tweens.KillAll(n, complete);

    public static bool IsTweening(this Node n) => Engine.Current?.Tweens.IsTweening(n) ?? false;
}
