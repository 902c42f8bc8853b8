/*
 * Checks how scene objects reach the fields of canvas nodes through a CortexaSceneBindings
 * component, and what is logged when a binding cannot be applied. A test fills the bindings list
 * first and adds the component to the agent last, because adding it is what applies the list: the
 * assertions follow directly, with no frame stepped. Where a canvas is involved, the
 * CortexaManager must already hold it by then. Results are read from the node fields and from the
 * error entries in the test world's log.
 */
using Engine;
using Engine.Navigation;
using Engine.Testing;
using Kestrel;

namespace Game.Tests.Demos;

/// <summary>Scene objects given to canvas nodes by the agent's bindings, and the errors for bindings that do not fit.</summary>
public class CortexaSceneBindingsTests
{
    [Fact]
    public void Bindings_set_object_and_component_fields_when_the_agent_wakes_before_the_graph_starts()
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var send = g.Add<SendEventToStatecraft>();
        // Third node of the canvas after the start node (0) and the event node (1), hence index 2
        // in the bindings below.
        var pursue = g.Add<PursueNode>();
        g.Link(g.Start, send);
        var hud = t.Create("Hud");
        var runner = t.Create("Runner");
        runner.AddComponent<NavMeshAgent>();

        var agent = t.Create("agent");
        agent.AddComponent<CortexaManager>().canvas = g.Canvas;
        var bindings = new CortexaSceneBindings();
        // This binding picks its node by title, the two after it by index, so both ways of
        // addressing a node are covered.
        bindings.bindings.Add(new CortexaNodeBinding { node = "Send Event to Statecraft", field = "gameObjectFSM", value = hud });
        bindings.bindings.Add(new CortexaNodeBinding { index = 2, field = "_agent", value = runner });
        bindings.bindings.Add(new CortexaNodeBinding { index = 2, field = "pursueGameObject", value = hud });
        agent.AddComponent(bindings);

        Assert.Same(hud, send.gameObjectFSM);
        // The bound value is the runner object, but the field holds a NavMeshAgent, so the binding
        // has to look the component up on that object.
        Assert.Same(runner.GetComponent<NavMeshAgent>(), pursue._agent);
        Assert.Same(hud, pursue.pursueGameObject);
        // No current node yet: the fields were filled before the graph took its first step.
        Assert.Null(agent.GetComponent<CortexaManager>()!.curNode);
        Assert.DoesNotContain(t.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// An index of -1 counts as no index, so with a null name the binding names no node at all. The
    /// canvas here holds the start node (0) and the pursue node (1), which is why index 9 is
    /// reported against a count of 2.
    /// </summary>
    public static TheoryData<string?, int, string?, string> BadBindings => new()
    {
        { "Wander Node", -1, "pursueGameObject", "there is no node named \"Wander Node\"" },
        { null, 9, "pursueGameObject", "there is no node 9 (the canvas has 2)" },
        { null, -1, "pursueGameObject", "a binding names no node" },
        { "Pursue Node", -1, "quarry", "node 1 (\"Pursue Node\") has no field \"quarry\"" },
        { "Pursue Node", -1, null, "node 1 (\"Pursue Node\"): the binding names no field" },
        { "Pursue Node", -1, "arrivedDistance", "the field \"arrivedDistance\" is a Single, which cannot refer to a scene object" },
        { "Pursue Node", -1, "_agent", "\"Target\" has no NavMeshAgent for the field \"_agent\"" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void A_binding_that_does_not_fit_is_logged_with_the_agent_canvas_and_node_and_the_others_still_apply(
        string? node, int index, string? field, string problem)
    {
        using var t = new TestWorld();
        var g = new GraphFixture();
        var pursue = g.Add<PursueNode>();
        var target = t.Create("Target");
        var agent = t.Create("agent");
        agent.AddComponent<CortexaManager>().canvas = g.Canvas;
        var bindings = new CortexaSceneBindings();
        // The faulty binding goes in ahead of the good one, so the last assertion shows that a
        // failure does not stop the bindings after it.
        bindings.bindings.Add(new CortexaNodeBinding { node = node, index = index, field = field, value = target });
        bindings.bindings.Add(new CortexaNodeBinding { node = "Pursue Node", field = "pursueGameObject", value = target });
        agent.AddComponent(bindings);

        // Exactly one error is expected; a second one would mean the good binding had complained
        // too.
        var error = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("CortexaSceneBindings on \"agent\", canvas \"fixture\": ", error.Message);
        Assert.Contains(problem, error.Message);
        Assert.Same(target, pursue.pursueGameObject);
    }

    [Fact]
    public void Bindings_without_a_manager_and_canvas_beside_them_are_an_error()
    {
        using var t = new TestWorld();
        var agent = t.Create("agent");
        var bindings = new CortexaSceneBindings();
        bindings.bindings.Add(new CortexaNodeBinding { node = "Pursue Node", field = "pursueGameObject" });
        agent.AddComponent(bindings);

        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error
            && e.Message == "CortexaSceneBindings on \"agent\": the object has no CortexaManager with a canvas, so nothing is bound");
    }
}
