using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Kestrel;

namespace Game.Bench;

using Physics = Engine.Physics.Physics;

/// <summary>
/// One frame of sight tests for 1,000 agents among 1,000 colliders (500 walls, 500 targets) spread
/// over a 200 x 200 ground: each agent looks for its own target (cone, range, then a line cast when
/// it passes them), or scans the target layer within its view distance. The figures are for the
/// whole frame of 1,000 tests. Aim: under 1 ms. With <see cref="AutoSync"/> on (the engine's
/// default) every physics query first checks all colliders for moves.
/// </summary>
[MemoryDiagnoser]
public class SightBenchmarks
{
    const int Agents = 1000, WallCount = 500, TargetCount = 500;
    const int WallLayer = 8, TargetLayer = 9;

    World _world = null!;
    readonly Transform[] _agents = new Transform[Agents];
    readonly SceneObject[] _targets = new SceneObject[Agents];

    [Params(true, false)]
    public bool AutoSync;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualClock();
        _world = new World(clock);
        World.Current = _world;
        var rng = new RandomSource(20240611);

        for (int i = 0; i < WallCount; i++)
        {
            var wall = new SceneObject($"wall {i}", _world) { Layer = WallLayer };
            wall.Transform.Position = new Vector3(rng.Range(-100f, 100f), 1f, rng.Range(-100f, 100f));
            wall.Transform.EulerAngles = new Vector3(0f, rng.Range(0f, 360f), 0f);
            wall.AddComponent<BoxCollider>().size = new Vector3(rng.Range(2f, 6f), 2f, 0.3f);
        }
        var targets = new SceneObject[TargetCount];
        for (int i = 0; i < TargetCount; i++)
        {
            var target = new SceneObject($"target {i}", _world) { Layer = TargetLayer };
            target.Transform.Position = new Vector3(rng.Range(-100f, 100f), 1f, rng.Range(-100f, 100f));
            target.AddComponent<CapsuleCollider>();
            targets[i] = target;
        }
        for (int i = 0; i < Agents; i++)
        {
            // Each agent stands 5 to 30 away from its target, facing any way: some see it, some
            // face away, some have a wall between.
            SceneObject target = targets[i % TargetCount];
            float bearing = rng.Range(0f, MathF.Tau), distance = rng.Range(5f, 30f);
            var agent = new SceneObject($"agent {i}", _world);
            agent.Transform.Position = target.Transform.Position + new Vector3(MathF.Sin(bearing), 0f, MathF.Cos(bearing)) * distance;
            agent.Transform.EulerAngles = new Vector3(0f, rng.Range(0f, 360f), 0f);
            _agents[i] = agent.Transform;
            _targets[i] = target;
        }

        // A world that has run a physics step: colliders are in the physics world and up to date.
        _world.Step();
        clock.Advance(0.02);
        _world.Step();
        Physics.AutoSyncTransforms = AutoSync;
    }

    [Benchmark]
    public int OneTargetEach()
    {
        int seen = 0;
        for (int i = 0; i < Agents; i++)
            if (MovementUtility.WithinSight(_agents[i], new Vector3(0f, 1.6f, 0f), 90f, 25f, _targets[i], Vector3.Zero, 0) is not null)
                seen++;
        return seen;
    }

    [Benchmark]
    public int LayerScanEach()
    {
        int seen = 0;
        for (int i = 0; i < Agents; i++)
            if (MovementUtility.WithinSight(_agents[i], new Vector3(0f, 1.6f, 0f), 90f, 15f, 1 << TargetLayer, Vector3.Zero, 0) is not null)
                seen++;
        return seen;
    }
}
