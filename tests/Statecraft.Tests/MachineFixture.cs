using Engine.Testing;

namespace Statecraft.Tests;

/// <summary>Builds machines from JSON in a test world and runs them on its manual clock.</summary>
public static class MachineFixture
{
    static MachineFixture()
    {
        ActionRegistry.Register<Probe>("Probe");
    }

    /// <summary>Makes an object carrying a machine built from <paramref name="json"/> and runs its first frame.</summary>
    public static Machine Run(TestWorld t, string json, string objectName = "Hero")
    {
        Probe.Clear();
        var machine = Add(t, json, objectName);
        t.Step();
        return machine;
    }

    /// <summary>Adds a machine without running a frame.</summary>
    public static Machine Add(TestWorld t, string json, string objectName = "Hero")
    {
        var machine = t.Create(objectName).AddComponent<Machine>();
        machine.Load(Parse(json));
        return machine;
    }

    public static MachineData Parse(string json) => MachineData.Parse(json, "test.json");

    /// <summary>The event records of the machine as text ("GO: A -> B", "X: ignored in A"), frame numbers left out.</summary>
    public static string[] Events(Machine m) =>
        m.Inspect().RecentEvents.Select(e => e.Outcome == EventOutcome.Transition
            ? $"{e.Event}: {e.FromState} -> {e.ToState}"
            : $"{e.Event}: {e.Outcome.ToString().ToLowerInvariant()}").ToArray();
}
