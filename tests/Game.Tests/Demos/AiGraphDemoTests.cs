using Engine;
using Engine.Testing;
using Kestrel;
using Statecraft;

namespace Game.Tests.Demos;

/// <summary>
/// The behaviour-graph demo, run for 30 s of game time: both agents wander, see the player,
/// tell the HUD, pursue, stop, look at the player and start over.
/// </summary>
public class AiGraphDemoTests
{
    // One round of a graph as its debug lines tell it; both agents write the same lines.
    static readonly string[] Round =
    [
        "nextState=> Send Event to Statecraft (SendEventToStatecraft)",
        "HUD: PlayerSpotted",
        "curNode=> Pursue Node (PursueNode)",
        "nextState=> Pursue Node (PursueNode)",
        "curNode=> Stop Node (StopNode)",
        "nextState=> Stop Node (StopNode)",
        "curNode=> Hold (RunningNode)",
        "OnStart => Player",
        "nextState=> Hold (RunningNode)",
        "curNode=> Restart Node (RestartNode)",
        "nextState=> Restart Node (RestartNode)",
        "curNode=> Wander Node (WanderNode)",
    ];

    // The nodes an agent stands on at the end of a frame, in the order of one round back to the root.
    // The restart node never shows: the graph is back at its root by the end of the update that reached it.
    static readonly string[] NodesOfARound =
        ["Send Event to Statecraft", "Pursue Node", "Stop Node", "Hold", "Wander Node"];

    // Wandering is random: the seeds make runs repeatable. Each is one in which both agents cross
    // the player's way within the 30 s (with some seeds one of them never does, by chance alone).
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(16)]
    public void Both_agents_go_round_their_graphs_and_the_hud_hears_them(int seed)
    {
        Rng.Seed(seed);
        using var t = new TestWorld();
        DemoScene.Load(t, "AiGraphDemo");
        var agents = t.World.FindAll<CortexaManager>().ToArray();
        Assert.Equal(["Wanderer A", "Wanderer B"], agents.Select(a => a.SceneObject.Name));
        var visited = agents.ToDictionary(a => a, _ => new List<string>());
        var hudStates = new List<string>();

        for (double end = t.Clock.Now + 30; t.Clock.Now < end;)
        {
            t.Step();
            foreach (var agent in agents) Note(visited[agent], agent.curNode?.Name ?? "-");
            Note(hudStates, Machine.FindFirst(SceneObject.Find("Hud"))?.CurrentStateName ?? "-");
        }

        var log = t.Log.Messages;
        DemoScene.AssertInOrder(log, ["curNode=> Wander Node (WanderNode)", .. Round, .. Round], "the graph's debug lines");
        foreach (var agent in agents)
            DemoScene.AssertInOrder(visited[agent], NodesOfARound, $"the nodes of {agent.SceneObject.Name}");
        DemoScene.AssertInOrder(hudStates, ["Calm", "Spotted", "Calm"], "the HUD's states");
        DemoScene.AssertNoErrors(t.Log);
    }

    [Fact]
    public void The_scene_bindings_give_each_canvas_its_hud_before_the_graphs_start()
    {
        using var t = new TestWorld();
        DemoScene.Load(t, "AiGraphDemo");
        var hud = SceneObject.Find("Hud");
        var agents = t.World.FindAll<CortexaManager>();

        // Bound fields live on the canvas's nodes, so each agent needs a canvas of its own.
        Assert.Equal(agents.Count, agents.Select(a => a.canvas).Distinct().Count());
        foreach (var agent in agents)
        {
            var send = agent.canvas!.Nodes.OfType<SendEventToStatecraft>().Single();
            Assert.Same(hud, send.gameObjectFSM);
            Assert.Null(agent.curNode);
        }
    }

    static void Note(List<string> seen, string now)
    {
        if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
    }
}
