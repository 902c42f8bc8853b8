using System.Diagnostics;

namespace Engine;

/// <summary>How long a host runs the loop; with none set it runs until the game quits.</summary>
public sealed record RunLimits
{
    public int? Frames { get; init; }
    public double? Seconds { get; init; }

    /// <summary>Seconds a manual clock moves per frame.</summary>
    public double FrameStep { get; init; } = 1.0 / 60.0;
}

/// <summary>
/// Runs the loop with no window: for servers, CI and tests. With a manual clock each frame
/// moves time by the frame step and nothing sleeps; with the real clock frames are paced to
/// the frame-rate target.
/// </summary>
public sealed class HeadlessHost(World world)
{
    public World World { get; } = world;

    /// <summary>Runs until a limit is reached or the game quits; returns the frames run.</summary>
    public int Run(RunLimits limits)
    {
        var manual = World.Clock as ManualClock;
        double start = World.Clock.Now;
        var pace = Stopwatch.StartNew();
        int frames = 0;
        while (!World.QuitRequested)
        {
            if (limits.Frames is { } max && frames >= max) break;
            if (limits.Seconds is { } secs && World.Clock.Now - start >= secs - 1e-9) break;
            if (frames > 0) manual?.Advance(limits.FrameStep);
            World.Step();
            frames++;
            if (manual is null) Pace(pace);
        }
        return frames;
    }

    static void Pace(Stopwatch pace)
    {
        int target = FrameRate.Target > 0 ? FrameRate.Target : 60;
        double frame = 1.0 / target;
        double left = frame - pace.Elapsed.TotalSeconds;
        if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
        pace.Restart();
    }
}
