using Engine;
using Engine.Physics;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// Runs a behaviour graph for the agent it sits on: builds the agent's blackboard and starts
/// the root when it starts, updates the current node every frame and moves along the graph on
/// success, returns to the root on request and hands the agent's contacts to the current node.
/// </summary>
/// <remarks>
/// The canvas is referenced, never copied: agents on the same canvas share its node objects,
/// so the manager binds a node to its own object before every call.
/// </remarks>
[SceneComponent]
public sealed class CortexaManager : Component
{
    /// <summary>The graph the agent runs.</summary>
    public CortexaCanvas? canvas;

    /// <summary>The agent's current node; none before the start or when the graph has no root.</summary>
    public BaseCortexaNode? curNode;

    /// <summary>The agent's objects for its canvas's "gameobject" variables.</summary>
    public List<blackboard_go> listGO = [];

    /// <summary>Inspector display flag; not read at run time.</summary>
    public bool showVars = true;

    /// <summary>Inspector display flag; not read at run time.</summary>
    public bool showDebugger = true;

    /// <summary>Copied into the nodes that start or move, to switch their debug lines on.</summary>
    public bool debugConsole;

    /// <summary>Set to return to the root at the end of this frame's update.</summary>
    public bool restartTree;

    /// <summary>Editor only.</summary>
    public List<string> listNodes = [];

#pragma warning disable CS0169 // editor state the runtime never reads
    bool deleteConditional;
    float _timer;
#pragma warning restore CS0169

    /// <summary>The agent's blackboard, built when the manager starts and kept across restarts.</summary>
    [NonSerialized] public CortexaBlackboard? data;

    // What the debug overlay was last told, so it is told only of moves.
    BaseCortexaNode? _published;
    bool _everPublished;

    protected override void Start()
    {
        if (Live.OrNull(canvas) is not { } graph) return;
        data = new CortexaBlackboard(graph.blackboard, listGO);
        StartRoot(graph);
        Publish();
    }

    protected override void Update()
    {
        if (Live.OrNull(curNode) is not { } updated || data is null) return;
        updated.self = SceneObject;
        if (updated.OnUpdate(data) == BaseCortexaNode.Task.Success) MoveOn();
        if (restartTree)
        {
            if (Live.OrNull(canvas) is { } graph) StartRoot(graph);
            else curNode = null;
            restartTree = false;
        }
        Publish();
    }

    /// <summary>
    /// The move after a success, from the node current now (a conditional may have moved the
    /// agent during the update): a junction or setter goes straight to the node on its output;
    /// any other action goes through its first conditional, without asking it, to the node across
    /// that conditional's output. A way that leads nowhere is not taken.
    /// </summary>
    void MoveOn()
    {
        if (Live.OrNull(curNode) is not { } from || BaseCortexaNode.Across(from) is not { } next) return;
        next.self = SceneObject;
        BaseCortexaNode? target;
        if (LeadsStraightOn(from)) target = next;
        else
        {
            target = BaseCortexaNode.Across(next);
            if (target is null) return;
            target.self = SceneObject;
        }
        from.debugConsole = debugConsole;
        from.nextState(target, data!);
    }

    static bool LeadsStraightOn(BaseCortexaNode node) =>
        node is SetAnimBool or SetAnimFloat or SetAnimInt or SetAnimTrigger or GetGameObjectNode or ParallelContidion;

    void StartRoot(CortexaCanvas graph)
    {
        curNode = graph.GetRootNode();
        if (curNode is null) return;
        curNode.self = SceneObject;
        curNode.debugConsole = debugConsole;
        curNode.OnStart(data!);
    }

    protected override void OnTriggerEnter(Collider other) => Forward(n => n.OnTriggerEnter(other));

    protected override void OnTriggerStay(Collider other) => Forward(n => n.OnTriggerStay(other));

    protected override void OnTriggerExit(Collider other) => Forward(n => n.OnTriggerExit(other));

    protected override void OnCollisionEnter(Collision collision) => Forward(n => n.OnCollisionEnter(collision));

    protected override void OnCollisionStay(Collision collision) => Forward(n => n.OnCollisionStay(collision));

    protected override void OnCollisionExit(Collision collision) => Forward(n => n.OnCollisionExit(collision));

    void Forward(Func<BaseCortexaNode, BaseCortexaNode.Task> handler)
    {
        if (Live.OrNull(curNode) is not { } current) return;
        current.self = SceneObject;
        handler(current);
        Publish();
    }

    protected override void OnDrawGizmos()
    {
        if (Live.OrNull(canvas) is not { } graph) return;
        foreach (Node node in graph.Nodes)
        {
            if (node is not BaseCortexaNode graphNode) continue;
            graphNode.self = SceneObject;
            graphNode.OnDrawGizmos();
        }
    }

    /// <summary>Tells the debug overlay where the agent stands, when that changed.</summary>
    void Publish()
    {
        if (_everPublished && ReferenceEquals(_published, curNode)) return;
        if (Live.OrNull(canvas) is not { } graph) return;
        World.GetOrAddSystem<GraphAgents>().SetCurrent(SceneObject, graph, Live.OrNull(curNode));
        _published = curNode;
        _everPublished = true;
    }
}
