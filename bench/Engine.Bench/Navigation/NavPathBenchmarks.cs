using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Engine.Bench.Navigation;

/// <summary>Path queries between random points of the 100 m map with 200 obstacles (aim: median under 50 µs).</summary>
[MemoryDiagnoser]
public class NavPathBenchmarks
{
    const int Pairs = 512;
    World _world = null!;
    NavMeshSystem _system = null!;
    readonly NavMeshPath _path = new();
    readonly Vector3[] _from = new Vector3[Pairs], _to = new Vector3[Pairs];
    int _next;

    /// <summary>Boxes turned at random make ragged edges on the grid, and so many more regions to search.</summary>
    [Params(false, true)]
    public bool TurnedObstacles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock());
        _system = NavBenchMap.Build(_world, TurnedObstacles);
        var rng = new RandomSource(42);
        for (int i = 0; i < Pairs; i++)
        {
            _from[i] = NavBenchMap.RandomPoint(rng);
            _to[i] = NavBenchMap.RandomPoint(rng);
        }
        // Warm the search's scratch space up to its working size.
        for (int i = 0; i < Pairs; i++) _system.CalculatePath(_from[i], _to[i], NavMesh.AllAreas, _path);
    }

    [Benchmark]
    public bool CalculatePath()
    {
        int i = _next++ & (Pairs - 1);
        return _system.CalculatePath(_from[i], _to[i], NavMesh.AllAreas, _path);
    }

    [Benchmark]
    public bool SamplePosition()
    {
        int i = _next++ & (Pairs - 1);
        return _system.SamplePosition(_from[i] + new Vector3(0.3f, 1f, 0.2f), out _, 2f, NavMesh.AllAreas);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
