namespace Engine;

/// <summary>The time values of one world, advanced by its loop.</summary>
public sealed class GameTime
{
    float _timeScale = 1f;
    float _frameDelta;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Scaled seconds since the game started (the fixed-step time inside a fixed step).</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;

    public float UnscaledDeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since start-up; not scaled, and it moves even within a frame.</summary>
    public float RealtimeSinceStartup => (float)(_clock.Now - _startedAt);

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the loop accounts for, so a stall does not run a flood of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal float FrameTime { get; set; }

    readonly IClock _clock;
    readonly double _startedAt;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _startedAt = clock.Now;
    }

    internal void SetFrameDelta(float scaled) => _frameDelta = scaled;
}

/// <summary>Time of the current world, for game code.</summary>
public static class Time
{
    static GameTime T => World.Current.Time;
    public static float DeltaTime => T.DeltaTime;
    public static float TimeSinceStart => T.Time;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int FrameCount => T.FrameCount;
}
