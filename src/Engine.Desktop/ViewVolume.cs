using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>What the camera sees, for skipping shapes outside the view and sizing shapes on screen.</summary>
internal readonly struct ViewVolume
{
    readonly Matrix4x4 _toCamera;
    readonly float _tanX, _tanY, _near, _far, _pixelsPerUnitAtOne, _orthoX, _orthoY;
    readonly bool _orthographic;

    public ViewVolume(Camera camera)
    {
        _toCamera = camera.WorldToCameraMatrix;
        _near = camera.nearClipPlane;
        _far = camera.farClipPlane;
        _orthographic = camera.orthographic;
        _tanY = MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad);
        _tanX = _tanY * camera.Aspect;
        _orthoY = camera.orthographicSize;
        _orthoX = camera.orthographicSize * camera.Aspect;
        _pixelsPerUnitAtOne = _orthographic ? camera.PixelHeight / (2 * _orthoY) : camera.PixelHeight / (2 * _tanY);
    }

    /// <summary>Whether a sphere may be in view (conservative).</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        if (_orthographic) return MathF.Abs(p.X) - radius <= _orthoX && MathF.Abs(p.Y) - radius <= _orthoY;
        // Distance to each side plane of the frustum, along the plane's normal.
        float cx = 1f / MathF.Sqrt(1 + _tanX * _tanX), cy = 1f / MathF.Sqrt(1 + _tanY * _tanY);
        return (MathF.Abs(p.X) - p.Z * _tanX) * cx <= radius && (MathF.Abs(p.Y) - p.Z * _tanY) * cy <= radius;
    }

    /// <summary>About how many pixels the radius covers on screen at the centre's depth.</summary>
    public float PixelRadius(Vector3 centre, float radius)
    {
        if (_orthographic) return radius * _pixelsPerUnitAtOne;
        float z = Vector3.Transform(centre, _toCamera).Z;
        return z <= 1e-3f ? float.MaxValue : radius * _pixelsPerUnitAtOne / z;
    }
}
