using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using NodeGraph;

namespace Kestrel;

/// <summary>
/// The base of every behaviour-graph node. Actions do their work while they are the agent's
/// current node; conditionals hang off an action's output 0 and decide when and where the agent
/// moves on. The default start, update and contact rules here always work on the agent's
/// current node (the <see cref="CortexaManager.curNode"/> of the node's <see cref="self"/>),
/// whatever node they are called on, so actions call them from their own overrides.
/// </summary>
/// <remarks>
/// Nodes belong to the canvas asset: every agent that runs the same canvas works on the same
/// node objects and shares their fields. <see cref="self"/> is rebound before every use.
/// </remarks>
[Node(true, "Cortexa/Base Node")]
public abstract class BaseCortexaNode : Node
{
#pragma warning disable CS8981 // the graph's own lower-case name for a node's kind
    public enum type
    {
        action = 0,
        conditional = 1,
    }
#pragma warning restore CS8981

    /// <summary>The answer of an update or contact handler: only <see cref="Success"/> moves the agent.</summary>
    public enum Task
    {
        Success = 0,
        Failure = 1,
        Running = 2,
        Error = 3,
    }

    /// <summary>A way straight on to the next action.</summary>
    public sealed class ActionType : IConnectionType
    {
        public string Identifier => ActionPoint;
        public Type Type => typeof(float);
        public Color Color => new(1f, 0f, 0f, 1f);
        public string InKnobTex => "Textures/In_Knob.png";
        public string OutKnobTex => "Textures/Out_Knob.png";
    }

    /// <summary>A way through the conditionals that guard it.</summary>
    public sealed class ConditionalType : IConnectionType
    {
        public string Identifier => ConditionalPoint;
        public Type Type => typeof(int);
        public Color Color => new(0f, 1f, 1f, 1f);
        public string InKnobTex => "Textures/In_Knob.png";
        public string OutKnobTex => "Textures/Out_Knob.png";
    }

    protected const string ActionPoint = "Action";
    protected const string ConditionalPoint = "Conditional";

    [Serialized] protected string? Id;

    /// <summary>Editor picture; not read at run time.</summary>
    /// <remarks>
    /// Not stored for now: the JSON record rules reject the texture class itself (its raw-data
    /// property is a span), so a stored texture field would make every graph canvas unsavable.
    /// </remarks>
    protected Texture2D? tex;

    [Serialized] protected Guid guid;

    // Variable slots: slot i is read only when useInternalVar[i] is set, and internalVar[i]
    // then names the blackboard variable. The other two arrays are the editor's selections.
    public int[]? choiceIndex;
    public int[]? indexVarSelected;
    public bool[]? useInternalVar;
    public string?[]? internalVar;

    /// <summary>This node writes its debug lines ("curNode=> ", "nextState=> ").</summary>
    public bool debugConsole;

    /// <summary>Not read at run time.</summary>
    [Serialized] protected bool goToNextState;

    /// <summary>Not read at run time.</summary>
    public bool hasFinished;

    /// <summary>Not read at run time.</summary>
    public List<blackboard> fsmVars;

    public type myType = type.action;

    /// <summary>The agent the node acts for now: the last one bound to it.</summary>
    public SceneObject? self;

    protected BaseCortexaNode()
    {
        fsmVars = [];
    }

    public override string GetID => Id ?? "";

    /// <summary>The agent's manager, seen from this node.</summary>
    protected CortexaManager? Manager => Live.OrNull(self)?.GetComponent<CortexaManager>();

    /// <summary>The agent's current node, which the base rules work on.</summary>
    protected BaseCortexaNode? CurrentNode => Live.OrNull(Manager?.curNode);

    /// <summary>Nothing calls it.</summary>
    public virtual Task Tick(CortexaBlackboard data) => Task.Running;

    /// <summary>
    /// Gives this node and every node reachable through connection 0 of its outputs a new
    /// <see cref="guid"/>, each node once, so a graph that loops back ends. Nothing calls it.
    /// </summary>
    public virtual void Init(CortexaBlackboard data) =>
        InitReachable(new HashSet<BaseCortexaNode>(ReferenceEqualityComparer.Instance));

    void InitReachable(HashSet<BaseCortexaNode> visited)
    {
        if (!visited.Add(this)) return;
        foreach (NodeOutput output in Outputs)
            if (output.GetNodeAcrossConnection() is BaseCortexaNode next)
                next.InitReachable(visited);
        guid = Guid.NewGuid();
    }

    /// <summary>Names <paramref name="node"/> and its identifier after this node's class.</summary>
    protected void Init(BaseCortexaNode node)
    {
        node.Name = GetType().Name;
        node.Id = node.Name;
    }

    /// <summary>
    /// Moves this node's agent to <paramref name="node"/>: binds it, makes it current and starts
    /// it. A way that leads nowhere (none) is not taken.
    /// </summary>
    public virtual void nextState(BaseCortexaNode? node, CortexaBlackboard data)
    {
        if (Live.IsNone(node)) return;
        node!.self = self;
        if (Manager is { } manager) manager.curNode = node;
        node.OnStart(data);
        if (debugConsole) Log.Info("nextState=> " + node);
    }

