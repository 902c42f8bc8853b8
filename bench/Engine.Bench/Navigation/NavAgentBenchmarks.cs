using BenchmarkDotNet.Attributes;
using Engine.Navigation;

namespace Engine.Bench.Navigation;

/// <summary>One navigation step of 1,000 walking agents on the 100 m map (aim: under 2 ms).</summary>
[MemoryDiagnoser]
public class NavAgentBenchmarks
{
    World _world = null!;
    NavMeshSystem _system = null!;
    readonly List<NavMeshAgent> _agents = [];
    readonly RandomSource _rng = new(3);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock());
        _system = NavBenchMap.Build(_world, turned: true);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Agent " + i, _world);
            o.Transform.Position = NavBenchMap.RandomPoint(_rng);
            _agents.Add(o.AddComponent<NavMeshAgent>());
        }
    }

    /// <summary>Every agent gets a fresh destination, so each measured step has all of them walking.</summary>
    [IterationSetup]
    public void SendEveryoneSomewhere()
    {
        foreach (var a in _agents) a.SetDestination(NavBenchMap.RandomPoint(_rng));
    }

    [Benchmark]
    public void StepThousandAgents() => _system.FrameStep(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
