namespace FreeCell.Model;

public sealed partial class Game
{
    // the part of a second not yet counted
    private float _fraction;

    /// <summary>The clock counts (from the first move, hint or undo of a game; stopped while a game is stored).</summary>
    public bool ClockRunning => Record.CalcTime;

    /// <summary>The part of a second the clock has run and not yet counted.</summary>
    public float ClockFraction
    {
        get => _fraction;
        set => _fraction = value;
    }

    /// <summary>A whole second was counted.</summary>
    public event Action<int>? SecondsChanged;

    /// <summary>Starts the clock if it is not running.</summary>
    public void StartClock()
    {
        if (!Record.CalcTime) Record.CalcTime = true;
    }

    /// <summary>Stops the clock (a new game, a resume, a save).</summary>
    public void StopClock() => Record.CalcTime = false;

    /// <summary>
    /// Advances the clock by elapsed seconds while it runs, counting at most one whole second per call; answers
    /// the time until the next second is due, or -1 when the clock is stopped.
    /// </summary>
    public float Tick(float elapsed)
    {
        if (!Record.CalcTime) return -1;
        _fraction += elapsed;
        if (_fraction >= 1)
        {
            _fraction -= 1;
            Record.PlayTotalTime += 1;
            SecondsChanged?.Invoke(Record.PlayTotalTime);
            RaiseChanged();
        }
        return MathF.Max(0, 1 - _fraction);
    }
}
