/*
 * Draws debugging aids in two separate passes. Draw3D issues world-space lines and shapes, so it
 * has to be called while a 3D camera mode is active; Draw builds one list of text rows and paints
 * it over a dark box in screen space. Neither pass checks Visible, which leaves that decision to
 * the caller. The data is collected again from the world and the log on each call, so nothing is
 * kept between frames except the flag.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The F3 overlay: frame rate and frame time, the last log lines, the panels other layers register
/// (state machines, behaviour graphs), and in the scene the debug
/// lines still due and the editor markers of every OnDrawGizmos.
/// </summary>
internal sealed class DebugOverlay(FontLibrary fonts, OverlayPainter painter, MemoryLogSink log)
{
    const int LogLines = 12;
    const int PanelLines = 10;

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw3D(World world)
    {
        if (world.GetSystem<DebugLines>() is { } lines)
            foreach (var l in lines.Current) Raylib.DrawLine3D(l.Start, l.End, Colors.ToRaylib(l.Color));
        foreach (var g in Gizmos.Collect(world))
        {
            var color = Colors.ToRaylib(g.Color);
            switch (g.Kind)
            {
                case GizmoKind.Line: Raylib.DrawLine3D(g.A, g.B, color); break;
                case GizmoKind.WireCube: Raylib.DrawCubeWiresV(g.A, g.B, color); break;
                case GizmoKind.Cube: Raylib.DrawCubeV(g.A, g.B, color); break;
                // For both sphere kinds B is not a point: its X component carries the radius.
                case GizmoKind.Sphere: Raylib.DrawSphereEx(g.A, g.B.X, 8, 12, color); break;
                case GizmoKind.WireSphere: WireSphere(g.A, g.B.X, color); break;
            }
        }
    }

    /// <summary>Three great circles, one around each axis.</summary>
    static void WireSphere(Vector3 centre, float radius, Raylib_cs.Color color)
    {
        const int segments = 32;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 previous = default;
            // The loop runs to segments inclusive, because step 32 returns to the angle of step 0
            // and closes the circle; step 0 only sets the starting point.
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float c = MathF.Cos(a) * radius, s = MathF.Sin(a) * radius;
                var p = centre + axis switch { 0 => new Vector3(0, c, s), 1 => new Vector3(c, 0, s), _ => new Vector3(c, s, 0) };
                if (i > 0) Raylib.DrawLine3D(previous, p, color);
                previous = p;
            }
        }
    }

    public void Draw(World world, int drawCalls)
    {
        float size = 16;
        float lineHeight = TextMetrics.LineHeight(size);
        var lines = new List<string>
        {
            $"{Raylib.GetFPS()} fps   {Raylib.GetFrameTime() * 1000f:F1} ms   {drawCalls} shapes   {world.Objects.Count} objects",
            "",
        };
        var entries = log.Entries;
        // Keeps the tail of the log: with 400 entries, 388 are skipped and 12 shown. With fewer
        // than 12 the skip count stays at zero.
        foreach (var e in entries.Skip(Math.Max(0, entries.Count - LogLines))) lines.Add(Shorten(e.ToString(), 110));
        foreach (var (title, panel) in DebugPanels.Collect(world))
        {
            if (panel.Count == 0) continue;
            lines.Add("");
            lines.Add(title);
            foreach (var l in panel.Take(PanelLines)) lines.Add("  " + Shorten(l, 108));
        }
        // The extra 16 is 8 pixels of padding on each side, which the text rectangle below takes
        // off again.
        float width = lines.Max(l => fonts.MeasureLine(l, size).X) + 16;
        var box = new Engine.Rect(8, 8, width, lines.Count * lineHeight + 12);
        Raylib.DrawRectangleRec(new Rectangle(box.x, box.y, box.width, box.height), new Raylib_cs.Color(0, 0, 0, 170));
        painter.Text(new Engine.Rect(box.x + 8, box.y + 6, box.width - 16, box.height - 12), string.Join('\n', lines), size, new Color(0.85f, 1f, 0.85f), TextAlignment.UpperLeft);
    }

    static string Shorten(string line, int max)
    {
        // Each entry must stay on one row, since the box height is computed from the number of
        // list items.
        line = line.Replace('\n', ' ');
        // The ellipsis counts towards the limit: at max 110, a longer line keeps 109 characters
        // plus the mark.
        return line.Length <= max ? line : line[..(max - 1)] + "…";
    }
}
