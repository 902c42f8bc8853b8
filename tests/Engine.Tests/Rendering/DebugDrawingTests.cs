/*
 * Checks how long debug lines live and when gizmos are recorded. Drawer draws a line from its
 * first Update, and the test counts what DebugLines still holds after each step. Marker draws
 * gizmos from OnDrawGizmos, which are gathered through Gizmos.Collect.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests;

public sealed class DebugDrawingTests : IDisposable
{
    readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    sealed class Drawer : Component
    {
        public float duration;
        public bool once;

        protected internal override void Update()
        {
            if (once) return;
            // Draws a single time; a line drawn in every frame would hide when the first one
            // expires.
            once = true;
            Debug.DrawLine(Vector3.Zero, Vector3.One, Color.Red, duration);
        }
    }

    sealed class Marker : Component
    {
        protected internal override void OnDrawGizmos()
        {
            Gizmos.Color = Color.Yellow;
            Gizmos.DrawWireSphere(Transform.Position, 2);
            Gizmos.DrawLine(Vector3.Zero, Vector3.UnitY);
        }
    }

    [Fact]
    public void A_line_without_duration_lasts_its_frame_and_one_with_a_duration_lasts_that_long()
    {
        var shortLine = _t.Add<Drawer>();
        var longLine = _t.Add<Drawer>();
        longLine.duration = 0.5f;
        var lines = _t.World.GetOrAddSystem<DebugLines>();

        _t.Step();
        Assert.Equal(2, lines.Current.Count);

        // Three steps add 0.375 s, less than 0.5, so the long line is still there. Steps of 0.125
        // are exact in binary, so the fourth reaches 0.5 without rounding.
        _t.Step(3, 0.125f);
        Assert.Equal(Color.Red, Assert.Single(lines.Current).Color);

        _t.Step(1, 0.125f);   // 0.5 s after it was drawn
        Assert.Empty(lines.Current);
    }

    [Fact]
    public void Gizmos_are_recorded_only_while_the_world_draws_them()
    {
        var marker = _t.Add<Marker>("Marker");
        marker.Transform.Position = new Vector3(1, 2, 3);
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);   // outside a collection: ignored

        var drawn = Gizmos.Collect(_t.World);

        Assert.Equal([GizmoKind.WireSphere, GizmoKind.Line], drawn.Select(g => g.Kind));
        Assert.Equal(new Vector3(1, 2, 3), drawn[0].A);
        // A wire sphere keeps its centre in A and its radius in B.X.
        Assert.Equal(2, drawn[0].B.X);
        Assert.All(drawn, g => Assert.Equal(Color.Yellow, g.Color));
        // The colour set by Marker doesn't outlast the collection.
        Assert.Equal(Color.White, Gizmos.Color);
    }
}
