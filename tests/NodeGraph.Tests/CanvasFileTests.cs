/*
 * Tests saving node canvases as JSON files and loading them back. One test builds a canvas, saves
 * it, loads it and compares both the objects and the text; others read the small Good file, or
 * copies of it with one fault each, and expect an error that names the file, the node and the
 * problem. The rest check that a refused save leaves the existing file alone, and that the asset
 * database returns a canvas under its own class or the base class. Node types must be registered
 * before any of this, since files refer to them by identifier.
 */
using Engine;
using Engine.Testing;

namespace NodeGraph.Tests;

public class CanvasFileTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so registration runs before every one and must
    /// bear being repeated.
    /// </summary>
    public CanvasFileTests() => TestGraph.Register();

    // One line per node: everything a file must keep, orders included.
    static string[] Shape(NodeCanvas canvas) => canvas.Nodes.Select(n =>
        $"{n.GetID}|{n.Name}|{n.Rect}|{n.TitleColor}|in: "
        + string.Join(", ", n.Inputs.Select(p => $"{p.Name}:{p.TypeId}:{p.Side}:{p.Offset}"))
        + " |out: "
        + string.Join(", ", n.Outputs.Select(p => $"{p.Name}:{p.TypeId}:{p.Side}:{p.Offset} -> "
            + string.Join(" ", p.Connections.Select(c => $"({canvas.IndexOf(c.Owner)},{c.Index})"))))).ToArray();

    [Fact]
    public void A_saved_canvas_loads_back_with_every_order_and_the_nodes_own_data()
    {
        using var world = new TestWorld();
        // The first value is itself JSON text, so its quotes must be escaped in the file and come
        // back as a plain string.
        var canvas = new TestCanvas { reload = true, entries = { new Entry { key = "target", value = """{"value":3}""" }, new Entry { key = "b" } } };
        ActionNode start = canvas.Add<ActionNode>(new(10, 20));
        CheckNode seen = canvas.Add<CheckNode>(new(300, 20));
        CheckNode timer = canvas.Add<CheckNode>(new(300, 120));
        ActionNode chase = canvas.Add<ActionNode>(new(600, 20));
        JunctionNode junction = canvas.Add<JunctionNode>(new(600, 200));

        start.Name = "Start";
        // Text outside ASCII shows whether the encoding survives the trip.
        start.variable = "Ziel ✓ цель";
        start.amount = 0.1f;
        start.kind = Kind.Conditional;
        start.useVar = [true, false];
        start.Secret = 42;
        // Differs from the value 1 that a new node has, so the check after loading can tell
        // whether the field was stored.
        start.Scratch = 99;
        start.self = world.Create("Agent");
        seen.tagStr = "Player";
        chase.variable = null;
        seen.Outputs[0].Side = NodeSide.Bottom;
        seen.Outputs[0].Offset = 12.5f;

        // Made out of index order, so a file that sorted connections would show it.
        start.Outputs[0].Connect(timer.Inputs[0]);
        // Nodes are numbered in the order they were added, so start now leads to node 2 and then
        // to node 1.
        start.Outputs[0].Connect(seen.Inputs[0]);
        // This output reaches nodes 4, 3 and 4 again, at inputs 2, 0 and 0; two links to one node
        // must stay apart and in this order.
        seen.Outputs[0].Connect(junction.Inputs[2]);
        seen.Outputs[0].Connect(chase.Inputs[0]);
        seen.Outputs[0].Connect(junction.Inputs[0]);
        // Closes a loop back to node 0, so links must also resolve to nodes that come earlier in
        // the file.
        junction.Outputs[0].Connect(start.Inputs[0]);

        string path = Path.Combine(world.DataDir, "Graphs", "Guard" + CanvasFile.Extension);
        CanvasFile.Save(canvas, path);
        TestCanvas read = CanvasFile.Load<TestCanvas>(path);

        // The name comes from the file name without its extension; the canvas was given none here.
        Assert.Equal("Guard", read.Name);
        Assert.Equal(Shape(canvas), Shape(read));
        Assert.Equal(["(2,0) (1,0)"], read.Nodes[0].Outputs.Select(o => string.Join(" ", o.Connections.Select(c => $"({read.IndexOf(c.Owner)},{c.Index})"))));
        // Spelled out as numbers, so the order is also checked without relying on Shape, which
        // would hide a mistake it makes on both sides.
        Assert.Equal([4, 3, 4], read.Nodes[1].Outputs[0].Connections.Select(c => read.IndexOf(c.Owner)));
        Assert.Equal([2, 0, 0], read.Nodes[1].Outputs[0].Connections.Select(c => c.Index));
        // Each point must belong to the loaded node that lists it.
        Assert.All(read.Nodes, n => Assert.All(n.Inputs.Concat<NodePoint>(n.Outputs), p => Assert.Same(n, p.Owner)));

        var readStart = Assert.IsType<ActionNode>(read.Nodes[0]);
        Assert.Equal(("Ziel ✓ цель", 0.1f, Kind.Conditional, 42), (readStart.variable, readStart.amount, readStart.kind, readStart.Secret));
        Assert.Equal([true, false], readStart.useVar);
        Assert.Equal(1, readStart.Scratch);  // not a stored field
        Assert.Null(readStart.self);         // scene objects are bound at run time, never stored
        Assert.Null(((ActionNode)read.Nodes[3]).variable);
        Assert.Equal("Player", ((CheckNode)read.Nodes[1]).tagStr);
        Assert.True(read.reload);
        Assert.Equal(["target", "b"], read.entries.Select(e => e.key));
        Assert.Equal("""{"value":3}""", read.entries[0].value);

        Assert.Equal(CanvasFile.Write(canvas), File.ReadAllText(path));
        // Writing the loaded canvas gives the same text again, so loading and saving a file
        // without edits does not change it.
        Assert.Equal(File.ReadAllText(path), CanvasFile.Write(read));
        // No temporary file may remain beside the target once the save is done.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The faulty copies are made by searching this text, in one case across a line break and the
    /// three spaces of indent, so a change of layout here can break those rows.
    /// </summary>
    const string Good = """
        {"canvas":"Test Canvas","nodes":[
          {"id":"testAction","name":"Start",
           "inputs":[{"name":"Value","type":"Action"}],
           "outputs":[{"name":"Output val","type":"Conditional","connections":[{"node":1,"input":0}]}]},
          {"id":"testCheck","name":"Check",
           "inputs":[{"name":"Value","type":"Conditional"}],
           "outputs":[{"name":"Output val","type":"Action","connections":[]}]}
        ]}
        """;

    [Fact]
    public void A_hand_written_file_loads_with_defaults_for_what_it_leaves_out()
    {
        NodeCanvas canvas = CanvasFile.Read(Good, "good.canvas.json");
        Assert.Same(canvas.Nodes[1], canvas.Nodes[0].Outputs[0].GetNodeAcrossConnection());
        var start = Assert.IsType<ActionNode>(canvas.Nodes[0]);
        // None of these four are in the file: the numbers come from the node class, and the sides
        // default to left for inputs and right for outputs.
        Assert.Equal((2.5f, 7, NodeSide.Left, NodeSide.Right), (start.amount, start.Secret, start.Inputs[0].Side, start.Outputs[0].Side));
        Assert.Equal(Color.White, start.TitleColor);
    }

    /// <summary>
    /// Each row holds a label, the text to find in Good, its replacement, the node the error must
    /// name, and part of its message. For example, pointing node 0's link at node 5 of a two-node
    /// canvas must blame node 0, where the link starts. The node is null when the fault concerns
    /// the whole file.
    /// </summary>
    public static TheoryData<string, string, string, int?, string> BadFiles => new()
    {
        { "unknown node identifier", "\"testCheck\"", "\"testNope\"", 1, "unknown node identifier 'testNope'" },
        { "node the canvas refuses", "\"testCheck\"", "\"testRefused\"", 1, "does not take 'testRefused' nodes" },
        { "connection to a missing node", """{"node":1,"input":0}""", """{"node":5,"input":0}""", 0, "leads to node 5, which does not exist" },
        { "connection to a missing input", """{"node":1,"input":0}""", """{"node":1,"input":3}""", 0, "leads to input 3 of node 1 ('Check'), which has 1 inputs" },
        { "connection between different types", """{"node":1,"input":0}""", """{"node":0,"input":0}""", 0, "output type 'Conditional' does not match input type 'Action'" },
        { "connection made twice", """{"node":1,"input":0}""", """{"node":1,"input":0},{"node":1,"input":0}""", 0, "connection 1 to input 0 of node 1 ('Check') is refused" },
        { "point without a type", "\"type\":\"Conditional\"}],\n   \"outputs\"", "\"type\":\"\"}],\n   \"outputs\"", 1, "input 0 has no connection type" },
        { "unknown field", "\"name\":\"Check\"", "\"name\":\"Check\",\"fields\":{\"tagStr\":\"x\",\"colour\":1}", 1, "unknown field 'colour'" },
        { "field of the wrong kind", "\"name\":\"Start\"", "\"name\":\"Start\",\"fields\":{\"amount\":\"lots\"}", 0, "field 'amount'" },
        { "scene object stored in a node", "\"name\":\"Start\"", "\"name\":\"Start\",\"fields\":{\"self\":{}}", 0, "field 'self'" },
        { "unknown member of a node", "\"name\":\"Check\"", "\"name\":\"Check\",\"rekt\":{}", 1, "rekt" },
        { "unknown canvas type", "Test Canvas", "Tset Canvas", null, "unknown canvas type 'Tset Canvas'" },
        { "malformed JSON", "\"canvas\":\"Test Canvas\",", "\"canvas\":\"Test Canvas\"", null, "Malformed JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_the_node_and_the_problem(string fault, string find, string replace, int? node, string problem)
    {
        // Replace returns the text unchanged when nothing matches, so without this check an
        // outdated row would fail only later, as a valid file that did not throw.
        Assert.Contains(find, Good);
        string text = Good.Replace(find, replace);
        var error = Assert.Throws<CanvasFormatException>(() => CanvasFile.Read(text, "bad.canvas.json"));
        // Assert.True is used for its message, which shows the row's label and the actual error.
        Assert.True(error.Message.Contains(problem), $"{fault}: {error.Message}");
        Assert.Equal(node, error.NodeIndex);
        Assert.Equal("bad.canvas.json", error.File);
        Assert.StartsWith(node is null ? "Canvas 'bad.canvas.json': " : $"Canvas 'bad.canvas.json', node {node}: ", error.Message);
    }

    [Fact]
    public void A_canvas_that_could_not_be_loaded_again_is_not_saved()
    {
        using var world = new TestWorld();
        string path = Path.Combine(world.DataDir, "Kept" + CanvasFile.Extension);
        // A valid file is already in place, so the final comparison can show that neither failed
        // save touched it.
        File.WriteAllText(path, Good);

        var off = new TestCanvas();
        ActionNode action = off.Add<ActionNode>();
        // The check node is created but never added to the canvas, so the link has no node index
        // that could be written.
        action.Outputs[0].Connect(new CheckNode().Create(default).Inputs[0]);
        var error = Assert.Throws<InvalidOperationException>(() => CanvasFile.Save(off, path));
        Assert.Contains("output 0 of node 0 ('Action') leads to 'Check', which is not on the canvas", error.Message);

        var unregistered = new TestCanvas();
        unregistered.Add(new ImpostorNode());
        Assert.Throws<InvalidOperationException>(() => CanvasFile.Save(unregistered, path));

        Assert.Equal(Good, File.ReadAllText(path));
    }

    [Fact]
    public void The_asset_database_loads_a_canvas_file_once_as_its_own_class_or_as_any_canvas()
    {
        using var world = new TestWorld();
        string assets = Path.Combine(world.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Graphs"));
        File.WriteAllText(Path.Combine(assets, "Graphs", "Guard" + CanvasFile.Extension), Good);
        Assets.Use(assets);
        CanvasFile.RegisterLoaders();

        // The name is Guard, from the file, although the JSON says Test Canvas: that entry selects
        // the canvas class.
        TestCanvas canvas = AssetDatabase.Load<TestCanvas>("Graphs/Guard.canvas.json");
        Assert.Equal(("Guard", 2), (canvas.Name, canvas.Nodes.Count));
        // Asking by the base class must return the same object, so the cache cannot keep a
        // separate copy for each requested type.
        Assert.Same(canvas, AssetDatabase.Load<NodeCanvas>("Graphs/Guard.canvas.json"));

        // With the cache empty, the base-class request has to load the file itself and still build
        // the class the file names.
        AssetDatabase.ClearCache();
        Assert.IsType<TestCanvas>(AssetDatabase.Load<NodeCanvas>("Graphs/Guard.canvas.json"));
    }
}
