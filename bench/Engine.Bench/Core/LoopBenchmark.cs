/*
 * Times one world step over many small components, with a hand-driven clock so that each frame
 * covers the same time whatever the machine's speed.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>One frame of the loop with 10,000 components that override only Update.</summary>
[MemoryDiagnoser]
public class LoopBenchmark
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += 1f;
    }

    World _world = null!;
    ManualClock _clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _world = new World(_clock);
        for (int i = 0; i < 10_000; i++) new SceneObject("s" + i, _world).AddComponent<Spinner>();
        // Takes the first step here, keeping its start-up work out of the measurement.
        _world.Step();
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
