/*
 * Adds a debug panel at start-up that yields one line per live agent, such as "Guard: Patrol /
 * Wait", with "-" when the agent has no current node.
 */
using Engine;
using Engine.Rendering;

namespace NodeGraph;

/// <summary>Shows each graph agent's current node in the debug overlay.</summary>
internal static class GraphPanel
{
    [StartupHook]
    static void Register() => DebugPanels.Register("Behaviour graphs", Lines);

    internal static IEnumerable<string> Lines(World world)
    {
        if (world.GetSystem<GraphAgents>() is not { } agents) yield break;
        foreach (var a in agents.Agents)
            yield return $"{a.Agent.Name}: {a.Canvas.Name} / {(a.Node is null ? "-" : a.Node.Name)}";
    }
}
