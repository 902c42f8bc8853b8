/*
 * Turns the world into one raylib frame, in passes whose order matters. Render gathers the active
 * components into reused lists, draws the 3D passes under the camera's matrices, then puts labels,
 * UI and debug text over them in screen space. Opaque primitives and character parts are gathered
 * into one batch, while built meshes and see-through shapes are drawn one by one. The view and eye
 * set at the start of the 3D pass are shared with the character callbacks. Present must follow
 * Render to close the frame.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame of the world from the main camera (step 9 of the loop): shapes lit by the
/// scene's lights, characters, lines, particles, then 3D labels, the UI overlay and, when
/// shown, the debug overlay. The frame is left open so a capture at the end of the frame
/// reads it; the host presents it with <see cref="Present"/>.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    readonly LitShader _lit;
    readonly Material _unlit;
    readonly PrimitiveMeshes _primitives;
    readonly MeshCache _meshes = new();
    readonly SolidBatch _batch = new();
    readonly TextureCache _textures = new();
    readonly FontLibrary _fonts;
    readonly OverlayPainter _overlay;
    /// <summary>
    /// Distance holds the squared distance to the eye, which is enough for sorting and saves a
    /// square root.
    /// </summary>
    readonly List<(GpuMesh Mesh, Matrix4x4 Model, Color Color, float Distance)> _transparent = [];
    readonly List<Light> _lights = [];
    readonly List<MeshRenderer> _renderers = [];
    readonly List<LineRenderer> _lines = [];
    readonly List<TextMesh> _labels = [];
    readonly List<(SceneObject Object, AnimState State, float StateTime)> _characters = [];
    /// <summary>
    /// Made once in the constructor, so handing them to the painter creates no new delegate per
    /// character.
    /// </summary>
    readonly CharacterPainter.DrawPart _batchPart, _glowPart;
    /// <summary>
    /// True from Render until Present, while a raylib frame is open.
    /// </summary>
    bool _drawing;
    /// <summary>
    /// Passed to the mesh and texture caches, which measure by it how long an entry has gone
    /// unused.
    /// </summary>
    int _frame;

    public DebugOverlay Debug { get; }

    /// <summary>Shapes drawn in the last frame, for the debug overlay and the benchmark.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The raylib window must already be open, because the material and the primitive meshes are
    /// created on the GPU here.
    /// </summary>
    public SceneRenderer(FontLibrary fonts, MemoryLogSink log)
    {
        _fonts = fonts;
        _lit = new LitShader();
        _unlit = Raylib.LoadMaterialDefault();
        _primitives = new PrimitiveMeshes();
        // The overlay shares this texture cache, so the trimming and disposal done here cover UI
        // images too.
        _overlay = new OverlayPainter(fonts, _textures);
        _batchPart = BatchPart;
        _glowPart = GlowPart;
        Debug = new DebugOverlay(fonts, _overlay, log);
    }

    public void Render(World world)
    {
        _frame++;
        Raylib.BeginDrawing();
        _drawing = true;
        DrawCalls = 0;
        var camera = Camera.Main;
        // Alpha is forced to 1, so the background is opaque whatever the camera's colour says.
        // With no camera the frame is black and still gets its UI.
        Raylib.ClearBackground(camera is null ? new Raylib_cs.Color(0, 0, 0, 255) : Colors.ToRaylib(camera.backgroundColor with { a = 1 }));

        Collect(world);
        if (camera is not null) Draw3D(world, camera);
        if (camera is not null) DrawLabels(camera);
        _overlay.Draw(UiFrame.Compose(world), _frame);
        // Comes last so that it lies over the UI, and after the 3D passes so that the count it
        // shows is complete.
        if (Debug.Visible) Debug.Draw(world, DrawCalls);
        // Everything batched reaches the frame now, so a capture at the end of the frame sees it all.
        Rlgl.DrawRenderBatchActive();

        // Trimming walks whole caches, so it runs on every 60th frame only. With the mesh cache's
        // limit of 120 frames, a mesh last drawn in frame 61 survives frame 180 (119 unused) and
        // goes in frame 240.
        if (_frame % 60 == 0)
        {
            _meshes.Trim(_frame);
            _textures.Trim(_frame);
        }
    }

    /// <summary>Shows the frame drawn by <see cref="Render"/> (it also polls the window's events).</summary>
    public void Present()
    {
        // Without a Render beforehand an empty frame is opened, so that EndDrawing always has its
        // matching BeginDrawing.
        if (!_drawing) Raylib.BeginDrawing();
        Raylib.EndDrawing();
        _drawing = false;
    }

    void Collect(World world)
    {
        _lights.Clear();
        _renderers.Clear();
        _lines.Clear();
        _labels.Clear();
        _characters.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            bool hasRenderer = false;
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                switch (c)
                {
                    case MeshRenderer r: _renderers.Add(r); hasRenderer = true; break;
                    case Light l: _lights.Add(l); break;
                    case LineRenderer line: _lines.Add(line); break;
                    case TextMesh label: _labels.Add(label); break;
                }
            }
            // An object with an enabled mesh renderer is drawn by that alone; the character figure
            // is for objects without one.
            if (!hasRenderer && CharacterSource.TryGetState(o, out var state, out float stateTime)) _characters.Add((o, state, stateTime));
        }
    }

    void Draw3D(World world, Camera camera)
    {
        // rlgl draws queued vertices with the matrices in force when the queue is flushed, so
        // earlier work must go out before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection, which the PopMatrix at the end restores for the labels and the
        // overlay.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ZMirror.ForRaylib(ZMirror.Projection(camera)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ZMirror.ForRaylib(ZMirror.View(camera)));
        Rlgl.EnableDepthTest();

        var eye = camera.Transform.Position;
        // BatchPart reads this field and the view set below, so both must be set before any
        // character is drawn.
        _eye = eye;
        _lit.SetLights(_lights, eye);
        _transparent.Clear();
        _batch.Begin();

        _view = new ViewVolume(camera);
        foreach (var r in _renderers)
        {
            var model = ZMirror.LocalToWorld(r.Transform);
            var built = r.ResolveMesh();
            // Alpha just under 1 still counts as opaque: 0.9995 goes to the batch, 0.99 to the
            // sorted list.
            bool seeThrough = r.color.a < 0.999f;
            if (built is null && !seeThrough)
            {
                float radius = BoundingRadius(r.primitive, model);
                var centre = model.Translation;
                // Skips a primitive whose bounding sphere lies outside the view. Built meshes and
                // see-through shapes go on without this test.
                if (!_view.Contains(centre, radius)) continue;
                var geometry = _view.PixelRadius(centre, radius) < CoarseBelowPixels
                    ? _primitives.CoarseGeometry(r.primitive) : _primitives.Geometry(r.primitive);
                _batch.Add(geometry, model, r.color, Vector3.Distance(centre, eye));
                continue;
            }
            var shape = built is null ? _primitives[r.primitive] : _meshes.Get(built, _frame);
            // A built mesh without triangles has no GPU mesh and nothing to draw.
            if (shape is null) continue;
            if (seeThrough) _transparent.Add((shape.Value, model, r.color, Vector3.DistanceSquared(r.Transform.Position, eye)));
            else DrawSolid(shape.Value, model, r.color);
        }

        float time = world.Time.Time;
        foreach (var (o, state, stateTime) in _characters)
        {
            var look = o.GetComponent<CharacterVisual>();
            float height = look?.height ?? 1.8f;
            var feet = o.Transform.Position;
            // The sphere is centred at half height with the full height as radius. At 1.8 tall it
            // reaches 0.9 beyond both head and feet, which leaves room for moving limbs.
            if (!_view.Contains(feet + new Vector3(0, height / 2, 0), height)) continue;
            CharacterPainter.Draw(state, stateTime, look?.bodyColor ?? new Color(0.25f, 0.45f, 0.8f), height,
                ZMirror.LocalToWorld(o.Transform), time, o.Id, _batchPart, _glowPart);
        }
        // Must wait until the characters are done, since their parts join the same batch as the
        // primitives.
        DrawCalls += _batch.Draw(_lit.BatchMaterial);

        // Farthest first, so that nearer see-through shapes blend over those behind them.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (mesh, model, color, _) in _transparent) DrawSolid(mesh, model, color);

        // Culling is applied when queued vertices are flushed, so the queue is emptied before the
        // switch here and again before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DrawLineRenderers(eye);
        DrawParticles(world, camera);
        if (Debug.Visible) Debug.Draw3D(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Curved shapes smaller than this radius on screen are drawn coarse.</summary>
    const float CoarseBelowPixels = 18f;

    ViewVolume _view;
    Vector3 _eye;

    /// <summary>
    /// Called back by CharacterPainter for each lit part. It picks the detail as Draw3D does, and
    /// nothing appears until the batch is drawn.
    /// </summary>
    void BatchPart(PrimitiveType shape, Matrix4x4 model, Color color)
    {
        float radius = BoundingRadius(shape, model);
        var centre = model.Translation;
        var geometry = _view.PixelRadius(centre, radius) < CoarseBelowPixels ? _primitives.CoarseGeometry(shape) : _primitives.Geometry(shape);
        _batch.Add(geometry, model, color, Vector3.Distance(centre, _eye));
    }

    /// <summary>Radius of a sphere around the shape's centre that holds it, in world units.</summary>
    static float BoundingRadius(PrimitiveType shape, Matrix4x4 model)
    {
        // The first three rows hold the scaled axes, so the longest row is the largest scale. A
        // cube scaled (1, 3, 2) gets 0.87 * 3 = 2.61.
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        // Half diagonals of the unscaled shapes, rounded up: a 10 by 10 plane gives 7.07, a
        // cylinder of radius 0.5 and height 2 gives 1.118. The sphere takes the default.
        float local = shape switch
        {
            PrimitiveType.Plane => 7.1f,
            PrimitiveType.Cube => 0.87f,
            PrimitiveType.Capsule or PrimitiveType.Cylinder => 1.12f,
            PrimitiveType.Quad => 0.71f,
            _ => 0.5f,
        };
        return local * scale;
    }

    /// <summary>
    /// Unlike BatchPart this draws at once, unlit and with the full-detail mesh.
    /// </summary>
    void GlowPart(PrimitiveType shape, Matrix4x4 model, Color color) => DrawGlow(_primitives[shape], model, color);

    unsafe void DrawSolid(GpuMesh mesh, Matrix4x4 model, Color color)
    {
        var material = _lit.Material;
        // Maps is a pointer, so this writes into the shared material and the colour stays until
        // the next draw sets its own.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        if (mesh.TwoSided) Rlgl.DisableBackfaceCulling();
        // With row vectors the left matrix applies first: the mesh's own fitting transform, then
        // the object's placement.
        Raylib.DrawMesh(mesh.Mesh, material, ZMirror.ForRaylib(mesh.Local * model));
        if (mesh.TwoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    unsafe void DrawGlow(GpuMesh mesh, Matrix4x4 model, Color color)
    {
        _unlit.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        Raylib.DrawMesh(mesh.Mesh, _unlit, ZMirror.ForRaylib(mesh.Local * model));
        DrawCalls++;
    }

    void DrawLineRenderers(Vector3 eye)
    {
        foreach (var line in _lines)
        {
            var points = line.WorldPositions();
            if (points.Length < 2) continue;
            var color = Colors.ToRaylib(line.color);
            // A width of zero or less is drawn as 0.001, so the line keeps some thickness.
            float half = MathF.Max(0.001f, line.width) / 2;
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 0; i + 1 < points.Length; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                var along = b - a;
                // The ribbon turns about its own axis to face the eye.
                var side = Vector3.Cross(along, eye - (a + b) / 2).Normalized() * half;
                // Coinciding points, or a segment pointing straight at the eye, give a zero cross
                // product and no direction to widen the ribbon in.
                if (side == Vector3.Zero) continue;
                Quad(a - side, a + side, b + side, b - side);
            }
            Rlgl.End();
        }
    }

    void DrawParticles(World world, Camera camera)
    {
        var simulation = world.GetSystem<ParticleSimulation>();
        if (simulation is null) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // Particles are still hidden by solid shapes but write no depth, so they cannot cut holes
        // in one another. The flush after the loop must come before depth writes return.
        Rlgl.DisableDepthMask();
        foreach (var system in simulation.Systems)
        {
            if (system.IsDestroyed || !system.SceneObject.ActiveInHierarchy || !system.Enabled) continue;
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var p in system.Particles)
            {
                var color = Colors.WithAlpha(p.Color, p.Remaining);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                var r = right * (p.Size / 2);
                var u = up * (p.Size / 2);
                // Built from the camera's right and up axes, so the square faces the camera; half
                // the size each way makes it Size across.
                Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Corners go round the edge in order, and the two triangles share the diagonal from a to c.
    /// </summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vertex(a); Vertex(b); Vertex(c);
        Vertex(a); Vertex(c); Vertex(d);
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>3D text as flat labels turned to the camera: placed where the point projects, sized by its distance.</summary>
    void DrawLabels(Camera camera)
    {
        int height = camera.PixelHeight;
        foreach (var label in _labels)
        {
            if (string.IsNullOrEmpty(label.text)) continue;
            var screen = camera.WorldToScreenPoint(label.Transform.Position);
            // Points behind the camera or at the near plane have no usable projection.
            if (screen.Z <= camera.nearClipPlane) continue;
            // Pixels per world unit at the label's depth. With 720 pixels, an orthographic size of
            // 5 gives 72; a 60 degree field of view at depth 10 gives about 62.
            float unitsToPixels = camera.orthographic
                ? height / (2 * camera.orthographicSize)
                : height / (2 * screen.Z * MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad));
            float size = label.size * unitsToPixels;
            // Drops labels too small to read or so large that they would swamp the screen.
            if (size < 4 || size > 400) continue;
            var block = TextMetrics.Measure(label.text, size);
            // Screen points count Y up from the bottom and the overlay counts down from the top:
            // 700 of 720 becomes 20.
            var at = new Vector2(screen.X, height - screen.Y);
            var rect = new Engine.Rect(at.X - block.X / 2, at.Y - block.Y / 2, block.X, block.Y);
            // The shadow sits a sixteenth of the text size right and down, 2 pixels at size 32,
            // and is drawn first so the label covers it.
            var shadow = new Engine.Rect(rect.x + size / 16, rect.y + size / 16, rect.width, rect.height);
            _overlay.Text(shadow, label.text, size, new Color(0, 0, 0, 0.6f * label.color.a), TextAlignment.MiddleCenter);
            _overlay.Text(rect, label.text, size, label.color, TextAlignment.MiddleCenter);
        }
    }

    /// <summary>
    /// Call while the window is still open, since releasing GPU objects needs its graphics context.
    /// The font library came from the caller and is not released here.
    /// </summary>
    public void Dispose()
    {
        _batch.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _primitives.Dispose();
        _lit.Dispose();
    }
}
