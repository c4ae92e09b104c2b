using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>Breathing: the node's scale swings between MinScale and MaxScale while IsEnable is set.</summary>
public sealed class ScaleEffect : Component
{
    public int state = 1;
    public float MaxScale = 1.05f;
    public float MinScale = 0.9f;
    public float ScaleSpeed = 0.2f;
    public bool IsEnable;

    /// <summary>Sets the limits and speed and switches the whole component on or off.</summary>
    public void Init(float _maxScale, float _minScale, float _speedScale, bool _enable)
    {
        MaxScale = _maxScale;
        MinScale = _minScale;
        ScaleSpeed = _speedScale;
        Enabled = _enable;
    }

    protected internal override void Update(float dt)
    {
        if (!IsEnable) return;
        var s = Node.LocalScale;
        if (state == 1)
        {
            if (s.x < MaxScale) Node.LocalScale = new Vector3(s.x + ScaleSpeed * dt, s.y + ScaleSpeed * dt, s.z);
            else state = -1;
        }
        else
        {
            if (s.x > MinScale) Node.LocalScale = new Vector3(s.x - ScaleSpeed * dt, s.y - ScaleSpeed * dt, s.z);
            else state = 1;
        }
        Engine.Current?.WakeIn(0);
    }
}

/// <summary>Grows the node from initScale to TargetScale each time it is shown.</summary>
public sealed class ScaleOnOpenEffect : Component
{
    public float initScale;
    public float TargetScale = 1;
    public float time = 0.3f;
    public Ease UserEase = Ease.OutBack;

    protected internal override void OnEnable()
    {
        Node.KillTweens();
        Node.LocalScale = new Vector3(initScale, initScale, 1);
        Node.ScaleTo(new Vector3(TargetScale, TargetScale, 1), time).SetEase(UserEase);
    }
}

/// <summary>An endless clockwise spin, one turn per Time seconds, while the node is active.</summary>
public sealed class RotateEffect : Component
{
    public float Time = 1.5f;
    private Tween? _spin;

    protected internal override void OnEnable()
    {
        _spin?.Kill();
        var start = Node.LocalEulerAngles;
        _spin = Node.RotateTo(new Vector3(start.x, start.y, start.z - 360), Time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected internal override void OnDisable()
    {
        _spin?.Kill();
        _spin = null;
    }
}

/// <summary>Turns the node about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected internal override void Start() => angle = Node.LocalEulerAngles;

    protected internal override void Update(float dt)
    {
        angle.y += 100 * dt;
        Node.LocalEulerAngles = angle;
        Engine.Current?.WakeIn(0);
    }
}
