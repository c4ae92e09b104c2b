namespace FreeCell.Platform;

/// <summary>The frame clock. Nothing in the game reads the system clock for timing; everything comes from here.</summary>
public sealed class FrameClock
{
    /// <summary>Game seconds of the current frame (scaled).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since start.</summary>
    public float GameTime { get; internal set; }
    /// <summary>Real seconds since start.</summary>
    public float RealTime { get; internal set; }
    public float TimeScale { get; set; } = 1;
    public long FrameCount { get; internal set; }
}

/// <summary>Static access to the running engine's frame clock.</summary>
public static class Time
{
    private static FrameClock Clock => Engine.Current?.Time ?? Idle;
    private static readonly FrameClock Idle = new();

    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float time => Clock.GameTime;
    public static float realtimeSinceStartup => Clock.RealTime;
    public static long frameCount => Clock.FrameCount;
    public static float timeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
