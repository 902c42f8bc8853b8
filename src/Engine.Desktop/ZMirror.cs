using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// The one place where the engine's left-handed world meets the right-handed GPU pipeline.
/// Everything is drawn in world coordinates as the engine has them; the view matrix mirrors Z
/// on the way into eye space (eye space looks down -Z). The picture on screen is not mirrored,
/// so winding on screen is what it is in the engine: the engine's front faces are clockwise,
/// and built meshes are turned counter-clockwise, as the GPU expects, when they are uploaded.
/// raylib's own meshes, counter-clockwise for a right-handed world, are mirrored in their local
/// space, which keeps them counter-clockwise as left-handed cameras see them.
/// Matrices are System.Numerics (row vectors); raylib takes the transpose.
/// </summary>
internal static class ZMirror
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to eye space: the camera's inverse, then the Z mirror (eye space looks down -Z).</summary>
    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * Mirror;

    /// <summary>The usual OpenGL projection (clip depth -w..w) for the camera's settings.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        float near = MathF.Max(1e-4f, camera.nearClipPlane), far = MathF.Max(near + 1e-3f, camera.farClipPlane);
        float aspect = camera.Aspect;
        var m = new Matrix4x4();
        if (camera.orthographic)
        {
            float size = MathF.Max(1e-4f, camera.orthographicSize);
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    /// <summary>Object to world for a transform, through its parents (scale, rotation, position at each level).</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * LocalToWorld(t.Parent);
    }

    /// <summary>raylib's matrix layout of a System.Numerics matrix.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
