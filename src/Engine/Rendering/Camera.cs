using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A view into the world. Screen points are pixels with the origin at the bottom left, the
/// same as <see cref="Input.MousePosition"/>; viewport points run from (0, 0) at the bottom
/// left to (1, 1) at the top right. A point's z is its distance along the camera's forward axis.
/// </summary>
[SceneComponent]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> EnabledCameras = [];

    float? _aspect;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    public bool orthographic;

    /// <summary>Half the height of the view in world units (orthographic only).</summary>
    public float orthographicSize = 5f;

    /// <summary>What the frame is cleared to before anything is drawn.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / Math.Max(1, PixelHeight);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>
    /// The first enabled camera tagged "MainCamera" in creation order, or else the first
    /// enabled camera; null when the world has none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Live())
            {
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every enabled camera of the current world, in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live();

    static List<Camera> Live()
    {
        var list = new List<Camera>();
        if (!World.HasCurrent) return list;
        var world = World.Current;
        EnabledCameras.RemoveAll(c => !c.IsActiveAndEnabled);
        foreach (var c in EnabledCameras)
            if (c.World == world) list.Add(c);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return list;
    }

    protected internal override void OnEnable()
    {
        if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    // ---- projection --------------------------------------------------------------------------

    /// <summary>World to camera space: x right, y up, z forward (left-handed, like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camera = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(camera, out var inverse);
            return inverse;
        }
    }

    float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>Viewport position (0..1) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float halfHeight, halfWidth;
        if (orthographic)
        {
            halfHeight = orthographicSize;
            halfWidth = orthographicSize * Aspect;
            return new Vector3(0.5f + 0.5f * p.X / halfWidth, 0.5f + 0.5f * p.Y / halfHeight, p.Z);
        }
        // A point in the camera's plane has no projection; keep it finite and far off screen.
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        halfHeight = z * TanHalfFov;
        halfWidth = halfHeight * Aspect;
        return new Vector3(0.5f + 0.5f * p.X / halfWidth, 0.5f + 0.5f * p.Y / halfHeight, p.Z);
    }

    /// <summary>Screen position in pixels (bottom-left origin) of a world point; z is its distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + Vector3.Transform(CameraSpace(viewport.X, viewport.Y, viewport.Z), Transform.Rotation);

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(CameraSpace(viewport.X, viewport.Y, nearClipPlane), rotation);
        var direction = orthographic
            ? Vector3.Transform(Vector3.UnitZ, rotation)
            : Vector3.Transform(CameraSpace(viewport.X, viewport.Y, 1f), rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin, as the mouse position).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>Camera-space point at viewport (x, y), distance z along the forward axis.</summary>
    Vector3 CameraSpace(float x, float y, float z)
    {
        float halfHeight = orthographic ? orthographicSize : z * TanHalfFov;
        float halfWidth = halfHeight * Aspect;
        return new Vector3((2f * x - 1f) * halfWidth, (2f * y - 1f) * halfHeight, z);
    }
}
