using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Engine.Bench;

using Physics = Engine.Physics.Physics;

/// <summary>
/// Ray casts, line casts and sphere overlaps against 1,000 colliders (boxes, balls and capsules
/// of 0.5 to 2 units, turned at random) spread over a 100 x 20 x 100 block. Each benchmark runs
/// 256 prepared queries; the figures are per query. Aims: ray cast under 2 µs, overlap under 5 µs.
/// With <see cref="AutoSync"/> on (the engine's default) each query first checks every collider
/// for changes; off, the figures are those of the tree and the shape tests alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    const int Queries = 256;

    World _world = null!;
    readonly Vector3[] _origins = new Vector3[Queries];
    readonly Vector3[] _directions = new Vector3[Queries];
    readonly Vector3[] _ends = new Vector3[Queries];
    readonly Collider[] _found = new Collider[64];

    [Params(true, false)]
    public bool AutoSync;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualClock();
        _world = new World(clock);
        var rng = new RandomSource(1234);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"c{i}", _world);
            o.Transform.Position = new Vector3(rng.Range(-50f, 50f), rng.Range(0f, 20f), rng.Range(-50f, 50f));
            o.Transform.EulerAngles = new Vector3(rng.Range(0f, 360f), rng.Range(0f, 360f), rng.Range(0f, 360f));
            o.Layer = i % 10 == 0 ? Layers.IgnoreRaycast : 0;
            Collider c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            switch (c)
            {
                case BoxCollider box: box.size = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2f), rng.Range(0.5f, 2f)); break;
                case SphereCollider ball: ball.radius = rng.Range(0.25f, 1f); break;
                case CapsuleCollider capsule: capsule.radius = rng.Range(0.25f, 0.5f); capsule.height = rng.Range(1f, 2f); break;
            }
            c.isTrigger = i % 20 == 0;
        }
        for (int i = 0; i < Queries; i++)
        {
            _origins[i] = new Vector3(rng.Range(-50f, 50f), rng.Range(0f, 20f), rng.Range(-50f, 50f));
            _directions[i] = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 0.2f), rng.Range(-1f, 1f)));
            _ends[i] = _origins[i] + _directions[i] * 25f;
        }
        World.Current = _world;
        // A world that has run: the first frame moves no time, the second runs a physics step.
        _world.Step();
        clock.Advance(_world.Time.FixedDeltaTime);
        _world.Step();
        Physics.AutoSyncTransforms = AutoSync;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (Physics.Raycast(_origins[i], _directions[i], out _, 50f)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Linecast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            if (Physics.Linecast(_origins[i], _ends[i], out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphereNonAlloc()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
            found += Physics.OverlapSphereNonAlloc(_origins[i], 3f, _found);
        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
            found += Physics.OverlapSphere(_origins[i], 3f).Length;
        return found;
    }
}
