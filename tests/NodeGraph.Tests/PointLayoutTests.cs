using System.Numerics;
using Engine;
using Engine.Testing;
using NodeGraph;

namespace NodeGraph.Tests;

public class PointLayoutTests
{
    /// <summary>Draws one node the way an editor would: its area, then its own drawing.</summary>
    sealed class NodeDrawer : Component
    {
        public Node Node = null!;

        protected override void OnGUI()
        {
            Gui.BeginArea(Node.Rect);
            Gui.Label("title line");
            Node.Outputs[0].DisplayLayout();
            Gui.EndArea();
        }
    }

    [Fact]
    public void An_output_laid_out_in_the_nodes_drawing_sits_beside_its_label()
    {
        using var t = new TestWorld();
        var node = (ActionNode)new ActionNode().Create(new Vector2(100, 50));
        var drawer = t.Add<NodeDrawer>();
        drawer.Node = node;
        t.Step(); // starts the drawer
        var list = t.World.GetOrAddSystem<GuiSystem>().Run();

        var output = node.Outputs[0];
        Assert.NotNull(output.Offset);
        float labelTop = Gui.FontSize; // below the title line, in the node's own coordinates
        Assert.InRange(output.Offset!.Value, labelTop, node.Rect.height);
        Assert.NotEmpty(list.Commands);
    }
}
