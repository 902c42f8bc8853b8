using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline through its positions, drawn with one width and colour: a shot trail, a path.
/// Positions are in world space, or in the object's space when <see cref="useWorldSpace"/> is off.
/// Switch it on and off with <see cref="Component.Enabled"/>.
/// </summary>
[SceneComponent]
public sealed class LineRenderer : Component
{
    public Vector3[] positions = new Vector3[2];
    public float width = 0.1f;
    public Color color = Color.White;
    public bool useWorldSpace = true;

    /// <summary>Number of points; growing keeps the existing points and adds zeros.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"line \"{Name}\": position count {value} is negative");
            Array.Resize(ref positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Replaces every point; the count follows.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();

    /// <summary>The points in world space, as they are drawn.</summary>
    public Vector3[] WorldPositions()
    {
        var points = (Vector3[])positions.Clone();
        if (!useWorldSpace)
            for (int i = 0; i < points.Length; i++) points[i] = Transform.TransformPoint(points[i]);
        return points;
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"line \"{Name}\" has {positions.Length} positions, not an index {index}");
    }
}