    /// <summary>Starts the conditionals on the current node's output 0; actions linked there are skipped.</summary>
    public virtual void OnStart(CortexaBlackboard data)
    {
        BaseCortexaNode? current = CurrentNode;
        if (debugConsole) Log.Info("curNode=> " + current);
        if (FirstOutput(current) is not { } output) return;
        // The count is read again each step: a start may change the connections.
        for (int i = 0; i < output.ConnectionCount; i++)
        {
            if (output.Connections[i].Owner is not BaseCortexaNode { myType: type.conditional } conditional) continue;
            conditional.self = self;
            conditional.OnStart(data);
        }
    }

    /// <summary>
    /// Polls the conditionals on the current node's output 0, in order. Each success moves the
    /// agent on (and starts the target) and the polling goes on, so the last success decides
    /// where the agent stands. Answers <see cref="Task.Running"/>.
    /// </summary>
    public virtual Task OnUpdate(CortexaBlackboard data)
    {
        if (FirstOutput(CurrentNode) is not { } output) return Task.Running;
        for (int i = 0; i < output.ConnectionCount; i++)
        {
            if (output.Connections[i].Owner is not BaseCortexaNode { myType: type.conditional } conditional) continue;
            conditional.self = self;
            if (conditional.OnUpdate(data) == Task.Success) nextState(Across(conditional), data);
        }
        return Task.Running;
    }

    public virtual Task OnTriggerEnter(Collider other) => AskLinked<TriggerEventNode>(n => n.OnTriggerEnter(other));

    public virtual Task OnTriggerStay(Collider other) => AskLinked<TriggerEventNode>(n => n.OnTriggerStay(other));

    public virtual Task OnTriggerExit(Collider other) => AskLinked<TriggerEventNode>(n => n.OnTriggerExit(other));

    public virtual Task OnCollisionEnter(Collision other) => AskLinked<CollisionEventNode>(n => n.OnCollisionEnter(other));

    public virtual Task OnCollisionStay(Collision other) => AskLinked<CollisionEventNode>(n => n.OnCollisionStay(other));

    public virtual Task OnCollisionExit(Collision other) => AskLinked<CollisionEventNode>(n => n.OnCollisionExit(other));

    public virtual void OnDrawGizmos()
    {
    }

    /// <summary>
    /// A contact asks only the event nodes of its kind on the current node's output 0; each
    /// success moves the agent on. Other nodes linked there are not asked.
    /// </summary>
    Task AskLinked<TEventNode>(Func<TEventNode, Task> ask) where TEventNode : BaseCortexaNode
    {
        if (Manager is not { data: { } data } manager || FirstOutput(Live.OrNull(manager.curNode)) is not { } output)
            return Task.Running;
        for (int i = 0; i < output.ConnectionCount; i++)
        {
            if (output.Connections[i].Owner is not TEventNode handler) continue;
            handler.self = self;
            if (ask(handler) == Task.Success) nextState(Across(handler), data);
        }
        return Task.Running;
    }

    // ---- helpers for the node classes --------------------------------------------------------

    /// <summary>Output 0, or none for no node or a node without outputs.</summary>
    internal static NodeOutput? FirstOutput(Node? node) => node is { Outputs.Count: > 0 } ? node.Outputs[0] : null;

    /// <summary>The node across output 0, or none.</summary>
    internal static BaseCortexaNode? Across(Node? node) => FirstOutput(node)?.GetNodeAcrossConnection() as BaseCortexaNode;

    /// <summary>Whether variable slot <paramref name="slot"/> is bound to a blackboard variable.</summary>
    protected bool UsesVariable(int slot) => useInternalVar is { } use && slot < use.Length && use[slot];

    /// <summary>The blackboard variable name of slot <paramref name="slot"/>, or none.</summary>
    protected string? VariableName(int slot) => internalVar is { } names && slot < names.Length ? names[slot] : null;

    /// <summary>The agent's navigation agent, added when it has none.</summary>
    protected NavMeshAgent AgentNavigation() =>
        self!.GetComponent<NavMeshAgent>() ?? self.AddComponent<NavMeshAgent>();

    /// <summary>
    /// Sets what every <see cref="Node.Create"/> of the graph sets: rectangle at
    /// <paramref name="position"/> with the class's size, title, title colour and kind.
    /// </summary>
    protected static T Setup<T>(T node, Vector2 position, float width, float height, string title, Color titleColor, type kind)
        where T : BaseCortexaNode
    {
        node.Rect = new Rect(position.X, position.Y, width, height);
        node.Name = title;
        node.TitleColor = titleColor;
        node.myType = kind;
        return node;
    }

    /// <summary>The three slot arrays of <paramref name="length"/> slots, with names or editor selections.</summary>
    protected void MakeSlots(int length, bool withNames)
    {
        choiceIndex = new int[length];
        if (withNames) internalVar = new string?[length];
        else indexVarSelected = new int[length];
        useInternalVar = new bool[length];
    }
}
