using System.Numerics;
using Engine;
using Engine.Testing;
using Kestrel;
using NodeGraph;

namespace Game.Tests;

/// <summary>
/// A behaviour graph built in memory: a "Start" node, nodes made through their own
/// <see cref="Node.Create"/>, and links from output 0 to the first input of the matching type.
/// </summary>
sealed class GraphFixture
{
    static GraphFixture() => Register();

    /// <summary>Registers the graph's connection types, node classes and canvas class, as the app does at start-up.</summary>
    public static void Register() => NodeGraphTypes.RegisterAssembly(typeof(CortexaManager).Assembly);

    public CortexaCanvas Canvas { get; } = new() { Name = "fixture" };

    public StartNode Start { get; }

    public GraphFixture() => Start = Add<StartNode>();

    public T Add<T>(Action<T>? setup = null) where T : BaseCortexaNode, new()
    {
        var node = (T)new T().Create(Vector2.Zero);
        Canvas.Add(node);
        setup?.Invoke(node);
        return node;
    }

    /// <summary>A journalling action; see <see cref="Probe"/>.</summary>
    public Probe Action(string name, List<string> journal, BaseCortexaNode.Task answer = BaseCortexaNode.Task.Running)
    {
        Probe probe = Probe.MakeAction(name, journal);
        probe.Answer = answer;
        Canvas.Add(probe);
        return probe;
    }

    /// <summary>A journalling conditional that answers every poll with <paramref name="answer"/>.</summary>
    public Probe Conditional(string name, List<string> journal, BaseCortexaNode.Task answer)
    {
        Probe probe = Probe.MakeConditional(name, journal, answer);
        Canvas.Add(probe);
        return probe;
    }

    /// <summary>Connects output 0 of <paramref name="from"/> to each target's first input of the same type, in order.</summary>
    public GraphFixture Link(Node from, params Node[] to)
    {
        NodeOutput output = from.Outputs[0];
        foreach (Node target in to)
            Assert.True(output.Connect(target.Inputs.First(i => i.TypeId == output.TypeId)), $"{from.Name} -> {target.Name}");
        return this;
    }

    /// <summary>An agent running the canvas; nothing has run yet.</summary>
    public CortexaManager Agent(TestWorld t, string name = "agent", bool debug = false)
    {
        var manager = t.Create(name).AddComponent<CortexaManager>();
        manager.canvas = Canvas;
        manager.debugConsole = debug;
        return manager;
    }
}

/// <summary>
/// A node that writes what happens to it into a journal ("start A by agent", "update A by agent")
/// and answers its updates with <see cref="Answer"/>.
/// </summary>
sealed class Probe : BaseCortexaNode
{
    public List<string> Journal = [];
    public Task Answer = Task.Running;

    /// <summary>Let the base rules start and poll the conditionals, as an action does.</summary>
    public bool UseBase = true;

    public override string GetID => "Probe";

    public override Node Create(Vector2 position) => MakeAction("probe");

    public static Probe MakeAction(string name, List<string>? journal = null)
    {
        var p = new Probe { Name = name, Journal = journal ?? [] };
        p.CreateInput("Value", "Action");
        p.CreateOutput("Output val", "Conditional");
        return p;
    }

    public static Probe MakeConditional(string name, List<string> journal, Task answer)
    {
        var p = new Probe { Name = name, Journal = journal, Answer = answer, myType = type.conditional, UseBase = false };
        p.CreateInput("Value", "Conditional");
        p.CreateOutput("Output val", "Action");
        return p;
    }

    public override void OnStart(CortexaBlackboard data)
    {
        Journal.Add($"start {Name} by {self?.Name}");
        if (UseBase) base.OnStart(data);
    }

    public override Task OnUpdate(CortexaBlackboard data)
    {
        Journal.Add($"update {Name} by {self?.Name}");
        if (UseBase) base.OnUpdate(data);
        return Answer;
    }
}
