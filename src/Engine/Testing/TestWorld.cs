namespace Engine.Testing;

/// <summary>
/// A fresh world for a test: a manual clock, a fresh temporary data folder with its own
/// prefs, a captured log and the main-thread context installed on the test's thread.
/// Dispose puts everything back.
/// </summary>
public sealed class TestWorld : IDisposable
{
    readonly SynchronizationContext? _previousContext;

    public World World { get; }
    public ManualClock Clock { get; } = new();
    public MemoryLogSink Log { get; } = new(10_000);
    public string DataDir { get; }
    public PrefsStore Prefs { get; }
    public ScriptedInput Input { get; } = new();

    /// <summary>Seconds each frame moves the clock unless a step says otherwise.</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    public TestWorld()
    {
        _previousContext = SynchronizationContext.Current;
        DataDir = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Use(DataDir);
        Prefs = new PrefsStore(DataDir);
        Engine.Prefs.Store = Prefs;
        Engine.Log.AddSink(Log);
        World = new World(Clock) { InputSource = Input };
        World.MainThread.Install();
    }

    public SceneObject Create(string name = "Object") => new(name, World);

    public T Add<T>(string name = "Object") where T : Component, new() => Create(name).AddComponent<T>();

    /// <summary>Runs frames; the first frame of a world does not move the clock.</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        for (int i = 0; i < frames; i++)
        {
            if (World.Time.FrameCount > 0) Clock.Advance(dt ?? FrameStep);
            World.Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time passed.</summary>
    public void Advance(float seconds, float? dt = null)
    {
        double end = Clock.Now + seconds - 1e-6;
        if (World.Time.FrameCount == 0) World.Step();
        while (Clock.Now < end) Step(1, dt);
    }

    public void Dispose()
    {
        Engine.Log.RemoveSink(Log);
        World.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
